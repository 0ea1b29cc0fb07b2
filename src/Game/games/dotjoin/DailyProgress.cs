using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>How one day of the calendar looks.</summary>
public enum DailyDayState { Open, Solved, Perfect, Missed }

/// <summary>What a solved puzzle of the day paid.</summary>
public sealed record DailyWin(DateOnly Date, bool Bridges, bool Paid, int Gold, int Exp, bool Perfect, int Streak);

/// <summary>
/// The player's puzzles of the day: which were solved (and perfectly), which were paid, and the
/// streak of consecutive dates solved.
/// </summary>
/// <remarks>
/// A puzzle pays like a first pass, once per date and kind, when it is solved on its own date, or
/// later when it was opened on its own date (a puzzle begun before midnight still pays). Past days
/// of the calendar can be played too; they count as solved there but pay nothing and do not mend a
/// broken streak, so the streak always counts days played on the day. The record keeps the last
/// <see cref="Window"/> dates ("yyyy-MM-dd=flags" joined by ";"); a damaged record is logged and
/// read as empty.
/// </remarks>
public static class DailyProgress
{
    /// <summary>The home screen's page of the puzzles of the day.</summary>
    public const string PAGE = "Daily";
    /// <summary>Dates kept: the calendar's 30 days with room to spare.</summary>
    public const int Window = 60;
    public const int CalendarDays = 30;

    [Flags]
    private enum Day
    {
        None = 0,
        PlainSolved = 1, BridgeSolved = 2,
        PlainPerfect = 4, BridgePerfect = 8,
        PlainPaid = 16, BridgePaid = 32,
        PlainOpened = 64, BridgeOpened = 128,
        All = 255,
    }

    private static Day Solved(bool bridges) => bridges ? Day.BridgeSolved : Day.PlainSolved;
    private static Day Perfect(bool bridges) => bridges ? Day.BridgePerfect : Day.PlainPerfect;
    private static Day Paid(bool bridges) => bridges ? Day.BridgePaid : Day.PlainPaid;
    private static Day Opened(bool bridges) => bridges ? Day.BridgeOpened : Day.PlainOpened;

    /// <summary>Diamonds and experience for solving a puzzle of this size and kind: what a chapter level of the same size pays.</summary>
    public static (int Gold, int Exp) Reward(int size, bool bridges) =>
        bridges ? (Math.Max(2, size / 2 - 1), 30 * size - 30) : (Math.Max(1, size / 2 - 1), 30 * size - 70);

    public static DateOnly Today => DateOnly.FromDateTime(Clock.Now);

    public static bool IsSolved(DateOnly date, bool bridges) => (Read().GetValueOrDefault(date) & Solved(bridges)) != 0;

    /// <summary>Notes that a puzzle was opened; on its own date that keeps its reward past midnight.</summary>
    public static void Opened(DateOnly date, bool bridges)
    {
        if (date != Today) return;
        var days = Read();
        var flags = days.GetValueOrDefault(date);
        if ((flags & Opened(bridges)) != 0) return;
        days[date] = flags | Opened(bridges);
        Write(days);
    }

    /// <summary>The day's look in the calendar: perfect or solved when either puzzle was, missed once it is past.</summary>
    public static DailyDayState State(DateOnly date)
    {
        var flags = Read().GetValueOrDefault(date);
        if ((flags & (Day.PlainPerfect | Day.BridgePerfect)) != 0) return DailyDayState.Perfect;
        if ((flags & (Day.PlainSolved | Day.BridgeSolved)) != 0) return DailyDayState.Solved;
        return date < Today ? DailyDayState.Missed : DailyDayState.Open;
    }

    /// <summary>Consecutive dates solved on the day, up to today; an unsolved today does not break it yet.</summary>
    public static int Streak()
    {
        var (last, count) = ReadStreak();
        if (last == null) return 0;
        int gap = Today.DayNumber - last.Value.DayNumber;
        return gap is 0 or 1 ? count : 0;
    }

