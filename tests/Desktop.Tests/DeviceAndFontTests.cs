/*
 * Checks which addresses count as web addresses, how the browser command is built, how code point
 * lists are read, and how much font work is queued. The address and parsing tests call static
 * methods and compare plain values, and no browser is started. The font test gives RaylibFonts a
 * lookup that turns relative names into files under the output folder's Content, queues work
 * through Prepare, then waits for it to finish.
 */
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Desktop.Tests;

public class DeviceAndFontTests
{
    [Theory]
    [InlineData("https://example.org/app?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened(string? url, bool opens)
    {
        Assert.Equal(opens, DesktopDeviceServices.IsWebAddress(url));
        // Only refused rows reach OpenUrl, null among them, so a passing run opens nothing on the
        // machine.
        if (!opens) Assert.False(new DesktopDeviceServices().OpenUrl(url!));
    }

    [Fact]
    public void The_browser_gets_the_address_as_one_argument_without_a_shell()
    {
        var psi = DesktopDeviceServices.BrowserCommand("https://example.org/a b;rm -rf ~&x=$(id)");
        Assert.False(psi.UseShellExecute);
        Assert.Single(psi.ArgumentList);
        Assert.StartsWith("https://example.org/a%20b;rm%20-rf%20~&x=$(id)", psi.ArgumentList[0]);
        Assert.DoesNotContain(psi.FileName, new[] { "sh", "bash", "cmd", "cmd.exe" });
    }

    [Theory]
    [InlineData("U+4E00 U+4E01\n0x41, 66", new[] { 66, 0x41, 0x4E00, 0x4E01 })]
    [InlineData("# header\n钻石\n鑽 石", new[] { 0x77F3, 0x94BB, 0x947D })]
    [InlineData("65\nA1", new[] { 49, 65 })]   // a line that is not all numbers counts as characters
    [InlineData("U+110000", new[] { 0x2B, 0x30, 0x31, 0x55 })]
    public void Code_point_lists_read_numbers_or_characters(string text, int[] expected)
    {
        // The result must be ascending with no repeats. In the third row "A1" is no number, so it
        // gives A (65) and 1 (49), and its 65 merges with the one from the first line: 49, 65.
        Assert.Equal(expected.OrderBy(c => c), RaylibFonts.ParseCodePoints(text));
    }
}

public class FontPreparationTests
{
    private static string? ContentFile(string relative)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Content", relative);
        return File.Exists(path) ? path : null;
    }

    [Fact]
    public void Fonts_are_rasterised_on_a_worker_once_per_file_and_size()
    {
        // CPU work only: no window is needed until a font is uploaded.
        using var fonts = new RaylibFonts(ContentFile);
        fonts.Prepare("default");
        fonts.Prepare(PuzzleTrio.Game.Core.Language.FONT_SIMPLIFIED);      // the default font's file, but all its glyphs
        fonts.Prepare(PuzzleTrio.Game.Core.Language.FONT_TRADITIONAL, 20); // only the small rasterisation
        fonts.Prepare("default");                            // already under way
        // Read before waiting, so the count must not depend on how far the worker has got; the
        // fourth call adds nothing to the 5.
        Assert.Equal(5, fonts.Pending);
        Assert.True(fonts.WaitPrepared());
    }
}
