/*
 * Exercises the simulated ad network at three levels: its settings text, its loading and events,
 * and the ads drawn over a running game. Network tests pass in their own clock and call Pump,
 * which delivers the answers that are due, or use the threaded mode, where a worker raises them.
 * Overlay tests run a HeadlessHost, advance it by frames or seconds and tap nodes by path. The
 * usual order is load, let a frame pass, show, and then act. Event handlers append to a list, so
 * order and count are checked together.
 */
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Hosting;

namespace PuzzleTrio.Engine.Tests.Ads;

public class SimAdNetworkTests
{
    /// <summary>
    /// Counts the frames in which game code sees the back key, to tell whether an ad on top has
    /// kept it.
    /// </summary>
    private sealed class BackProbe : Component
    {
        public int Seen;
        protected override void Update() { if (PuzzleTrio.Engine.Input.backPressed) Seen++; }
    }

    /// <summary>
    /// Settings that are left out keep their defaults, key names ignore case and spaces after
    /// commas are dropped. ToString writes every setting in a fixed order, with "all" spelled out
    /// as the single failure names.
    /// </summary>
    [Theory]
    [InlineData("", "fill=0.9,latency=0.8,fail=none,rate=0.3,video=15,close=3")]
    [InlineData("fill=0.5, latency=2", "fill=0.5,latency=2,fail=none,rate=0.3,video=15,close=3")]
    [InlineData("fail=show+double,rate=1", "fill=0.9,latency=0.8,fail=show+double,rate=1,video=15,close=3")]
    [InlineData("fail=all", "fill=0.9,latency=0.8,fail=show+double+late+stray+lost,rate=0.3,video=15,close=3")]
    [InlineData("FILL=0,fail=none,video=2,close=0", "fill=0,latency=0.8,fail=none,rate=0.3,video=2,close=0")]
    public void Settings_read_their_text_form(string text, string expected)
    {
        Assert.True(AdNetworkSettings.TryParse(text, out var s, out var error), error);
        Assert.Equal(expected, s.ToString());
    }

    /// <summary>
    /// One bad value rejects the whole text, and the caller gets the shared default instance.
    /// Failure kinds must be given by name, so the number 4 is refused.
    /// </summary>
    [Theory]
    [InlineData("fill=1.5", "fill=1.5 must be a number from 0 to 1")]
    [InlineData("fill=abc", "fill=abc must be a number from 0 to 1")]
    [InlineData("latency=-1", "latency=-1 must be 0 to 60 seconds")]
    [InlineData("fail=show+explode", "'explode' is not one of")]
    [InlineData("fail=4", "'4' is not one of")]
    [InlineData("colour=red", "unknown setting 'colour'")]
    [InlineData("fill", "'fill' is not key=value")]
    public void Bad_settings_say_what_is_wrong_and_keep_the_defaults(string text, string message)
    {
        Assert.False(AdNetworkSettings.TryParse(text, out var s, out var error));
        Assert.Contains(message, error);
        Assert.Same(AdNetworkSettings.Default, s);
    }

