/*
 * One test starts the game twice with a simulated ad network and reads a single pixel low in each
 * screenshot: it must be banner blue in the first run and anything else once ads are off.
 */
namespace PuzzleTrio.Desktop.Tests;

/// <summary>The simulated network's banner in the real window: drawn by the game's renderer, so screenshots show it.</summary>
public class AdWindowTests
{
    private static (byte R, byte G, byte B) BannerBlue => (0x2B, 0x4C, 0x7E);

    private static (byte R, byte G, byte B) BottomStrip(TempDir dir, string name, params string[] args)
    {
        var shot = dir.File(name);
        var r = GameProcess.Run([.. args, "--after", "4", "--seed", "3", "--screenshot", shot, "--data-dir", dir.File("data-" + name)]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The default window is 960 pixels high, so row 950 lies within the bottom ten.
        var p = Png.Read(shot).Pixel(40, 950);
        return (p.R, p.G, p.B);
    }

    [WindowFact]
    public void The_banner_strip_shows_at_the_bottom_of_the_window_unless_ads_are_off()
    {
        using var dir = new TempDir();
        Assert.Equal(BannerBlue, BottomStrip(dir, "banner.png", "--ads", "fill=1,latency=0.1"));
        Assert.NotEqual(BannerBlue, BottomStrip(dir, "calm.png", "--ads", "fill=1,latency=0.1", "--no-ads"));
    }
}
