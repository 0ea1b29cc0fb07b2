/*
 * Drives the headless game with a hand-moved clock and checks what depends on the date or on
 * passing time: the daily task reset, the play-time counters, the red dot and the sign-in streak.
 * Stored dates and records are seeded in beforeStart, before the game reads them, and the change
 * of day takes effect on a frame, so a test moves the clock and then runs at least one frame
 * before it looks. Tests that span several sessions boot one host after another on the same data
 * directory.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.Spine;

public class ClockTests
{
    /// <summary>
    /// Leaves one task part way and one finished, so that a reset shows both in a value and in a
    /// status. It is called after the first frame, since a reset on that frame would wipe it.
    /// </summary>
    private static void PlaySomeTasks()
    {
        TaskData.GetInstance().Add(TaskData.TYPE_PLAY, 2, true);
        TaskData.GetInstance().Add(TaskData.TYPE_SHARE, 1, true);
        Assert.True(TaskData.GetInstance().Finish(TaskData.TYPE_SHARE));
    }

    [Fact]
    public void A_run_on_a_later_day_resets_the_tasks_on_its_first_frame_once()
    {
        using var host = TestGame.Boot(beforeStart: () =>
        {
            // The stored date is one day before the host's date, 2026-03-02. The task records hold
            // a count in the second field and a status in the last; the achievement is there to
            // show that the daily reset passes it by.
            Prefs.SetString(GlobalTimer.KEY_TIMER, "2026-03-01");
            Prefs.SetString("LocalData_Task_100101", "-1,2,100101,-1");
            Prefs.SetString("LocalData_Task_100103", "-1,1,100103,-3");
            Prefs.SetString("LocalData_Achive_5", "5,4,501,-2");
        });
        int refreshed = 0;
        GlobalTimer.GetInstance().RefreshHandle += () => refreshed++;
        // Booting alone resets nothing; the record is intact until the first frame runs.
        Assert.Equal("-1,2,100101,-1", Prefs.GetString("LocalData_Task_100101"));

        // Five frames but one refresh: the new date is stored with the reset, and the later frames
        // find it unchanged.
        host.Frames(5);

        Assert.Equal(1, refreshed);
        Assert.Equal("2026-03-02", Prefs.GetString(GlobalTimer.KEY_TIMER));
        foreach (var id in new[] { 100101, 100102, 100103 })
            Assert.Equal($"-1,0,{id},-1", Prefs.GetString($"LocalData_Task_{id}"));
        Assert.Equal("5,4,501,-2", Prefs.GetString("LocalData_Achive_5"));
    }

    [Fact]
    public void Passing_midnight_resets_on_the_first_frame_after_it()
    {
        // The game starts ten seconds before midnight with today's date already stored, so the
        // first frame resets nothing.
        using var host = TestGame.Boot(now: new DateTime(2026, 3, 2, 23, 59, 50),
            beforeStart: () => Prefs.SetString(GlobalTimer.KEY_TIMER, "2026-03-02"));
        host.Frame();
        PlaySomeTasks();
        int refreshed = 0;
        GlobalTimer.GetInstance().RefreshHandle += () => refreshed++;

        // One frame of 1/60 second plus 9.9 seconds makes about 9.92, which is still just short of
        // midnight.
        host.Run(9.9f);
        Assert.Equal(0, refreshed);
        Assert.Equal(2, TaskData.GetInstance().Get(TaskData.TYPE_PLAY).value);

        // The wait ends on the frame that resets, and the clock is then checked to be less than a
        // second into the new day.
        host.RunUntil(() => refreshed > 0, 1f);
        Assert.True(host.ManualClock.Now >= new DateTime(2026, 3, 3));
        Assert.True(host.ManualClock.Now < new DateTime(2026, 3, 3, 0, 0, 1));
        Assert.Equal(0, TaskData.GetInstance().Get(TaskData.TYPE_PLAY).value);
        Assert.Equal(TaskData.TASK_STATUS_FINISHING, TaskData.GetInstance().Get(TaskData.TYPE_SHARE).status);
        Assert.Equal("2026-03-03", Prefs.GetString(GlobalTimer.KEY_TIMER));

        host.Run(60f);
        Assert.Equal(1, refreshed);
    }

    // A start late on a later day resets at once; the midnight that follows in the same run must reset again.
    [Fact]
    public void Midnight_after_a_late_evening_start_on_a_new_day_resets_the_tasks_again()
    {
        using var host = TestGame.Boot(now: new DateTime(2026, 3, 2, 23, 58, 0),
            beforeStart: () => Prefs.SetString(GlobalTimer.KEY_TIMER, "2026-03-01"));
        // The stored date is a day old, so this frame does the first reset. The handler is
        // attached afterwards and counts only the one at midnight.
        host.Frame();
        PlaySomeTasks();
        int refreshed = 0;
        GlobalTimer.GetInstance().RefreshHandle += () => refreshed++;

        // Midnight is 120 seconds after 23:58:00, so the run ends about ten seconds into the next
        // day.
        host.Run(130f);

        Assert.Equal(1, refreshed);
        Assert.Equal(0, TaskData.GetInstance().Get(TaskData.TYPE_PLAY).value);
        Assert.NotEqual(TaskData.TASK_STATUS_RECEIVED, TaskData.GetInstance().Get(TaskData.TYPE_SHARE).status);
    }

    [Fact]
    public void On_the_first_run_ever_no_reset_comes_within_a_day()
    {
        // No timer date is stored here, which makes this a first run.
        using var host = TestGame.Boot(now: new DateTime(2026, 3, 2, 23, 0, 0));
        host.Frame();
        PlaySomeTasks();
        // 23:00 plus 23.9 hours is 22:54 on the next day. Midnight has passed, yet the tasks stay,
        // because a first run gets a full 24 hours.
        host.ManualClock.Advance(TimeSpan.FromHours(23.9));
        host.Frames(2);
        Assert.Equal(2, TaskData.GetInstance().Get(TaskData.TYPE_PLAY).value);
        // Now 24.1 hours have passed since the start, and the next frame resets.
        host.ManualClock.Advance(TimeSpan.FromHours(0.2));
        host.Frame();
        Assert.Equal(0, TaskData.GetInstance().Get(TaskData.TYPE_PLAY).value);
    }

    [Fact]
    public void Play_time_adds_to_the_game_counter_only_while_a_game_is_open()
    {
        // A later start lands on the chooser; the very first one opens a game at once.
        using var host = TestGame.Boot(beforeStart: () => Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1));
        host.Frame();
        var timer = GlobalTimer.GetInstance();
        // The first frame has already been counted, so both counters go back to zero before the
        // measured frames.
        timer.ResetTotalTime();
        timer.ResetMiniTime();
        // 60 frames make one second. With no game open it goes to the total alone.
        host.Frames(60);
        Assert.Equal(1f, timer.m_gameTotalTime, 3);
        Assert.Equal(0f, timer.m_gameMiniTime);
        // With a game open the next 30 frames add half a second to both counters, giving 1.5 in
        // total and 0.5 for the game.
        GM.GetInstance().GameId = 2;
        host.Frames(30);
        Assert.Equal(1.5f, timer.m_gameTotalTime, 3);
        Assert.Equal(0.5f, timer.m_gameMiniTime, 3);
        timer.TrackTotalTime();
        Assert.Equal(0f, timer.m_gameTotalTime);
        // Matching only up to the decimal point keeps rounding in the summed frame times from
        // breaking the check.
        Assert.True(host.LogLines.Contains("Total Time:1."));
    }

    [Fact]
    public void The_day_change_recomputes_the_red_dot()
    {
        using var host = TestGame.Boot();
        host.Frame();
        var dot = new Node("dot");
        var manager = new Node("dots").AddComponent<DotManager>();
        manager.m_achievDot = dot;
        host.Frame();
        Assert.False(dot.ActiveSelf);

        // The dot lights up during the call, with no frame in between.
        TaskData.GetInstance().Add(TaskData.TYPE_VIDEO, 1, true);
        Assert.True(dot.ActiveSelf);

        // The new day wipes the finished video task, so nothing is left to collect and the dot
        // goes out.
        host.ManualClock.Advance(TimeSpan.FromDays(1));
        host.Frame();
        Assert.False(dot.ActiveSelf);
    }

    [Theory]
    // hours the clock moves, one frame after each; a task collected at the start stays collected
    // whenever the clock is back on its date, and a date never started is fresh
    [InlineData(new[] { -24.0, 24.0 }, false)]          // back a day and forward again
    [InlineData(new[] { -48.0, 24.0, 24.0 }, false)]    // back two days, forward day by day
    [InlineData(new[] { -14.0, 14.0 }, false)]          // back across midnight and forward
    [InlineData(new[] { -24.0, 48.0 }, true)]           // back a day, then past today
    [InlineData(new[] { 24.0, -24.0, 24.0 }, true)]     // the next day, however often it comes back
    public void A_collected_task_pays_once_a_date_however_the_clock_moves(double[] moves, bool freshAtTheEnd)
    {
        using var host = TestGame.Boot(beforeStart: () => Prefs.SetString(GlobalTimer.KEY_TIMER, "2026-03-02"));
        host.Frame();
        TaskData.GetInstance().Add(TaskData.TYPE_SHARE, 1, true);
        // The one payment of this test; the total read next must still hold after all the moves.
        Assert.Equal(30, TaskData.GetInstance().Collect(TaskData.TYPE_SHARE));
        int paid = GM.GetInstance().Diamond;

        foreach (var h in moves)
        {
            host.ManualClock.Advance(TimeSpan.FromHours(h));
            host.Frame();
            // Shares done elsewhere since: only a date not paid yet pays for them.
            bool today = GlobalTimer.GetInstance().TaskDate == TestGame.Morning.Date;
            // On the starting date the task is still collected, whatever dates came between; on
            // another date it is open again with nothing done.
            Assert.Equal(today ? TaskData.TASK_STATUS_RECEIVED : TaskData.TASK_STATUS_FINISHING, TaskData.GetInstance().Get(TaskData.TYPE_SHARE).status);
            // Nothing is paid either way: the task is already collected on its own date and not
            // yet done on the others.
            Assert.Equal(0, TaskData.GetInstance().Collect(TaskData.TYPE_SHARE));
        }

        Assert.Equal(paid, GM.GetInstance().Diamond);
        var share = TaskData.GetInstance().Get(TaskData.TYPE_SHARE);
        Assert.Equal(freshAtTheEnd ? TaskData.TASK_STATUS_FINISHING : TaskData.TASK_STATUS_RECEIVED, share.status);
    }

    [Fact]
    public void A_session_thirty_years_ahead_locks_out_no_real_date()
    {
        var dir = TestGame.NewDataDir();
        try
        {
            int Collect(HeadlessHost host)
            {
                // The frames come first, so that a reset due on this date happens before the share
                // is added and cannot wipe it.
                host.Frames(3);
                TaskData.GetInstance().Add(TaskData.TYPE_SHARE, 1, true);
                return TaskData.GetInstance().Collect(TaskData.TYPE_SHARE);
            }
            using (var host = TestGame.Boot(dir)) Assert.Equal(30, Collect(host));
            // The far date pays once like any other. If only the latest paid date were kept, every
            // real date after this session would count as paid.
            using (var host = TestGame.Boot(dir, now: TestGame.Morning.AddYears(30))) Assert.Equal(30, Collect(host));
            // Back on the real calendar: the date paid before pays nothing, every later one is fresh.
            using (var host = TestGame.Boot(dir, now: TestGame.Morning.AddHours(3))) Assert.Equal(0, Collect(host));
            foreach (int day in new[] { 1, 2, 365 })
                using (var host = TestGame.Boot(dir, now: TestGame.Morning.AddDays(day))) Assert.Equal(30, Collect(host));
            // One hour after the earlier far session it is still the same date, and that date has
            // been paid.
            using (var host = TestGame.Boot(dir, now: TestGame.Morning.AddYears(30).AddHours(1))) Assert.Equal(0, Collect(host));
        }
        finally { TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void A_start_on_an_earlier_date_is_fresh_and_one_back_on_today_keeps_todays_collected_task()
    {
        var dir = TestGame.NewDataDir();
        try
        {
            using (var host = TestGame.Boot(dir))
            {
                host.Frame();
                TaskData.GetInstance().Add(TaskData.TYPE_SHARE, 1, true);
                Assert.True(TaskData.GetInstance().Collect(TaskData.TYPE_SHARE) > 0);
            }
            // The order matters: the session two days back starts fresh, and the one after it, on
            // today's date, must still find the task collected.
            foreach (var (day, status) in new[] { (TestGame.Morning.AddDays(-2), TaskData.TASK_STATUS_FINISHING), (TestGame.Morning.AddHours(2), TaskData.TASK_STATUS_RECEIVED) })
            {
                using var host = TestGame.Boot(dir, now: day);
                host.Frames(3);
                Assert.Equal(status, TaskData.GetInstance().Get(TaskData.TYPE_SHARE).status);
            }
            using (var host = TestGame.Boot(dir, now: TestGame.Morning.AddDays(1)))
            {
                host.Frames(3);
                Assert.Equal(TaskData.TASK_STATUS_FINISHING, TaskData.GetInstance().Get(TaskData.TYPE_SHARE).status);
            }
        }
        finally { TestGame.DeleteDir(dir); }
    }

    /// <summary>
    /// The record holds one flag for each day of the week, where 1 is a sign-in not collected yet.
    /// In the third row yesterday's flag is 0, so the streak goes from 1 to 2 and the second flag
    /// is set.
    /// </summary>
    [Theory]
    // days since install, days since the last sign-in (null: none), streak, record → streak, record
    [InlineData(1, null, 0, null, 1, "1,0,0,0,0,0,0")]
    [InlineData(2, 1, 1, "1,0,0,0,0,0,0", 1, "1,0,0,0,0,0,0")] // day 1 not collected: nothing moves
    [InlineData(2, 1, 1, "0,0,0,0,0,0,0", 2, "0,1,0,0,0,0,0")]
    [InlineData(9, 1, 7, "0,0,0,0,0,0,0", 1, "1,0,0,0,0,0,0")] // after day 7 a fresh week
    [InlineData(9, 2, 3, "0,0,0,0,0,0,0", 1, "1,0,0,0,0,0,0")] // a gap breaks the streak
    [InlineData(9, 0, 3, "0,0,0,0,0,0,0", 3, "0,0,0,0,0,0,0")] // same day: nothing
    [InlineData(0, null, 0, null, 0, null)]                    // on the install day no sign-in runs
    public void Sign_in_walks_a_seven_day_streak(int sinceInstall, int? sinceLast, int count, string? record, int wantCount, string? wantRecord)
    {
        var today = TestGame.Morning;
        using var host = TestGame.Boot(beforeStart: () =>
        {
            Prefs.SetString(GM.KEY_INIT_TIME, today.AddDays(-sinceInstall).ToString("yyyy-MM-dd"));
            // Without a last sign-in the key is left out altogether, as on a fresh install.
            if (sinceLast is int d) Prefs.SetString(LoginData.KEY_LAST_LOGIN, today.AddDays(-d).ToString("yyyy-MM-dd"));
            Prefs.SetInt(LoginData.KEY_SERIAL_LOGIN, count);
            if (record != null) Prefs.SetString(LoginData.KEY_SIGN_DATA, record);
        });
        host.Frame();
        LoginData.GetInstance().Initialize();
        Assert.Equal(wantCount, Prefs.GetInt(LoginData.KEY_SERIAL_LOGIN, 0));
        // A null record expects that nothing was written, which the default "-1" brings to light.
        Assert.Equal(wantRecord ?? "-1", Prefs.GetString(LoginData.KEY_SIGN_DATA, "-1"));
        // The sign-in date is checked only where the streak moved; the other rows may keep the
        // date they were seeded with.
        if (wantCount != count) Assert.Equal("2026-03-02", Prefs.GetString(LoginData.KEY_LAST_LOGIN));
    }
}
