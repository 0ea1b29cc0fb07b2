using System.Globalization;
using System.Text;
using System.Text.Json;
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;

namespace PuzzleTrio.Soak;

/// <summary>
/// What the kill test compares: the saved game of each merge game (board, tray, position and its
/// score) and the progress that must never go back (diamonds, level, experience, payouts,
/// records), each as one text, read the same way from a live store or from the file.
/// </summary>
public static class StoreState
{
    private static readonly int[] Games = [M002.GAME_ID, M003.GAME_ID];
    public static readonly string[] SlotKeys =
        [.. Games.SelectMany(g => new[] { GM.KeySavedGame(g), GM.KeyOldGame(g), GM.KeyOldLife(g), GM.KeyOldPosX(g), GM.KeyOldPosY(g) }), GM.KEY_OLD_SCORE];
    public static readonly string[] ProgressKeys =
        [GM.KEY_DIAMOND, GM.KEY_LV, GM.KEY_EXP, GM.KEY_REWARDED_LV, GM.KEY_RECORD_SCORE];

    private static readonly HashSet<string> Floats = [.. Games.SelectMany(g => new[] { GM.KeyOldPosX(g), GM.KeyOldPosY(g) })];
    private static readonly HashSet<string> Ints = [GM.KEY_GAME_ID, .. Games.Select(GM.KeySavedGame), GM.KEY_DIAMOND, GM.KEY_LV, GM.KEY_EXP, GM.KEY_REWARDED_LV];

    public const string NoSavedGame = "none";

    /// <summary>The stored text of a key as the file holds it; "" when absent.</summary>
    public static string Raw(IPrefs p, string key)
    {
        if (!p.HasKey(key)) return "";
        if (Ints.Contains(key)) return p.GetInt(key).ToString(CultureInfo.InvariantCulture);
        if (Floats.Contains(key)) return p.GetFloat(key).ToString("R", CultureInfo.InvariantCulture);
        return p.GetString(key);
    }

    /// <summary>
    /// The saved games as one text. A game that keeps none is "none" whatever its other keys hold;
    /// each game's score is its own field only.
    /// </summary>
    public static string Slot(Func<string, string> raw)
    {
        var parts = Parts(raw);
        return parts.All(p => p == NoSavedGame) ? NoSavedGame : JsonSerializer.Serialize(parts);
    }

    /// <summary>Each merge game's part of <see cref="Slot"/>.</summary>
    public static string[] Parts(Func<string, string> raw)
    {
        var fields = raw(GM.KEY_OLD_SCORE).Split(',');
        return [.. Games.Select(g =>
        {
            if (raw(GM.KeySavedGame(g)) != "1") return NoSavedGame;
            string score = g <= fields.Length ? fields[g - 1] : "";
            return JsonSerializer.Serialize(new[] { raw(GM.KeyOldGame(g)), raw(GM.KeyOldLife(g)), raw(GM.KeyOldPosX(g)), raw(GM.KeyOldPosY(g)), score });
        })];
    }

    public static string Progress(Func<string, string> raw) =>
        JsonSerializer.Serialize(ProgressKeys.Select(raw).ToArray());
}

/// <summary>
/// The journal the kill test's child keeps: one line per durable state, written (and handed to
/// the system) before the store commits it, so a kill at any moment leaves the store at the last
/// line or the one before. "M" lines are saved games, "P" lines progress, "X" lines faults.
/// </summary>
public sealed class StoreJournal : IDisposable
{
    private readonly FileStream _file;
    public string? LastSlot { get; private set; }
    public string? LastProgress { get; private set; }

    public StoreJournal(string path)
    {
        _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var (slots, progress, _) = Read(path);
        LastSlot = slots.LastOrDefault();
        LastProgress = progress.LastOrDefault();
    }

    public void Slot(string state)
    {
        if (state == LastSlot) return;
        Write("M " + state);
        LastSlot = state;
    }

    public void Progress(string state)
    {
        if (state == LastProgress) return;
        Write("P " + state);
        LastProgress = state;
    }

    public void Fault(string what) => Write("X " + what.Replace('\n', ' ').Replace('\r', ' '));

