/*
 * Drives the ad scheduler through a headless game host on simulated time and prints a tally that
 * decides the exit code. Run sweeps a grid of fault, fill and latency settings, and OneRequest
 * makes a single request per turn and waits for its answer. While it waits, PlayBot acts on the ad
 * on screen and Frame advances the clock, runs the host and times it. Results gather in one Tally,
 * while the bot's plan for the current ad lives in static fields that carry over from frame to
 * frame.
 */
using System.Diagnostics;
using System.Globalization;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Soak;

/// <summary>
/// Thousands of interstitial and rewarded-video requests through the real scheduler, over the
/// simulated network at many fill rates and latencies and with every fault it can make, while a
/// bot watches, closes early, clicks or presses back. Exit 1 on exceptions, stuck requests, a
/// second answer to one request, or a reward count that differs from the videos watched.
/// </summary>
public static class AdsSoak
{
    private const string Zone = "soak";
    private const float AnswerLimit = 30f;

    public static int Run(string[] args, TextWriter output)
    {
        // The mask clears the sign bit, so a default seed is not negative. The seed is printed
        // with the results and can be passed back through --seed.
        int seed = Environment.TickCount & int.MaxValue, requests = 3000;
        for (int i = 0; i < args.Length; i++)
        {
            bool more = i + 1 < args.Length;
            // The value is consumed before it is parsed, so a bad one falls through to the last
            // branch and the error names it: "--seed abc" complains about 'abc'.
            if (args[i] == "--seed" && more && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) seed = s;
            else if (args[i] == "--requests" && more && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) && r > 0) requests = r;
            else if (args[i] != "--ads-faults")
            {
                Console.Error.WriteLine($"soak: --ads-faults takes --seed N and --requests N, not '{args[i]}'");
                // 2 marks bad arguments, apart from 1 for a soak that failed.
                return 2;
            }
        }

