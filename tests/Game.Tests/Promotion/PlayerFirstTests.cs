/*
 * Checks ad behaviour from the player's side: when interstitials and banners must stay away, and
 * that a watched video is paid once even if its close is lost or the game stops. Tests boot a host
 * through `AdsFixture`, with faults or stored preferences set up beforehand, and advance it by
 * hand. The payment tests follow `RewardKeys.OwedVideo`, which is written when a promised video
 * has been watched and removed when it is paid. Tests that span a restart boot two hosts, one
 * after the other, on the same data directory.
 */
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Promotion;

/// <summary>What players are owed beyond the network's own rules.</summary>
public class PlayerFirstTests
{
    [Fact]
    public void A_new_players_first_session_has_no_interstitial_but_videos_and_the_banner()
    {
        // Both zones are configured, so the refusal below cannot come from a missing zone.
        using var host = AdsFixture.Boot(returning: false, zones: "start,IN,0;task,IN,0");
        host.Run(3f);
        Assert.False(AdsFixture.Ads.IsPossibleToShowInterstitial("task", true));
        Assert.Null(host.Find("AdOverlay/Interstitial"));
        Assert.True(AdsFixture.Ads.IsPossibleToShowVideo());
        Assert.True(AdsFixture.Overlay(host).BannerShowing);
    }

    /// <summary>
    /// The run-only flag and the stored switch are tried separately, as each must be enough to calm
    /// the session. The junk case is the counterpart, where the same checks must find ads allowed.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "0")]
    [InlineData(false, "junk")]
    public void A_calm_session_has_no_interstitial_and_no_banner_and_still_offers_videos(bool noAdsFlag, string? stored)
    {
        using var host = AdsFixture.Boot(beforeHome: () =>
        {
            AdSettings.NoAdsThisRun = noAdsFlag;
            if (stored == "0") Prefs.SetInt(AdSettings.KeyInterstitialsAndBanners, 0);
            else if (stored != null) Prefs.SetString(AdSettings.KeyInterstitialsAndBanners, stored);
        });
        host.Run(3f);
        // A damaged stored switch reads as its default: ads on.
        bool calm = stored != "junk";
        Assert.Equal(!calm, AdsFixture.Ads.IsPossibleToShowInterstitial("task", true));
        Assert.Equal(!calm, AdsFixture.Overlay(host).BannerShowing);
        Assert.True(AdsFixture.Ads.IsPossibleToShowVideo());
    }

    [Fact]
    public void No_interstitial_cuts_into_a_move()
    {
        bool moving = true;
        // The registered game reads the local `moving`, so the test can end the move without
        // playing one. As nothing else changes between the two questions, the move alone explains
        // the different answers.
        using var host = AdsFixture.Boot(beforeHome: () =>
            GameRegistry.Register(new GameEntry { Id = 90, Template = "Prefabs/none", MoveUnderWay = () => moving }));
        // The registry entry outlives this test. Without the `finally`, id 90 would keep answering
        // from this test's variable, and after a failed assertion that could still be true and
        // hold back interstitials in later tests.
        try
        {
            host.Run(2f);
            Assert.False(AdsFixture.Ads.IsPossibleToShowInterstitial("task", true));
            moving = false;
            Assert.True(AdsFixture.Ads.IsPossibleToShowInterstitial("task", true));
        }
        finally { GameRegistry.Register(new GameEntry { Id = 90, Template = "Prefabs/none" }); }
    }

    [Fact]
    public void A_video_that_fails_to_show_answers_at_once_with_a_toast_and_leaves_nothing_under_way()
    {
        // A rate of 1 applies the show fault to each attempt, so the result does not depend on
        // chance.
        using var host = AdsFixture.Boot(AdsFixture.Quick with { Faults = AdFault.Show, FaultRate = 1 });
        Assert.True(AdsFixture.VideoReady(host));
        var results = new List<bool>();
        AdsFixture.Ads.ShowVideo("videoBox", results.Add, 0);
        host.Run(1f);
        Assert.Equal([false], results);
        Assert.True(AdsFixture.Ads.LastVideoFailedToShow);
        Assert.False(AdsFixture.Ads.IsProcessingVideo);
        Assert.Contains("No video is available right now. Please try again later.", AdsFixture.Toasts());
        // The unit loads again, so the next request can succeed.
        host.AdNetwork.Settings = AdsFixture.Quick;
        Assert.True(AdsFixture.VideoReady(host));
    }

