using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Game.Kit;


/// <summary>Small builders the home pages and the game screens share, beside <see cref="Ui"/>.</summary>
public static class UiBits
{
    /// <summary>A tinted rounded box (or circle) that takes no touches.</summary>
    public static Image Box(Node parent, string name, Vector2 size, Vector2 pos, Color color, bool circle = false)
    {
        var img = Ui.Image(parent, name, circle ? Art.Circle : Art.Rounded, size, pos, color);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label that shows a text id and follows the language.</summary>
    public static Text LangLabel(Node parent, string name, string id, float size, Color color, Vector2 box, Vector2 pos, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Ui.Label(parent, name, "", size, color, box, pos, align);
        Ui.Localize(t, id);
        return t;
    }

    // Buttons that only say "coming soon" carry the same tag, so none of them looks alive.
    internal static void SoonTag(Node button, Vector2 at)
    {
        var tag = Looks.Tint(Ui.Image(button, "soon", Art.Toast, new Vector2(112, 36), at), l => l.ToastBg);
        tag.raycastTarget = false;
        LangLabel(tag.node, "Text", HomeText.SOON_TAG, Style.TextCaption, Style.OnColor, new Vector2(104, 32), Vector2.Zero);
    }

    /// <summary>The diamond icon (also the flying coin).</summary>
    public static Node BuildDiamond(Node parent, string name, float size = 60f) => Ui.Icon(parent, name, Art.Icons.Diamond, size).node;

    /// <summary>Keeps the top edge of a stretched node and moves its bottom edge to h above the parent's bottom.</summary>
    public static void SetBottomOffset(Node n, float h)
    {
        float top = n.AnchoredPosition.Y + n.SizeDelta.Y * (1 - n.Pivot.Y);
        float sy = top - h;
        n.SizeDelta = new Vector2(n.SizeDelta.X, sy);
        n.AnchoredPosition = new Vector2(n.AnchoredPosition.X, h + sy * n.Pivot.Y);
    }

    internal static float BottomOffset(Node n) => n.AnchoredPosition.Y - n.SizeDelta.Y * n.Pivot.Y;
    public static float LeftOffset(Node n) => n.AnchoredPosition.X - n.SizeDelta.X * n.Pivot.X;
}
