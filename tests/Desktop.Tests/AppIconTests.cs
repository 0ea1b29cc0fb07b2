/*
 * Checks the shipped icon files against what the game draws and against the ICO layout. One test
 * compares the PNG pixel by pixel with AppIcon.Paint, the other walks the ICO's directory by byte
 * offset and looks into the image each entry points to. Both find the files by climbing from the
 * test binaries to the repository root.
 */
using System.Buffers.Binary;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Desktop.Tests;

/// <summary>The icon files that ship (the Linux menu's PNG, the Windows program's ICO) are the icon the game draws.</summary>
public class AppIconTests
{
    private static string IconFolder() => Path.Combine(RepoRoot(), "src", "Desktop", "Icon");

    [Fact]
    public void The_shipped_png_is_the_drawn_icon()
    {
        var png = Png.Read(Path.Combine(IconFolder(), "PuzzleTrio.png"));
        var drawn = AppIcon.Paint(256);
        Assert.Equal((256, 256), (png.Width, png.Height));
        // Differing pixels are counted instead of failing on the first, so the message tells a
        // small drift from a wholly different icon.
        int off = 0;
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                var (r, g, b, a) = png.Pixel(x, y);
                // Four bytes a pixel, row by row: x 2, y 1 gives (256 + 2) * 4 = 1032.
                int i = (y * 256 + x) * 4;
                // Transparent pixels carry only a neighbour's colour; compare what shows.
                if (a == 0 && drawn.Pixels[i + 3] == 0) continue;
                // A difference of 1 per channel is allowed for rounding.
                if (Math.Abs(r - drawn.Pixels[i]) > 1 || Math.Abs(g - drawn.Pixels[i + 1]) > 1 || Math.Abs(b - drawn.Pixels[i + 2]) > 1 || Math.Abs(a - drawn.Pixels[i + 3]) > 1) off++;
            }
        Assert.True(off == 0, $"{off} pixels of PuzzleTrio.png differ from AppIcon.Paint: run `dotnet run --project tools/AppIcon`");
    }

    [Fact]
    public void The_shipped_ico_holds_every_size_from_16_to_256_as_png()
    {
        var ico = File.ReadAllBytes(Path.Combine(IconFolder(), "PuzzleTrio.ico"));
        // Type 1 marks an icon; the image count follows at byte 4.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sides = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The header takes 6 bytes and each entry 16, so entry 2 starts at byte 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, in which 256 is written as 0.
            int side = entry[0] == 0 ? 256 : entry[0];
            int size = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var png = ico.AsSpan(offset, size);
            Assert.True(png[..8].SequenceEqual((byte[])[137, 80, 78, 71, 13, 10, 26, 10]), $"entry {side} is not a PNG");
            // A PNG stores its width at byte 16, big-endian, unlike the little-endian ICO fields
            // around it.
            Assert.Equal(side, BinaryPrimitives.ReadInt32BigEndian(png[16..]));
            sides.Add(side);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sides);
    }

    private static string RepoRoot()
    {
        // Climbs until the solution file is found, so the depth of the build output folder does
        // not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PuzzleTrio.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
