/*
 * Plays ad flows through a headless host with a simulated ad network and checks what the player
 * sees and is paid. Each test boots a host through AdsFixture, often with a network fault or
 * special settings, waits until an ad is ready, then taps and lets time run. Time moves only
 * through the host's calls, so a late event is reached by running on. Most payment tests end with
 * AssertLedgerSquare, which reads the reward ledger and finds anything owed, short or paid twice.
 * The helpers at the top open the dialogs and buttons that several tests share.
 */
using UiUtils = PuzzleTrio.Game.Kit.UiUtils;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Promotion;

/// <summary>Whole ad and video flows on screen, whatever the network does with its events.</summary>
public class AdFlowTests
{
    /// <summary>
    /// What the player does between closing the video and the dialog hearing of it: wait, tap
    /// collect, or press back.
    /// </summary>
    public enum Meanwhile { Nothing, Collect, Back }

    /// <summary>
    /// Throws with the name when the node is missing, so a test stops at the cause and not at a
    /// later null.
    /// </summary>
    private static Node Named(string name) => HeadlessHost.FindByName(name) ?? throw new InvalidOperationException($"no {name} on screen");
    private static void TapNode(HeadlessHost host, Node n) => host.Tap(HeadlessHost.CenterOf(n));

    // The level-up of level 2 pays 10, so its video pays x4.
    private static LevelUp OpenLevelUp(HeadlessHost host)
    {
        // The table belongs to the running host's configuration, so this needs a booted host and
        // must come before the experience is added.
        PuzzleTrio.Game.Core.Configs.TPlayers["2"].Item = 10;
        // One point more than level 1 asks for, which is enough to bring up the level-up dialog;
        // the second that follows gives it time to open.
        GM.GetInstance().AddExp(PuzzleTrio.Game.Core.Configs.TPlayers["1"].Exp + 1);
        host.Run(1f);
        var dlg = World.FindObjectOfType<LevelUp>()!;
        Assert.Equal(4, dlg.multiple);
        return dlg;
    }

    [Theory]
    [InlineData(AdFault.None, Meanwhile.Collect)]
    [InlineData(AdFault.Late, Meanwhile.Nothing)]
    [InlineData(AdFault.Late, Meanwhile.Collect)]
    [InlineData(AdFault.Late, Meanwhile.Back)]
    [InlineData(AdFault.Lost, Meanwhile.Nothing)]
    [InlineData(AdFault.Lost, Meanwhile.Collect)]
    [InlineData(AdFault.Lost, Meanwhile.Back)]
    public void A_level_up_video_watched_to_its_end_pays_its_multiple_once_whatever_its_close_does(AdFault fault, Meanwhile meanwhile)
    {
        using var host = AdsFixture.Boot(AdsFixture.Quick with { Faults = fault, FaultRate = 1 });
        Assert.True(AdsFixture.VideoReady(host));
        var dlg = OpenLevelUp(host);
        TapNode(host, dlg.node.Find("btnVideo")!);
        Assert.True(AdsFixture.VideoOnScreen(host));
        // Runs just past the end of the video before closing it, so the reward is earned whatever
        // the network does with its events.
        host.Run((float)host.AdNetwork.Settings.VideoLength + 0.2f);
        host.Tap("AdOverlay/Video/btnClose");
        // Only two frames pass, so with a late or lost event the dialog may still be open for the
        // next tap. Where it has already gone, the pattern below finds none and no tap is made.
        host.Frames(2);
        // Back on the dialog, its close not yet heard: the player taps on.
        if (meanwhile == Meanwhile.Collect && World.FindObjectOfType<LevelUp>() is { } d) TapNode(host, d.node.Find("btnCancel")!);
        if (meanwhile == Meanwhile.Back) host.Back();
        // Long enough for a late event to arrive, so a second payment would show up in the checks
        // below.
        host.Run(10f);
        // The plain reward of 10 times 4. Collecting as well must not add to it, which would give
        // 50, nor replace it, which would give 10.
        Assert.Equal(40, GM.GetInstance().Diamond);
        Assert.Null(World.FindObjectOfType<LevelUp>());
        AssertLedgerSquare();
        Assert.False(AdsFixture.Ads.IsProcessingVideo);
        Assert.Equal(0, World.ExceptionCount);
    }

    // Nothing earned went unpaid, nothing was paid twice, nothing is left owed.
    internal static void AssertLedgerSquare()
    {
        var book = RewardLedger.Read();
        Assert.Empty(book.Owed);
        // Each kind of reward is checked by itself, in both directions, so too little in one kind
        // cannot be hidden by too much in another.
        foreach (var (kind, t) in book.Kinds)
        {
            Assert.True(t.Short == 0, $"{kind} paid short by {t.Short}");
            Assert.True(t.Over == 0, $"{kind} paid over by {t.Over}");
        }
    }

