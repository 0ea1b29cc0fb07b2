using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Games.TapMerge;

/// <summary>Registers every template of the tap-merge game.</summary>
public static class TapMergeTemplates
{
    /// <summary>A scene with just the start-up services, the popup layer and the game, for looking at it on its own.</summary>
    public const string SCENE = "TapMerge";

    public static void Register()
    {
        Scenes.Register(SCENE, () =>
        {
            PuzzleTrio.Game.Promotion.AdManager.Install();
            new Node("Main").AddComponent<Main>();
            new Node("OrvelHelper").AddComponent<PuzzleTrio.Game.Diagnostics.OrvelHelper>();
            var canvas = new Node("Canvas") { SizeDelta = World.CanvasSize };
            Templates.Load(G002.TEMPLATE, canvas);
            PuzzleTrio.Game.Frontend.FrontEnd.Install(canvas);
        });
        Templates.Register(G00201.TEMPLATE, G00201Template.BuildBlock);
        Templates.Register(G00201.SCORE_TEMPLATE, G00201Template.BuildScore);
        Templates.Register(G002.TEMPLATE, G002Template.Build);
        Templates.Register(G00200.TEMPLATE, G00200Template.Build);
        Templates.Register(TapMergeFinish.TemplatePath, TapMergeFinish.Build);
    }
}