    [Fact]
    public void A_damaged_settings_file_gives_the_defaults_and_a_message()
    {
        var dir = Directory.CreateTempSubdirectory("puzzletrio-ads-").FullName;
        try
        {
            // A missing file isn't an error: defaults and no message. Only a file that can't be
            // parsed produces one.
            Assert.Same(AdNetworkSettings.Default, AdNetworkSettings.FromFolder(dir, out var none));
            Assert.Null(none);
            File.WriteAllText(Path.Combine(dir, AdNetworkSettings.FileName), "# slow network\nlatency=3\nfill=0.2 # rarely filled\n");
            Assert.Equal(3, AdNetworkSettings.FromFolder(dir, out _).Latency);
            File.WriteAllText(Path.Combine(dir, AdNetworkSettings.FileName), "fill=lots\n");
            Assert.Same(AdNetworkSettings.Default, AdNetworkSettings.FromFolder(dir, out var problem));
            Assert.Contains("fill=lots", problem);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The accepted form is the prefix, 16 digits, a tilde and 10 digits. The last case has nine
    /// digits and a newline, so its length is right but it must still fail.
    /// </summary>
    [Theory]
    [InlineData("local-app-7302915846210937~5128463097", true)]
    [InlineData("local-app-730291584621093~5128463097", false)]
    [InlineData("other-app-7302915846210937~5128463097", false)]
    [InlineData("", false)]
    [InlineData("local-app-7302915846210937-5128463097", false)]
    [InlineData("local-app-73029158462109x7~5128463097", false)]
    [InlineData("local-app-7302915846210937~51284630977", false)]
    [InlineData("local-app-7302915846210937~512846309\n", false)]
    public void The_network_starts_only_for_an_app_id_of_its_form(string appId, bool ok)
    {
        using var net = new SimAdNetwork();
        Assert.Equal(ok, net.Initialize(appId));
        Assert.Equal(ok, net.IsInitialized);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.0, false)]
    public void A_load_is_answered_after_the_latency_by_a_pump(double fill, bool loaded)
    {
        // The network reads this variable through the delegate, so the test moves time by
        // assigning to it and never sleeps.
        double now = 0;
        using var net = new SimAdNetwork(new AdNetworkSettings { Fill = fill, Latency = 1 }, now: () => now);
        var ad = net.CreateInterstitial("unit");
        var seen = new List<string>();
        ad.Loaded += (_, _) => seen.Add("loaded");
        ad.LoadFailed += (_, e) => seen.Add("failed " + e.Message);
        ad.Load(AdRequest.Empty);
        // No time has passed yet, so even a pump must deliver nothing.
        net.Pump();
        Assert.Empty(seen);
        // With a latency of 1 the answer falls due between 0.5 and 1.5, so 1.6 is past the latest
        // moment whatever was drawn.
        now = 1.6; // the latency varies from half to one and a half times the setting
        net.Pump();
        Assert.Equal([loaded ? "loaded" : "failed No fill"], seen);
        Assert.Equal(loaded, ad.IsLoaded);
    }

    [Fact]
    public void The_threaded_network_raises_its_events_on_its_own_thread()
    {
        using var net = new SimAdNetwork(new AdNetworkSettings { Fill = 1, Latency = 0 }, threaded: true, now: () => 0);
        var ad = net.CreateRewarded("unit");
        int? thread = null;
        // The event comes from another thread. Waiting on this signal keeps the test from reading
        // the thread id too early, and the timeout keeps a lost event from hanging it.
        using var done = new ManualResetEventSlim();
        ad.Loaded += (_, _) => { thread = Environment.CurrentManagedThreadId; done.Set(); };
        ad.Load(AdRequest.Empty);
        Assert.True(done.Wait(TimeSpan.FromSeconds(5)));
        Assert.Equal(net.WorkerThreadId, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void A_tap_as_the_banner_appears_is_no_click_one_after_half_a_second_is()
    {
        using var host = HeadlessHost.Create(persist: false, ads: new SimAdNetwork(new AdNetworkSettings { Fill = 1, Latency = 0 }));
        var ad = host.AdNetwork.CreateBanner("unit", true);
        int left = 0;
        ad.LeftApplication += (_, _) => left++;
        host.Run(2f);
        ad.Load(AdRequest.Empty);
        // Even with zero latency the answer isn't given inside Load, so a frame has to pass before
        // the banner is shown.
        host.Frame();
        ad.Show();
        host.Tap("AdOverlay/Banner");
        host.Run(0.3f);
        Assert.Equal(0, left);
        // Together with the 0.3 s already run, this takes the banner past its guard time, so the
        // same tap now counts.
        host.Run(AdOverlay.ClickGuardSeconds);
        host.Tap("AdOverlay/Banner");
        host.Run(0.3f);
        Assert.Equal(1, left);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_counted_never_passed_on()
    {
        using var net = new SimAdNetwork(new AdNetworkSettings { Fill = 1, Latency = 0 }, now: () => 0);
        var ad = net.CreateBanner("unit", true);
        ad.Loaded += (_, _) => throw new InvalidOperationException("boom");
        ad.Load(AdRequest.Empty);
        // If the exception escaped from the handler, it would surface here and fail the test.
        net.Pump();
        Assert.Equal(1, net.HandlerFaults);
    }

    [Fact]
    public void The_video_pays_only_once_played_to_the_end_and_its_close_follows_the_button()
    {
        using var host = HeadlessHost.Create(persist: false, ads: new SimAdNetwork(new AdNetworkSettings { Fill = 1, Latency = 0, VideoLength = 2 }));
        var ad = host.AdNetwork.CreateRewarded("unit");
        var seen = new List<string>();
        ad.Opening += (_, _) => seen.Add("opening");
        ad.EarnedReward += (_, _) => seen.Add("reward");
        ad.Closed += (_, _) => seen.Add("closed");
        ad.Load(AdRequest.Empty);
        host.Frame();
        ad.Show();
        host.Run(1f);
        Assert.Equal(["opening"], seen);
        // One second into a two-second video the bar should be about half full; the margin allows
        // for frame steps.
        Assert.InRange(host.Get("AdOverlay/Video/Bar/Fill").GetComponent<Image>()!.fillAmount, 0.4f, 0.6f);
        // Brings the total to about 2.2 s, just past the end. The reward is earned by then, before
        // the close button is touched.
        host.Run(1.2f);
        Assert.True(ad.RewardEarned);
        host.Tap("AdOverlay/Video/btnClose");
        host.Run(0.2f);
        Assert.Equal(["opening", "reward", "closed"], seen);
        Assert.Null(host.Find("AdOverlay/Video"));
    }

    [Fact]
    public void The_interstitial_close_button_waits_a_tap_at_once_is_no_click_and_the_back_key_belongs_to_the_ad()
    {
        using var host = HeadlessHost.Create(persist: false, ads: new SimAdNetwork(new AdNetworkSettings { Fill = 1, Latency = 0, CloseAfter = 2 }));
        var ad = host.AdNetwork.CreateInterstitial("unit");
        var seen = new List<string>();
        ad.LeftApplication += (_, _) => seen.Add("left");
        ad.Closed += (_, _) => seen.Add("closed");
        ad.Load(AdRequest.Empty);
        host.Frame();
        ad.Show();
        host.Frame();
        // CloseAfter is 2 seconds, so the button starts out hidden. The back key pressed next must
        // not close the ad either.
        Assert.False(host.Get("AdOverlay/Interstitial/btnClose").ActiveSelf);
        host.Back();
        // A tap this soon after the ad appeared was meant for the game under it: no visit.
        host.Tap("AdOverlay/Interstitial/Card");
        host.Run(0.2f);
        Assert.Empty(seen);
        host.Run(AdOverlay.ClickGuardSeconds);
        host.Tap("AdOverlay/Interstitial/Card");
        host.Run(0.2f);
        Assert.Equal(["left"], seen);
        // Takes the ad past its two seconds, after which the back key is allowed to close it.
        host.Run(2f);
        // Added only now, so that it watches just the press that closes the ad. A count of 0 means
        // the key never reached the game beneath.
        var probe = new Node("probe").AddComponent<BackProbe>();
        host.Back();
        Assert.Equal(0, probe.Seen);
        host.Run(0.2f);
        Assert.Equal(["left", "closed"], seen);
        Assert.Null(host.Find("AdOverlay/Interstitial"));
    }
}
