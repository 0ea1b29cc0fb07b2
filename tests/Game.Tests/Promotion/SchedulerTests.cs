/*
 * Boots the headless game through AdsFixture and checks when the ad manager grants, refuses,
 * loads, closes and counts full-screen ads, and when it refreshes the banner. A test passes zones
 * or an order table to Boot, brings a simulated unit to a ready state or emits its load event by
 * hand, and then lets host.Run pass time so that the manager can react. Outcomes are read from the
 * caller's callbacks, the order states, the overlay nodes and the log. Each test boots its own
 * host and disposes it at the end.
 */
using UiUtils = PuzzleTrio.Game.Kit.UiUtils;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Promotion;

public class SchedulerTests
{
    /// <summary>
    /// The default zone "task" waits 60 seconds, so an ad closed 59.5 seconds ago is refused with
    /// 0.5 seconds left, the number found in the log line below, and one closed 60.5 seconds ago
    /// lets the next through.
    /// </summary>
    [Theory]
    [InlineData(59.5f, false)]
    [InlineData(60.5f, true)]
    public void An_interstitial_waits_for_its_zone_interval(float closedAgo, bool shown)
    {
        using var host = AdsFixture.Boot();
        Assert.True(AdsFixture.InterstitialReady(host));
        var ads = AdsFixture.Ads;
        // Moving the last display time back stands in for waiting, so the unit made ready above is
        // still the one asked for.
        ads.LastDisplayTime = Time.realtimeSinceStartup - closedAgo;
        var results = new List<bool>();
        bool accepted = ads.ShowInterstitial("task", true, results.Add);
        Assert.Equal(shown, accepted);
        if (!shown)
        {
            // The refusal is answered before the call returns.
            Assert.Equal([false], results);
            Assert.True(host.LogLines.Contains("AdManager.IsIntervalPassed fail. task Wait for more 0.5 seconds"));
        }
        else
        {
            // An accepted request is answered only when the ad closes, and a close without a click
            // also answers false. Both branches thus end with a single false, and the return value
            // is what tells a refusal from a show.
            AdsFixture.CloseInterstitial(host, click: false);
            Assert.Equal([false], results);
        }
    }

    [Fact]
    public void Before_any_full_screen_ad_closed_every_zone_under_a_thousand_seconds_passes()
    {
        // Each zone entry is name, kind and interval in seconds, with a semicolon between entries.
        // The two intervals lie on either side of 1000: with no ad closed yet, 999 passes and 1001
        // does not.
        using var host = AdsFixture.Boot(zones: "slow,IN,999;slower,IN,1001");
        Assert.True(AdsFixture.InterstitialReady(host, "slow"));
        Assert.False(AdsFixture.Ads.IsPossibleToShowInterstitial("slower", true));
    }

    [Fact]
    public void Closing_an_interstitial_answers_the_caller_first_then_counts_it()
    {
        using var host = AdsFixture.Boot();
        Assert.True(AdsFixture.InterstitialReady(host));
        var ads = AdsFixture.Ads;
        var seen = new List<string>();
        ads.OnClosed += t => seen.Add($"closed event {t}");
        // The callback records the manager's state at the moment it is called: the impression is
        // not counted yet and the processing flag is still up. The closed event comes after it,
        // and by the end of the close the count is 1 and the flag is down.
        ads.ShowInterstitial("task", true, clicked => seen.Add($"caller {clicked} count {ads.ImpressionCount} processing {ads.IsProcessingInterstitial}"));
        AdsFixture.CloseInterstitial(host, click: false);
        Assert.Equal(["caller False count 0 processing True", "closed event INTERSTITIAL"], seen);
        Assert.Equal(1, ads.ImpressionCount);
        // A close without a click is logged as "fail", although the ad was shown and counted.
        Assert.True(host.LogLines.Contains("OrvelHelper.logEvent:impression_v3 v1:fail v2:task v3:admob v4:INTERSTITIAL"));
        Assert.False(ads.IsProcessingInterstitial);
    }

    [Fact]
    public void While_a_video_is_on_screen_other_requests_are_refused_with_one_answer_each_at_once()
    {
        using var host = AdsFixture.Boot();
        Assert.True(AdsFixture.VideoReady(host));
        Assert.True(AdsFixture.InterstitialReady(host));
        var ads = AdsFixture.Ads;
        // The answer of the running video is thrown away, so that the lists below hold only
        // answers to the refused requests.
        ads.ShowVideo("videoBox", _ => { }, 0);
        Assert.True(AdsFixture.VideoOnScreen(host));
        var answers = new List<string>();
        Assert.False(ads.ShowInterstitial("task", true, r => answers.Add("interstitial " + r)));
        ads.ShowVideo("videoBox", r => answers.Add("video " + r), 0);
        var outcomes = new List<VideoOutcome>();
        ads.RequestVideo("videoBox", outcomes.Add);
        // Answered before the calls return, so a caller waiting on them (a popup) goes on.
        Assert.Equal(["interstitial False", "video False"], answers);
        Assert.Equal([VideoOutcome.NotShown], outcomes);
        Assert.False(ads.IsPossibleToShowVideo());
        // A further second would bring out a late second answer to a refused request; the count
        // must stay at two.
        host.Run(1f);
        Assert.Equal(2, answers.Count);
        // The interstitial is refused with this message even though the ad on screen is a video.
        Assert.True(host.LogLines.Contains("AdManager.ShowInterstitial already Processing Interstitial"));
        // The refusals must leave the flag of the running video up.
        Assert.True(ads.IsProcessingVideo);
    }

