using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Progression;

/// <summary>
/// What the player earned and what was paid for it, one entry per reward (a level reached, a
/// video watched to its end, a task or achievement collected, a first pass, a continue, a hint,
/// a chapter). Each call is made next to its payment, inside the payment's store batch, so the
/// ledger and the diamonds never disagree after a kill. An entry earned and not yet paid is owed;
/// one paid more than it earned, or given up short, is a fault the flow explorer reports.
/// </summary>
/// <remarks>
/// Kept small: the open entries, the last <see cref="Window"/> settled ones and running totals
/// per kind. A damaged ledger is logged and starts over; it never stops a payment.
/// </remarks>
public static class RewardLedger
{
    public const int Window = 48;
    public const int MaxOpen = 64;

    public const string LevelUp = "levelup";
    public const string LevelUpVideo = "levelup_video";
    public const string Video = "video";
    public const string FirstPassVideo = "firstpass_video";
    public const string ContinueVideo = "continue_video";
    public const string Continue = "continue";
    public const string FirstPass = "first_pass";
    public const string Task = "task";
    public const string Achievement = "achievement";
    public const string Hint = "hint";
    public const string Chapter = "chapter";

    private const string Header = "ledger 1";

    public sealed class Entry
    {
        public long Seq;
        public string Kind = "", Id = "";
        public long Earned, Paid;
        /// <summary>Settled: paid in full, or given up by the game (what is left unpaid was lost).</summary>
        public bool Closed;
        public bool Short => Closed && Paid < Earned;
        public bool Over => Paid > Earned;
        public override string ToString() => $"{Kind} {Id}: earned {Earned}, paid {Paid}{(Closed ? "" : " (owed)")}";
    }

    public sealed class Totals
    {
        public long Earned, Paid, Short, Over;
    }

    public sealed class Book
    {
        public long NextSeq = 1;
        public readonly SortedDictionary<string, Totals> Kinds = new(StringComparer.Ordinal);
        public readonly List<Entry> Entries = new();

        public Entry? Find(string kind, string id) => Entries.Find(e => e.Kind == kind && e.Id == id);
        public IEnumerable<Entry> Owed => Entries.Where(e => !e.Closed && e.Paid < e.Earned);
        public Totals Of(string kind) => Kinds.TryGetValue(kind, out var t) ? t : Kinds[kind] = new Totals();
    }

    // The video on screen: its ledger kind, entry and amount, from the promise made before the show.
    private static readonly RunSlot<(string Kind, int Amount, int Frame)?> s_expected = new();
    private static readonly RunSlot<(string Kind, string Id, int Amount)?> s_showing = new();

    // ---- what the game calls ----

    /// <summary>Adds to what the entry earned (a new entry when there is none).</summary>
    public static void Earn(string kind, string id, long amount) => Change(b => EarnIn(b, kind, id, amount, once: false));

    /// <summary>The entry earned this much, however often it is said (a collect pressed twice earns once).</summary>
    public static void EarnOnce(string kind, string id, long amount) => Change(b => EarnIn(b, kind, id, amount, once: true));

    /// <summary>Pays the entry; paid in full settles it. A payment with nothing earned is counted as paid twice.</summary>
    public static void Pay(string kind, string id, long amount) => Change(b => PayIn(b, kind, id, amount));

    /// <summary>Earned and paid at once (a collect, a purchase): a second payment for the same id shows as paid twice.</summary>
    public static void Collect(string kind, string id, long amount) => Change(b =>
    {
        EarnIn(b, kind, id, amount, once: true);
        PayIn(b, kind, id, amount);
    });

    /// <summary>A collect or purchase with no id of its own: each one a new entry (the id gets a sequence number).</summary>
    public static void CollectNew(string kind, string id, long amount) => Change(b =>
    {
        string unique = id + "-" + b.NextSeq.ToString(CultureInfo.InvariantCulture);
        EarnIn(b, kind, unique, amount, once: true);
        PayIn(b, kind, unique, amount);
    });

