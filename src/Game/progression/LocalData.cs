using System.Globalization;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Progression;

/// <summary>
/// The progress record of one achievement kind or one daily task, stored as "type,value,key,status".
/// Status: −1 in progress, −2 ready to collect, −3 collected.
/// </summary>
public struct LocalData
{
    public const string NIL = "nil";

    public int type;
    public int value;
    public int key;
    public int status;

    public LocalData(int type, int value, int key, int status)
    {
        this.type = type; this.value = value; this.key = key; this.status = status;
    }

    public readonly override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3}", type, value, key, status);

    /// <summary>Reads a stored record; "nil" is no record (all zero). False for any other unreadable text.</summary>
    public static bool TryParse(string? text, out LocalData data)
    {
        data = default;
        if (text == NIL) return true;
        var parts = text?.Split(',');
        if (parts == null || parts.Length != 4) return false;
        if (!StoredText.TryParseInt(parts[0], out data.type)
            || !StoredText.TryParseInt(parts[1], out data.value)
            || !StoredText.TryParseInt(parts[2], out data.key)
            || !StoredText.TryParseInt(parts[3], out data.status))
        {
            data = default;
            return false;
        }
        if (data.status is not (-1 or -2 or -3)) { data = default; return false; }
        return true;
    }
}

/// <summary>
/// The stored records of one progress store (achievements or daily tasks): their keys, reads and
/// writes. A damaged record reads as none, with one log line naming its owner.
/// </summary>
internal sealed class LocalDataStore(string format, string owner)
{
    public string Key(int id) => string.Format(CultureInfo.InvariantCulture, format, id);

    public LocalData Read(int id)
    {
        string key = Key(id);
        string text = Prefs.GetString(key, LocalData.NIL);
        if (LocalData.TryParse(text, out var data)) return data;
        StoredValue.Damaged(key, $"{owner}.GetLocalData {key} holds {StoredText.Show(text)}, starting that record over");
        return default;
    }

    public void Write(int id, LocalData data) => Prefs.SetString(Key(id), data.ToString());

    /// <summary>Forgets a record: it reads as none until written again.</summary>
    public void Clear(int id) => Prefs.SetString(Key(id), LocalData.NIL);
}
