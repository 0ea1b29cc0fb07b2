namespace PuzzleTrio.Desktop.Tests;

public class LetterboxTests
{
    // window w, h -> scale, bar offsets; the canvas is 720 x 1280 (9:16).
    [Theory]
    [InlineData(540, 960, 0.75, 0, 0)]        // the default window: exact fit, no bars
    [InlineData(720, 1280, 1, 0, 0)]
    [InlineData(800, 900, 0.703125, 146.875, 0)] // wider: bars left and right
    [InlineData(540, 1200, 0.75, 0, 120)]      // taller: bars top and bottom
    [InlineData(1920, 1080, 0.84375, 656.25, 0)] // full screen on a landscape monitor
    [InlineData(360, 640, 0.5, 0, 0)]          // the smallest window
    public void The_canvas_fits_centred_with_its_aspect_kept(int w, int h, double scale, double offX, double offY)
    {
        var box = Letterbox.Fit(w, h, 720, 1280);
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(offX, box.OffsetX, 3);
        Assert.Equal(offY, box.OffsetY, 3);
        Assert.Equal(720 * scale, box.Width, 3);
        Assert.Equal(1280 * scale, box.Height, 3);
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 0, 0)]
    [InlineData(540, 960, 540, 960, 720, 1280)]
    [InlineData(540, 960, 270, 480, 360, 640)]
    [InlineData(800, 900, 400, 450, 360, 640)]         // centre stays the centre
    [InlineData(800, 900, 146.875, 0, 0, 0)]           // canvas corner past the left bar
    [InlineData(800, 900, 0, 450, -208.8889, 640)]     // over the bar: off the canvas, to the left
    [InlineData(1920, 1080, 1263.75, 1080, 720, 1280)]
    public void Window_points_map_to_canvas_points(int w, int h, float wx, float wy, float cx, float cy)
    {
        var box = Letterbox.Fit(w, h, 720, 1280);
        var c = box.WindowToCanvas(new Vector2(wx, wy));
        Assert.Equal(cx, c.X, 3);
        Assert.Equal(cy, c.Y, 3);
        var back = box.CanvasToWindow(c);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void A_minimised_window_maps_nothing()
    {
        var box = Letterbox.Fit(0, 0, 720, 1280);
        Assert.Equal(0, box.Scale);
        Assert.Equal(Vector2.Zero, box.WindowToCanvas(new Vector2(10, 10)));
    }
}

public class CornerTextureTests
{
    [Fact]
    public void Small_corners_are_exact_and_any_sweep_of_radii_needs_few_textures()
    {
        for (int r = 1; r <= 32; r++) Assert.Equal(r, RaylibRenderer.CornerKey(r));
        // A tween that grows a panel's radius from 0 to 640 px must not leave hundreds of textures behind.
        var keys = Enumerable.Range(0, 64000).Select(i => RaylibRenderer.CornerKey(i / 100f)).ToList();
        Assert.InRange(keys.Distinct().Count(), 1, 120);
        Assert.All(keys.Select((k, i) => (k, r: i / 100f)).Where(p => p.r >= 1), p => Assert.InRange(p.k - p.r, -8.5f, 8.5f));
    }
}
