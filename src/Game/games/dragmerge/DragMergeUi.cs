using PuzzleTrio.Engine.Rendering;
using static PuzzleTrio.Game.Kit.Shapes;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DragMerge;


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
}
