/*
 * Puts awkward files where ads settings and game tables are read from, then checks that the reader
 * gives up quickly, falls back to defaults or null, and explains itself briefly. Make creates the
 * file, Kinds pairs its kind with words the refusal must contain, and the tests run the read on a
 * worker against a ten-second limit. Further tests cover an overlong settings line and names
 * holding a NUL character.
 */
using System.Runtime.InteropServices;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Services;

namespace PuzzleTrio.Engine.Tests.Services;

/// <summary>Files from outside are read only when they are regular files within their cap; a refusal is one short line naming the file.</summary>
public class OutsideFileTests
{
    /// <summary>
    /// Calls the C library directly to make a named pipe; it returns 0 on success, which Make
    /// asserts.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MkFifo(string path, uint mode);

    public static TheoryData<string, string> Kinds() => new()
    {
        { "link-endless", "not a regular file" },
        { "pipe", "not a regular file" },
        { "folder", "is a folder" },
        { "huge", "larger than" },
        { "dangling", "does not exist" },
    };

    /// <summary>
    /// Nothing may exist at the path yet, and its parent folder must.
    /// </summary>
    private static void Make(string path, string kind)
    {
        switch (kind)
        {
            // Reading /dev/zero never reaches an end, so a reader without a check would not
            // return.
            case "link-endless": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Opening a pipe for reading normally blocks until a writer appears, and none does
            // here.
            case "pipe": Assert.Equal(0, MkFifo(path, 0x1B6)); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "huge": File.WriteAllText(path, new string('7', 200_000)); break;
            case "dangling": File.CreateSymbolicLink(path, path + ".gone"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Ads_settings_that_are_no_small_regular_file_are_refused_at_once(string kind, string why)
    {
        using var dir = new TempFolder();
        Make(dir.File(AdNetworkSettings.FileName), kind);
        // The tuple is evaluated left to right, so problem is already set when it is read as the
        // second item.
        var read = Task.Run(() => (AdNetworkSettings.FromFolder(dir.Path, out var problem), problem));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read, "reading ads.txt did not end");
        var (settings, problem) = await read;
        Assert.Equal(AdNetworkSettings.Default, settings);
        Assert.Contains(why, problem);
        Assert.Contains(AdNetworkSettings.FileName, problem);
        Assert.InRange(problem!.Length, 1, 400);
    }

    [Fact]
    public void A_huge_line_of_settings_is_quoted_short()
    {
        using var dir = new TempFolder();
        // The value alone is 60,000 characters, so a message quoting it whole would break the 400
        // limit below.
        File.WriteAllText(dir.File(AdNetworkSettings.FileName), "video=" + new string('9', 60_000));
        AdNetworkSettings.FromFolder(dir.Path, out var problem);
        Assert.NotNull(problem);
        Assert.InRange(problem!.Length, 1, 400);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_table_that_is_no_small_regular_file_is_left_out_with_one_message(string kind, string why)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        Directory.CreateDirectory(dir.File("Config"));
        // Tables have their own cap, so the file is sized from it: one-byte characters, one more
        // than MaxTextBytes.
        if (kind == "huge") File.WriteAllText(dir.File("Config/Task.csv"), new string('7', (int)FolderResources.MaxTextBytes + 1));
        else Make(dir.File("Config/Task.csv"), kind);
        var content = new FolderResources(dir.Path);
        // Loads twice on purpose: both give null, yet the log must hold a single line.
        var read = Task.Run(() => (content.LoadText("Config/Task"), content.LoadText("Config/Task")));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read, "reading the table did not end");
        Assert.Equal((null, null), await read);
        var line = Assert.Single(log.Lines);
        Assert.Contains("Task.csv", line.Message);
        Assert.Contains(why, line.Message);
    }

    [Fact]
    public void A_file_name_holding_NUL_names_no_file()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        File.WriteAllText(dir.File("level.txt"), "1|2");
        var content = new FolderResources(dir.Path);
        Assert.Null(content.LoadText("level\0"));
        Assert.Null(content.FilePath("lev\0el.txt"));
        // The plain name still loads, so the nulls above come from the NUL and not from a missing
        // file.
        Assert.Equal("1|2", content.LoadText("level"));
        Assert.All(log.Lines, l => Assert.Contains("control character", l.Message));
    }
}