    private void Write(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        _file.Write(bytes);
        // Into the system's hands: a killed process loses nothing it wrote.
        _file.Flush();
    }

    public void Dispose() => _file.Dispose();

    /// <summary>The journal's saved games, progress states and faults; a line cut by the kill is left out.</summary>
    public static (List<string> Slots, List<string> Progress, List<string> Faults) Read(string path)
    {
        var slots = new List<string>();
        var progress = new List<string>();
        var faults = new List<string>();
        if (!File.Exists(path)) return (slots, progress, faults);
        string text;
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var r = new StreamReader(f, Encoding.UTF8))
            text = r.ReadToEnd();
        int end = text.LastIndexOf('\n');
        if (end < 0) return (slots, progress, faults);
        foreach (var line in text[..end].Split('\n'))
        {
            if (line.Length < 2) continue;
            var body = line[2..];
            switch (line[0])
            {
                case 'M': slots.Add(body); break;
                case 'P': progress.Add(body); break;
                case 'X': faults.Add(body); break;
            }
        }
        return (slots, progress, faults);
    }
}

/// <summary>
/// A store that writes the journal before each commit: at the end of every outermost batch, and
/// before a set outside a batch that changes the progress or clears the saved game. A set outside a
/// batch that changes a live saved game is not journaled: such a save is not one commit, and a kill
/// after it shows as a mixed save.
/// </summary>
public sealed class JournalingPrefs(IPrefs inner, StoreJournal journal, int dieAfterBatchSets = 0) : IPrefs
{
    private int _depth;
    private int _batchSets;

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public bool HasKey(string key) => inner.HasKey(key);
    public void Save() => inner.Save();

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture), () => inner.SetInt(key, value));
    public void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture), () => inner.SetFloat(key, value));
    public void SetString(string key, string value) => Set(key, value ?? "", () => inner.SetString(key, value!));
    public void DeleteKey(string key) => Set(key, "", () => inner.DeleteKey(key));

    public void DeleteAll()
    {
        if (_depth == 0)
        {
            journal.Slot(StoreState.NoSavedGame);
            journal.Progress(StoreState.Progress(_ => ""));
        }
        inner.DeleteAll();
    }

    public PrefsBatch Batch()
    {
        var batch = inner.Batch();
        _depth++;
        return new JournalBatch(this, _depth, batch);
    }

    private void Set(string key, string after, Action set)
    {
        // The kill lands between two sets of one batch: what the batch wrote so far must not be on disk.
        if (_depth > 0 && dieAfterBatchSets > 0 && ++_batchSets == dieAfterBatchSets)
        {
            set();
            KillTest.DieNow();
        }
        if (_depth == 0)
        {
            string Raw(string k) => k == key ? after : StoreState.Raw(inner, k);
            if (StoreState.ProgressKeys.Contains(key)) journal.Progress(StoreState.Progress(Raw));
            // A set that only ends a game's saved game is a commit of its own: journal it.
            if (StoreState.SlotKeys.Contains(key))
            {
                string Before(string k) => StoreState.Raw(inner, k);
                var before = StoreState.Parts(Before);
                var now = StoreState.Parts(Raw);
                bool onlyEnds = true, changed = false;
                for (int i = 0; i < now.Length; i++)
                {
                    if (now[i] == before[i]) continue;
                    changed = true;
                    if (now[i] != StoreState.NoSavedGame) onlyEnds = false;
                }
                if (changed && onlyEnds) journal.Slot(StoreState.Slot(Raw));
            }
        }
        set();
    }

    private void EndBatch(int level, bool keep, PrefsBatch batch)
    {
        _depth = level - 1;
        if (keep && level == 1)
        {
            // Reads inside the still-open batch see what it is about to commit.
            string Raw(string k) => StoreState.Raw(inner, k);
            journal.Slot(StoreState.Slot(Raw));
            journal.Progress(StoreState.Progress(Raw));
        }
        batch.Dispose();
    }

    private sealed class JournalBatch(JournalingPrefs owner, int level, PrefsBatch batch) : PrefsBatch(level)
    {
        protected override void End(bool keep) => owner.EndBatch(Level, keep, batch);
    }
}
