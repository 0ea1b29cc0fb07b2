/*
 * Plays the drag-merge game up to a video offer, answers the video in different ways, and checks
 * what the player is given. Open boots a host with or without videos and enters the game,
 * PlayToFinish brings up the finish panel, and Answer watches the video, closes it early or just
 * waits. The results are read from the saved game id, the open panel, the diamonds and the video
 * task. A saved id of 4 means that the game goes on, and 0 that it has ended.
 */
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Progression;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Promotion;

/// <summary>The drag-merge game's two video places over the simulated network: the finish panel's continue and prop 1.</summary>
public class DragMergeVideoTests
{
    /// <summary>
    /// A full 5 by 5 board on which no two squares sharing a side hold the same number, so nothing
    /// is ready to merge. Each row is the one above moved one step to the left.
    /// </summary>
    private const string Latin = """
        1 2 3 4 5
        2 3 4 5 1
        3 4 5 1 2
        4 5 1 2 3
        5 1 2 3 4
        """;

    /// <summary>
    /// The caller owns the returned host and has to dispose it. With videos false, Fill is 0 and no
    /// video ever becomes ready; a rate of 1 keeps a chosen fault from depending on chance.
    /// </summary>
    private static (HeadlessHost Host, G003 G) Open(bool videos, bool returning = false, AdFault faults = AdFault.None, string? dataDir = null)
    {
        // A first session: the chooser opens the drag-merge game by itself, and no interstitial comes.
        var ads = (videos ? AdsFixture.Quick : AdsFixture.Quick with { Fill = 0 }) with { Faults = faults, FaultRate = 1 };
        // For a returning player the result panel G00300 is the only interstitial zone. The guide
        // preference goes through beforeHome so that it is stored before the home scene starts.
        var host = AdsFixture.Boot(ads, returning: returning,
            zones: returning ? "G00300,IN,150" : "task,IN,60",
            beforeHome: () => Prefs.SetInt(M003.KEY_GUIDE, 1), dataDir: dataDir);
        // A returning player stays on the home screen after the start, so the game has to be
        // opened by its tile.
        if (returning) host.Tap(HeadlessHost.CenterOf(host.Get(HomeScreen.HomeFixture.Tile(4))));
        var g = World.FindObjectOfType<G003>()!;
        host.Run(2f);
        if (videos) Assert.True(AdsFixture.VideoReady(host));
        return (host, g);
    }

    /// <summary>
    /// Waits for the game's busy flag and for the tweens of the tray pieces, since either can
    /// outlast the other. Empty tray slots are null and are skipped.
    /// </summary>
    private static void Settle(HeadlessHost host, G003 g) =>
        Assert.True(host.RunUntil(() => !g.IsBusy && !g.bloodList.Any(p => p != null && Tweens.IsTweening(p.node)), 20f), "the move never ended");

    /// <summary>
    /// Unavailable has no video to close, so it only lets time pass. The last second leaves room
    /// for the reward and any panel that follows.
    /// </summary>
    private static void Answer(HeadlessHost host, RewardPlacesTests.Outcome outcome)
    {
        switch (outcome)
        {
            case RewardPlacesTests.Outcome.Watched: AdsFixture.WatchToEnd(host); break;
            case RewardPlacesTests.Outcome.ClosedEarly: AdsFixture.CloseEarly(host); break;
            default: host.Run(0.3f); break;
        }
        host.Run(1f);
    }

    // The last tray piece placed, no move left: the finish panel with its 10 s offer.
    private static global::PuzzleTrio.Game.Games.Pieces.Finish PlayToFinish(HeadlessHost host, G003 g)
    {
        var m = g.Model;
        // The line after the bar is the tray: one piece and four empty slots, so a single drag
        // uses it up.
        m.SetText(Latin + "\n| 1 0 0 0 0");
        m.SaveGame();
        // The view must be rebuilt from the model, and a frame run, before the centres of its
        // nodes are used for the drag.
        g.RefreshMap();
        host.Frame();
        host.Drag(HeadlessHost.CenterOf(g.bloodList[0]!.node), HeadlessHost.CenterOf(g.blocks[24]!.node));
        Settle(host, g);
        var finish = g.OpenPanel?.GetComponent<global::PuzzleTrio.Game.Games.Pieces.Finish>();
        Assert.NotNull(finish);
        // "No thanks" grows in after 2 s.
        host.Run(2.5f);
        return finish!;
    }

