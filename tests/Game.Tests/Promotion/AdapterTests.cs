/*
 * Drives the ad units and the ad manager over a simulated network and checks their callbacks,
 * status and log lines. Most tests boot the home scene through AdsFixture, wait for an ad to load,
 * show it, close it by tapping the overlay, and then read what came back. Time is the host's own
 * and moves as frames are run, so waits of many seconds cost little. The threaded test is the
 * exception: it builds its host by hand and watches the real clock.
 */
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Promotion;

public class AdapterTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interstitial_reports_whether_it_was_clicked_and_loads_the_next_at_once(bool click)
    {
        using var host = AdsFixture.Boot();
        Assert.True(AdsFixture.InterstitialReady(host));
        var results = new List<bool>();
        // The list collects every callback, so the comparison with [click] below checks the value
        // and also that it came exactly once.
        AdsFixture.Ads.ShowInterstitial("task", true, results.Add);
        AdsFixture.CloseInterstitial(host, click);
        Assert.Equal([click], results);
        var unit = AdsFixture.InterstitialUnit();
        // CloseInterstitial runs another 0.5 s after the close, while a Quick request is answered
        // in 0.1-0.3 s. The next load may be under way or done by now, so both states pass.
        Assert.True(unit.status is AdUnitStatus.Loading or AdUnitStatus.Loaded, unit.status.ToString());
        Assert.True(host.LogLines.Contains($"OrvelHelper.logEvent:impression_v3 v1:{(click ? "success" : "fail")} v2:task"));
    }

    [Fact]
    public void Loading_an_interstitial_that_is_loading_warns_and_does_not_call_back()
    {
        using var host = AdsFixture.Boot(AdsFixture.Silent);
        host.Run(1f);
        var unit = AdsFixture.InterstitialUnit();
        Assert.Equal(AdUnitStatus.Loading, unit.status);
        int calls = 0;
        // The unit is still waiting for its first answer, as Silent has a latency of 1000 s. The
        // second request must be dropped with a warning, and its callback must not run.
        unit.Load(_ => calls++);
        host.Run(1f);
        Assert.Equal(0, calls);
        Assert.True(host.LogLines.Contains("AdMobInterstitialImpl] Load(). Not loadable status : Loading"));
    }

    [Fact]
    public void A_video_closed_before_its_reward_pays_nothing_and_logs_a_fail()
    {
        using var host = AdsFixture.Boot();
        Assert.True(AdsFixture.VideoReady(host));
        var results = new List<bool>();
        AdsFixture.Ads.ShowVideo("videoBox", results.Add, 0);
        AdsFixture.CloseEarly(host);
        Assert.Equal([false], results);
        // The adapter name depends on whether the SDK class is known, so either form passes. The
        // v2 field is empty here although the video was asked for with "videoBox".
        Assert.True(host.LogLines.Contains("OrvelHelper.logEvent:impression_v3 v1:fail v2: v3:LocalSimAdapter v4:VIDEO")
            || host.LogLines.Contains("OrvelHelper.logEvent:impression_v3 v1:fail v2: v3:unknown v4:VIDEO"));
        Assert.False(AdsFixture.Ads.IsProcessingVideo);
    }

    [Fact]
    public void A_video_that_never_loads_is_asked_for_again_every_five_seconds()
    {
        // With Fill at 0 no request gets an ad, and the short latency makes each refusal come
        // quickly, so the spacing is that of the retry.
        using var host = AdsFixture.Boot(AdsFixture.Quick with { Fill = 0, Latency = 0.1 });
        host.Run(1f);
        int before = AdsFixture.Count(host, "AdMobNewVideoImpl] CreateAdRequest()");
        host.Run(20f);
        // 20 s at one request per 5 s gives about 4. The range allows one either way for where the
        // first retry falls.
        Assert.InRange(AdsFixture.Count(host, "AdMobNewVideoImpl] CreateAdRequest()") - before, 3, 5);
    }

    [Fact]
    public void A_banner_loaded_while_hidden_stays_hidden_until_shown()
    {
        // The ad table is cut down to its header row, so the banner built below is the one under
        // test, not one from the table.
        using var host = AdsFixture.Boot(AdsFixture.Silent, tables: new() { ["Config/AdConfig"] = "#adType,adNetwork,primaryKey,placementID\n" });
        var banner = new AdMobBannerImpl("other", true, "unit-b");
        banner.Initialize();
        banner.Load(null);
        // Silent leaves the request unanswered, so the test plays the network's part and runs a
        // frame before reading the result.
        banner.admob!.Emit(SimAdEvent.Loaded);
        host.Frame();
        Assert.True(banner.IsLoaded);
        Assert.False(AdsFixture.Overlay(host).BannerShowing);
        Assert.Equal("other", banner.networkAdapterName);
        banner.Show();
        Assert.True(AdsFixture.Overlay(host).BannerShowing);
        banner.Destroy();
        Assert.False(AdsFixture.Overlay(host).BannerShowing);
    }

    /// <summary>
    /// A network other than "admob" gives its own name, whatever the class. For "admob" the SDK
    /// class is the name, and null or empty turns into "unknown".
    /// </summary>
    [Theory]
    [InlineData("admob", "LocalSimAdapter", "LocalSimAdapter")]
    [InlineData("admob", "", "unknown")]
    [InlineData("admob", null, "unknown")]
    [InlineData("other", "LocalSimAdapter", "other")]
    public void The_adapter_name_rule(string network, string? sdkClass, string expected) =>
        Assert.Equal(expected, AdapterName.Of(network, sdkClass));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sound_holds_while_a_full_screen_ad_shows_and_goes_back_as_it_was(bool pausedBefore)
    {
        using var host = AdsFixture.Boot();
        Assert.True(AdsFixture.VideoReady(host));
        // Set just before the ad is shown. The true case proves that closing restores the earlier
        // value and does not simply switch the sound on.
        AudioListener.pause = pausedBefore;
        AdsFixture.Ads.ShowVideo("videoBox", _ => { }, 0);
        Assert.True(AdsFixture.VideoOnScreen(host));
        Assert.True(AudioListener.pause);
        AdsFixture.CloseEarly(host);
        Assert.Equal(pausedBefore, AudioListener.pause);
    }

    [Fact]
    public void Events_from_the_network_thread_reach_the_game_on_the_main_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        GameState.ResetForNewRun();
        // Built by hand because AdsFixture.Boot has no way to ask for a threaded network.
        var net = new SimAdNetwork(AdsFixture.Quick, threaded: true);
        using var host = PuzzleTrio.Engine.Hosting.HeadlessHost.Create(ads: net);
        GameBoot.Register();
        host.Start(GameBoot.HomeScene);
        var threads = new List<int>();
        var unit = AdsFixture.VideoUnit();
        unit.admanagerCallback.OnAdLoad = _ => threads.Add(Environment.CurrentManagedThreadId);
        // The worker answers in real time; frames drain what it handed over.
        var until = DateTime.UtcNow.AddSeconds(10);
        // Each pass sleeps 2 ms to give the worker real time. The ten-second limit turns a missing
        // answer into a failed assertion instead of an endless loop.
        while (!AdsFixture.Ads.IsPossibleToShowVideo() && DateTime.UtcNow < until) { host.Run(0.05f); Thread.Sleep(2); }
        Assert.True(AdsFixture.Ads.IsPossibleToShowVideo());
        // Assert.All passes on an empty list, so this check is what proves that a load was
        // reported at all.
        Assert.NotEmpty(threads);
        Assert.All(threads, t => Assert.Equal(main, t));
    }
}