    [Fact]
    public void The_free_video_button_is_free_again_at_once_when_its_video_fails_to_show()
    {
        using var host = AdsFixture.Boot(AdsFixture.Quick with { Faults = AdFault.Show, FaultRate = 1 });
        Assert.True(AdsFixture.VideoReady(host));
        host.Run(1f);
        var button = PuzzleTrio.Engine.Hosting.HeadlessHost.FindByName("btnAds")!;
        host.Tap(PuzzleTrio.Engine.Hosting.HeadlessHost.CenterOf(button));
        host.Run(1f);
        var video = button.GetComponent<BtnVideo>()!;
        Assert.True(video.isActive);
        Assert.False(video.m_time.ActiveSelf);
        // A failed show must not record a time, or the button would sit in its waiting period with
        // nothing paid.
        Assert.Equal("nil", GM.GetInstance().GetVideoTimeRecord());
        Assert.Contains("No video is available right now. Please try again later.", AdsFixture.Toasts());
    }

    [Fact]
    public void A_close_that_never_arrives_still_ends_the_video_and_pays_what_was_watched()
    {
        using var host = AdsFixture.Boot(AdsFixture.Quick with { Faults = AdFault.Lost, FaultRate = 1 });
        Assert.True(AdsFixture.VideoReady(host));
        var results = new List<bool>();
        AdsFixture.Ads.ShowVideo("videoBox", results.Add, 0);
        AdsFixture.WatchToEnd(host);
        // The video has been watched but its close was lost, so no answer is due yet. It comes
        // once `LostCloseGrace` has passed; the extra second puts the run beyond that limit.
        Assert.Empty(results);
        host.Run(AdMobNewVideoImpl.LostCloseGrace + 1);
        Assert.Equal([true], results);
        Assert.False(AdsFixture.Ads.IsProcessingVideo);
    }