    /// <summary>
    /// In each case the player asks for the video and also taps "no thanks". The request for the
    /// video has to win, whether that tap comes first or the close is lost or late.
    /// </summary>
    [Theory]
    [InlineData(AdFault.None, true)]   // no thanks a moment after watch, before the video is up
    [InlineData(AdFault.Lost, false)]  // no thanks on the panel after the video, its close lost
    [InlineData(AdFault.Late, false)]  // ... its close late
    public void A_continue_asked_for_by_video_is_kept_when_no_thanks_is_tapped_meanwhile(AdFault faults, bool tapAtOnce)
    {
        var (host, g) = Open(videos: true, faults: faults);
        using var _ = host;
        var finish = PlayToFinish(host, g);
        var no = finish.m_btn_no.node;
        host.Tap(HeadlessHost.CenterOf(finish.m_btn_video.node));
        if (tapAtOnce) host.Tap(HeadlessHost.CenterOf(no));
        Assert.True(AdsFixture.VideoOnScreen(host));
        host.Run((float)host.AdNetwork.Settings.VideoLength + 0.2f);
        host.Tap("AdOverlay/Video/btnClose");
        host.Frames(2);
        // The panel may already have gone or hidden its button by now, and then there is nothing
        // left to tap.
        if (!tapAtOnce && !no.IsDestroyed && no.ActiveInHierarchy) host.Tap(HeadlessHost.CenterOf(no));
        // Gives a lost or late close time to be settled before the outcome is read.
        host.Run(8f);
        // The game must still be saved as running, with neither the finish panel nor the result
        // panel open.
        Assert.Equal(4, GM.GetInstance().GetSavedGameID());
        Assert.Null(g.OpenPanel);
        Assert.Null(World.FindObjectOfType<G00300>());
        Assert.False(AdsFixture.Ads.IsProcessingVideo);
        AdFlowTests.AssertLedgerSquare();
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_continue_watched_to_its_end_and_killed_before_its_close_is_paid_at_the_next_start()
    {
        // Both hosts use this folder, so what the first one stored is what the second one finds at
        // its start.
        var dir = Spine.TestGame.NewDataDir();
        try
        {
            int before;
            var (host, g) = Open(videos: true, dataDir: dir);
            using (host)
            {
                var finish = PlayToFinish(host, g);
                // Read before the video is asked for, so the payment at the next start can be
                // measured against it.
                before = GM.GetInstance().Diamond;
                host.Tap(HeadlessHost.CenterOf(finish.m_btn_video.node));
                Assert.True(AdsFixture.VideoOnScreen(host));
                host.Run((float)host.AdNetwork.Settings.VideoLength + 0.2f);
                // The video has played to its end but is still on screen: the reward is earned,
                // yet no close has been reported.
                Assert.True(AdsFixture.VideoOnScreen(host));
                // Has to come before the host is disposed at the end of this block, so that its
                // end counts as a kill and not as an orderly exit.
                Spine.KilledStore.Install();
            }
            // The game-over board is gone, so the continue comes back as what it costs.
            using var again = AdsFixture.Boot(dataDir: dir);
            again.Run(1f);
            Assert.Equal(before + global::PuzzleTrio.Game.Games.Pieces.Finish.CONTINUE_PRICE, GM.GetInstance().Diamond);
            Assert.Contains(AdsFixture.Toasts(), t => t.Contains(global::PuzzleTrio.Game.Games.Pieces.Finish.CONTINUE_PRICE.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            // The video counts once towards the task, even though it is paid in the next session.
            Assert.Equal(1, TaskData.GetInstance().Get(TaskData.TYPE_VIDEO).value);
            // Once paid, the debt must be cleared from the preferences, or it would still be on
            // record at a later start.
            Assert.False(Prefs.HasKey(RewardKeys.OwedVideo));
            AdFlowTests.AssertLedgerSquare();
            Assert.Equal(0, World.ExceptionCount);
        }
        finally { Spine.TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void A_continue_video_that_cannot_be_shown_leaves_the_offer_and_its_countdown_running()
    {
        // The video loads, so Open finds it ready and the panel offers it, but showing it fails.
        var (host, g) = Open(videos: true, faults: AdFault.Show);
        using var _ = host;
        var finish = PlayToFinish(host, g);
        host.Tap(HeadlessHost.CenterOf(finish.m_btn_video.node));
        host.Run(1f);
        // The same panel must still be open, not a new one with a fresh countdown.
        Assert.Same(finish.node, g.OpenPanel);
        // Part of the countdown has already run, so one more full length goes past its end. The
        // offer then lapses, the result panel opens and the saved game is dropped.
        host.Run(global::PuzzleTrio.Game.Games.Pieces.Finish.COUNTDOWN);
        Assert.NotNull(g.OpenPanel?.GetComponent<G00300>());
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
    }

    [Theory]
    [InlineData(RewardPlacesTests.Outcome.Watched, false)]
    [InlineData(RewardPlacesTests.Outcome.ClosedEarly, false)]
    [InlineData(RewardPlacesTests.Outcome.Unavailable, false)]
    // The result panel is an interstitial zone; it opens from inside the video's close, while that request is still under way.
    [InlineData(RewardPlacesTests.Outcome.ClosedEarly, true)]
    public void The_finish_panel_continues_the_game_only_for_a_watched_video(RewardPlacesTests.Outcome outcome, bool returning)
    {
        var (host, g) = Open(outcome != RewardPlacesTests.Outcome.Unavailable, returning);
        using var _ = host;
        var m = g.Model;
        m.SetText(Latin + "\n| 1 0 0 0 0");
        m.SaveGame();
        g.RefreshMap();
        host.Frame();
        host.Drag(HeadlessHost.CenterOf(g.bloodList[0]!.node), HeadlessHost.CenterOf(g.blocks[24]!.node));
        Settle(host, g);
        var finish = g.OpenPanel?.GetComponent<global::PuzzleTrio.Game.Games.Pieces.Finish>();
        Assert.NotNull(finish);
        // This case ends early, because the steps after it tap a video button that is not shown
        // here.
        if (outcome == RewardPlacesTests.Outcome.Unavailable)
        {
            Assert.False(AdsFixture.Ads.IsPossibleToShowVideo());
            host.Run(0.5f);
            // Without a video the panel offers the diamond continue instead.
            Assert.False(finish.m_btn_video.node.ActiveSelf);
            Assert.True(finish.m_btn_continue.node.ActiveSelf);
            return;
        }
        host.Tap(HeadlessHost.CenterOf(finish.m_btn_video.node));
        Answer(host, outcome);
        bool continued = outcome == RewardPlacesTests.Outcome.Watched;
        // Watched gives 4 and no result panel; ClosedEarly gives 0 and the result panel. The two
        // checks together rule out a game that is both continued and ended.
        Assert.Equal(continued ? 4 : 0, GM.GetInstance().GetSavedGameID());
        Assert.Equal(!continued, g.OpenPanel?.GetComponent<G00300>() != null);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData(RewardPlacesTests.Outcome.Watched)]
    [InlineData(RewardPlacesTests.Outcome.ClosedEarly)]
    [InlineData(RewardPlacesTests.Outcome.Unavailable)]
    public void Prop_1_is_used_only_after_a_watched_video(RewardPlacesTests.Outcome outcome)
    {
        var (host, g) = Open(outcome != RewardPlacesTests.Outcome.Unavailable);
        using var _ = host;
        var m = g.Model;
        m.SetText(Latin + "\n| 1 2 1 2 1");
        m.SaveGame();
        g.RefreshMap();
        host.Frame();
        // Taken before the prop is touched, so any later difference comes from using it.
        var board = m.BoardToText();
        host.Tap(HeadlessHost.CenterOf(g.m_pannel_props.Find("item1")!));
        if (outcome == RewardPlacesTests.Outcome.Unavailable)
        {
            // Refused at once: the prop is not chosen, so the board is never left dimmed and waiting.
            host.Run(0.2f);
            Assert.Contains("No video is available right now. Please try again later.", AdsFixture.Toasts());
            Assert.Equal(0, m.CurPropId);
        }
        else host.Tap(HeadlessHost.CenterOf(g.blocks[7]!.node));
        // The video comes up only after both the prop and a square have been tapped, so the answer
        // is given here.
        Answer(host, outcome);
        Settle(host, g);
        // A video closed early must leave the board exactly as it was, although a square had
        // already been picked.
        Assert.Equal(outcome == RewardPlacesTests.Outcome.Watched, board != m.BoardToText());
        // Only a video watched to its end counts towards the video task.
        Assert.Equal(outcome == RewardPlacesTests.Outcome.Watched ? 1 : 0, TaskData.GetInstance().Get(TaskData.TYPE_VIDEO).value);
        Assert.Equal(0, World.ExceptionCount);
    }
}