    /// <summary>
    /// Records a solved puzzle and pays it once, all in one store batch with the payment. Returns
    /// what was paid (nothing for a repeat or a past day).
    /// </summary>
    public static DailyWin RecordWin(DateOnly date, bool bridges, int size, bool perfect)
    {
        var today = Today;
        var gm = GM.GetInstance();
        var (gold, exp) = Reward(size, bridges);
        bool pay;
        using (Prefs.Batch())
        {
            var days = Read();
            var flags = days.GetValueOrDefault(date);
            bool onTime = date == today || (flags & Opened(bridges)) != 0;
            pay = onTime && (flags & Paid(bridges)) == 0 && today.DayNumber - date.DayNumber < Window;
            flags |= Solved(bridges);
            if (perfect) flags |= Perfect(bridges);
            if (pay) flags |= Paid(bridges);
            days[date] = flags;
            Write(days);
            if (onTime) AddToStreak(date);
            if (pay)
            {
                gm.AddExp(exp);
                gm.AddDiamond(gold);
                RewardLedger.Collect(RewardLedger.FirstPass, "daily" + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + (bridges ? "b" : "p"), gold);
            }
        }
        if (pay) OrvelHelper.Bonus(gold, DotJoinLevels.BONUS_SOURCE);
        return new DailyWin(date, bridges, pay, pay ? gold : 0, pay ? exp : 0, perfect, Streak());
    }

    private static void AddToStreak(DateOnly date)
    {
        var (last, count) = ReadStreak();
        if (last is { } l && l >= date) return;
        count = last is { } prev && prev.DayNumber == date.DayNumber - 1 ? count + 1 : 1;
        DotJoinKeys.Set(DotJoinKeys.DAILY_STREAK, Format(date) + "," + count.ToString(CultureInfo.InvariantCulture));
    }

    private static (DateOnly? Last, int Count) ReadStreak()
    {
        string text = Prefs.GetString(DotJoinKeys.DAILY_STREAK, "");
        if (text.Length == 0) return (null, 0);
        var parts = text.Split(',');
        if (parts.Length == 2 && TryDate(parts[0], out var date) && StoredText.TryParseInt(parts[1], out int n) && n > 0)
            return (date, n);
        StoredValue.Damaged(DotJoinKeys.DAILY_STREAK, $"DailyProgress.Streak {DotJoinKeys.DAILY_STREAK} holds {StoredText.Show(text)}, reading no streak");
        return (null, 0);
    }

    // The kept dates; a damaged record reads as none.
    private static SortedDictionary<DateOnly, Day> Read()
    {
        var days = new SortedDictionary<DateOnly, Day>();
        string text = Prefs.GetString(DotJoinKeys.DAILY_DAYS, "");
        if (text.Length == 0) return days;
        foreach (var entry in text.Split(';'))
        {
            var kv = entry.Split('=');
            if (kv.Length != 2 || !TryDate(kv[0], out var date) || !StoredText.TryParseInt(kv[1], out int flags)
                || flags < 0 || (flags & ~(int)Day.All) != 0 || days.ContainsKey(date))
            {
                StoredValue.Damaged(DotJoinKeys.DAILY_DAYS, $"DailyProgress.Read {DotJoinKeys.DAILY_DAYS} holds {StoredText.Show(text)}, reading no days");
                days.Clear();
                return days;
            }
            days[date] = (Day)flags;
        }
        return days;
    }

    private static void Write(SortedDictionary<DateOnly, Day> days)
    {
        // Only the newest dates are kept, so the record stays small however long one plays.
        var sb = new StringBuilder();
        foreach (var (date, flags) in days.Reverse().Take(Window).Reverse())
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(Format(date)).Append('=').Append(((int)flags).ToString(CultureInfo.InvariantCulture));
        }
        DotJoinKeys.Set(DotJoinKeys.DAILY_DAYS, sb.ToString());
    }

    private static string Format(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static bool TryDate(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
}
