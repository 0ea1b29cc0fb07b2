using PuzzleTrio.Engine.Rendering;
using static PuzzleTrio.Game.Kit.Shapes;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// The dot-join cell art under "joinpips/sprites/", drawn in code. Tinted parts are painted in
/// white and greys so the palette colour comes through; route pieces span the cell plus the
/// gaps beside it, so neighbouring pieces meet.
/// </summary>
public static class JoinArt
{
    public const string Folder = "joinpips/sprites/";
    public const string BgColor = Folder + "bgColor";
    public const string Bridge = Folder + "bridge";
    public const string Flag = Folder + "flag";
    public const string Cube = Folder + "cube";
    public const string Warn = Folder + "warn";
    public const string Star = Folder + "star";
    public const string Shine = Folder + "shine";
    public const string Marker = Folder + "marker";
    public static string Line(int n) => Folder + "line" + n;

    private const int S = 128;
    private const float Mid = S / 2f;
    // A route sprite covers the cell and 1.5 gaps on each side; the line is about a third of a cell thick.
    private const float Half = 21f;
    private const float Over = 6f;

    private static readonly Color Edge = new(0.80f, 0.80f, 0.80f);

    public static void Register()
    {
        Reg(BgColor, p => p.Fill(RoundRect(p.Center, new(S - 4, S - 4), 24), Color.White));
        Reg(Cube, PaintCube);
        Reg(Shine, p =>
        {
            p.Fill(Rotate(Ellipse(new(48, 42), new(17, 10)), new(48, 42), -30), Color.White.WithAlpha(0.55f));
            p.Fill(Shapes.Circle(new(38, 56), 4), Color.White.WithAlpha(0.45f));
        });
        Reg(Bridge, PaintBridge);
        Reg(Flag, PaintFlag);
        Reg(Warn, PaintWarn);
        Reg(Star, p =>
        {
            var star = Shapes.Star(new(98, 30), 22, 10, 5, 3);
            p.Fill(Inflate(star, 3), Color.FromHex("#D98A0F"));
            p.Fill(star, Style.Gold);
        });
        Reg(Marker, p => p.Fill(Shapes.Circle(p.Center, 62), q => Color.White.WithAlpha(0.55f + 0.45f * Math.Clamp(1 - Vector2.Distance(q, p.Center) / 62f, 0, 1))));

        var c = new Vector2(Mid);
        Sdf top = BarTo(new(Mid, -Over)), bottom = BarTo(new(Mid, S + Over)), left = BarTo(new(-Over, Mid)), right = BarTo(new(S + Over, Mid));
        // Straight pieces are one bar: two half bars meeting edge to edge would show a seam.
        Sdf across = RoundRect(c, new(S + 2 * Over, 2 * Half), 0), upright = RoundRect(c, new(2 * Half, S + 2 * Over), 0);
        var knob = Shapes.Circle(c, Half);
        Route(1, across);
        Route(2, upright);
        Route(3, Union(top, knob));
        Route(4, Union(bottom, knob));
        Route(5, Union(left, knob));
        // Caps leave a dot, so they start at its rim and never show over it.
        Route(6, RoundRect(new(Mid, (Mid + 36 + S + Over) / 2), new(2 * Half, S + Over - Mid - 36), 0));
        Route(7, RoundRect(new((Mid + 36 + S + Over) / 2, Mid), new(S + Over - Mid - 36, 2 * Half), 0));
        Route(8, Union(bottom, right, knob));
        Route(9, Union(top, right, knob));
        // Across a bridge deck: the same bar with a shadow so it reads as lying on top.
        Reg(Line(10), p =>
        {
            p.Shadow(across, new(0, 4), 5, Color.Black.WithAlpha(0.35f));
            PaintBar(p, across);
        });
    }

    /// <summary>A piece's art, mirrored as its flips ask (the art is drawn mirrored rather than scaled by −1).</summary>
    public static string Line(int n, bool flipH, bool flipV) => Line(n) + (flipH ? "h" : "") + (flipV ? "v" : "");

