/*
 * Registers a builder that assembles the statistics page's fixed frame; StatsPage fills the
 * content node itself when it starts.
 */
using System.Numerics;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.Stats;


/// <summary>Builds the statistics page.</summary>
public static class StatsTemplates
{
    public static void Register()
    {
        Templates.Register(StatsPage.TemplatePath, Build);
        // The page's watch button opens this view by its template path.
        ReplayView.Register();
    }

    private static Node Build(Node? parent)
    {
        var root = Ui.Image(parent, "Stats", Art.Panel, new Vector2(680, 1060), new Vector2(0, -10)).node;
        var page = root.AddComponent<StatsPage>();
        var title = Ui.Title(root, "");
        Ui.Localize(title, StatsText.TITLE);
        var close = Ui.CloseButton(root);
        close.AddListener(page.OnBtnClose);
        // Refresh destroys all children of this node, so title and close button hang on the root.
        page.m_content = new Node("content", root) { SizeDelta = new Vector2(640, 960), AnchoredPosition = new Vector2(0, -40) };
        return root;
    }
}
