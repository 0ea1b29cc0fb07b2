using PuzzleTrio.Engine.Rendering;
using static Vornik.Shapes;
using EngineNode = PuzzleTrio.Engine.Node;

/// <summary>
/// The drag-merge screens' look in one place: the few sprites of its own (tiles, rings, the
/// guide's finger) and the builders the templates are made of. Everything else comes from the
/// shared style, so the game sits with the chooser and the dialogs.
/// </summary>
public static class DragMergeUi
{
    public const string Tile = "Sprites/dragmerge/tile";
    public const string Ring = "Sprites/dragmerge/ring";
    public const string RingBold = "Sprites/dragmerge/ring_bold";
    public const string Cross = "Sprites/dragmerge/cross";
    public const string Finger = "Sprites/dragmerge/finger";
    public const string Check = "Sprites/dragmerge/check";

    /// <summary>Outline of a tile's number: the tile's own colour, darkened until white on it reads clearly.</summary>
    public static Color NumberOutline(Color tile) => new(tile.R * 0.42f, tile.G * 0.42f, tile.B * 0.42f);

    public static void RegisterSprites()
    {
        // White and greys only: the image tint gives each number its colour, the greys its lip and sheen.
        Reg(Tile, 112, 112, p =>
        {
            var lip = RoundRect(new(56, 60), new(104, 100), 26);
            var face = RoundRect(new(56, 54), new(104, 96), 26);
            p.Shadow(lip, new(0, 3), 5, Style.Shadow.WithAlpha(0.22f));
            p.Fill(lip, Color.FromHex("#9A9A9A"));
            p.Fill(face, Fills.Vertical(Color.White, Color.FromHex("#E6E6E6"), 6, 102));
            p.Fill(RoundRect(new(56, 24), new(80, 22), 11), Color.White.WithAlpha(0.9f));
        });
        Reg(Ring, 112, 112, p =>
        {
            var ring = Subtract(RoundRect(p.Center, new(110, 110), 29), RoundRect(p.Center, new(96, 96), 22));
            p.Shadow(ring, new(0, 1), 3, Style.Shadow);
            p.Fill(ring, Color.White);
        });
        Reg(RingBold, 112, 112, p =>
        {
            var ring = Subtract(RoundRect(p.Center, new(110, 110), 29), RoundRect(p.Center, new(86, 86), 18));
            p.Shadow(ring, new(0, 2), 4, Style.Shadow);
            p.Fill(ring, Color.White);
        });
        Reg(Cross, 48, 48, p =>
        {
            var x = Union(Capsule(new(14, 14), new(34, 34), 5), Capsule(new(34, 14), new(14, 34), 5));
            p.Fill(Shapes.Circle(p.Center, 23), Color.FromHex("#B23A3A"));
            p.Fill(x, Color.White);
        });
        Reg(Check, 48, 48, p =>
        {
            var tick = Union(Capsule(new(13, 25), new(21, 33), 4.5f), Capsule(new(21, 33), new(35, 16), 4.5f));
            p.Shadow(Shapes.Circle(p.Center, 22), new(0, 2), 3, Style.Shadow);
            p.Fill(Shapes.Circle(p.Center, 22), Style.Green.Lip);
            p.Fill(Shapes.Circle(p.Center, 19), Style.Green.Bottom);
            p.Fill(tick, Color.White);
        });
        Reg(Finger, 96, 96, p =>
        {
            // A fingertip pressing down: a white tip with a ring where it touches.
            var tip = Shapes.Circle(new(48, 44), 22);
            p.Fill(Shapes.Ring(new(48, 44), 38, 5), Color.White.WithAlpha(0.7f));
            p.Shadow(tip, new(0, 3), 6, Style.Shadow);
            p.Fill(Inflate(tip, 3), Style.Ink);
            p.Fill(tip, Fills.Vertical(Color.White, Color.FromHex("#EDE8F5"), 22, 66));
        });
    }

    private static void Reg(string path, int w, int h, Action<Painter> draw)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        Sprites.Register(path, () => new Sprite(name, w, h, b => Painter.Paint(b, draw)));
    }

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
