using PuzzleTrio.Engine;
using System.Numerics;
using Stopwatch = System.Diagnostics.Stopwatch;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.PathSearch;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;
using Node = PuzzleTrio.Engine.Node;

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
    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Precompiles whole assemblies before it measures: a tool's bot, not part of the trimmed game")]
    public static ScreenSoakResult PlayScreenGames(int games, int seed, string? dataDir, TapMergeStats stats, Action<long, double>? slowFrame = null)
    {
        GameServices.Reset();
        var oldLog = Debugger.EnableLocalLog;
        Debugger.EnableLocalLog = false;
        // Only a named data folder gets a real store: the soak measures the game, not the disk.
        using var host = HeadlessHost.Create(dataDir: dataDir, seed: seed, persist: dataDir != null);
        var run = new Run(host, seed, stats, slowFrame);
        try
        {
            GameBoot.Register();
            host.Start(TapMergeTemplates.SCENE);
            var screen = World.FindObjectOfType<G002>();
            if (screen == null)
            {
                stats.Fail("no tap-merge screen at " + G002.TEMPLATE);
                return default;
            }
            run.Play(screen, games);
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
            // What the bot's run left in the slots goes with it.
            RunState.Begin();
        }
        return new ScreenSoakResult(run.Frames, run.MaxMs, run.Over);
    }

    /// <summary>One soak: the host's frames timed, taps as a player makes them, games played to their end.</summary>
    private sealed class Run(HeadlessHost host, int seed, TapMergeStats stats, Action<long, double>? slowFrame)
    {
        private readonly Stopwatch _watch = new();
        private readonly Rng _rng = new(seed ^ 0x5bd1e995);
        // A stand-in finish panel: like the shared one it clears the slot, then offers a continue or the result.

        public long Frames, Over;
        public double MaxMs;

        public void Frame()
        {
            _watch.Restart();
            host.Frame();
            _watch.Stop();
            Frames++;
            if (Frames <= WarmUpFrames) return;
            double ms = _watch.Elapsed.TotalMilliseconds;
            if (ms > MaxMs) MaxMs = ms;
            if (ms > 2.0) { Over++; slowFrame?.Invoke(Frames, ms); }
        }

        private void Tap(Vector2 canvas)
        {
            host.Enqueue(new InputEvent(InputEventKind.Move, canvas));
            Frame();
            host.Enqueue(new InputEvent(InputEventKind.Down, canvas));
            Frame();
            host.Enqueue(new InputEvent(InputEventKind.Up, canvas));
            Frame();
        }

        [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Precompiles whole assemblies before it measures")]
        public void Play(G002 screen, int games)
        {
            HeadlessHost.Precompile(typeof(G002).Assembly, typeof(Node).Assembly);
            // Generic code of the merge paths is compiled on first use; use it once before timing.
            PuzzleTrio.Game.Games.PathSearch.MergePaths.Find([0, 1, 5, 6], 0, M002.CONSTANT_MAP_COL);
            Frame();
            Frame();
            var bot = new TapMergeBot(screen.Model, seed);
            int exceptionsBefore = World.ExceptionCount;
            for (int g = 0; g < games; g++)
            {
                stats.Games++;
                PlayGame(screen, bot);
                stats.BestScore = Math.Max(stats.BestScore, screen.Model.MaxScore);
                stats.BestNumber = Math.Max(stats.BestNumber, screen.Model.GetMapMaxNumber());
                if (!StartAgain(screen)) { stats.Fail("no way to play again after the end"); break; }
            }
            stats.Merges += bot.MergeCount;
            stats.Exceptions += World.ExceptionCount - exceptionsBefore;
        }

        private void PlayGame(G002 screen, TapMergeBot bot)
        {
            var model = screen.Model;
            int lastScore = model.Score;
            bool continued = false;
            for (int shot = 0; shot < 3000; shot++)
            {
                if (!WaitIdle(screen)) { stats.Fail("a shot's animation never ended"); return; }
                if (model.IsGameOver)
                {
                    // The finish panel, answered as a player would: now and then a continue for diamonds, else no.
                    var finish = World.FindObjectOfType<TapMergeFinish>();
                    if (finish == null) return;
                    if (!continued && _rng.Next(100) < 30)
                    {
                        continued = true;
                        stats.Continues++;
                        GM.GetInstance().AddDiamond(Finish.CONTINUE_PRICE, false);
                        finish.OnClickContiune();
                        continue;
                    }
                    finish.OnClickAgain();
                    return;
                }
                // A moment to aim, as a player would; the board slides meanwhile.
                int think = _rng.Range(12, 84);
                for (int i = 0; i < think && !model.IsGameOver; i++) Frame();
                if (model.IsGameOver) continue;

                int col = bot.ChooseColumn();
                int row = model.Board.LandingRow(col);
                Tap(_rng.Next(2) == 0 ? ColumnPoint(screen, col) : HeadlessHost.CenterOf(screen.bloodPosList[col]));
                stats.Shots++;
                if (row < 0) stats.Refused++;
                if (!WaitIdle(screen)) { stats.Fail("a shot's animation never ended"); return; }
                // A game that ended meanwhile had its stored score cleared by the finish panel.
                if (model.IsGameOver) continue;
                TapMergeBot.Check(model, stats, ref lastScore, screen.LastMove);
                CheckViews(screen, stats);
            }
        }

        private bool WaitIdle(G002 screen)
        {
            for (int i = 0; i < 20 * 60; i++)
            {
                if (!screen.Model.IsPlaying && !screen.IsAnimating) return true;
                Frame();
            }
            return false;
        }

        // After the end: the result panel's "again" button, tapped like a player would.
        private bool StartAgain(G002 screen)
        {
            for (int i = 0; i < 120 && World.FindObjectOfType<G00200>() == null; i++) Frame();
            var result = World.FindObjectOfType<G00200>();
            if (result == null)
            {
                screen.Model.StartNewGame();
                return true;
            }
            for (int i = 0; i < 60; i++) Frame();
            var again = result.node.Find("btnAgain");
            if (again == null) return false;
            Tap(HeadlessHost.CenterOf(again));
            for (int i = 0; i < 60; i++) Frame();
            return !screen.Model.IsGameOver;
        }
    }

    private static Vector2 ColumnPoint(G002 screen, int col)
    {
        var local = new Vector2(G00201.CellPosition(0, col).X, TapMergeGeometry.CellY(0));
        var c = screen.m_map.LocalToCanvasPoint(local);
        return new Vector2(c.X + GameHost.CanvasWidth / 2f, GameHost.CanvasHeight / 2f - c.Y);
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
