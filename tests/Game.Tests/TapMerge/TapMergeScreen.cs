using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;

namespace PuzzleTrio.Game.Tests.TapMerge;

/// <summary>A booted game with the tap-merge screen open on top, and the steps a player takes.</summary>
internal sealed class TapMergeScreen : IDisposable
{
    public const string Life = "#ID,Number,Percent\n1,2,40\n2,4,30\n3,8,30\n";

    public HeadlessHost Host { get; }
    public G002 Screen { get; }
    public M002 Model => Screen.Model;

    private TapMergeScreen(HeadlessHost host, G002 screen) { Host = host; Screen = screen; }

    /// <summary>
    /// Boots the home scene and opens the screen. saved: a board (rows from the top) stored as a
    /// game in progress, with its next block; life: the spawn table.
    /// </summary>
    public static TapMergeScreen Open(bool guideFinished = true, string? saved = null, int next = 2,
        string life = Life, string? dataDir = null, int seed = 1)
    {
        GameServices.Reset();
        var res = TestGame.Tables();
        res.Texts["Config/Life"] = life;
        GameState.ResetForNewRun();
        var host = HeadlessHost.Create(dataDir: dataDir, now: TestGame.Morning, resources: res, seed: seed);
        GameBoot.Register();
        host.Start(TapMergeTemplates.SCENE);
        if (guideFinished) Prefs.SetInt(M002.KEY_GUIDE, 1);
        if (saved != null)
        {
            var m = new M002();
            m.LoadText(saved);
            m.SetNext(next);
            GM.GetInstance().SaveGame(2, m.FormatSaved(), m.FormatTray(), 0f, 0f);
            GM.GetInstance().SetSavedGameID(M002.GAME_ID);
        }
        return Attach(host);
    }

    private static TapMergeScreen Attach(HeadlessHost host)
    {
        host.Frames(2);
        var screen = World.FindObjectOfType<G002>() ?? throw new InvalidOperationException("no tap-merge screen in its scene");
        return new TapMergeScreen(host, screen);
    }

    /// <summary>Canvas point (top-left, y down) over a column of the play area, near the board's bottom.</summary>
    public Vector2 ColumnPoint(int col, float rowY = 1)
    {
        var local = new Vector2(G00201.CellPosition(0, col).X, TapMergeGeometry.CellY(0) + rowY);
        var c = Screen.m_map.LocalToCanvasPoint(local);
        return new Vector2(c.X + GameHost.CanvasWidth / 2f, GameHost.CanvasHeight / 2f - c.Y);
    }

    public Vector2 PadPoint(int col) => HeadlessHost.CenterOf(Screen.bloodPosList[col]);

    /// <summary>Taps the play area over a column and lets every animation run out.</summary>
    public void Shoot(int col)
    {
        Host.Tap(ColumnPoint(col));
        Settle();
    }

    public void Settle() => Assert.True(Host.RunUntil(() => !Model.IsPlaying && !Screen.IsAnimating, 10f), "animations did not end");

    /// <summary>The board's views match the model: one view per block, at its cell, with its number.</summary>
    public void AssertViewsMatchModel()
    {
        for (int idx = 0; idx < M002.CELL_COUNT; idx++)
        {
            int n = Model.GetNumber(idx);
            var view = Screen.Blocks[idx];
            if (n == 0) { Assert.True(view == null, $"cell {idx} is empty but has a view\n{Model.ToText()}"); continue; }
            Assert.True(view != null, $"cell {idx} holds {n} without a view\n{Model.ToText()}");
            Assert.Equal(n, view!.Number);
            Assert.Equal(idx, view.Index);
            Assert.True(view.node.ActiveInHierarchy);
            Assert.Equal(G00201.CellPosition(idx), view.node.AnchoredPosition);
            Assert.Same(Screen.m_map, view.node.Parent);
        }
        int shown = Screen.m_map.GetComponentsInChildren<G00201>().Count;
        Assert.Equal(Model.Map.Cast<int>().Count(n => n != 0), shown);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameServices.Reset();
        GameState.ResetForNewRun();
    }
}