    [Fact]
    public void A_free_video_that_reached_its_end_is_owed_and_locked_at_once_though_its_reward_event_comes_late()
    {
        using var host = AdsFixture.Boot(AdsFixture.Quick with { Faults = AdFault.Late, FaultRate = 1 });
        Assert.True(AdsFixture.VideoReady(host));
        host.Run(1f);
        TapNode(host, Named("btnAds"));
        Assert.True(AdsFixture.VideoOnScreen(host));
        host.Run((float)host.AdNetwork.Settings.VideoLength + 0.2f);
        // Still on screen, its reward event seconds away: a kill now must neither lose the reward
        // nor leave the free video unlocked for the next start.
        Assert.NotNull(host.Find("AdOverlay/Video"));
        // The debt must already be stored while the video is on screen, since only what is in the
        // store survives a killed process.
        Assert.Equal("diamonds 10 10 4", Prefs.GetString(RewardKeys.OwedVideo, ""));
        // "nil" is the text that stands for no recorded video, so any other value means the free
        // video is locked.
        Assert.NotEqual("nil", GM.GetInstance().GetVideoTimeRecord());
        host.Tap("AdOverlay/Video/btnClose");
        host.Run(10f);
        // Exactly 10 after ten more seconds: the late event must settle the stored debt, not pay a
        // second time beside it.
        Assert.Equal(10, GM.GetInstance().Diamond);
        // The key is removed once the debt is paid. A key left in place could be read as a debt
        // again.
        Assert.False(Prefs.HasKey(RewardKeys.OwedVideo));
        AssertLedgerSquare();
    }

    [Fact]
    public void A_level_up_video_refused_at_once_leaves_the_dialog_to_collect()
    {
        using var host = AdsFixture.Boot();
        Assert.True(AdsFixture.VideoReady(host));
        var dlg = OpenLevelUp(host);
        Assert.True(AdsFixture.InterstitialReady(host));
        // An interstitial is under way (about to show): the scheduler refuses the video there and then.
        AdsFixture.Ads.ShowInterstitial("task", true, null);
        // Calls the handler directly, because this request has to arrive while the interstitial is
        // under way.
        dlg.OnClickVideo();
        // The refusal must release the button at once; a button left busy would wait for a video
        // that never starts.
        Assert.False(dlg.node.Find("btnVideo")!.GetComponent<VideoButton>()!.Busy);
        AdsFixture.CloseInterstitial(host, click: false);
        dlg.OnClickCancel();
        host.Run(1f);
        // The plain 10, not 40: the refused video must leave no multiple behind.
        Assert.Equal(10, GM.GetInstance().Diamond);
        Assert.Null(World.FindObjectOfType<LevelUp>());
    }