    /// <summary>A level's diamonds taken: a level reached before the ledger began counts as earned then.</summary>
    public static void PayLevel(string id, long amount) => Change(b =>
    {
        if (b.Find(LevelUp, id) == null) EarnIn(b, LevelUp, id, amount, once: true);
        PayIn(b, LevelUp, id, amount);
    });

    /// <summary>An id that holds for one date (a daily task): the date the task records belong to, that of the last day change.</summary>
    public static string Dated(int id, DateTime taskDate) => id.ToString(CultureInfo.InvariantCulture) + "_" + taskDate.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The game will pay no more for this entry: what it earned beyond what was paid is lost.</summary>
    public static void GiveUp(string kind, string id) => Change(b =>
    {
        var e = b.Find(kind, id);
        if (e == null || e.Closed) return;
        e.Closed = true;
        if (e.Paid < e.Earned)
        {
            b.Of(kind).Short += e.Earned - e.Paid;
            Debugger.LogWarning($"RewardLedger {e} was given up unpaid");
        }
    });

    // ---- rewarded videos ----

    /// <summary>
    /// The next video request, in this frame, pays this once watched (the ledger's side of a video
    /// promise): what the offer said, whatever happens to the offer while the video runs.
    /// </summary>
    public static void ExpectVideo(string kind, int amount) => s_expected.Value = (kind, amount, Time.frameCount);

    /// <summary>A video request was answered: shown, or refused. A shown one opens an entry for the promise made this frame.</summary>
    public static void VideoRequested(bool shown)
    {
        var x = s_expected.Value;
        s_expected.Value = null;
        if (!shown || x == null || x.Value.Frame != Time.frameCount) return;
        // A new entry per show; the sequence number makes its id.
        string? id = null;
        Change(b => id = "v" + (b.NextSeq++).ToString(CultureInfo.InvariantCulture));
        s_showing.Value = (x.Value.Kind, id!, x.Value.Amount);
    }

    /// <summary>The video on screen has been watched: its entry has earned what was promised.</summary>
    public static void VideoEarned()
    {
        if (s_showing.Value is not { } v) return;
        EarnOnce(v.Kind, v.Id, v.Amount);
    }

    /// <summary>The close of the video on screen is being answered; a rewarded close has earned too (its earned event may never have come).</summary>
    public static void VideoAnswered(bool rewarded)
    {
        if (rewarded) VideoEarned();
    }

    /// <summary>The close has been answered: whatever was not paid for it by now will never be.</summary>
    public static void VideoEnded()
    {
        if (s_showing.Value is { } v) GiveUp(v.Kind, v.Id);
        s_showing.Value = null;
    }

    /// <summary>
    /// Pays a watched video: the one on screen when it is of that kind, else the oldest owed one of
    /// that kind (a video watched before the game stopped, paid at the next start).
    /// </summary>
    public static void PayVideo(string kind, long amount)
    {
        if (s_showing.Value is { } v && v.Kind == kind) { Pay(kind, v.Id, amount); return; }
        string? id = null;
        Change(b => id = b.Owed.FirstOrDefault(e => e.Kind == kind)?.Id);
        Pay(kind, id ?? "unearned", amount);
    }

    // ---- reading ----

    /// <summary>The ledger as stored (a damaged one reads as empty, logged once).</summary>
    public static Book Read()
    {
        string text = RewardKeys.LedgerText;
        if (text.Length == 0) return new Book();
        if (TryParse(text, out var book, out string error)) return book;
        StoredValue.Damaged(RewardKeys.Ledger, $"RewardLedger {RewardKeys.Ledger} is damaged ({error}); it starts over");
        return new Book();
    }

