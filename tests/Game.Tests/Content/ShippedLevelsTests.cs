/*
 * Reads the shipped dot-join chapters and level rows and checks that the two tables and the record
 * files agree. One test parses every record and plays its stored solution on a real DotJoinBoard;
 * the others check chapter order, sizes, prices and the chain of Next ids. The constructor points
 * the static Resources at the build output before loading the tables, and Dispose empties them
 * again. Several checks take the first or last row of a type, so they depend on the order in which
 * the tables list their rows.
 */
using System.Globalization;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Game.Tests.Content;

/// <summary>Every dot-join level that ships opens and is solved by its stored solution.</summary>
public class ShippedLevelsTests : IDisposable
{
    public ShippedLevelsTests()
    {
        Resources.Provider = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Content"));
        Configs.LoadG001();
        Configs.LoadG00101();
    }

    public void Dispose()
    {
        Resources.Provider = new MemoryResources();
        Configs.LoadG001();
        Configs.LoadG00101();
    }

    [Fact]
    public void Every_record_of_every_chapter_reads_and_its_solution_fills_the_board()
    {
        // Faults are collected instead of asserted one by one, so a single run shows problems from
        // several chapters.
        var faults = new List<string>();
        int levels = 0;
        foreach (var c in Configs.TG001.Values)
        {
            var text = Resources.LoadText("joinpips/" + c.Map);
            if (text == null)
            {
                faults.Add($"joinpips/{c.Map}: missing");
                continue;
            }
            var records = DotJoinLevel.SplitRecords(text);
            // A wrong count is noted but the records are still read, so their own faults show up
            // too.
            if (records.Length != c.Levels) faults.Add($"joinpips/{c.Map}: {records.Length} records for {c.Levels} levels");
            // The running total rises for every record, faulty or not. It is the number compared
            // with 1200 below, which equals the 150 plain and 1050 bridge levels of the next test.
            for (int i = 0; i < records.Length; i++, levels++)
            {
                // TryParse also checks the board: cover, neighbours, straight bridges, dots off bridges.
                if (!DotJoinLevel.TryParse(records[i], c.Type != 0, out var level, out var error))
                    faults.Add($"joinpips/{c.Map} record {i}: {error}");
                else if (c.Type != 0 && level!.Bridges.Length == 0)
                    faults.Add($"joinpips/{c.Map} record {i}: a bridge chapter level without bridges");
                else if (PlayStoredSolution(level!) is { } fault)
                    faults.Add($"joinpips/{c.Map} record {i}: {fault}");
            }
        }
        // Only the first 20 faults are printed, to keep the message readable when a whole file is
        // broken.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
        Assert.Equal(1200, levels);
    }

    [Fact]
    public void Chapters_of_each_type_start_at_their_first_id_and_boards_grow()
    {
        // Any non-zero Type counts as a bridge chapter, the same split that is passed to TryParse.
        var plain = Configs.TG001.Values.Where(c => c.Type == 0).ToList();
        var bridge = Configs.TG001.Values.Where(c => c.Type != 0).ToList();
        Assert.Equal(0, plain[0].ID);
        Assert.Equal(10, bridge[0].ID);
        // The home screen opens these two on a first start.
        Assert.Equal(1001, FirstLevel(plain[0]).ID);
        Assert.Equal(1151, FirstLevel(bridge[0]).ID);
        Assert.Equal(150, plain.Sum(c => c.Levels));
        Assert.Equal(1050, bridge.Sum(c => c.Levels));
        // Every listed chapter button gets a colour.
        Assert.InRange(plain.Count, 1, 14);
        Assert.InRange(bridge.Count, 1, 14);

        foreach (var (type, small, large) in new[] { (plain, 5, 9), (bridge, 6, 12) })
        {
            var sizes = type.Select(c => FirstSize(c)).ToList();
            Assert.Equal(small, sizes[0]);
            Assert.Equal(large, sizes[^1]);
            // Comparing the list with its sorted copy allows equal neighbours: 5, 5, 6 passes and
            // 5, 7, 6 fails.
            Assert.Equal(sizes.Order(), sizes);

            // The first chapter is free; every other one can be bought; every level pays.
            Assert.Equal(0, type[0].Coin);
            Assert.All(type.Skip(1), c => Assert.True(c.Coin > 0, $"chapter {c.ID} has no price"));
            Assert.All(type, c => Assert.True(c.Item > 0 && c.Exp > 0, $"chapter {c.ID} pays nothing"));
        }
    }

    [Fact]
    public void Level_rows_follow_the_files_and_lead_through_each_type_to_0()
    {
        foreach (var type in Configs.TG001.Values.GroupBy(c => c.Type != 0))
        {
            var chain = new List<TG00101>();
            foreach (var c in type)
            {
                var rows = Configs.TG00101.Values.Where(r => r.Pack == c.ID).ToList();
                // The rows must stand in level order as well as be complete, because they are
                // appended to the chain as they come.
                Assert.Equal(Enumerable.Range(1, c.Levels), rows.Select(r => r.Level));
                chain.AddRange(rows);
            }
            // The chain runs across chapter borders, so the last level of one chapter must name
            // the first level of the next chapter of the same type. Only the very last row may
            // hold 0.
            for (int i = 0; i + 1 < chain.Count; i++)
                Assert.Equal(chain[i + 1].ID, chain[i].Next);
            Assert.Equal(0, chain[^1].Next);
        }
        // The loops above start from chapters and would pass over a row whose Pack names none, so
        // those rows are looked for here.
        Assert.All(Configs.TG00101.Values, r => Assert.True(Configs.TG001.ContainsKey(r.Pack.ToString(CultureInfo.InvariantCulture)), $"level {r.ID}"));
    }

    // Draws every line as a player would, dot to dot, and expects the board to be won with the last one.
    private static string? PlayStoredSolution(DotJoinLevel level)
    {
        var board = new DotJoinBoard(level.Size, level.Paths, level.Bridges);
        for (int k = 0; k < level.Colours; k++)
        {
            // Checked before each line, including the first, so a board that counts as won too
            // early is caught. The return value is null on success and otherwise the fault.
            if (board.isWin) return $"won before colour {k + 1} was drawn";
            var line = level.Paths[k];
            board.Press(line[0]);
            foreach (var id in line.Skip(1)) board.Enter(id);
            board.Release();
            // The board's paths are indexed from 1 and the level's from 0: colour 1 on the board
            // is level.Paths[0].
            if (!board.paths[k + 1].SequenceEqual(line)) return $"colour {k + 1} did not draw as stored";
        }
        return board.isWin ? null : "all lines drawn but the board is not won";
    }

    private static TG00101 FirstLevel(TG001 c) => Configs.TG00101.Values.First(r => r.Pack == c.ID && r.Level == 1);

    /// <summary>
    /// Only the first record of the chapter is opened; its size stands for the chapter in the
    /// growth check. A missing file or a bad record fails the calling test.
    /// </summary>
    private static int FirstSize(TG001 c)
    {
        var record = DotJoinLevel.SplitRecords(Resources.LoadText("joinpips/" + c.Map)!)[0];
        Assert.True(DotJoinLevel.TryParse(record, c.Type != 0, out var level, out var error), error);
        return level!.Size;
    }
}
