using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.DragMerge;

/// <summary>A fresh in-memory profile and a seeded drag-merge model per test.</summary>
public sealed class ModelFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly M003 Model;

    public ModelFixture(int seed = 7, bool guideDone = true, string? life3 = null)
    {
        Host = HeadlessHost.Create(persist: false, seed: seed, resources: Spine.TestGame.Tables());
        Configs.LoadConfig();
        ResetStores();
        Configs.TLife3.Clear();
        if (life3 != null) AddLife3(life3);
        if (guideDone) Prefs.SetInt(M003.KEY_GUIDE, 1);
        Model = new M003(new Rng(seed));
    }

    /// <summary>Forgets the profile and the progress stores, as a new process would, and reads them again.</summary>
    public static void ResetStores()
    {
        GameState.ResetForNewRun();
        ProfileEffects.Wire();
        AchiveData.Initialize();
        TaskData.Initialize();
    }

    /// <summary>Rows "id:number:percent" separated by spaces, in table order.</summary>
    public static void AddLife3(string rows)
    {
        foreach (var r in rows.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = r.Split(':').Select(int.Parse).ToArray();
            Configs.TLife3.Add(p[0].ToString(), new TLife { ID = p[0], Number = p[1], Percent = p[2] });
        }
    }

    /// <summary>A started model on the given position (board text, optional "| tray" line).</summary>
    public M003 On(string text)
    {
        Model.StartUp();
        Model.SetText(text);
        return Model;
    }

    public void Dispose()
    {
        Configs.TLife3.Clear();
        GameState.ResetForNewRun();
        Host.Dispose();
    }
}
