using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>Registers every template of the drag-merge game.</summary>
public static class DragMergeTemplates
{
    /// <summary>A scene with just the start-up services and the game, for looking at it (and replaying input) on its own.</summary>
    public const string SceneName = "DragMerge";

    public static void Register()
    {
        Scenes.Register(SceneName, () =>
        {
            PuzzleTrio.Game.Promotion.AdManager.Install();
            new EngineNode("Main").AddComponent<Main>();
            var canvas = new EngineNode("Canvas") { SizeDelta = World.CanvasSize };
            Templates.Load(G003.TemplatePath, canvas);
        });
        Templates.Register(G003.TemplatePath, G003Template.Build);
        G00302Template.Register();
        G00301Template.Register();
        Templates.Register(ScorePopTemplate.Path, ScorePopTemplate.Build);
        Templates.Register(DragMergeFinish.TemplatePath, DragMergeFinish.Build);
        Templates.Register(G00300.TemplatePath, DragMergePanelTemplates.BuildResult);
        DragMergeUi.RegisterSprites();
        // The game's art is painted ahead when the game first opens, not at start.
        PuzzleTrio.Engine.Rendering.Sprites.PaintOnFirstUse("Sprites/dragmerge/");
        // The shared combo digits, when the front end has them, are the same in every game.
        for (char d = '0'; d <= '9'; d++)
        {
            char digit = d;
            if (!Templates.Exists("Prefabs/number/combo_" + digit))
                Templates.Register("Prefabs/number/combo_" + digit, p => DragMergePanelTemplates.BuildComboDigit(p, digit));
        }
    }
}
