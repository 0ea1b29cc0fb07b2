using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Promotion;

/// <summary>The home scene with the shipped tables (or some replaced) over a pumped ad network on the host's clock.</summary>
internal static class AdsFixture
{
    /// <summary>Quick ads: every request filled in 0.1-0.3 s, a 2 s video, an interstitial closable after 1 s.</summary>
    public static AdNetworkSettings Quick => new() { Fill = 1, Latency = 0.2, VideoLength = 2, CloseAfter = 1 };

    /// <summary>Ads that the network never answers by itself: a test answers for it with Emit.</summary>
    public static AdNetworkSettings Silent => new() { Fill = 1, Latency = 1000, VideoLength = 2, CloseAfter = 1 };

    /// <param name="returning">false: a new player's first session (no interstitial).</param>
    /// <param name="tables">tables that replace the shipped ones, by path ("Config/AdConfig").</param>
    /// <param name="zones">zone rows that replace the shipped zones once booted ("task,IN,60;level,OUT,30"); null keeps them.</param>
    public static HeadlessHost Boot(AdNetworkSettings? ads = null, bool returning = true, Dictionary<string, string>? tables = null,
        string? zones = "task,IN,60", Action? beforeHome = null, string? dataDir = null)
    {
        GameState.ResetForNewRun();
        var res = new MemoryResources { Fallback = FolderResources.NextToExecutable() };
        foreach (var (k, v) in tables ?? new()) res.Texts[k] = v;
        var host = HeadlessHost.Create(dataDir: dataDir, resources: res, ads: new SimAdNetwork(ads ?? Quick, seed: 7));
        GameBoot.Register();
        if (returning)
        {
            Prefs.SetString(GM.KEY_INIT_TIME, "2026-02-20");
            Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1);
        }
        beforeHome?.Invoke();
        host.Start(GameBoot.HomeScene);
        // Before the first load is answered, so no start interstitial takes the screen unless a test wants one.
        if (zones != null) SetZones(zones);
        host.Frames(2);
        return host;
    }

    public static void SetZones(string rows)
    {
        var list = Configs.TInterstitialZones;
        list.Clear();
        foreach (var row in rows.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = row.Split(',');
            list.Add(new InterstitialZone { Name = f[0], When = Enum.Parse<InterstitialZone.WHEN>(f[1]), Interval = int.Parse(f[2]) });
        }
    }

    public static AdManager Ads => PuzzleTrio.Game.Promotion.Context.AdManager!;
    public static AdOverlay Overlay(HeadlessHost host) => host.AdNetwork.Overlay;

    public static Order OrderOf(AdType type, int nth = 0) => AdManager.Config!.order!.Where(o => o.adType == type).ElementAt(nth);
    public static AdMobInterstitialImpl InterstitialUnit(int nth = 0) => (AdMobInterstitialImpl)OrderOf(AdType.INTERSTITIAL, nth).Interstitial!;
    public static AdMobNewVideoImpl VideoUnit() => (AdMobNewVideoImpl)OrderOf(AdType.VIDEO).Video!;

    public static bool VideoReady(HeadlessHost host) => host.RunUntil(() => Ads.IsPossibleToShowVideo(), 5);
    public static bool InterstitialReady(HeadlessHost host, string zone = "task") => host.RunUntil(() => Ads.IsPossibleToShowInterstitial(zone, true), 5);
    public static bool VideoOnScreen(HeadlessHost host) => host.RunUntil(() => host.Find("AdOverlay/Video") != null, 3);

    /// <summary>Plays the video on screen to its end and closes it.</summary>
    public static void WatchToEnd(HeadlessHost host)
    {
        Assert.True(VideoOnScreen(host), "no video on screen");
        host.Run((float)host.AdNetwork.Settings.VideoLength + 0.2f);
        host.Tap("AdOverlay/Video/btnClose");
        host.Run(0.5f);
    }

    public static void CloseEarly(HeadlessHost host)
    {
        Assert.True(VideoOnScreen(host), "no video on screen");
        host.Run(0.3f);
        host.Tap("AdOverlay/Video/btnClose");
        host.Run(0.5f);
    }

    public static void CloseInterstitial(HeadlessHost host, bool click)
    {
        Assert.True(host.RunUntil(() => host.Find("AdOverlay/Interstitial") != null, 3), "no interstitial on screen");
        if (click)
        {
            // A press right as the ad appears is no click; the player looks first.
            host.Run(AdOverlay.ClickGuardSeconds);
            host.Tap("AdOverlay/Interstitial/Card");
        }
        host.Run((float)host.AdNetwork.Settings.CloseAfter + 0.1f);
        host.Tap("AdOverlay/Interstitial/btnClose");
        host.Run(0.5f);
    }

    public static int Count(HeadlessHost host, string fragment) => host.LogLines.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public static List<string> Toasts() => ToastManager.GetInstance()?.ToastList.Select(t => t.text?.text ?? "").ToList() ?? [];
}
