/*
 * Runs the game on a check scene, takes a screenshot and compares single pixels with the path
 * colours. Shoot starts the process and reads the picture, Pixel turns board cell coordinates into
 * window pixels, and Near decides whether a pixel has a colour. Pixel carries its own copy of the
 * board layout numbers, so if the scene's board changes size, place or gap, the tests sample the
 * wrong spots until Pixel follows.
 */
namespace PuzzleTrio.Desktop.Tests;

/// <summary>The dot-join board in the real window: route pieces land where the paths run.</summary>
public class JoinBoardWindowTests
{
    // The check scenes put a 680-pixel board 40 pixels above the canvas centre; the default window is 3/4 of the canvas.
    private const float WindowScale = 540f / 720f;

    /// <summary>
    /// Whole coordinates mean cell centres and fractions move towards the edges, half a cell away.
    /// With size 7 the computed gap of 1.9 is raised to 2 and a cell is 664 / 7 = 94.86 wide, so
    /// cell (1, 2) centres on canvas (166.3, 503.1) and window pixel (125, 377).
    /// </summary>
    private static (int X, int Y) Pixel(int size, float cx, float cy)
    {
        float gap = MathF.Max(680 * 0.02f / (size * 1.02f + 0.02f), 2), cell = (680 - gap * (size + 1)) / size;
        float x = 20 + gap * (MathF.Floor(cx) + 1) + cell * cx + cell / 2;
        float y = 260 + gap * (MathF.Floor(cy) + 1) + cell * cy + cell / 2;
        return ((int)MathF.Round(x * WindowScale), (int)MathF.Round(y * WindowScale));
    }

    private static Png Shoot(TempDir dir, string scene)
    {
        var shot = dir.File(scene + ".png");
        // Each scene gets its own data folder, so no saved state passes from one to the other.
        var r = GameProcess.Run(["--scene", scene, "--frames", "90", "--screenshot", shot, "--data-dir", dir.File("data-" + scene)]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        return Png.Read(shot);
    }

    /// <summary>
    /// Screenshot channels are bytes and Color channels run from 0 to 1, hence the factor 255. Each
    /// channel may differ by less than 14; alpha is ignored.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, string hex)
    {
        var c = PuzzleTrio.Engine.Color.FromHex(hex);
        return Math.Abs(p.R - c.R * 255) < 14 && Math.Abs(p.G - c.G * 255) < 14 && Math.Abs(p.B - c.B * 255) < 14;
    }

    [WindowFact]
    public void A_bridge_shows_the_horizontal_path_over_its_deck_and_the_vertical_one_under_it()
    {
        using var dir = new TempDir();
        var png = Shoot(dir, JoinCheckScene.Name);
        const string across = "#36d7b6", down = "#e05995";
        Assert.True(Near(png.Pixel(Pixel(7, 1, 2).X, Pixel(7, 1, 2).Y), across), "the row path runs through its cells");
        var mid = Pixel(7, 3, 2);
        Assert.True(Near(png.Pixel(mid.X, mid.Y), across), "the row path lies on top at the bridge");
        // Both samples lie in the bridge cell above its centre: 1.79 is about 22 canvas pixels up,
        // on the deck, and 1.62 about 38 up, past the deck but still short of the cell's top edge
        // at 47.
        var onDeck = Pixel(7, 3, 1.79f);
        Assert.False(Near(png.Pixel(onDeck.X, onDeck.Y), down), "the deck covers the column path");
        var above = Pixel(7, 3, 1.62f);
        Assert.True(Near(png.Pixel(above.X, above.Y), down), "the column path shows beside the deck");
    }

    [WindowFact]
    public void Corner_pieces_turn_the_way_the_path_turns()
    {
        using var dir = new TempDir();
        var png = Shoot(dir, JoinCheckScene.Name12);
        // Colour 2 comes along the top row from the left and turns down at the right edge.
        const string colour = "#e05995";
        // An offset of 0.35 stays inside the corner cell, so each sample tests one arm of the
        // piece and not a neighbouring cell.
        var below = Pixel(12, 11, 0.35f);
        var above = Pixel(12, 11, -0.35f);
        var right = Pixel(12, 11.35f, 0);
        var left = Pixel(12, 10.65f, 0);
        Assert.True(Near(png.Pixel(below.X, below.Y), colour), "the corner goes down");
        Assert.True(Near(png.Pixel(left.X, left.Y), colour), "the corner comes from the left");
        Assert.False(Near(png.Pixel(above.X, above.Y), colour), "nothing goes up");
        Assert.False(Near(png.Pixel(right.X, right.Y), colour), "nothing goes right");
    }
}
