/*
 * Drives the built game by keyboard alone and looks for the focus ring by counting pixels of its
 * colour in the saved pictures. RedrawPair plays the script twice, with partial and with full
 * redraws, and the pictures must match byte for byte.
 */
namespace PuzzleTrio.Desktop.Tests;

public class KeyWindowTests
{
    // Pixels of the focus ring's bright band (give or take the texture's filtering).
    private static int RingPixels(Png p)
    {
        int n = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                var (r, g, b, _) = p.Pixel(x, y);
                if (Math.Abs(r - 0xFF) < 12 && Math.Abs(g - 0xC6) < 12 && Math.Abs(b - 0x1A) < 24) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_keyboard_only_script_shows_the_ring_at_home_and_on_a_dialog_and_draws_it_the_same_partially_as_whole()
    {
        using var dir = new TempDir();
        var shots = RedrawPair.Run(dir, "wait 3\nshot none\nkey tab\nwait 0.2\nshot home\nkey tab\nkey tab\nkey enter\nwait 1\nshot dialog\nkey down\nwait 0.2\nshot moved\nkey back\nwait 1\nshot back\n", 7);
        foreach (var name in shots) RedrawPair.AssertSame(dir, name);
        Assert.Equal(0, RingPixels(Png.Read(dir.File("none-0.png"))));
        // Picture 0 comes from the partial run; AssertSame has already shown it equal to the full
        // one, so counting in one is enough.
        foreach (var name in new[] { "home", "dialog", "moved", "back" })
            Assert.True(RingPixels(Png.Read(dir.File(name + "-0.png"))) > 100, $"no ring in '{name}'");
        Assert.NotEqual(File.ReadAllBytes(dir.File("dialog-0.png")), File.ReadAllBytes(dir.File("moved-0.png")));
    }
}
