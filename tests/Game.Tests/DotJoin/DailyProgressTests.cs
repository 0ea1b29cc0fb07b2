/*
 * Checks how a daily win is paid, how each date shows on the calendar, how the streak counts and
 * how a damaged saved record is read. Every test boots its own TestGame at the same fixed noon
 * before it touches the static DailyProgress, then moves host.ManualClock to reach other dates.
 * Results are read back through GM's diamonds, through State, Streak and IsSolved, or straight
 * from the Prefs string.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Game.Tests.DotJoin;

public class DailyProgressTests
{
    private static readonly DateTime Noon = new(2027, 3, 10, 12, 0, 0);
    /// <summary>
    /// Offsets count from the fixed Noon, not from the manual clock, so Day(0) stays 10 March after
    /// a test moves the time on.
    /// </summary>
    private static DateOnly Day(int offset) => DateOnly.FromDateTime(Noon).AddDays(offset);

    [Fact]
    public void Todays_puzzle_pays_like_a_first_pass_once_per_date_and_kind()
    {
        using var host = TestGame.Boot(now: Noon);
        var gm = GM.GetInstance();
        int diamonds = gm.Diamond;
        // The expected sum comes from Reward, called with the same size and kind as the win below,
        // so the test holds payment to Reward and not to a figure of its own.
        var (gold, _) = DailyProgress.Reward(7, true);

        var win = DailyProgress.RecordWin(Day(0), true, 7, perfect: false);
        Assert.True(win.Paid);
        Assert.Equal(diamonds + gold, gm.Diamond);
        Assert.Equal(DailyDayState.Solved, DailyProgress.State(Day(0)));

        // A replay, perfect this time, pays nothing more but keeps the better mark.
        var again = DailyProgress.RecordWin(Day(0), true, 7, perfect: true);
        Assert.False(again.Paid);
        Assert.Equal(0, again.Gold);
        Assert.Equal(diamonds + gold, gm.Diamond);
        Assert.Equal(DailyDayState.Perfect, DailyProgress.State(Day(0)));

        // The other kind of the same date pays on its own.
        Assert.True(DailyProgress.RecordWin(Day(0), false, 5, perfect: true).Paid);
        // Two wins on one date, one of each kind, add a single day to the streak.
        Assert.Equal(1, DailyProgress.Streak());
    }

    [Fact]
    public void A_past_day_plays_for_the_calendar_only_unless_it_was_begun_on_its_date()
    {
        using var host = TestGame.Boot(now: Noon);
        var gm = GM.GetInstance();
        int diamonds = gm.Diamond;
        Assert.Equal(DailyDayState.Missed, DailyProgress.State(Day(-3)));
        Assert.Equal(DailyDayState.Open, DailyProgress.State(Day(0)));

        var late = DailyProgress.RecordWin(Day(-3), false, 6, perfect: false);
        Assert.False(late.Paid);
        Assert.Equal(diamonds, gm.Diamond);
        Assert.Equal(DailyDayState.Solved, DailyProgress.State(Day(-3)));
        Assert.Equal(0, DailyProgress.Streak());

        // Opened before midnight, solved after it: still paid, and it counts for the streak.
        DailyProgress.Opened(Day(0), false);
        // Noon plus 13 hours is 01:00 on 11 March, so Day(0) is already a past date when the win
        // is recorded.
        host.ManualClock.Now = Noon.AddHours(13);
        var overnight = DailyProgress.RecordWin(Day(0), false, 6, perfect: false);
        Assert.True(overnight.Paid);
        Assert.Equal(1, DailyProgress.Streak());
    }

    [Fact]
    public void The_streak_counts_dates_solved_on_the_day_and_breaks_on_a_missed_one()
    {
        using var host = TestGame.Boot(now: Noon);
        for (int d = 0; d < 3; d++)
        {
            host.ManualClock.Now = Noon.AddDays(d);
            // The kind alternates (plain, bridges, plain), so a win of either kind has to carry
            // the streak on.
            DailyProgress.RecordWin(Day(d), d % 2 == 1, 6, perfect: false);
            Assert.Equal(d + 1, DailyProgress.Streak());
        }
        // The next day, not yet played, keeps it; a whole missed day ends it.
        host.ManualClock.Now = Noon.AddDays(3);
        Assert.Equal(3, DailyProgress.Streak());
        host.ManualClock.Now = Noon.AddDays(4);
        Assert.Equal(0, DailyProgress.Streak());
        // Catching up on the missed day does not mend it.
        DailyProgress.RecordWin(Day(3), false, 6, perfect: false);
        Assert.Equal(0, DailyProgress.Streak());
        DailyProgress.RecordWin(Day(4), false, 6, perfect: false);
        Assert.Equal(1, DailyProgress.Streak());
    }

    [Fact]
    public void The_record_keeps_a_rolling_window_of_dates()
    {
        using var host = TestGame.Boot(now: Noon);
        // Ten dates more than the window holds, so the ten oldest, Day(0) to Day(9), have to drop
        // out.
        for (int d = 0; d < DailyProgress.Window + 10; d++)
        {
            host.ManualClock.Now = Noon.AddDays(d);
            DailyProgress.RecordWin(Day(d), false, 5, perfect: false);
        }
        Assert.Equal(DailyProgress.Window, Prefs.GetString(DotJoinKeys.DAILY_DAYS).Split(';').Length);
        Assert.True(DailyProgress.IsSolved(Day(DailyProgress.Window + 9), false));
        Assert.False(DailyProgress.IsSolved(Day(0), false));
        // The streak outlives the trimmed dates, so it cannot be recounted from the day list
        // alone.
        Assert.Equal(DailyProgress.Window + 10, DailyProgress.Streak());
    }

    [Theory]
    [InlineData(DotJoinKeys.DAILY_DAYS, "2027-03-09=1;garbage")]
    [InlineData(DotJoinKeys.DAILY_DAYS, "2027-03-09=99999")]
    [InlineData(DotJoinKeys.DAILY_DAYS, "2027-02-30=1")]
    [InlineData(DotJoinKeys.DAILY_STREAK, "2027-03-09,-4")]
    [InlineData(DotJoinKeys.DAILY_STREAK, "yesterday")]
    public void A_damaged_record_is_logged_and_reads_as_nothing_played(string key, string value)
    {
        // The bad value must be in Prefs before the game starts. In the first row the entry for 9
        // March is well formed, yet that day must read as Missed: one bad entry discards the whole
        // list.
        using var host = TestGame.Boot(now: Noon, beforeStart: () => Prefs.SetString(key, value));
        Assert.Equal(DailyDayState.Missed, DailyProgress.State(Day(-1)));
        Assert.Equal(0, DailyProgress.Streak());
        Assert.True(host.LogLines.Contains(key));
        // Play goes on and writes a sound record again.
        Assert.True(DailyProgress.RecordWin(Day(0), false, 5, perfect: false).Paid);
        Assert.True(DailyProgress.IsSolved(Day(0), false));
    }
}
