using Vornik.Diagnostics;
using Vornik.Promotion;

namespace PuzzleTrio.Game;

/// <summary>
/// The composition root: registers the scenes, the templates of every screen and the games the
/// chooser offers. The only place that knows every folder of the game.
/// </summary>
public static class GameBoot
{
    public const string SplashScene = "Splash";
    public const string HomeScene = "Home";
    /// <summary>The home screen's frame; the home scene shows it once it is registered.</summary>
    public const string MainSceneTemplate = "Prefabs/MainScene";

    public static void Register()
    {
        Text.ReadableFloor = Style.TextReadable;
        Text.ReadableFloorWide = Style.TextReadableWide;
        Style.ApplyUiScale();
        RegisterScenes();
        Main.StartStores = ProfileEffects.Start;
        Vornik.FrontEnd.Register();
        HomeTemplates.Register();
        DragMergeTemplates.Register();
        TapMergeTemplates.Register();
        ConnectTemplates.Register();
        DotJoinScreens.Register();
        DailyTemplates.Register();
        StatsTemplates.Register();
        GameEntries.Register();
    }

    private static void RegisterScenes()
    {
        Scenes.Register(SplashScene, () => StartSplash.Build());
        Scenes.Register(HomeScene, BuildHome);
    }

    // The ad scheduler's node comes first so it wakes (and loads the tables) before the start-up object.
    private static void BuildHome()
    {
        Looks.ApplyChoice();
        var ads = new Node("AdManager").AddComponent<AdManager>();
        VideoRewards.Attach(ads);
        RewardLedger.Attach(ads);
        new Node("Main").AddComponent<Main>();
        new Node("OrvelHelper").AddComponent<OrvelHelper>();
        if (Templates.Exists(MainSceneTemplate)) Templates.Load(MainSceneTemplate);
    }
}
