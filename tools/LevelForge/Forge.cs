/*
 * Turns the chapter plan in Catalogue into level files ranked by difficulty. Make generates and
 * rates the boards in parallel, sorts each pool by score and returns a flat list of Made records;
 * Write and Summarise both take that list and rely on its holding whole chapters. Write stores the
 * boards, merges their rows into the manifest and ends by calling WriteTables, which reads only
 * the catalogue and so can also run alone. The class keeps no state between calls: everything
 * passes through the list and the files under the content folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge;

/// <summary>Makes the chapters' level files, their tables and the manifest.</summary>
internal static class Forge
{
    /// <summary>
    /// Level counts from 1 within its chapter and is the place the board was dealt to by rank, not
    /// the slot it was generated in.
    /// </summary>
    public sealed record Made(ChapterPlan Chapter, int Level, Forged Forged, Difficulty Difficulty);

    /// <summary>
    /// Makes every level of the chosen chapters' pools (a pool is all chapters of one type and size)
    /// on all cores, and deals each pool out easiest first.
    /// </summary>
    public static List<Made> Make(int seed, IReadOnlySet<int> chapters, int workers, TextWriter log)
    {
        // One chosen chapter brings in its whole pool, because a board's rank is known only once
        // all of the pool is rated.
        var groups = Catalogue.Groups().Where(g => g.Any(c => chapters.Contains(c.Id))).ToList();
        var jobs = groups.SelectMany(g => Enumerable.Range(0, g.Sum(c => c.Levels)).Select(slot => (Group: g, Slot: slot))).ToList();
        // Each job writes only its own element, so the workers need no lock here and the order
        // they finish in does not change the result.
        var results = new (Forged Forged, Difficulty Difficulty)[jobs.Count];
        int done = 0;
        var watch = Stopwatch.StartNew();
        // Largest boards first, so the slow ones do not trail at the end of the run.
        var order = Enumerable.Range(0, jobs.Count).OrderByDescending(i => jobs[i].Group[0].Spec.Size).ThenBy(i => i).ToArray();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            var (group, slot) = jobs[i];
            // The seed comes from the run's seed, the pool's first chapter and the slot, not from
            // which chapters were chosen, so a partial run asks for the same boards as a full one.
            var forged = Generator.Generate(group[0].Spec, Catalogue.SlotSeed(seed, group[0], slot), out var rating);
            results[i] = (forged, rating);
            int n = Interlocked.Increment(ref done);
            // Increment gives each worker a different n, so each hundredth level is logged once.
            if (n % 100 == 0) lock (log) log.WriteLine($"  {n}/{jobs.Count} levels, {watch.Elapsed.TotalSeconds:F0} s");
        });

        var made = new List<Made>();
        int at = 0;
        foreach (var g in groups)
        {
            int count = g.Sum(c => c.Levels);
            // Jobs were laid out group by group in this same order, so a pool is one unbroken
            // slice of the results. Equal scores are ordered by seed.
            var pool = results.Skip(at).Take(count).OrderBy(r => r.Difficulty.Score).ThenBy(r => r.Forged.Seed).ToList();
            at += count;
            int next = 0;
            foreach (var chapter in g)
            {
                // The position in the pool moves on even for chapters that were not chosen. With
                // chapters of 20 and 30 levels and only the second chosen, the first 20 boards are
                // passed over and its level 1 is pool[20].
                for (int level = 1; level <= chapter.Levels; level++, next++)
                    if (chapters.Contains(chapter.Id)) made.Add(new Made(chapter, level, pool[next].Forged, pool[next].Difficulty));
            }
        }
        return made;
    }

    /// <summary>Writes the level files of the made chapters, both tables and the manifest (keeping the rows of other chapters).</summary>
    public static void Write(string contentDir, List<Made> made)
    {
        var dir = Path.Combine(contentDir, "joinpips");
        Directory.CreateDirectory(dir);
        // Each file is written anew from the list alone, so a chapter has to be passed with all
        // its levels.
        foreach (var chapter in made.GroupBy(m => m.Chapter))
        {
            var records = chapter.OrderBy(m => m.Level).Select(m => m.Forged.Level.Format(chapter.Key.Bridges));
            // The bar stands between records only: three levels give A|, B| and C on lines of
            // their own, with a newline at the end.
            File.WriteAllText(Path.Combine(dir, chapter.Key.Map + ".txt"), string.Join("|\n", records) + "\n");
        }

        var manifestPath = Manifest.PathIn(contentDir);
        var ignored = new List<string>();
        var keep = File.Exists(manifestPath) ? Manifest.Read(manifestPath, ignored) : [];
        var remade = made.Select(m => m.Chapter.Id).ToHashSet();
        // Old rows go out by chapter, not by level: a remade chapter loses all its rows before the
        // new ones are added after the kept ones.
        var rows = keep.Where(r => !remade.Contains(r.Chapter)).Concat(made.Select(m => new ManifestRow(
            m.Chapter.Id, m.Level, Catalogue.LevelId(m.Chapter.Id, m.Level), m.Forged.Seed, m.Forged.Level.Size,
            m.Forged.Level.Colours, m.Forged.Level.Bridges.Length, m.Difficulty.ForcedPercent, m.Difficulty.Trials, m.Difficulty.Guesses, m.Difficulty.Score,
            Lengths(m.Forged.Level).Min, Lengths(m.Forged.Level).Median, Lengths(m.Forged.Level).Max)));
        Manifest.Write(manifestPath, rows);

        WriteTables(contentDir);
    }

    /// <summary>The shortest, median and longest line of a level, in cells.</summary>
    public static (int Min, int Median, int Max) Lengths(DotJoinLevel level)
    {
        // Needs at least one path. For an even count the median is the upper of the middle two:
        // lengths 3, 5, 8, 9 give index 2, so 8.
        var l = level.Paths.Select(p => p.Length).Order().ToArray();
        return (l[0], l[l.Length / 2], l[^1]);
    }

    /// <summary>
    /// Covers the whole catalogue, whichever chapters were made. The Config folder must exist
    /// already, as writing a file does not create it.
    /// </summary>
    public static void WriteTables(string contentDir)
    {
        var config = Path.Combine(contentDir, "Config");
        var ch = new StringBuilder("#ID,Name,Mark,Type,Levels,Map,Item,Exp,Coin\n# Written by tools/LevelForge from its chapter plan; Item and Exp are paid once per level.\n");
        foreach (var c in Catalogue.Chapters)
            ch.Append(CultureInfo.InvariantCulture, $"{c.Id},{c.Name},{c.Mark},{c.Type},{c.Levels},{c.Map},{c.Item},{c.Exp},{c.Coin}\n");
        File.WriteAllText(Path.Combine(config, "TG001.csv"), ch.ToString());

        var lv = new StringBuilder("#ID,Next,Level,Pack\n# Written by tools/LevelForge; Next runs through the chapters of one type and is 0 after its last level.\n");
        foreach (var type in Catalogue.Chapters.GroupBy(c => c.Type))
        {
            // Flattening the chapters of a type lets Next cross from one to the following: with
            // chapters of 2 and 3 levels, level 2 of the first points to level 1 of the second,
            // and level 3 of that gets 0.
            var ids = type.SelectMany(c => Enumerable.Range(1, c.Levels).Select(l => (c.Id, Level: l))).ToList();
            for (int i = 0; i < ids.Count; i++)
            {
                int next = i + 1 < ids.Count ? Catalogue.LevelId(ids[i + 1].Id, ids[i + 1].Level) : 0;
                lv.Append(CultureInfo.InvariantCulture, $"{Catalogue.LevelId(ids[i].Id, ids[i].Level)},{next},{ids[i].Level},{ids[i].Id}\n");
            }
        }
        File.WriteAllText(Path.Combine(config, "TG00101.csv"), lv.ToString());
    }

    /// <summary>Per chapter: levels, colours, bridges and how the difficulty spreads (min, median, max).</summary>
    public static void Summarise(List<Made> made, TextWriter log)
    {
        foreach (var chapter in made.GroupBy(m => m.Chapter).OrderBy(g => g.Key.Id))
        {
            var d = chapter.Select(m => m.Difficulty.Score).Order().ToList();
            var forced = chapter.Select(m => m.Difficulty.ForcedPercent).Order().ToList();
            int noTrial = chapter.Count(m => m.Difficulty.NoTrial);
            // Scores and forced shares are sorted separately, so their medians may belong to
            // different levels. First and last difficulty go by level instead: level 1 must be
            // present, and Last takes the list's own order, which Make leaves ascending.
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  chapter {chapter.Key.Id,2} {chapter.Key.Mark}: {chapter.Count()} levels, colours {chapter.Min(m => m.Forged.Level.Colours)}-{chapter.Max(m => m.Forged.Level.Colours)}, " +
                $"bridges {chapter.Min(m => m.Forged.Level.Bridges.Length)}-{chapter.Max(m => m.Forged.Level.Bridges.Length)}, " +
                $"difficulty {d[0]}/{d[d.Count / 2]}/{d[^1]}, forced {forced[0]}/{forced[forced.Count / 2]}/{forced[^1]} %, no trial {noTrial}, " +
                $"first difficulty {chapter.First(m => m.Level == 1).Difficulty.Score}, last {chapter.Last().Difficulty.Score}"));
        }
    }
}
