/*
 * Collects each disagreement between the level files as a line of text and carries on, so one run
 * reports as much as it can; an empty list means no check objected. Run loads both tables through
 * ReadTable and the manifest, lets CheckTables compare the tables with each other, then queues one
 * work item per level record and checks the items in parallel. Workers write only to a concurrent
 * bag, because the fault list is a plain List; the bag is sorted into that list once the loop has
 * ended.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge;

/// <summary>
/// Re-proves the shipped levels from the files alone: the tables, every record's format, cover
/// and bridges, that the solver finds no second solution, and that the manifest agrees.
/// </summary>
internal static class Verifier
{
    /// <summary>
    /// On return, levels is the number of records found in the map files, including those that fail
    /// to parse, not the number the tables promise.
    /// </summary>
    public static List<string> Run(string contentDir, int workers, out int levels)
    {
        var faults = new List<string>();
        levels = 0;
        var chapters = ReadTable(Path.Combine(contentDir, "Config", "TG001.csv"), TG001.FromRow, faults);
        var rows = ReadTable(Path.Combine(contentDir, "Config", "TG00101.csv"), TG00101.FromRow, faults);
        // Grouping keeps repeated manifest rows together so they can be counted and reported
        // below; a direct ToDictionary would throw on the second one.
        var manifest = Manifest.Read(Manifest.PathIn(contentDir), faults)
            .GroupBy(r => (r.Chapter, r.Level)).ToDictionary(g => g.Key, g => g.ToList());
        if (chapters.Count == 0) faults.Add("Config/TG001.csv: no chapters");

        CheckTables(chapters, rows, faults);
        var idOf = rows.GroupBy(r => (r.Pack, r.Level)).ToDictionary(g => g.Key, g => g.First().ID);

        var work = new List<(TG001 Chapter, int Level, string Record, string File)>();
        foreach (var c in chapters)
        {
            var file = Path.Combine("joinpips", c.Map + ".txt");
            var full = Path.Combine(contentDir, file);
            if (!File.Exists(full))
            {
                faults.Add($"{file}: missing (chapter {c.ID})");
                continue;
            }
            var records = DotJoinLevel.SplitRecords(File.ReadAllText(full));
            if (records.Length != c.Levels) faults.Add($"{file}: {records.Length} records, chapter {c.ID} has {c.Levels} levels");
            // Levels count from 1 and records from 0, so record 0 is level 1. Surplus records are
            // queued too.
            for (int i = 0; i < records.Length; i++) work.Add((c, i + 1, records[i], file));
        }
        levels = work.Count;

        var found = new ConcurrentBag<(string File, int Level, string Fault)>();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            string where = $"record {w.Level - 1} (level {w.Level})";
            // A nonzero chapter Type asks for the bridge form. Without a parsed level nothing
            // further can be checked, so the worker leaves here; quality and uniqueness faults
            // below do not stop it.
            if (!DotJoinLevel.TryParse(w.Record, w.Chapter.Type != 0, out var level, out var error))
            {
                found.Add((w.File, w.Level, $"{where}: {error}"));
                return;
            }
            foreach (var q in Quality.Faults(level!)) found.Add((w.File, w.Level, $"{where}: {q}"));
            // Only a finished proof passes: running out of time is reported as a fault, just as a
            // second solution is.
            var check = UniquenessChecker.Check(level!);
            if (check.Verdict == Verdict.Multiple)
                found.Add((w.File, w.Level, $"{where}: a second solution exists: {string.Join(';', check.Other!.Select(p => string.Join(',', p)))}"));
            else if (check.Verdict == Verdict.Unknown)
                found.Add((w.File, w.Level, $"{where}: the solver gave no answer in time"));

            if (!manifest.TryGetValue((w.Chapter.ID, w.Level), out var entries) || entries.Count != 1)
            {
                found.Add((w.File, w.Level, $"{where}: {(entries == null ? "no" : entries.Count.ToString(CultureInfo.InvariantCulture))} manifest rows"));
                return;
            }
            var m = entries[0];
            // A level with no row in the level table gets 0 as its expected id.
            var expected = (idOf.GetValueOrDefault((w.Chapter.ID, w.Level)), level!.Size, level.Colours, level.Bridges.Length);
            if ((m.Id, m.Size, m.Colours, m.Bridges) != expected)
                found.Add((w.File, w.Level, $"{where}: manifest says id {m.Id}, {m.Size} x {m.Size}, {m.Colours} colours, {m.Bridges} bridges; the tables and record say id {expected.Item1}, {level.Size} x {level.Size}, {level.Colours} colours, {level.Bridges.Length} bridges"));
        });
        // Workers finish in no fixed order, so sorting by file and level keeps the report
        // readable.
        faults.AddRange(found.OrderBy(f => f.File, StringComparer.Ordinal).ThenBy(f => f.Level).Select(f => $"{f.File}: {f.Fault}"));

        // The workers looked from record to manifest; this looks the other way. With 10 records in
        // a chapter, a manifest row for level 11 is reported here.
        var shipped = work.Select(w => (w.Chapter.ID, w.Level)).ToHashSet();
        foreach (var key in manifest.Keys.Where(k => !shipped.Contains(k)).Order())
            faults.Add($"joinpips/{Manifest.FileName}: chapter {key.Chapter} level {key.Level} is not shipped");
        return faults;
    }

    // The level table must list each chapter's levels in order, with ids that
    // lead from one level to the next through the chapters of one type and end at 0.
    private static void CheckTables(List<TG001> chapters, List<TG00101> rows, List<string> faults)
    {
        const string Table = "Config/TG00101.csv";
        var ids = new HashSet<int>();
        foreach (var r in rows)
            if (!ids.Add(r.ID)) faults.Add($"{Table}: level id {r.ID} twice");
        var chapterIds = new HashSet<int>();
        foreach (var c in chapters)
        {
            if (!chapterIds.Add(c.ID)) faults.Add($"Config/TG001.csv: chapter {c.ID} twice");
            if (c.Levels <= 0) faults.Add($"Config/TG001.csv: chapter {c.ID} has {c.Levels} levels");
        }
        foreach (var r in rows.Where(r => !chapterIds.Contains(r.Pack)))
            faults.Add($"{Table}: level {r.ID} belongs to chapter {r.Pack}, which is not in Config/TG001.csv");

        // Types 1 and 2 would share one chain, since only zero or nonzero counts.
        foreach (var type in chapters.GroupBy(c => c.Type != 0))
        {
            var order = new List<TG00101>();
            foreach (var c in type)
            {
                var own = rows.Where(r => r.Pack == c.ID).ToList();
                if (!own.Select(r => r.Level).SequenceEqual(Enumerable.Range(1, c.Levels)))
                    faults.Add($"{Table}: chapter {c.ID} lists levels {Summary(own.Select(r => r.Level))}, not 1 to {c.Levels} in order");
                order.AddRange(own);
            }
            // The chain crosses chapter borders: ids 11, 12 in one chapter and 21 in the next need
            // Next values 12, 21 and 0.
            for (int i = 0; i < order.Count; i++)
            {
                int want = i + 1 < order.Count ? order[i + 1].ID : 0;
                if (order[i].Next != want)
                    faults.Add($"{Table}: level {order[i].ID} has Next {order[i].Next}, expected {want}");
            }
        }
    }

    private static string Summary(IEnumerable<int> values)
    {
        var list = values.ToList();
        // Ten values from 1 to 10 shorten to 1,2,3,…,9,10; up to six are written out whole.
        return list.Count <= 6 ? string.Join(",", list) : string.Join(",", list.Take(3)) + ",…," + string.Join(",", list.TakeLast(2));
    }

    /// <summary>
    /// A missing file yields an empty list and one fault. A row that raises ConfigRowException is
    /// left out and reported with its line; other exceptions reach the caller.
    /// </summary>
    internal static List<T> ReadTable<T>(string path, Func<CsvRow, T> parse, List<string> faults)
    {
        var list = new List<T>();
        var name = Path.Combine("Config", Path.GetFileName(path));
        if (!File.Exists(path))
        {
            faults.Add($"{name}: missing");
            return list;
        }
        using var reader = new CsvFileReader(new MemoryStream(Encoding.UTF8.GetBytes(File.ReadAllText(path))));
        // One row object serves every read, so parse must take its values out rather than keep the
        // row.
        var row = new CsvRow();
        while (reader.ReadRow(row))
        {
            if (row[0].StartsWith('#')) continue;
            try { list.Add(parse(row)); }
            catch (ConfigRowException e) { faults.Add($"{name} line {reader.LineNumber}: {e.Message}"); }
        }
        return list;
    }
}
