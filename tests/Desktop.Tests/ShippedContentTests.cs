/*
 * Tests how files embedded in an assembly are unpacked into a cache folder. Each test calls
 * ShippedContent.Unpack on this assembly's own resources with a fresh cache, then looks at what is
 * on disk. A .complete file marks a finished folder: with it the folder is reused, without it the
 * files are written again.
 */
using System.Reflection;

namespace PuzzleTrio.Desktop.Tests;

/// <summary>
/// xUnit creates a new instance for each test, so no test sees another's cache.
/// </summary>
public sealed class ShippedContentTests : IDisposable
{
    private readonly string _cache = Directory.CreateTempSubdirectory("pt-content-").FullName;

    public void Dispose() => Directory.Delete(_cache, recursive: true);

    // This test assembly carries two packed files (see the project file) under the same prefix as the game's.
    private static readonly Assembly Packed = typeof(ShippedContentTests).Assembly;
    /// <summary>
    /// Sorted by ordinal so that repeated calls pass the names in the same order on every machine.
    /// </summary>
    private static string[] Names() => Packed.GetManifestResourceNames().Where(n => n.StartsWith(ShippedContent.Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_packed_folder_is_unpacked_once_with_its_layout_and_a_second_start_reuses_it()
    {
        var folder = ShippedContent.Unpack(Packed, Names(), _cache);
        Assert.Equal("a,b", File.ReadAllText(Path.Combine(folder, "Config", "Sample.csv")).Trim());
        Assert.True(File.Exists(Path.Combine(folder, "fonts", "sample.codepoints.txt")));
        var written = File.GetLastWriteTimeUtc(Path.Combine(folder, "Config", "Sample.csv"));

        Assert.Equal(folder, ShippedContent.Unpack(Packed, Names(), _cache));
        // An unchanged write time shows that the file was left alone, not written again with the
        // same content.
        Assert.Equal(written, File.GetLastWriteTimeUtc(Path.Combine(folder, "Config", "Sample.csv")));
        Assert.Single(Directory.GetDirectories(_cache));
    }

    [Fact]
    public void A_folder_left_half_written_by_a_killed_start_is_written_again()
    {
        var folder = ShippedContent.Unpack(Packed, Names(), _cache);
        // Both the marker and a content file are removed, as if the process had died midway.
        File.Delete(Path.Combine(folder, ".complete"));
        File.Delete(Path.Combine(folder, "Config", "Sample.csv"));

        Assert.Equal(folder, ShippedContent.Unpack(Packed, Names(), _cache));
        Assert.True(File.Exists(Path.Combine(folder, "Config", "Sample.csv")));
        Assert.Single(Directory.GetDirectories(_cache));
    }

    [Fact]
    public void A_new_version_drops_what_an_older_one_unpacked_days_ago()
    {
        var old = Directory.CreateDirectory(Path.Combine(_cache, "content-0123456789abcdef")).FullName;
        File.WriteAllText(Path.Combine(old, ".complete"), "old");
        // Set after the marker is written, because adding a file updates the folder's own time.
        Directory.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-3));
        // One unpacked just now may belong to a game of that version that is still running.
        var recent = Directory.CreateDirectory(Path.Combine(_cache, "content-fedcba9876543210")).FullName;
        var folder = ShippedContent.Unpack(Packed, Names(), _cache);
        Assert.False(Directory.Exists(old));
        Assert.True(Directory.Exists(recent));
        // The two are the recent folder and the one just unpacked.
        Assert.Equal(2, Directory.GetDirectories(_cache).Length);
        Assert.True(File.Exists(Path.Combine(folder, ".complete")));
    }
}
