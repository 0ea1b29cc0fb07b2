using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Progression;

/// <summary>
/// The dates whose daily tasks were started, each with the tasks paid on it, newest use last: a
/// date's task pays once however the clock moved, and a date never started is fresh. Bounded: past
/// <see cref="Capacity"/> dates the one used longest ago is forgotten.
/// Stored as "yyyy-MM-dd:id+id;yyyy-MM-dd:;...".
/// </summary>
public static class TaskLedger
{
    public const string KEY = "LocalData_TaskLedger";
    public const int Capacity = 1000;
    // A task id is a table id: six digits; more tasks than this a day is no table of ours.
    private const int MaxPaidPerDate = 16;

    private sealed record Entry(DateTime Date, List<int> Paid);

    public static bool Seen(DateTime date) => Find(Read(), date) != null;

    public static bool IsPaid(DateTime date, int id) => Find(Read(), date)?.Paid.Contains(id) == true;

    public static IReadOnlyList<int> Paid(DateTime date) => Find(Read(), date)?.Paid ?? [];

    /// <summary>Records the date as started (with the tasks already paid on it) and as the one used last.</summary>
    public static void Enter(DateTime date, IEnumerable<int>? paid = null)
    {
        var list = Read();
        var e = Find(list, date) ?? new Entry(date.Date, new List<int>());
        list.Remove(e);
        foreach (int id in paid ?? []) if (!e.Paid.Contains(id) && e.Paid.Count < MaxPaidPerDate) e.Paid.Add(id);
        list.Add(e);
        Write(list);
    }

    public static void MarkPaid(DateTime date, int id) => Enter(date, [id]);

    private static Entry? Find(List<Entry> list, DateTime date) => list.Find(e => e.Date == date.Date);

    private static List<Entry> Read()
    {
        var list = new List<Entry>();
        string text = Prefs.GetString(KEY, "");
        if (text.Length == 0) return list;
        bool damaged = false;
        foreach (var part in text.Split(';'))
        {
            int colon = part.IndexOf(':');
            if (colon < 0 || !StoredDate.TryParse(part[..colon], out var date) || list.Exists(e => e.Date == date)) { damaged = true; continue; }
            var paid = new List<int>();
            foreach (var id in part[(colon + 1)..].Split('+', StringSplitOptions.RemoveEmptyEntries))
                if (StoredText.TryParseInt(id, out int v) && v > 0 && paid.Count < MaxPaidPerDate) paid.Add(v);
                else damaged = true;
            list.Add(new Entry(date, paid));
        }
        if (damaged) StoredValue.Damaged(KEY, $"TaskLedger {KEY} holds unreadable entries in {StoredText.Show(text)}; they are skipped");
        if (list.Count > Capacity) list.RemoveRange(0, list.Count - Capacity);
        return list;
    }

    private static void Write(List<Entry> list)
    {
        if (list.Count > Capacity) list.RemoveRange(0, list.Count - Capacity);
        var sb = new StringBuilder();
        foreach (var e in list)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(StoredDate.Format(e.Date)).Append(':').Append(string.Join('+', e.Paid.Select(p => p.ToString(CultureInfo.InvariantCulture))));
        }
        Prefs.SetString(KEY, sb.ToString());
    }
}
