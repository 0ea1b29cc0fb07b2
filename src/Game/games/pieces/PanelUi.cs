using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.Pieces;


/// <summary>The builders the merge games' templates and their shared panels are made of, over the shared style.</summary>
public static class PanelUi
{
    public static EngineNode Empty(string name, EngineNode parent, Vector2 size, Vector2 pos) =>
        new(name, parent) { SizeDelta = size, AnchoredPosition = pos };

    /// <summary>An image that takes no touches.</summary>
    public static Image Picture(EngineNode parent, string name, string sprite, Vector2 size, Vector2 pos = default, Color? tint = null)
    {
        var img = Ui.Image(parent, name, sprite, size, pos, tint);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>White text with an outline, for the sky and for coloured surfaces.</summary>
    public static Text Outlined(EngineNode parent, string name, string text, float size, Color outline, Vector2 box, Vector2 pos = default)
    {
        var t = Ui.OutlinedLabel(parent, name, text, size, outline, box, pos);
        t.shadowColor = Style.Shadow;
        return t;
    }

    /// <summary>A pill button with an optional glyph and a label from the language table.</summary>
    public static Button Button(EngineNode parent, string name, string? icon, string textId, ButtonKind kind, Vector2 size, Vector2 pos, Action onClick)
    {
        var b = Ui.Button(parent, name, icon, "", kind, size, pos);
        Ui.Localize(b.node.Find("Text")?.GetComponent<Text>(), textId);
        b.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// A pill button with a label on the left and a price tag (icon and amount, "Price") on the
    /// right, so what it costs is read before it is pressed.
    /// </summary>
    public static Button PriceButton(EngineNode parent, string name, string textId, string priceIcon, string price, ButtonKind kind, Vector2 size, Vector2 pos, Action onClick)
    {
        var b = Ui.Button(parent, name, null, null, kind, size, pos);
        var lip = Style.SwatchOf(kind).Lip;
        float lift = Style.ButtonLip / 2;
        float tag = 150;
        var label = Outlined(b.node, "Text", "", Style.TextHeading, lip, new Vector2(size.X - tag - Style.Space4, size.Y * 0.6f),
            new Vector2(-tag / 2 + Style.Space1, lift));
        Ui.Localize(label, textId);
        var chip = Picture(b.node, "tag", Art.Rounded, new Vector2(tag - Style.Space3, size.Y - 36), new Vector2(size.X / 2 - tag / 2 - Style.Space1, lift), lip.WithAlpha(0.35f));
        Ui.Icon(chip.node, "Icon", priceIcon, 44, new Vector2(-34, 0));
        Outlined(chip.node, "Price", price, Style.TextBody, lip, new Vector2(72, 48), new Vector2(22, 0));
        b.AddListener(onClick);
        return b;
    }

    /// <summary>The standard dialog body on a dimmed screen, named "panel", with its ribbon title.</summary>
    public static EngineNode Dialog(EngineNode root, Vector2 size, string titleId)
    {
        Ui.Mask(root, "mask");
        var panel = Ui.Panel(root, "panel", size, new Vector2(0, 20)).node;
        Ui.Localize(Ui.Title(panel, ""), titleId);
        return panel;
    }
}
