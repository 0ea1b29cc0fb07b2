using BenchmarkDotNet.Attributes;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;

namespace PuzzleTrio.Bench;

/// <summary>
/// One drag-merge move through the model: a piece placed and everything it sets off (merges,
/// settling, cascades, the saved game written to an in-memory store).
/// </summary>
[MemoryDiagnoser]
public class ModelMoveBench
{
    private M003 _model = null!;
    private Rng _cells = null!;

    [GlobalSetup]
    public void Setup()
    {
        Prefs.Store = new MemoryPrefs();
        Prefs.SetInt(M003.KEY_GUIDE, 1);
        Configs.TLife3.Clear();
        int id = 1;
        foreach (var (number, percent) in new[] { (1, 40), (2, 20), (3, 8), (-1, 20), (-2, 12) })
            Configs.TLife3.Add(id.ToString(), new TLife { ID = id++, Number = number, Percent = percent });
        _model = new M003(new Rng(3));
        _model.StartUp();
        _cells = new Rng(5);
    }

    [Benchmark]
    public int PlaceAndSettle()
    {
        if (_model.IsGameOver()) _model.FillLife(0);
        return _model.PlaceAndSettle(_cells.Next(M003.CELLS));
    }

    [Benchmark]
    public int FindMergeableCell() => _model.FindMergeableCell();
}