    [Fact]
    public void Collect_before_watch_pays_the_plain_reward_and_the_video_is_never_asked_for()
    {
        using var host = AdsFixture.Boot();
        Assert.True(AdsFixture.VideoReady(host));
        var dlg = OpenLevelUp(host);
        // Both calls come before any time runs, so the dialog has had no frame in which to close
        // when the video is asked for. The first choice must already hold.
        dlg.OnClickCancel();
        dlg.OnClickVideo();
        host.Run(3f);
        Assert.Null(host.Find("AdOverlay/Video"));
        Assert.Equal(10, GM.GetInstance().Diamond);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.0)] // a refresh that finds nothing keeps the last banner
    public void The_banner_stays_through_its_refreshes(double refreshFill)
    {
        using var host = AdsFixture.Boot();
        host.Run(1f);
        Assert.True(AdsFixture.Overlay(host).BannerShowing);
        // The network is changed only after the first banner is up, so just the refreshes meet the
        // new fill rate.
        host.AdNetwork.Settings = host.AdNetwork.Settings with { Fill = refreshFill };
        for (int refresh = 0; refresh < 3; refresh++)
        {
            // One second past the interval, so each turn of the loop covers a full refresh. Three
            // turns also catch a banner that survives one refresh but not the next.
            host.Run(AdManager.BannerRefreshSeconds + 1);
            Assert.True(AdsFixture.Overlay(host).BannerShowing, $"gone after refresh {refresh + 1}");
        }
        Assert.True(host.LogLines.Contains("AdManager.CoShowBanner Order :"));
    }

    public static TheoryData<string> VideoButtons() => ["free video", "level-up", "pass"];

    /// <summary>
    /// Brings up the place that holds the button and returns the button's node. The default branch
    /// serves "pass", so a new name in VideoButtons needs its own case or it will silently test the
    /// pass dialog.
    /// </summary>
    private static Node OpenVideoButton(HeadlessHost host, string place)
    {
        switch (place)
        {
            case "free video": return Named("btnAds");
            case "level-up":
                GM.GetInstance().AddExp(PuzzleTrio.Game.Core.Configs.TPlayers["1"].Exp + 1);
                host.Run(1f);
                return Named("DialogLevelup").Find("btnVideo")!;
            default:
                var pass = UiUtils.ShowPass(6, 10, null, null, null, null)!;
                host.Run(1f);
                return pass.m_btn_ads!.node;
        }
    }

    [Theory]
    [MemberData(nameof(VideoButtons))]
    public void Every_video_button_looks_dimmed_without_a_video_and_comes_alive_once_one_loads(string place)
    {
        // With a fill of 0 no video can load, so the button is first seen without one. The fill is
        // restored further down while the same button stays on screen.
        using var host = AdsFixture.Boot(AdsFixture.Quick with { Fill = 0 });
        var button = OpenVideoButton(host, place);
        host.Run(1f);
        Assert.True(button.GetComponent<Image>()!.alpha < 1f, "looks live without a video");
        // A missing label gives null here, which fails the assertion just as a hidden label does.
        Assert.True(button.Find(VideoButton.LABEL)?.ActiveInHierarchy, "says nothing");

        host.AdNetwork.Settings = AdsFixture.Quick;
        // The video unit asks again every few seconds after a load found nothing.
        Assert.True(host.RunUntil(() => AdsFixture.Ads.IsPossibleToShowVideo(), 15));
        host.Run(1f);
        Assert.Equal(1f, button.GetComponent<Image>()!.alpha);
        Assert.False(button.Find(VideoButton.LABEL)!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_paid_free_video_locks_the_free_button(bool watched)
    {
        using var host = AdsFixture.Boot();
        Assert.True(AdsFixture.VideoReady(host));
        host.Run(1f);
        var button = Named("btnAds");
        TapNode(host, button);
        // The two cases differ only in whether the video is watched to its end or closed early.
        if (watched) AdsFixture.WatchToEnd(host); else AdsFixture.CloseEarly(host);
        host.Run(2f);
        var video = button.GetComponent<BtnVideo>()!;
        // The diamonds, the button's state, its countdown and the stored time record must agree. A
        // lock without payment would cost the player the video, and payment without a lock would
        // let it be taken again.
        Assert.Equal(watched ? 10 : 0, GM.GetInstance().Diamond);
        Assert.Equal(!watched, video.isActive);
        Assert.Equal(watched, video.m_time.ActiveSelf);
        Assert.Equal(watched, GM.GetInstance().GetVideoTimeRecord() != "nil");
        AssertLedgerSquare();
        // Free again: it offers the next video at once.
        if (!watched)
        {
            Assert.True(AdsFixture.VideoReady(host));
            TapNode(host, button);
            Assert.True(AdsFixture.VideoOnScreen(host));
        }
    }

    [Fact]
    public void A_video_under_way_says_once_that_another_cannot_start()
    {
        // A longer video gives the buttons on screen many frames in which to ask the scheduler, so
        // a message logged at each look would be counted many times.
        using var host = AdsFixture.Boot(AdsFixture.Quick with { VideoLength = 5 });
        Assert.True(AdsFixture.VideoReady(host));
        host.Run(1f);
        // Several video buttons look at the scheduler all through the video.
        UiUtils.ShowPass(6, 10, null, null, null, null);
        AdsFixture.Ads.ShowVideo("videoBox", _ => { }, 0);
        AdsFixture.WatchToEnd(host);
        // Exactly one line: none would mean the refusal went unreported, and more would mean that
        // it floods the log.
        Assert.Equal(1, AdsFixture.Count(host, "CurrentVideo is not null"));
    }

    [Fact]
    public void A_win_shows_its_pass_dialog_at_once_and_at_most_one_ad_after_the_player_moves_on()
    {
        // Copies the fixture's tables into a new dictionary to hand to Boot, so the host loads the
        // levels that OpenLevel needs.
        var tables = DotJoin.DotJoinFixture.Tables().Texts.ToDictionary(kv => kv.Key, kv => kv.Value);
        // Every zone of the win is due.
        using var host = AdsFixture.Boot(tables: tables, zones: "DialogPass,IN,0;level,IN,0");
        var screen = DotJoin.DotJoinFixture.OpenLevel(host, 1006);
        Assert.True(AdsFixture.InterstitialReady(host, "DialogPass"));
        int shown = 0;
        // Counts interstitials only, since other ad types raise the same event. It is attached
        // before the win so that an ad shown too early is counted as well.
        AdsFixture.Ads.OnShown += t => { if (t == AdType.INTERSTITIAL) shown++; };
        var pass = DotJoin.DotJoinFixture.Win(host, screen);
        host.Run(1f);
        // A second after the win no ad may be up and the pass dialog must be on top. The ad
        // belongs after the tap on next.
        Assert.Null(host.Find("AdOverlay/Interstitial"));
        Assert.True(pass.node.ActiveInHierarchy);
        Assert.Same(pass.node, DialogManager.Instance!.Top);
        TapNode(host, pass.m_btn_next!.node);
        AdsFixture.CloseInterstitial(host, click: false);
        host.Run(2f);
        // Two zones are due, yet one ad is shown: the win and the next level must not each bring
        // their own.
        Assert.Equal(1, shown);
        Assert.Equal(1007, screen.Model.CheckPoint);
    }

    [Theory]
    [InlineData(AdFault.None, 0.0)] // the next ad loads before the scheduler asks for it again
    [InlineData(AdFault.Show, 0.2)] // the ad fails to show: nothing was on screen
    public void Interstitials_the_network_answers_quickly_or_fails_to_show_raise_no_assertion(AdFault fault, double latency)
    {
        using var host = AdsFixture.Boot(AdsFixture.Quick with { Latency = latency, Faults = fault, FaultRate = 1 });
        // Three rounds, because the trouble would lie between one ad and the next, when the
        // network answers before the scheduler has asked again.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(AdsFixture.InterstitialReady(host));
            var answers = new List<bool>();
            AdsFixture.Ads.ShowInterstitial("task", true, answers.Add);
            // After a failed show there is nothing on screen to close, so only the case without a
            // fault closes the ad.
            if (fault == AdFault.None) AdsFixture.CloseInterstitial(host, click: false);
            host.Run(1f);
            // The callback must come exactly once, with false both for an ad closed without a
            // click and for one that never showed. A missing or a second answer fails the
            // comparison.
            Assert.Equal([false], answers);
            AdsFixture.SetZones("task,IN,0");
        }
        // Compares the messages and not just a count, so a failure prints the assertions that were
        // raised.
        Assert.Empty(host.LogLines.Lines.Where(l => l.Level == PuzzleTrio.Engine.Logging.LogLevel.Assert).Select(l => l.Message));
    }

    [Fact]
    public void Next_tapped_just_after_the_pass_video_waits_for_the_video_which_then_moves_on_once()
    {
        var tables = DotJoin.DotJoinFixture.Tables().Texts.ToDictionary(kv => kv.Key, kv => kv.Value);
        using var host = AdsFixture.Boot(tables: tables, zones: "level,IN,0");
        var screen = DotJoin.DotJoinFixture.OpenLevel(host, 1006);
        Assert.True(AdsFixture.VideoReady(host));
        int levelsStarted = 0;
        // Subscribed after the level is open, so loading 1006 is not counted and the only start
        // expected is that of 1007.
        screen.Model.DoReloadMapsHandle += () => levelsStarted++;
        var pass = DotJoin.DotJoinFixture.Win(host, screen);
        // Read after the win, so anything the win itself paid is left out and the check below sees
        // only the video's reward.
        int before = GM.GetInstance().Diamond;
        TapNode(host, pass.m_btn_ads!.node);
        // No time runs between the two taps, so next arrives while the video is still starting. It
        // must neither skip the video nor move on a second time once the video ends.
        TapNode(host, pass.m_btn_next!.node);
        AdsFixture.WatchToEnd(host);
        host.Run(2f);
        // The "level" zone is set for this run, yet the player has just watched a video, so moving
        // on must not bring an interstitial too.
        Assert.Null(host.Find("AdOverlay/Interstitial"));
        Assert.Equal(before + G0011.VIDEO_REWARD, GM.GetInstance().Diamond);
        Assert.Equal(1007, screen.Model.CheckPoint);
        // The checkpoint alone would not show a level loaded twice, so the starts are counted as
        // well.
        Assert.Equal(1, levelsStarted);
        Assert.Null(screen.PassDialog);
        AssertLedgerSquare();
    }

    [Fact]
    public void A_tap_meant_for_the_game_as_the_start_interstitial_appears_is_no_visit_to_the_sponsor()
    {
        using var host = AdsFixture.Boot(zones: "start,IN,180");
        Assert.True(host.RunUntil(() => host.Find("AdOverlay/Interstitial") != null, 3));
        // The tap is aimed at a tile of the home screen, but the interstitial has just come up
        // over it and is what receives the tap.
        host.Tap(HomeScreen.HomeFixture.Tile(1));
        // Waits a little past the time after which the ad may be closed, so the tap on the close
        // button takes effect.
        host.Run((float)host.AdNetwork.Settings.CloseAfter + 0.1f);
        host.Tap("AdOverlay/Interstitial/btnClose");
        host.Run(0.5f);
        // The log line records how the ad counted its taps: False means that the stray tap was not
        // taken as a click on the ad.
        Assert.True(host.LogLines.Contains("Interstitial.Close clicked : False"));
        Assert.Null(host.Find("AdOverlay/Interstitial"));
    }
}