    [Fact]
    public void The_first_interstitial_order_in_the_table_keeps_priority_after_a_failure()
    {
        // Two interstitial orders on one network differ only in their key, so the row order alone
        // decides that unit-a is tried before unit-b.
        var tables = new Dictionary<string, string>
        {
            ["Config/AdConfig"] = "#adType,adNetwork,primaryKey,placementID\nINTERSTITIAL,admob,unit-a,x\nINTERSTITIAL,admob,unit-b,x\nVIDEO,admob,unit-v,x\n",
        };
        using var host = AdsFixture.Boot(AdsFixture.Silent, tables: tables);
        var a = AdsFixture.OrderOf(AdType.INTERSTITIAL, 0);
        var b = AdsFixture.OrderOf(AdType.INTERSTITIAL, 1);
        // Only the first order starts to load; the second stays at None until the first has
        // failed.
        host.Run(1f);
        Assert.Equal(Order.STATE.Loading, a.State);
        Assert.Equal(Order.STATE.None, b.State);
        AdsFixture.InterstitialUnit(0).admob!.Emit(SimAdEvent.LoadFailed);
        host.Run(1f);
        Assert.Equal(Order.STATE.LoadFailed, a.State);
        Assert.Equal(Order.STATE.Loading, b.State);
        AdsFixture.InterstitialUnit(1).admob!.Emit(SimAdEvent.Loaded);
        host.Run(1f);
        Assert.Equal(Order.STATE.Loaded, b.State);
        // Within 30 seconds the failed first order is loading again, although the second is loaded
        // and could serve. The second keeps its loaded ad meanwhile.
        host.Run(30f);
        Assert.Equal(Order.STATE.Loading, a.State);
        Assert.Equal(Order.STATE.Loaded, b.State);
    }

    [Theory]
    [InlineData(6f, true)]
    [InlineData(11f, false)]
    public void The_start_interstitial_shows_only_for_a_load_within_ten_seconds_of_the_run(float loadedAfter, bool shown)
    {
        using var host = AdsFixture.Boot(AdsFixture.Silent, zones: "start,IN,180");
        // The scheduler ran on the first frame, so real time since start-up is time since the run.
        host.Run(loadedAfter - Time.realtimeSinceStartup);
        AdsFixture.InterstitialUnit().admob!.Emit(SimAdEvent.Loaded);
        host.Run(0.5f);
        Assert.Equal(shown, host.Find("AdOverlay/Interstitial") != null);
    }

    [Fact]
    public void Without_banner_orders_no_banner_routine_runs_and_the_layout_is_left_alone()
    {
        var tables = new Dictionary<string, string> { ["Config/AdConfig"] = "#adType,adNetwork,primaryKey,placementID\nVIDEO,admob,unit-v,x\n" };
        // Null means that the layout was never told a height, which a call with zero would not
        // look like.
        float? height = null;
        using var host = AdsFixture.Boot(tables: tables, beforeHome: () => GlobalEventHandle.AdsLayoutHandle += h => height = h);
        // 50 seconds is longer than one 45-second refresh period, so a banner routine would have
        // shown itself by now.
        host.Run(50f);
        Assert.Null(height);
        Assert.False(host.LogLines.Contains("AdManager.CoRefreshBanner"));
    }

    [Fact]
    public void The_banner_shows_at_once_makes_room_on_the_home_screen_and_refreshes_every_45_seconds()
    {
        var heights = new List<float>();
        // The handler is attached before the home screen comes up, or the first height would be
        // missed.
        using var host = AdsFixture.Boot(beforeHome: () => GlobalEventHandle.AdsLayoutHandle += heights.Add);
        host.Run(1f);
        Assert.Equal([SimBanner.StripHeight], heights);
        Assert.True(AdsFixture.Overlay(host).BannerShowing);
        // One height arrived within the first second; 45 seconds later the refresh sends the
        // second.
        host.Run(45f);
        Assert.Equal(2, heights.Count);
    }

    [Fact]
    public void A_damaged_order_table_turns_ads_off_and_the_game_plays_on()
    {
        // Each row is broken in its own way: its type, its network or its number of columns. All
        // three are dropped, which leaves an empty order list rather than none.
        var tables = new Dictionary<string, string>
        {
            ["Config/AdConfig"] = "#adType,adNetwork,primaryKey,placementID\nPOPUP,admob,unit-x,x\nVIDEO,elsewhere,unit-v,x\nBANNER\n",
        };
        using var host = AdsFixture.Boot(tables: tables);
        host.Run(2f);
        var ads = AdsFixture.Ads;
        Assert.Empty(AdManager.Config!.order!);
        Assert.False(ads.IsPossibleToShowVideo());
        var results = new List<bool>();
        ads.ShowVideo("videoBox", results.Add, 0);
        // With no order to serve it, the request is still answered with one false, so a waiting
        // caller goes on.
        Assert.Equal([false], results);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_popup_named_like_a_zone_opens_after_its_interstitial_closes()
    {
        // The zone carries the last part of the prefab path, which is how the popup is matched to
        // its interstitial.
        using var host = AdsFixture.Boot(zones: "DialogPause,IN,60");
        Assert.True(AdsFixture.InterstitialReady(host, "DialogPause"));
        var popup = UiUtils.ShowDialog("Prefabs/DialogPause")!;
        host.Run(0.5f);
        Assert.NotNull(host.Find("AdOverlay/Interstitial"));
        // ShowDialog returns the popup at once, but the dialog manager does not hold it until the
        // ad has closed.
        Assert.False(DialogManager.GetInstance()!.Contains(popup));
        AdsFixture.CloseInterstitial(host, click: false);
        Assert.True(DialogManager.GetInstance()!.Contains(popup));
        // The next popup of that zone waits for its interval.
        Assert.False(AdsFixture.Ads.IsPossibleToShowInterstitial("DialogPause", true));
    }
}