        var rng = new Random(seed);
        var network = new SimAdNetwork(new AdNetworkSettings { VideoLength = 1, CloseAfter = 0.4 }, seed);
        using var host = HeadlessHost.Create(persist: false, seed: seed, ads: network);
        GameBoot.Register();
        // A returning player, so interstitials are allowed.
        Prefs.SetString(GM.KEY_INIT_TIME, "2026-01-01");
        Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1);
        HeadlessHost.Precompile(typeof(AdManager).Assembly, typeof(SimAdNetwork).Assembly);
        host.Start(GameBoot.HomeScene);
        host.Run(1f);
        var ads = Context.AdManager!;
        // A zone without an interval, so the soak need not wait minutes between interstitials.
        Configs.TInterstitialZones.Add(new InterstitialZone { Name = Zone, When = InterstitialZone.WHEN.IN, Interval = 0 });

        var fills = new[] { 0.0, 0.3, 0.7, 0.95, 1.0 };
        var latencies = new[] { 0.0, 0.2, 1.5 };
        var faults = new[] { AdFault.None, AdFault.Show, AdFault.Double, AdFault.Late, AdFault.Stray, AdFault.Lost,
            AdFault.Show | AdFault.Double | AdFault.Late | AdFault.Stray | AdFault.Lost };

        var t = new Tally();
        var clock = Stopwatch.StartNew();
        int blocks = fills.Length * latencies.Length * faults.Length;
        // The grid has 5 × 3 × 7 = 105 blocks, so 3000 requests give 28 a block and 2940 in total.
        // Below 210 requests the minimum of 2 applies and the count runs out early: 100 requests
        // end after 50 blocks, before the later faults are reached.
        int perBlock = Math.Max(2, requests / blocks);
        int made = 0;
        foreach (var fault in faults)
            foreach (var fill in fills)
                foreach (var latency in latencies)
                {
                    // Copying with changes keeps the short video length and close delay set when
                    // the network was made.
                    network.Settings = network.Settings with { Fill = fill, Latency = latency, Faults = fault, FaultRate = 0.5 };
                    // Now and then the scheduler stops and starts again while events are on their way.
                    if (rng.NextDouble() < 0.3) { ads.Stop(); Step(host, t, 0.3f); ads.Run(); }
                    for (int i = 0; i < perBlock && made < requests; i++, made++)
                        OneRequest(host, ads, rng, t, video: rng.NextDouble() < 0.6);
                }
        // Let every late event land, then check nothing is left under way.
        Step(host, t, 10f);
        if (ads.IsProcessingVideo || ads.IsProcessingInterstitial) t.Stuck++;

        int exceptions = World.ExceptionCount + network.HandlerFaults + t.Thrown;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"seed={seed}");
        output.WriteLine($"requests={made}");
        output.WriteLine($"videos_requested={t.Videos}");
        output.WriteLine($"videos_shown={t.VideosShown}");
        output.WriteLine($"videos_completed={t.Completed}");
        output.WriteLine($"rewards_paid={t.Paid}");
        output.WriteLine($"interstitials_shown={t.InterstitialsShown}");
        output.WriteLine($"double_answers={t.DoubleAnswers}");
        output.WriteLine($"stuck_requests={t.Stuck}");
        output.WriteLine($"exceptions={exceptions}");
        output.WriteLine(string.Format(c, "max_update_ms={0:0.000}", t.MaxUpdateMs));
        output.WriteLine(string.Format(c, "p99_update_ms={0:0.000}", t.P99));
        output.WriteLine($"frames={t.Frames}");
        output.WriteLine($"frames_over_2ms={t.Over2Ms}");
        foreach (var line in t.Slow.Take(8)) Console.Error.WriteLine("soak: " + line);
        output.WriteLine(string.Format(c, "seconds={0:0.0}", clock.Elapsed.TotalSeconds));
        // The timing figures are reported but do not affect the verdict.
        bool clean = exceptions == 0 && t.Stuck == 0 && t.DoubleAnswers == 0 && t.Paid == t.Completed;
        return clean ? 0 : 1;
    }

    private sealed class Tally
    {
        public int Videos, VideosShown, Completed, Paid, InterstitialsShown, DoubleAnswers, Stuck, Thrown;
        public double MaxUpdateMs;
        public int Frames, Over2Ms;
        // Microseconds up to 20 ms, so measuring makes no garbage of its own.
        public readonly int[] Histogram = new int[20001];
        public readonly List<string> Slow = new();
        public double P99
        {
            get
            {
                // Walks up from the fastest bucket until more than 99% of frames are behind it:
                // with 1000 frames it stops at the bucket holding the 991st. With no frames the
                // sum stays 0 and the maximum, also 0, is returned.
                int want = (int)(Frames * 0.99), seen = 0;
                for (int i = 0; i < Histogram.Length; i++) { seen += Histogram[i]; if (seen > want) return i / 1000.0; }
                return MaxUpdateMs;
            }
        }
    }

    private static void OneRequest(HeadlessHost host, AdManager ads, Random rng, Tally t, bool video)
    {
        // Wait for anything still on screen or under way from before.
        for (int i = 0; i < 600 && (ads.IsProcessingVideo || ads.IsProcessingInterstitial || host.AdNetwork.Overlay.FullScreen != null); i++)
        {
            PlayBot(host, rng, t);
            Frame(host, t);
        }
        // The result is ignored on purpose of the check below: if the scheduler is not ready
        // within the limit, the request still goes out and must still be answered.
        if (video) host.RunUntil(ads.IsPossibleToShowVideo, 2f);
        else host.RunUntil(() => ads.IsPossibleToShowInterstitial(Zone, true), 2f);

        int answers = 0;
        bool paid = false;
        try
        {
            if (video)
            {
                t.Videos++;
                ads.ShowVideo("videoBox", rewarded => { answers++; paid = rewarded; }, 0);
            }
            // A refusal is answered too: a request with no answer is stuck, whatever the reason.
            else ads.ShowInterstitial(Zone, true, _ => answers++);
        }
        catch (Exception e) { t.Thrown++; Console.Error.WriteLine("soak: " + e); }

        float waited = 0;
        SimAd? seen = null;
        bool watchedToEnd = false;
        // Time here is simulated, counted in frames. A request that threw comes through here too,
        // and counts as stuck as well if no answer arrives.
        while (answers == 0 && waited < AnswerLimit)
        {
            var full = host.AdNetwork.Overlay.FullScreen;
            // Comparing with the last ad seen counts an ad once, however many frames it stays up.
            if (full != null && full != seen)
            {
                seen = full;
                if (full is SimRewarded) t.VideosShown++; else t.InterstitialsShown++;
            }
            if (full is SimRewarded r && r.RewardEarned) watchedToEnd = true;
            PlayBot(host, rng, t);
            Frame(host, t);
            waited += HeadlessHost.FrameTime;
        }
        // The ad can earn its reward and close within the last frame, when the overlay no longer
        // shows it, so the kept reference is asked again.
        if (seen is SimRewarded sr && sr.RewardEarned) watchedToEnd = true;
        if (answers == 0) { t.Stuck++; Console.Error.WriteLine($"soak: a {(video ? "video" : "interstitial")} request had no answer after {AnswerLimit} s ({host.AdNetwork.Settings})"); }
        // A late second answer would show up here.
        Step(host, t, 0.2f);
        if (answers > 1) t.DoubleAnswers++;
        if (video && watchedToEnd) t.Completed++;
        if (video && paid) t.Paid++;
    }

    /// <summary>
    /// Negative means no plan yet for the ad on screen; otherwise it is the display time at which
    /// the bot acts.
    /// </summary>
    private static double s_actAt = -1;
    private static int s_choice;

    /// <summary>What a player does with a full-screen ad: watch to the end, close early, click it, press back, or look away.</summary>
    private static void PlayBot(HeadlessHost host, Random rng, Tally t)
    {
        var overlay = host.AdNetwork.Overlay;
        if (overlay.FullScreen == null) { s_actAt = -1; return; }
        if (s_actAt < 0)
        {
            s_choice = rng.Next(5);
            // Choice 0 waits 1.2 to 2.2, past the video length of 1; choice 1 acts before 0.8,
            // often too early for a reward; choice 4 idles for 3 to 7.
            s_actAt = s_choice switch { 0 => 1.2 + rng.NextDouble(), 1 => rng.NextDouble() * 0.8, 4 => 3 + rng.NextDouble() * 4, _ => 0.5 + rng.NextDouble() };
        }
        if (overlay.ShownFor < s_actAt) return;
        var root = overlay.FullScreen is SimRewarded ? "AdOverlay/Video" : "AdOverlay/Interstitial";
        try
        {
            // A click on the card falls through to the close button below. The plan stays in force
            // until the ad is gone, so a button not yet active is tried again next frame.
            if (s_choice == 2 && host.Find(root + "/Card") != null) host.Tap(root + "/Card");
            if (s_choice == 3) host.Back();
            else if (host.Find(root + "/btnClose") is { ActiveInHierarchy: true }) host.Tap(root + "/btnClose");
        }
        catch (Exception e) { t.Thrown++; Console.Error.WriteLine("soak: " + e); }
        if (overlay.FullScreen == null) s_actAt = -1;
    }

    private static void Step(HeadlessHost host, Tally t, float seconds)
    {
        for (float s = 0; s < seconds; s += HeadlessHost.FrameTime) Frame(host, t);
    }

    private static void Frame(HeadlessHost host, Tally t)
    {
        // The clock moves by one frame's time before the host runs, so waits cost no real time.
        host.ManualClock.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameTime));
        int gcs = GC.CollectionCount(0);
        long start = Stopwatch.GetTimestamp();
        host.Frame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        t.Frames++;
        // A 25 ms frame would be index 25000 and is clamped to 20000.
        t.Histogram[Math.Min(t.Histogram.Length - 1, (int)(ms * 1000))]++;
        if (ms > 2)
        {
            t.Over2Ms++;
            if (t.Slow.Count < 8) t.Slow.Add(string.Format(CultureInfo.InvariantCulture, "frame {0} took {1:0.000} ms{2}", t.Frames, ms, GC.CollectionCount(0) != gcs ? " (a collection ran)" : ""));
        }
        if (ms > t.MaxUpdateMs) t.MaxUpdateMs = ms;
    }
}
