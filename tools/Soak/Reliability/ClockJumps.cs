using System.Diagnostics;
using System.Globalization;
using PuzzleTrio.Engine;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Soak.Reliability;

/// <summary>
/// The local date moved forward and back (within a day across midnight, and by days), during
/// play and between starts, through the engine's clock. Tasks are done and collected all along:
/// a date's tasks start over once, a collected task pays once a date, the video button's lock and
/// the sign-in streak stay in range.
/// </summary>
public static class ClockJumps
{
    private static readonly int[] Tasks = [TaskData.TYPE_PLAY, TaskData.TYPE_VIDEO, TaskData.TYPE_SHARE];

    public static int Run(int seed, int jumps, TextWriter output)
    {
        var f = new Figures();
        var watch = Stopwatch.StartNew();
        output.WriteLine($"seed={seed}");
        var rng = new Random(seed);
        var dir = TempDirs.Make("clock-jumps");
        var paid = new HashSet<(DateTime, int)>();
        var startedOver = new HashSet<DateTime>();
        var lockedOut = new HashSet<DateTime>();
        var now = GameRun.Start;
        try
        {
            int done = 0;
            while (done < jumps)
            {
                using var run = GameRun.Open(dir, seed + done, now: now);
                run.StartUp();
                int dayChanges = 0;
                GlobalTimer.GetInstance().RefreshHandle += () => dayChanges++;
                LoginData.GetInstance().Initialize();
                CheckStreak(f, now);
                // A start lives for a stretch of jumps, then the game is closed and started again.
                int stretch = rng.Next(1, 60);
                for (int j = 0; j < stretch && done < jumps; j++, done++)
                {
                    var before = Snapshot();
                    int changesBefore = dayChanges;
                    var jump = Jump(rng);
                    run.Host.ManualClock.Advance(jump);
                    run.Host.Frames(rng.Next(1, 5));
                    // The records belong to the date of the last day change, which comes a whole day
                    // after the one before (or on the first frame of a start on a later date).
                    var date = GlobalTimer.GetInstance().TaskDate;
                    if (WasStartedOver(before, Snapshot()))
                    {
                        f.Add("task_resets");
                        if (!startedOver.Add(date)) { f.Add("double_resets"); f.Fault("tasks started over twice", $"{date:yyyy-MM-dd} after a jump of {jump}"); }
                    }
                    f.Add(jump < TimeSpan.Zero ? "jumps_back" : "jumps_forward");
                    // Right after a day change the records are those of the clock's own date, whatever
                    // the game thinks: judged by that date, the check does not lean on the game's bookkeeping.
                    CheckLockedOut(dayChanges > changesBefore ? run.Host.ManualClock.Now.Date : date, paid, lockedOut, f);
                    Collect(run, rng, date, paid, f);
                    CheckVideoButton(run, rng, f);
                    run.Player.Play(0.05f);
                }
                now = run.Host.ManualClock.Now;
                f.Add("starts");
                if (run.Exceptions > 0) { f.Add("exceptions", run.Exceptions); f.Fault("exception", run.LastException?.ToString() ?? ""); }
            }
            f.Set("jumps", done);
        }
        finally { TempDirs.Remove(dir); }

        f.Set("seconds", (long)watch.Elapsed.TotalSeconds);
        foreach (var k in new[] { "double_rewards", "double_resets", "locked_out_dates", "video_lock_out_of_range", "streak_out_of_range", "exceptions" }) f.Add(k, 0);
        f.Print(output);
        return f.Get("double_rewards") == 0 && f.Get("double_resets") == 0 && f.Get("locked_out_dates") == 0
               && f.Get("video_lock_out_of_range") == 0
               && f.Get("streak_out_of_range") == 0 && f.Get("exceptions") == 0 ? 0 : 1;
    }