    private static Sdf BarTo(Vector2 end)
    {
        var c = new Vector2(Mid);
        var size = end.X == Mid ? new Vector2(2 * Half, MathF.Abs(end.Y - Mid)) : new Vector2(MathF.Abs(end.X - Mid), 2 * Half);
        return RoundRect((c + end) / 2, size, 0);
    }

    private static void Route(int n, Sdf shape)
    {
        Reg(Line(n), p => PaintBar(p, shape));
        Reg(Line(n, true, false), p => PaintBar(p, q => shape(new Vector2(S - q.X, q.Y))));
        Reg(Line(n, false, true), p => PaintBar(p, q => shape(new Vector2(q.X, S - q.Y))));
    }

    // A flat core with a slightly darker rim, so a line keeps its edge on a tint of its own colour.
    private static void PaintBar(Painter p, Sdf shape)
    {
        p.Fill(shape, Edge);
        p.Fill(Inflate(shape, -3.5f), Color.White);
    }

    private static void Reg(string path, Action<Painter> draw)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        Sprites.Register(path, () => new Sprite(name, S, S, b => Painter.Paint(b, draw)));
    }

    private static void PaintCube(Painter p)
    {
        var c = new Vector2(Mid, Mid);
        var dot = Shapes.Circle(c, 44);
        p.Shadow(dot, new(0, 4), 6, Color.Black.WithAlpha(0.30f));
        p.Fill(dot, new Color(0.70f, 0.70f, 0.70f));
        p.Fill(Shapes.Circle(c - new Vector2(0, 2), 40), Fills.Radial(Color.White, new Color(0.88f, 0.88f, 0.88f), c - new Vector2(10, 12), 52));
    }

    private static void PaintBridge(Painter p)
    {
        // A plank deck across the cell, rails above and below; a vertical path runs under it.
        var deck = RoundRect(new(Mid, Mid), new(S + 8, 62), 4);
        p.Shadow(deck, new(0, 5), 6, Color.Black.WithAlpha(0.28f));
        p.Fill(deck, Fills.Vertical(Color.FromHex("#E2C49C"), Color.FromHex("#C9A474"), 33, 95));
        for (int i = 0; i < 8; i++)
        {
            float x = 8 + i * 16;
            p.Fill(RoundRect(new(x, Mid), new(2, 50), 1), Color.FromHex("#A98456").WithAlpha(0.55f));
        }
        p.Fill(RoundRect(new(Mid, 35), new(S + 8, 7), 3), Color.FromHex("#8E6240"));
        p.Fill(RoundRect(new(Mid, 93), new(S + 8, 7), 3), Color.FromHex("#8E6240"));
    }

    private static void PaintFlag(Painter p)
    {
        // A small gold badge with a lock in the top-right corner: this path was revealed and is fixed.
        var badge = Shapes.Circle(new(100, 28), 22);
        p.Shadow(badge, new(0, 2), 3, Color.Black.WithAlpha(0.3f));
        p.Fill(Inflate(badge, 2.5f), Color.FromHex("#C97A0C"));
        p.Fill(badge, Fills.Vertical(Color.FromHex("#FFE680"), Color.FromHex("#FFB324"), 8, 50));
        Sdf above = q => q.Y - 27;
        var shackle = Union(Intersect(Ring(new(100, 24), 6.5f, 3.5f), above), Capsule(new(93.5f, 24), new(93.5f, 28), 1.75f), Capsule(new(106.5f, 24), new(106.5f, 28), 1.75f));
        p.Fill(Union(shackle, RoundRect(new(100, 33), new(19, 13), 3)), Color.FromHex("#6E4522"));
    }

    // White so it stands out both on the red flash and on the cell's own colour.
    private static void PaintWarn(Painter p)
    {
        var badge = Shapes.Circle(p.Center, 34);
        p.Shadow(badge, new(0, 3), 5, Color.Black.WithAlpha(0.3f));
        p.Fill(badge, Fills.Vertical(Color.White, Color.FromHex("#F3EEF8"), 30, 98));
        p.Fill(Capsule(new(Mid, 46), new(Mid, 68), 6.5f), Style.Red.Lip);
        p.Fill(Shapes.Circle(new(Mid, 84), 7f), Style.Red.Lip);
    }
}
