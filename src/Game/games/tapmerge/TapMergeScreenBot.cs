using PuzzleTrio.Engine;
using Stopwatch = System.Diagnostics.Stopwatch;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game;
using Vornik.Diagnostics;

/// <summary>Frame figures of a screen soak.</summary>
public readonly record struct ScreenSoakResult(long Frames, double MaxUpdateMs, long FramesOver2Ms);

/// <summary>
/// Plays whole tap-merge games through the real screen in a headless host: taps on the board and
/// the pads, real animations, the end line and the result panel, timing every frame's update.
/// </summary>
public static class TapMergeScreenBot
{
    // The first frames pay for compiling the code they run; they say nothing about the game.
    private const int WarmUpFrames = 600;


    /// <param name="slowFrame">Told of every frame above 2 ms (frame number, milliseconds), to find what made it slow.</param>
    public static ScreenSoakResult PlayScreenGames(int games, int seed, string? dataDir, TapMergeStats stats, Action<long, double>? slowFrame = null)
    {
        GameState.ResetForNewRun();
        GameServices.Reset();
        var oldLog = Debugger.EnableLocalLog;
        Debugger.EnableLocalLog = false;
        // Only a named data folder gets a real store: the soak measures the game, not the disk.
        using var host = HeadlessHost.Create(dataDir: dataDir, seed: seed, persist: dataDir != null);
        long frames = 0, over = 0;
        double maxMs = 0;
        var watch = new Stopwatch();

        void Frame()
        {
            watch.Restart();
            host.Frame();
            watch.Stop();
            frames++;
            if (frames <= WarmUpFrames) return;
            double ms = watch.Elapsed.TotalMilliseconds;
            if (ms > maxMs) maxMs = ms;
            if (ms > 2.0) { over++; slowFrame?.Invoke(frames, ms); }
        }

        void Tap(Vector2 canvas)
        {
            host.Enqueue(new InputEvent(InputEventKind.Move, canvas));
            Frame();
            host.Enqueue(new InputEvent(InputEventKind.Down, canvas));
            Frame();
            host.Enqueue(new InputEvent(InputEventKind.Up, canvas));
            Frame();
        }

        try
        {
            GameBoot.Register();
            host.Start(TapMergeTemplates.SCENE);
            var screen = World.FindObjectOfType<G002>();
            if (screen == null)
            {
                stats.Fail("no tap-merge screen at " + G002.TEMPLATE);
                return new ScreenSoakResult(0, 0, 0);
            }
            HeadlessHost.Precompile(typeof(G002).Assembly, typeof(Node).Assembly);
            // Generic code of the merge paths is compiled on first use; use it once before timing.
            G002.FindPath([0, 1, 5, 6], 0);
            Frame();
            Frame();
            var model = screen.Model;
            // A stand-in finish panel: like the shared one it clears the slot, then offers a continue or the result.
            bool finishOpen = false;
            screen.FinishOpener = (id, _) =>
            {
                finishOpen = true;
                GM.GetInstance().SetSavedGameID(0);
                GM.GetInstance().SaveScore(id, 0);
                return true;
            };
            var bot = new TapMergeBot(model, seed);
            var rng = new Rng(seed ^ 0x5bd1e995);
            int exceptionsBefore = World.ExceptionCount;

            for (int g = 0; g < games; g++)
            {
                stats.Games++;
                int lastScore = model.Score;
                bool continued = false;
                for (int shot = 0; shot < 3000; shot++)
                {
                    if (!WaitIdle(screen, Frame, 20f)) { stats.Fail("a shot's animation never ended"); break; }
                    if (model.IsGameOver)
                    {
                        if (!finishOpen) break;
                        finishOpen = false;
                        if (!continued && rng.Next(100) < 30 && model.DoVedioRefresh != null)
                        {
                            continued = true;
                            stats.Continues++;
                            GM.GetInstance().SetSavedGameID(M002.GAME_ID);
                            model.DoVedioRefresh();
                            continue;
                        }
                        G00200.Open(model.Score, model.MaxScore);
                        break;
                    }
                    // A moment to aim, as a player would; the board slides meanwhile.
                    int think = rng.Range(12, 84);
                    for (int i = 0; i < think && !model.IsGameOver; i++) Frame();
                    if (model.IsGameOver) continue;

                    int col = bot.ChooseColumn();
                    int row = model.Board.LandingRow(col);
                    var point = rng.Next(2) == 0 ? ColumnPoint(screen, col) : HeadlessHost.CenterOf(screen.bloodPosList[col]);
                    Tap(point);
                    stats.Shots++;
                    if (row < 0) stats.Refused++;
                    if (!WaitIdle(screen, Frame, 20f)) { stats.Fail("a shot's animation never ended"); break; }
                    // A game that ended meanwhile had its stored score cleared by the finish panel.
                    if (model.IsGameOver) continue;
                    TapMergeBot.Check(model, stats, ref lastScore, screen.LastMove);
                    CheckViews(screen, stats);
                }
                stats.BestScore = Math.Max(stats.BestScore, model.MaxScore);
                stats.BestNumber = Math.Max(stats.BestNumber, model.GetMapMaxNumber());
                if (!StartAgain(host, screen, Frame, Tap)) { stats.Fail("no way to play again after the end"); break; }
            }
            stats.Merges += bot.MergeCount;
            stats.Exceptions += World.ExceptionCount - exceptionsBefore;
        }
        catch (Exception e)
        {
            stats.Exceptions++;
            if (stats.Failures.Count < 20) stats.Failures.Add(e.ToString());
        }
        finally
        {
            Debugger.EnableLocalLog = oldLog;
            GameServices.Reset();
            GameState.ResetForNewRun();
        }
        return new ScreenSoakResult(frames, maxMs, over);
    }