    // Minutes across midnight, hours, or whole days; back about as often as forward.
    private static TimeSpan Jump(Random rng)
    {
        int sign = rng.Next(2) == 0 ? -1 : 1;
        return rng.Next(4) switch
        {
            0 => TimeSpan.FromMinutes(sign * rng.Next(1, 90)),
            1 => TimeSpan.FromHours(sign * rng.Next(1, 30)),
            2 => TimeSpan.FromDays(sign * rng.Next(1, 4)),
            _ => TimeSpan.FromDays(sign * rng.Next(1, 40)) + TimeSpan.FromMinutes(rng.Next(0, 1440)),
        };
    }

    private static Dictionary<int, LocalData> Snapshot()
    {
        var d = new Dictionary<int, LocalData>();
        foreach (var id in Tasks)
            if (TaskData.GetInstance().TryGet(id, out var t)) d[id] = t;
        return d;
    }

    // Tasks started over: one that had progress is back to nothing done. (A date started before
    // keeps the progress and shows the tasks paid on it collected, the others collectable.)
    private static bool WasStartedOver(Dictionary<int, LocalData> before, Dictionary<int, LocalData> after) =>
        before.Any(b => b.Value.value != 0 && after.TryGetValue(b.Key, out var a) && a.value == 0 && a.status == TaskData.TASK_STATUS_FINISHING);

    // A task shown collected on a date it was never paid on cannot be collected that day.
    private static void CheckLockedOut(DateTime date, HashSet<(DateTime, int)> paid, HashSet<DateTime> lockedOut, Figures f)
    {
        foreach (var id in Tasks)
        {
            if (!TaskData.GetInstance().TryGet(id, out var t) || t.status != TaskData.TASK_STATUS_RECEIVED || paid.Contains((date, id))) continue;
            if (lockedOut.Add(date))
            {
                f.Add("locked_out_dates");
                f.Fault("a task shows collected on a date it was never paid", $"{id} on {date:yyyy-MM-dd}");
            }
        }
    }

    private static void Collect(GameRun run, Random rng, DateTime date, HashSet<(DateTime, int)> paid, Figures f)
    {
        var tasks = TaskData.GetInstance();
        foreach (var id in Tasks)
        {
            if (rng.Next(3) == 0) tasks.Add(id, rng.Next(1, 4), true);
            int diamonds = GM.GetInstance().Diamond;
            int got = tasks.Collect(id);
            if (got <= 0) continue;
            f.Add("collected");
            if (GM.GetInstance().Diamond - diamonds != got) f.Fault("collect paid a different amount", $"{id} on {date:yyyy-MM-dd}");
            if (!paid.Add((date, id)))
            {
                f.Add("double_rewards");
                f.Fault("a task paid twice for one date", $"{id} on {date:yyyy-MM-dd} at {run.Host.ManualClock.Now:O}");
            }
        }
    }

    private static void CheckVideoButton(GameRun run, Random rng, Figures f)
    {
        foreach (var b in World.RootNodes.SelectMany(r => r.GetComponentsInChildren<BtnVideo>(true)))
        {
            // Now and then the button was used a moment ago (as far as the stored time of day says).
            if (rng.Next(4) == 0)
                GM.GetInstance().SaveVideoTimeRecord(run.Host.ManualClock.Now.AddSeconds(-rng.Next(0, 400)).ToString("t", CultureInfo.CurrentCulture));
            b.LoadData();
            bool sane = b.isActive ? true : b.myTime > 0 && b.myTime <= b.timegap;
            f.Add("video_button_checks");
            if (!sane)
            {
                f.Add("video_lock_out_of_range");
                f.Fault("video lock out of range", $"{b.myTime} s left of {b.timegap}");
            }
        }
    }

    private static void CheckStreak(Figures f, DateTime now)
    {
        var login = LoginData.GetInstance();
        int count = Prefs.GetInt(LoginData.KEY_SERIAL_LOGIN, 0);
        var days = login.GetSignInData();
        if (count < 0 || count > LoginData.DAYS || days.Any(d => d is not (0 or 1)) || (count > 0 && days[count - 1] != 1 && days.All(d => d == 0)))
        {
            f.Add("streak_out_of_range");
            f.Fault("sign-in streak out of range", $"count {count}, days {string.Join(",", days)} on {now:yyyy-MM-dd}");
        }
        f.Add("streak_checks");
    }
}
