using PuzzleTrio.Engine.Rendering;
using static PuzzleTrio.Game.Kit.Shapes;

namespace PuzzleTrio.Game.Kit;

/// <summary>
/// The game's icon, for the window and the installed file: the three games on the sky backdrop, two
/// merge tiles over a joined path. Big shapes, so it still reads at 16 px.
/// </summary>
public static class AppIcon
{
    /// <summary>A square picture of the icon, side pixels wide.</summary>
    public static Bitmap Paint(int side)
    {
        var bitmap = new Bitmap(side, side);
        Painter.Paint(bitmap, p => Draw(p, side / 256f));
        return bitmap;
    }

    // Drawn on a 256 px square, scaled by k.
    private static void Draw(Painter p, float k)
    {
        Vector2 At(float x, float y) => new(x * k, y * k);
        var backdrop = RoundRect(At(128, 128), At(240, 240), 56 * k);
        p.Fill(Inflate(backdrop, 2 * k), Color.FromHex("#3A3156"));
        p.Fill(backdrop, Fills.Vertical(Style.SkyTop, Style.SkyBottom, 8 * k, 248 * k));

        Tile(p, k, At(82, 84), Style.Orange);
        Tile(p, k, At(174, 84), Style.Green);

        // A joined path of the dot-join board: two end dots and the line between them.
        var red = Style.Red;
        var path = Union(Capsule(At(58, 186), At(128, 186), 19 * k), Capsule(At(128, 186), At(198, 186), 19 * k));
        var ends = Union(Shapes.Circle(At(58, 186), 27 * k), Shapes.Circle(At(198, 186), 27 * k));
        var all = Union(path, ends);
        p.Shadow(all, At(0, 5), 8 * k, Style.Shadow);
        p.Fill(Inflate(all, 4 * k), red.Lip);
        p.Fill(all, Fills.Vertical(red.Top, red.Bottom, 150 * k, 220 * k));
        p.Fill(Ellipse(At(50, 176), At(11, 7)), Color.White.WithAlpha(0.6f));
        p.Fill(Ellipse(At(190, 176), At(11, 7)), Color.White.WithAlpha(0.6f));
    }

    private static void Tile(Painter p, float k, Vector2 c, Style.Swatch sw)
    {
        var size = new Vector2(76 * k);
        var lip = RoundRect(c + new Vector2(0, 6 * k), size, 20 * k);
        var face = RoundRect(c, size, 20 * k);
        p.Shadow(lip, new Vector2(0, 4 * k), 8 * k, Style.Shadow);
        p.Fill(lip, sw.Lip);
        p.Fill(face, Fills.Vertical(sw.Top, sw.Bottom, c.Y - size.Y / 2, c.Y + size.Y / 2));
        p.Gloss(RoundRect(c - new Vector2(0, 18 * k), new Vector2(60 * k, 26 * k), 12 * k), c.Y - 34 * k, c.Y - 2 * k, 0.35f);
    }
}