    private static bool WaitIdle(G002 screen, Action frame, float seconds)
    {
        int n = (int)(seconds * 60);
        for (int i = 0; i < n; i++)
        {
            if (!screen.Model.IsPlaying && !screen.IsAnimating) return true;
            frame();
        }
        return false;
    }

    private static Vector2 ColumnPoint(G002 screen, int col)
    {
        var local = new Vector2(G00201.CellPosition(0, col).X, TapMergeGeometry.CellY(0));
        var c = screen.m_map.LocalToCanvasPoint(local);
        return new Vector2(c.X + GameHost.CanvasWidth / 2f, GameHost.CanvasHeight / 2f - c.Y);
    }

    // After the end: the result panel's "again" button, tapped like a player would.
    private static bool StartAgain(HeadlessHost host, G002 screen, Action frame, Action<Vector2> tap)
    {
        for (int i = 0; i < 120 && World.FindObjectOfType<G00200>() == null; i++) frame();
        var result = World.FindObjectOfType<G00200>();
        if (result == null)
        {
            screen.Model.StartNewGame();
            return true;
        }
        for (int i = 0; i < 60; i++) frame();
        var again = result.node.Find("btnAgain");
        if (again == null) return false;
        tap(HeadlessHost.CenterOf(again));
        for (int i = 0; i < 60; i++) frame();
        return !screen.Model.IsGameOver;
    }

    /// <summary>One view per block, at its cell, showing its number.</summary>
    public static void CheckViews(G002 screen, TapMergeStats stats)
    {
        var m = screen.Model;
        for (int idx = 0; idx < M002.CELL_COUNT; idx++)
        {
            int n = m.GetNumber(idx);
            var v = screen.Blocks[idx];
            if (n == 0 && v != null) { stats.Fail($"view on empty cell {idx}:\n{m.ToText()}"); return; }
            if (n != 0 && (v == null || v.Number != n || v.Index != idx || !v.node.ActiveInHierarchy || v.node.AnchoredPosition != G00201.CellPosition(idx)))
            {
                stats.Fail($"cell {idx} ({n}) is not shown right:\n{m.ToText()}");
                return;
            }
        }
    }
}
