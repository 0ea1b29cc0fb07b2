/*
 * Sets up the static state a model depends on, so that model tests run without a host. The
 * constructor swaps in memory-backed storage and logging, drops the singletons and fills small
 * config tables; Start and With then build models on that profile, and Dispose clears it. Since
 * the state is static, two scopes must not be in use at once.
 */
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.TapMerge;

/// <summary>A fresh profile in memory, a small spawn table and a model on top of it.</summary>
internal sealed class TapMergeModelScope : IDisposable
{
    public MemoryPrefs Store { get; } = new();
    public MemoryLogSink Log { get; } = new();

    /// <summary>
    /// Pass false to leave the guide key unset, as in a profile that has not finished the guide.
    /// </summary>
    public TapMergeModelScope(bool guideFinished = true)
    {
        // Must come before the guide key is set below, so that the key lands in this scope's
        // store.
        Prefs.Store = Store;
        // The full name is needed because the Log property hides the class of the same name here.
        PuzzleTrio.Engine.Logging.Log.Sink = Log;
        Rand.Source = new Rng(5);
        GM.DropInstance();
        AchiveData.DropInstance();
        GlobalEventHandle.ClearAll();
        GameServices.Reset();
        Configs.TLifes.Clear();
        // The three percentages add up to 100: 50 for a 2, 30 for a 4 and 20 for an 8.
        AddLife(1, 2, 50);
        AddLife(2, 4, 30);
        AddLife(3, 8, 20);
        if (guideFinished) Prefs.SetInt(M002.KEY_GUIDE, 1);
        Configs.TAchives.Clear();
        Configs.TAchives.Add("201", new TAchive { ID = 201, Type = AchiveData.TYPE_COMBINE, Next = 0, Value = 2048 });
        ProfileEffects.Wire();
        AchiveData.Initialize();
    }

    public static void AddLife(int id, int number, int percent) =>
        Configs.TLifes.Add(id.ToString(), new TLife { ID = id, Number = number, Percent = percent });

    /// <summary>A model started on the current profile.</summary>
    public M002 Start(int seed = 7)
    {
        // The seed source is in place before StartUp runs, so a draw during start-up is repeatable
        // too.
        var m = new M002 { SeedSource = () => seed };
        m.StartUp();
        return m;
    }

    /// <summary>A started model holding this board (rows from the top down) and next block.</summary>
    public M002 With(string board, int next = 2)
    {
        var m = Start();
        m.LoadText(board);
        m.SetNext(next);
        // Saving comes last, so the profile holds the given board and next block, not those from
        // start-up.
        m.SaveGame();
        return m;
    }

    /// <summary>
    /// Empties the shared tables and singletons and installs a new store, so the next test does not
    /// see this profile.
    /// </summary>
    public void Dispose()
    {
        Configs.TLifes.Clear();
        Configs.TAchives.Clear();
        GM.DropInstance();
        AchiveData.DropInstance();
        GlobalEventHandle.ClearAll();
        GameServices.Reset();
        Prefs.Store = new MemoryPrefs();
        Debugger.EnableLocalLog = true;
    }
}