    [Fact]
    public void Quitting_with_an_earned_video_still_on_screen_pays_it()
    {
        var dir = Spine.TestGame.NewDataDir();
        try
        {
            // The inner `using` ends the first host before the second one boots on the same
            // directory. That disposal is the quit being tested.
            using (var host = AdsFixture.Boot(dataDir: dir))
            {
                StartFreeVideo(host);
                // Half a second past the video's length earns the reward but leaves the video
                // open, so the balance is still 0.
                host.Run((float)host.AdNetwork.Settings.VideoLength + 0.5f);
                Assert.Equal(0, GM.GetInstance().Diamond);
            }
            using var again = AdsFixture.Boot(dataDir: dir);
            // Accepts a payment made while quitting as well as one made at the next start; what
            // counts is that the 10 diamonds arrive.
            Assert.Equal(10, GM.GetInstance().Diamond);
        }
        finally { Spine.TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void A_watched_video_is_written_down_before_its_close_and_forgotten_once_paid()
    {
        using var host = AdsFixture.Boot();
        StartFreeVideo(host);
        // Starting a video creates no debt yet; the record may appear only once the reward has
        // been earned.
        Assert.False(Prefs.HasKey(RewardKeys.OwedVideo));
        host.Run((float)host.AdNetwork.Settings.VideoLength + 0.5f);
        // Watched, not yet closed: a kill now must not lose the reward.
        Assert.Equal(0, GM.GetInstance().Diamond);
        // The first number is the amount a later start pays out: the restart cases below expect 80
        // from "diamonds 80 40 4".
        Assert.Equal("diamonds 10 10 4", Prefs.GetString(RewardKeys.OwedVideo));
        AdsFixture.WatchToEnd(host);
        host.Run(1f);
        Assert.Equal(10, GM.GetInstance().Diamond);
        Assert.False(Prefs.HasKey(RewardKeys.OwedVideo));
    }

    [Fact]
    public void A_video_that_is_not_watched_to_the_end_owes_nothing()
    {
        using var host = AdsFixture.Boot();
        StartFreeVideo(host);
        AdsFixture.CloseEarly(host);
        host.Run(1f);
        Assert.Equal(0, GM.GetInstance().Diamond);
        Assert.False(Prefs.HasKey(RewardKeys.OwedVideo));
        // A later video whose caller promised nothing does not take the old promise.
        Assert.True(AdsFixture.VideoReady(host));
        AdsFixture.Ads.ShowVideo("videoBox", _ => { }, 0);
        // This video does earn its reward, so a promise left over from the one closed early would
        // be written down here.
        host.Run((float)host.AdNetwork.Settings.VideoLength + 0.5f);
        Assert.False(Prefs.HasKey(RewardKeys.OwedVideo));
    }

    /// <summary>
    /// A negative count is a marker for a multiple of the level-up reward. Malformed or negative
    /// records must pay nothing, yet they are removed like the valid ones.
    /// </summary>
    [Theory]
    [InlineData("diamonds 10 10 4", 10)]
    [InlineData("diamonds 80 40 4", 80)]
    [InlineData("levelup 3", -3)] // the pending level-up diamonds, three times over
    [InlineData("diamonds -5 1 4", 0)]
    [InlineData("diamonds 10", 0)]
    [InlineData("junk", 0)]
    public void A_video_watched_before_a_kill_is_paid_once_at_the_next_start(string owed, int diamonds)
    {
        var dir = Spine.TestGame.NewDataDir();
        try
        {
            using (var host = AdsFixture.Boot(dataDir: dir, beforeHome: () =>
            {
                Prefs.SetString(RewardKeys.OwedVideo, owed);
                // Counts of zero or more are already the expected balance. For -3 the reward is
                // known only after the experience has been added, so the expectation becomes 3
                // times `GetLevelUpReward()`.
                if (diamonds >= 0) return;
                GM.GetInstance().AddExp(101);
                diamonds = -diamonds * GM.GetInstance().GetLevelUpReward();
            }))
            {
                // Guards the level-up case against a reward of 0, with which the balance check
                // would pass although nothing was paid.
                Assert.True(diamonds > 0 || !owed.StartsWith("levelup", StringComparison.Ordinal));
                // The owed payment also settles the pending level-up, so its dialog must not open
                // and offer the reward again.
                Assert.Null(World.FindObjectOfType<LevelUp>());
                Assert.Equal(diamonds, GM.GetInstance().Diamond);
                Assert.False(Prefs.HasKey(RewardKeys.OwedVideo));
            }
            // A second start on the same data must leave the balance alone, which shows that the
            // debt was paid once and not once per start.
            using var again = AdsFixture.Boot(dataDir: dir);
            Assert.Equal(diamonds, GM.GetInstance().Diamond);
        }
        finally { Spine.TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void A_continue_watched_before_a_kill_is_paid_in_diamonds_at_the_next_start_and_the_player_is_told()
    {
        using var host = AdsFixture.Boot(beforeHome: () => Prefs.SetString(RewardKeys.OwedVideo, "continue 3 25"));
        host.Run(0.5f);
        Assert.Equal(25, GM.GetInstance().Diamond);
        Assert.False(Prefs.HasKey(RewardKeys.OwedVideo));
        // A toast without a text object counts as empty, so it cannot break the search.
        var said = ToastManager.GetInstance()!.ToastList.Select(t => t.text?.text ?? "");
        Assert.Contains(said, t => t.Contains("25 diamonds instead", StringComparison.Ordinal));
    }

    // The home screen's free video button, pressed once its video is loaded, and the video on screen.
    private static void StartFreeVideo(PuzzleTrio.Engine.Hosting.HeadlessHost host)
    {
        Assert.True(AdsFixture.VideoReady(host));
        host.Run(1f);
        host.Tap(PuzzleTrio.Engine.Hosting.HeadlessHost.CenterOf(PuzzleTrio.Engine.Hosting.HeadlessHost.FindByName("btnAds")!));
        // Callers measure the video's length from here, so the video has to be on screen before
        // this returns.
        Assert.True(AdsFixture.VideoOnScreen(host));
    }
}
