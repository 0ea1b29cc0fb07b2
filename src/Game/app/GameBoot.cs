using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Stats;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.App;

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
        AdManager.Host = new AppAdHost();
        RegisterScenes();
        Main.StartStores = ProfileEffects.Start;
        PuzzleTrio.Game.Frontend.FrontEnd.Register();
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
        var ads = AdManager.Install();
        WireVideoRewards(ads);
        new Node("Main").AddComponent<Main>();
        new Node("OrvelHelper").AddComponent<OrvelHelper>();
        if (Templates.Exists(MainSceneTemplate)) Templates.Load(MainSceneTemplate);
    }

    // A watched video's promise is stored before the ledger counts it; both hear every video.
    private static void WireVideoRewards(AdManager ads)
    {
        ads.VideoRequested += VideoRewards.VideoRequested;
        ads.VideoRewardEarned += VideoRewards.VideoEarned;
        ads.VideoEnded += VideoRewards.VideoEnded;
        ads.VideoRequested += RewardLedger.VideoRequested;
        ads.VideoRewardEarned += RewardLedger.VideoEarned;
        ads.VideoAnswered += RewardLedger.VideoAnswered;
        ads.VideoEnded += RewardLedger.VideoEnded;
    }
}
