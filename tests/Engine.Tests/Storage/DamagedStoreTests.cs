/*
 * Covers how SqlitePrefs opens a store whose file is damaged, empty, left behind by a killed
 * process or impossible to open. Each test prepares files in a temporary folder, opens the store
 * over them, and checks KeptDamagedFile, FilePath, the stored values and the captured log. Damage
 * builds the broken files, partly from a real store written by WriteRealStore. The log is cleared
 * between preparation and the open under test, where lines from the preparation could blur the
 * result.
 */
using Microsoft.Data.Sqlite;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Engine.Tests.Storage;

public sealed class DamagedStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string DbPath => _dir.File(SqlitePrefs.FileName);

    // A store big enough to span many pages, closed cleanly so everything is in the main file.
    private void WriteRealStore()
    {
        using var p = new SqlitePrefs(_dir.Path);
        // 400 values padded to 200 characters make about 80,000 characters, so cutting the file in
        // half removes real pages.
        for (var i = 0; i < 400; i++) p.SetString($"LocalData_Achive_{i}", $"{i},{i * 3},key{i},-1".PadRight(200, '.'));
    }

    public static TheoryData<string> Damages => new() { "garbage", "truncated", "truncated-with-journal", "header-only", "foreign-table" };

    private void Damage(string kind)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllText(DbPath, "this is not a database, just some bytes a disk tool left behind\n");
                File.WriteAllBytes(DbPath + "-wal", new byte[] { 1, 2, 3 });
                break;
            case "truncated":
                WriteRealStore();
                using (var f = new FileStream(DbPath, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "truncated-with-journal":
                // Copied while open, as a killed process leaves it: recent sets are only in the -wal.
                WriteRealStore();
                // Reopened after the clean close, so the twenty new sets go to a fresh -wal while
                // the store is still open.
                using (var p = new SqlitePrefs(_dir.Path))
                {
                    for (var i = 0; i < 20; i++) p.SetString($"k{i}", new string('v', 200));
                    var snap = Directory.CreateDirectory(_dir.File("snap")).FullName;
                    foreach (var f in Directory.GetFiles(_dir.Path, "prefs.db*")) File.Copy(f, Path.Combine(snap, Path.GetFileName(f)));
                }
                // Closing the store above changed the files in place, so they are replaced by the
                // snapshot taken while it was open.
                foreach (var f in Directory.GetFiles(_dir.Path, "prefs.db*")) File.Delete(f);
                foreach (var f in Directory.GetFiles(_dir.File("snap"))) File.Move(f, _dir.File(Path.GetFileName(f)));
                // The -shm file is only an index over the -wal, which SQLite can rebuild, so the
                // damaged state is the main file plus its journal.
                File.Delete(DbPath + "-shm");
                using (var f = new FileStream(DbPath, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "header-only":
                WriteRealStore();
                // 100 bytes is the length of the SQLite file header, so the file still identifies
                // itself as a database but has no complete page.
                using (var f = new FileStream(DbPath, FileMode.Open)) f.SetLength(100);
                break;
            case "foreign-table":
                // Without pooling, disposing the connection really closes the file, so the store
                // can open or move it afterwards.
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // This is a valid database, but its prefs table has neither the key nor the
                    // value column, so looking at the file format alone would not reveal the
                    // problem.
                    cmd.CommandText = "CREATE TABLE prefs (name TEXT, payload BLOB); INSERT INTO prefs VALUES ('a', x'00')";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_a_fresh_store_starts(string kind)
    {
        Damage(kind);
        // The bytes are read before the open, because afterwards DbPath belongs to the fresh
        // store.
        var before = File.ReadAllBytes(DbPath);
        // Null when the damage left no -wal file; the journal comparison below is then skipped.
        var journal = File.Exists(DbPath + "-wal") ? File.ReadAllBytes(DbPath + "-wal") : null;
        _log.Sink.Clear();

        using (var p = new SqlitePrefs(_dir.Path))
        {
            Assert.NotNull(p.KeptDamagedFile);
            Assert.Equal(DbPath, p.FilePath);
            var keptName = Path.GetFileName(p.KeptDamagedFile!);
            Assert.Matches(@"^prefs\.db\.damaged-\d{8}-\d{6}$", keptName);
            Assert.Equal(before, File.ReadAllBytes(p.KeptDamagedFile!));
            if (journal != null) Assert.Equal(journal, File.ReadAllBytes(p.KeptDamagedFile + "-wal"));
            // With an empty journal this case would prove no more than the plain truncated one.
            if (kind.Contains("journal")) Assert.True(journal!.Length > 0, "the fixture has a live journal");

            // The player's file was set aside, so exactly one line may name the kept file, at
            // error level.
            var line = Assert.Single(_log.Lines, l => l.Message.Contains(keptName));
            Assert.Equal(LogLevel.Error, line.Level);

            Assert.False(p.HasKey("LocalData_Achive_1"));
            p.SetInt("LocalData_Diamond", 5);
        }

        // The fresh store is a real file that the next start opens without complaint.
        _log.Sink.Clear();
        using (var p = new SqlitePrefs(_dir.Path))
        {
            Assert.Null(p.KeptDamagedFile);
            Assert.Equal(5, p.GetInt("LocalData_Diamond"));
        }
        Assert.Empty(_log.Lines);
        // The kept -wal and -shm companions match the same pattern, so they are filtered out; the
        // second start must not have set another file aside.
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.db.damaged-*", SearchOption.TopDirectoryOnly), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    [Fact]
    public void Damage_twice_in_the_same_second_keeps_both_files()
    {
        File.WriteAllText(DbPath, "first garbage");
        using (new SqlitePrefs(_dir.Path)) { }
        File.WriteAllText(DbPath, "second garbage");
        using (new SqlitePrefs(_dir.Path)) { }

        // The kept name carries a time only to the second, so two quick opens can want the same
        // name and the second must not overwrite the first. GetFiles promises no order, hence the
        // sort.
        var kept = Directory.GetFiles(_dir.Path, "prefs.db.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first garbage", "second garbage" }, kept);
    }

    [Fact]
    public void An_empty_file_is_an_empty_store_not_damage()
    {
        // SQLite treats a zero-length file as a new database, so nothing is set aside or logged.
        File.WriteAllBytes(DbPath, Array.Empty<byte>());
        using var p = new SqlitePrefs(_dir.Path);
        Assert.Null(p.KeptDamagedFile);
        p.SetString("a", "b");
        Assert.Equal("b", p.GetString("a"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Values_left_in_the_journal_by_a_killed_process_are_recovered()
    {
        // Copy the files while a store is open, as if the process died right then: the last sets live in
        // the -wal file only, and the next open must replay them.
        using (var p = new SqlitePrefs(_dir.Path))
        {
            p.SetInt("LocalData_Diamond", 77);
            p.SetString("LocalData_LastLogin", "2026-12-23");
            var snap = Directory.CreateDirectory(_dir.File("snap")).FullName;
            foreach (var f in Directory.GetFiles(_dir.Path, "prefs.db*"))
                File.Copy(f, Path.Combine(snap, Path.GetFileName(f)));
            // Proves the snapshot holds a live journal; otherwise the reopen would have nothing to
            // replay.
            Assert.True(new FileInfo(Path.Combine(snap, "prefs.db-wal")).Length > 0);
        }

        using var again = new SqlitePrefs(_dir.File("snap"));
        Assert.Null(again.KeptDamagedFile);
        Assert.Equal(77, again.GetInt("LocalData_Diamond"));
        Assert.Equal("2026-12-23", again.GetString("LocalData_LastLogin"));
    }

    [Fact]
    public void An_unusable_folder_still_gives_a_working_store_for_the_session()
    {
        // A plain file where the database should be a file is fine; a folder in its place cannot be opened.
        Directory.CreateDirectory(DbPath);
        using var p = new SqlitePrefs(_dir.Path);
        // A null FilePath tells that the store has no file behind it, yet sets and gets must still
        // work.
        Assert.Null(p.FilePath);
        p.SetInt("a", 3);
        Assert.Equal(3, p.GetInt("a"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("will not be saved"));
        Assert.True(Directory.Exists(DbPath), "nothing was moved or removed");
    }
}
