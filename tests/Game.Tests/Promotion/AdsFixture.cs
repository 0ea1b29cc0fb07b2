using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Hosting;
using Vornik.GameManager;
using Vornik.Promotion;

namespace PuzzleTrio.Game.Tests.Promotion;

/// <summary>The home scene with the shipped tables over a pumped ad network on the host's clock.</summary>
internal static class AdsFixture
{
    /// <summary>Quick ads: every request filled in 0.2 s, a 2 s video, an interstitial closable after 1 s.</summary>
    public static AdNetworkSettings Quick => new() { Fill = 1, Latency = 0.2, VideoLength = 2, CloseAfter = 1 };

    /// <param name="returning">false: a new player's first session (no interstitial).</param>
    public static HeadlessHost Boot(AdNetworkSettings? ads = null, bool returning = true, Action? beforeHome = null, string scene = GameBoot.HomeScene)
    {
        GameState.ResetForNewRun();
        var host = HeadlessHost.Create(ads: new SimAdNetwork(ads ?? Quick, seed: 7));
        GameBoot.Register();
        if (returning)
        {
            Prefs.SetString(GM.KEY_INIT_TIME, "2026-02-20");
            Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1);
        }
        beforeHome?.Invoke();
        host.Start(scene);
        host.Frames(2);
        return host;
    }

    public static AdManager Ads => Vornik.Context.AdManager!;
    public static AdOverlay Overlay(HeadlessHost host) => host.AdNetwork.Overlay;

    /// <summary>Plays the video on screen to its end and closes it.</summary>
    public static void WatchToEnd(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => host.Find("AdOverlay/Video") != null, 3), "no video on screen");
        host.Run((float)host.AdNetwork.Settings.VideoLength + 0.2f);
        host.Tap("AdOverlay/Video/btnClose");
        host.Run(0.5f);
    }

    public static void CloseEarly(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => host.Find("AdOverlay/Video") != null, 3), "no video on screen");
        host.Run(0.3f);
        host.Tap("AdOverlay/Video/btnClose");
        host.Run(0.5f);
    }

    public static bool VideoReady(HeadlessHost host) => host.RunUntil(() => Ads.IsPossibleToShowVideo(), 5);
}