    public static bool TryParse(string text, out Book book, out string error)
    {
        book = new Book();
        error = "";
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines[0] != Header) { error = "no header"; return false; }
        for (int i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split(' ');
            bool ok = f[0] switch
            {
                "next" => f.Length == 2 && Long(f[1], out book.NextSeq) && book.NextSeq > 0,
                "total" => f.Length == 6 && Name(f[1]) && Long(f[2], out long te) && Long(f[3], out long tp) && Long(f[4], out long ts) && Long(f[5], out long to)
                    && te >= 0 && tp >= 0 && ts >= 0 && to >= 0 && book.Kinds.TryAdd(f[1], new Totals { Earned = te, Paid = tp, Short = ts, Over = to }),
                "e" => f.Length == 7 && Long(f[1], out long seq) && Name(f[2]) && Name(f[3]) && Long(f[4], out long ee) && Long(f[5], out long ep)
                    && ee >= 0 && ep >= 0 && f[6] is "o" or "c"
                    && Add(book, new Entry { Seq = seq, Kind = f[2], Id = f[3], Earned = ee, Paid = ep, Closed = f[6] == "c" }),
                _ => false,
            };
            if (!ok) { error = $"line {i + 1}"; return false; }
        }
        return true;
    }

    private static bool Add(Book b, Entry e)
    {
        if (b.Entries.Count >= Window + MaxOpen) return false;
        b.Entries.Add(e);
        return true;
    }

    public static string Format(Book b)
    {
        var s = new StringBuilder(Header).Append('\n');
        s.Append("next ").Append(b.NextSeq.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (k, t) in b.Kinds)
            s.Append(CultureInfo.InvariantCulture, $"total {k} {t.Earned} {t.Paid} {t.Short} {t.Over}\n");
        foreach (var e in b.Entries)
            s.Append(CultureInfo.InvariantCulture, $"e {e.Seq} {e.Kind} {e.Id} {e.Earned} {e.Paid} {(e.Closed ? 'c' : 'o')}\n");
        return s.ToString();
    }

    // ---- inside ----

    private static void Change(Action<Book> change)
    {
        var b = Read();
        change(b);
        Trim(b);
        // One set, inside the caller's batch when there is one.
        RewardKeys.LedgerText = Format(b);
    }

    private static void EarnIn(Book b, string kind, string id, long amount, bool once)
    {
        kind = Clean(kind); id = Clean(id);
        if (amount < 0) amount = 0;
        var e = b.Find(kind, id);
        if (e != null && once) return;
        if (e == null) b.Entries.Add(e = new Entry { Seq = b.NextSeq++, Kind = kind, Id = id });
        e.Earned += amount;
        if (e.Paid < e.Earned) e.Closed = false;
        b.Of(kind).Earned += amount;
    }

    private static void PayIn(Book b, string kind, string id, long amount)
    {
        kind = Clean(kind); id = Clean(id);
        var e = b.Find(kind, id);
        if (e == null) b.Entries.Add(e = new Entry { Seq = b.NextSeq++, Kind = kind, Id = id });
        long overBefore = Math.Max(0, e.Paid - e.Earned);
        e.Paid += amount;
        var t = b.Of(kind);
        t.Paid += amount;
        long over = Math.Max(0, e.Paid - e.Earned) - overBefore;
        if (over > 0)
        {
            t.Over += over;
            Debugger.LogWarning($"RewardLedger {e} was paid more than it earned");
        }
        if (e.Paid >= e.Earned) e.Closed = true;
    }

    // Settled entries beyond the window go; so do the oldest open ones beyond their cap (kept in the totals).
    private static void Trim(Book b)
    {
        int closed = b.Entries.Count(e => e.Closed);
        for (int i = 0; i < b.Entries.Count && closed > Window;)
        {
            if (b.Entries[i].Closed) { b.Entries.RemoveAt(i); closed--; }
            else i++;
        }
        while (b.Entries.Count > Window + MaxOpen) b.Entries.RemoveAt(0);
    }

    // Kinds and ids are single words of the game's own making; anything else is squeezed into one.
    private static string Clean(string s)
    {
        if (s.Length == 0) return "-";
        var sb = new StringBuilder(Math.Min(s.Length, 40));
        foreach (char c in s) { if (sb.Length >= 40) break; sb.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or ':' or '.' ? c : '_'); }
        return sb.ToString();
    }

    private static bool Name(string s) => s.Length is > 0 and <= 40 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or ':' or '.');
    private static bool Long(string s, out long v) => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
}
