using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// Makes puzzles of the day off the main thread: the generator and its proof run on a worker and
/// the board is handed back through the main-thread queue, so no frame waits for it. A made board
/// is kept for the run (a date always gives the same one).
/// </summary>
public static class DailyMaker
{
    private static readonly RunSlot<Dictionary<(DateOnly, bool), DailyBoard?>> s_madeSlot = new(() => new());
    private static readonly RunSlot<Dictionary<(DateOnly, bool), Task>> s_runningSlot = new(() => new());

    /// <summary>The work under way, for tests that must wait for it.</summary>
    public static Task? Running(DateOnly date, bool bridges) => s_runningSlot.Value.GetValueOrDefault((date, bridges));

    /// <summary>Calls <paramref name="done"/> on the main thread with the board (null when none could be made).</summary>
    public static void Request(DateOnly date, bool bridges, Action<DailyBoard?> done)
    {
        var made = s_madeSlot.Value;
        lock (made)
        {
            if (made.TryGetValue((date, bridges), out var ready))
            {
                TaskManager.ExecuteOnMainThread(() => done(ready));
                return;
            }
        }
        s_runningSlot.Value[(date, bridges)] = Task.Run(() =>
        {
            DailyBoard? board = null;
            try
            {
                board = DailyPuzzle.Make(date, bridges);
                if (board == null) Debugger.LogError($"DailyMaker.Request no unique board for {date:yyyy-MM-dd} ({(bridges ? "bridges" : "plain")})");
            }
            catch (Exception e)
            {
                Debugger.LogError($"DailyMaker.Request {date:yyyy-MM-dd}: {e.Message}");
            }
            lock (made) made[(date, bridges)] = board;
            TaskManager.ExecuteOnMainThread(() => done(board));
        });
    }
}
