/*
 * Times single shots and whole bot games on one tap-merge model that all benchmarks share. Each
 * shot benchmark first calls Board to lay down a fixed position, because the shot before it has
 * changed the model.
 */
using BenchmarkDotNet.Attributes;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.TapMerge;

namespace PuzzleTrio.Bench;

/// <summary>One tap-merge shot through the model, played to its end as the screen drives it.</summary>
[MemoryDiagnoser]
public class TapMergeBench
{
    private M002 _model = null!;
    private TapMergeBot _bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The in-memory store goes in before the first Prefs write and before StartUp, so neither
        // works on another store.
        Prefs.Store = new MemoryPrefs();
        Debugger.EnableLocalLog = false;
        Configs.TLifes.Clear();
        Configs.TLifes.Add("1", new TLife { ID = 1, Number = 2, Percent = 40 });
        Configs.TLifes.Add("2", new TLife { ID = 2, Number = 4, Percent = 30 });
        Configs.TLifes.Add("3", new TLife { ID = 3, Number = 8, Percent = 30 });
        Prefs.SetInt(M002.KEY_GUIDE, 1);
        _model = new M002 { SeedSource = () => 1 };
        _model.StartUp();
        _bot = new TapMergeBot(_model, 1);
    }

    private void Board(int next, params (int row, int col, int n)[] cells)
    {
        // Clearing the map first means that only the listed cells are filled.
        Array.Clear(_model.Map);
        foreach (var (row, col, n) in cells) _model.setNumber(row, col, n);
        _model.BloodList[M002.NEXT_SLOT] = next;
        _model.CoinIndex = -1;
    }

    [Benchmark(Baseline = true)]
    public int ShotThatMergesNothing()
    {
        // The loaded 2 equals neither number on the board.
        Board(2, (6, 0, 4), (5, 0, 8));
        return _bot.Shoot(0).Row;
    }

    [Benchmark]
    public int ShotWithAChainOfThree()
    {
        // The loaded 4 equals the 4 at row 5 of column 1; the 8 and the 16 are the next two
        // doublings.
        Board(4, (6, 0, 16), (6, 1, 8), (5, 1, 4));
        return _bot.Shoot(1).Merges;
    }

    [Benchmark]
    public long BotGame()
    {
        var stats = new TapMergeStats();
        _bot.PlayGame(stats);
        return stats.Shots;
    }
}
