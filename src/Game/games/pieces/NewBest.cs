using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.Pieces;


/// <summary>The moment a finished game beat the record: a "New best!" ribbon on the result panel and a fanfare.</summary>
public static class NewBest
{
    public const string TEXT = "TXT_NO_10075";
    public const string NodeName = "newBest";

    /// <summary>
    /// True when the game's score is the record: above zero and at least the best, which the
    /// models raise as the score passes it.
    /// </summary>
    public static bool IsNewBest(int score, int best) => score > 0 && score >= best;

    /// <summary>
    /// Shows the ribbon on the panel in place of the caption over the score when the score is a new best (the
    /// panel's only one): centred inside the panel, clear of the score below it.
    /// </summary>
    public static Node? Show(Node panel, Node? caption, int score, int best)
    {
        var old = panel.Find(NodeName);
        if (old != null) Node.DestroyImmediate(old);
        bool isNew = IsNewBest(score, best);
        caption?.SetActive(!isNew);
        if (!isNew) return null;
        var at = caption?.AnchoredPosition ?? new Vector2(0, panel.Height / 2 - 120);
        var ribbon = Ui.Image(panel, NodeName, Art.Button(ButtonKind.Orange), new Vector2(300, 64), at);
        ribbon.raycastTarget = false;
        var text = Ui.OutlinedLabel(ribbon.node, "Text", "", Style.TextHeading, Style.Orange.Lip, new Vector2(280, 56), new Vector2(0, 3));
        Ui.Localize(text, TEXT);
        ribbon.node.LocalScale = new Vector3(0.3f, 0.3f, 1);
        ribbon.node.DoScale(1f, 0.35f).SetEase(Ease.OutBack).SetDelay(0.3f).SetUpdate(true);
        GameServices.Play("victory");
        return ribbon.node;
    }
}
