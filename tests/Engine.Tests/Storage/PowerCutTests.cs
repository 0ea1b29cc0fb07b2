using Microsoft.Data.Sqlite;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Engine.Tests.Storage;

/// <summary>
/// A power cut under the store (a file-system layer that keeps only what was synced): what a cut
/// leaves opens cleanly and holds whole commits, at most the last second or two of them lost.
/// </summary>
public class PowerCutTests
{
    private static (string? Board, int Seq) Open(string folder)
    {
        var file = Path.Combine(folder, SqlitePrefs.FileName);
        if (!File.Exists(file)) return (null, -1);
        using var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'prefs'";
        if ((long)cmd.ExecuteScalar()! == 0) return (null, -1);
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'seq'";
        int seq = cmd.ExecuteScalar() is string s ? int.Parse(s) : -1;
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'board'";
        return (cmd.ExecuteScalar() as string, seq);
    }

    [Fact]
    public void A_few_moves_then_a_pause_are_on_disk_before_a_cut_two_seconds_later()
    {
        using var dir = new TempFolder();
        using var cut = new TempFolder();
        PowerCutFileSystem.Watch(dir.Path);
        using var prefs = new SqlitePrefs(dir.Path);
        for (int i = 0; i < 20; i++)
            using (prefs.Batch()) { prefs.SetString("board", "board " + i); prefs.SetInt("seq", i); }
        // The player stops; the store's own timer makes the moves durable within the window.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(2);
        while (DateTime.UtcNow < until && Open2(cut.Path).Seq < 19) Thread.Sleep(50);
        Assert.Equal(("board 19", 19), Open2(cut.Path));

        (string? Board, int Seq) Open2(string folder)
        {
            foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
            PowerCutFileSystem.SaveDurable(folder);
            return Open(folder);
        }
    }

    [Fact]
    public void Cuts_at_random_writes_leave_a_sound_store_holding_whole_commits()
    {
        using var dir = new TempFolder();
        using var cuts = new TempFolder();
        PowerCutFileSystem.Watch(dir.Path);
        var rng = new Random(5);
        long next = rng.Next(1, 20);
        var folders = new List<string>();
        PowerCutFileSystem.BeforeWrite = n =>
        {
            if (n != next) return;
            var folder = Path.Combine(cuts.Path, folders.Count.ToString());
            PowerCutFileSystem.SaveDurable(folder);
            folders.Add(folder);
            next = n + rng.Next(1, 20);
        };
        try
        {
            using (var prefs = new SqlitePrefs(dir.Path))
                for (int i = 0; i < 600; i++) // past the writes that start a checkpoint, so cuts land inside one too
                    using (prefs.Batch()) { prefs.SetString("board", "board " + i + new string('x', 300)); prefs.SetInt("seq", i); }
        }
        finally { PowerCutFileSystem.BeforeWrite = null; }
        Assert.True(folders.Count > 30);
        foreach (var folder in folders)
        {
            var (board, seq) = Open(folder);
            if (seq >= 0) Assert.StartsWith("board " + seq + "x", board);
        }
    }
}
