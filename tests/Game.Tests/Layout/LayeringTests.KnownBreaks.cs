namespace PuzzleTrio.Game.Tests.Layout;

public partial class LayeringTests
{
    // Arrows against the layer order that are still to be cut, as (from, to) under src/Game.
    // This list only shrinks: a new break fails the layer fact, and so does an entry that is no
    // longer a break (delete it when your cut lands). `dotnet run -c Release --project tools/Deps -- --breaks`
    // prints the same arrows with the reason for each.
    private static readonly (string From, string To)[] KnownBreaks =
    [
        // the ad side: tables, context and start-up of the ad scheduler, its toasts
        ("core/Configs.cs", "promotion/InterstitialZone.cs"),
        ("core/Configs.cs", "promotion/Order.cs"),
        ("core/Context.cs", "promotion/AdManager.AdType.cs"),
        ("core/Context.cs", "promotion/AdManager.cs"),
        ("core/Main.cs", "promotion/AdManager.AdType.cs"),
        ("core/Main.cs", "promotion/AdManager.cs"),
        ("promotion/AdManager.cs", "frontend/GameRegistry.cs"),
        ("promotion/AdManager.cs", "frontend/ToastManager.cs"),
        // the merge games: shared logic without views, models without pools of views, no bot in production
        ("games/common/Finish.cs", "frontend/DialogManager.cs"),
        ("games/common/Finish.cs", "frontend/UiUtils.cs"),
        ("games/common/Finish.cs", "frontend/VideoButton.cs"),
        ("games/common/Finish.cs", "games/dragmerge/G003.Drag.cs"),
        ("games/common/Finish.cs", "games/dragmerge/G003.Guide.cs"),
        ("games/common/Finish.cs", "games/dragmerge/G003.Keys.cs"),
        ("games/common/Finish.cs", "games/dragmerge/G003.Move.cs"),
        ("games/common/Finish.cs", "games/dragmerge/G003.Panels.cs"),
        ("games/common/Finish.cs", "games/dragmerge/G003.Props.cs"),
        ("games/common/Finish.cs", "games/dragmerge/G003.cs"),
        ("games/common/Finish.cs", "games/dragmerge/G00300.cs"),
        ("games/common/Finish.cs", "games/dragmerge/G00302.cs"),
        ("games/common/Finish.cs", "games/dragmerge/M003.Moves.cs"),
        ("games/common/Finish.cs", "games/dragmerge/M003.cs"),
        ("games/common/Finish.cs", "games/tapmerge/G00200.cs"),
        ("games/common/Finish.cs", "games/tapmerge/G00201.cs"),
        ("games/common/Finish.cs", "games/tapmerge/M002.cs"),
        ("games/common/FinishTemplate.cs", "frontend/Art.cs"),
        ("games/common/FinishTemplate.cs", "frontend/Style.cs"),
        ("games/common/FinishTemplate.cs", "frontend/VideoButton.cs"),
        ("games/common/FinishTemplate.cs", "games/dragmerge/DragMergeUi.cs"),
        ("games/common/FinishTemplate.cs", "games/dragmerge/G00302.cs"),
        ("games/common/FinishTemplate.cs", "games/tapmerge/G00201.cs"),
        ("games/common/GameServices.cs", "frontend/Ads.cs"),
        ("games/common/GameServices.cs", "frontend/SoundHelper.cs"),
        ("games/common/GameServices.cs", "frontend/ToastManager.cs"),
        ("games/common/NewBest.cs", "frontend/Art.cs"),
        ("games/common/NewBest.cs", "frontend/Style.cs"),
        ("games/common/NewBest.cs", "frontend/Ui.cs"),
        ("games/dragmerge/M003.cs", "games/dragmerge/G00302.cs"),
        ("games/tapmerge/M002.cs", "games/tapmerge/G00201.cs"),
        ("games/tapmerge/TapMergeScreenBot.cs", "app/GameBoot.cs"),
        // the replays and the statistics page
        ("games/common/Finish.cs", "games/dragmerge/M003.Replay.cs"),
        ("games/common/Finish.cs", "games/tapmerge/M002.Replay.cs"),
        ("games/dragmerge/DragMergeReplay.cs", "games/stats/ReplayView.cs"),
        ("games/tapmerge/M002.Replay.cs", "games/dragmerge/DragMergeReplay.cs"),
        ("games/tapmerge/M002.cs", "games/dragmerge/DragMergeReplay.cs"),
        ("games/tapmerge/TapMergeReplay.cs", "games/dragmerge/DragMergeReplay.cs"),
        ("games/tapmerge/TapMergeReplay.cs", "games/stats/ReplayView.cs"),
    ];
}
