using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Games.Common;


/// <summary>
/// The shared text form of a kept game: "version|name=body|…", every field named and in order,
/// numbers in invariant decimal. It is outside input once saved or read from a file, so every
/// field is checked before anything is played.
/// </summary>
public static class ReplayText
{
    /// <summary>A longer text is not a replay of ours (a bounded read).</summary>
    public const int MaxChars = 1 << 20;

    /// <summary>The bodies of the named fields; false and why when the text is not this kind of replay.</summary>
    public static bool Fields(string? text, string version, string[] names, string what, out string[] bodies, out string? error)
    {
        bodies = [];
        error = null;
        if (string.IsNullOrEmpty(text)) { error = "empty"; return false; }
        if (text.Length > MaxChars) { error = "too long"; return false; }
        var parts = text.Split('|');
        if (parts.Length != names.Length + 1 || parts[0] != version) { error = "not a " + what + " replay"; return false; }
        bodies = new string[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (!parts[i + 1].StartsWith(names[i], StringComparison.Ordinal)) { error = $"no {names[i].TrimEnd('=')} field"; return false; }
            bodies[i] = parts[i + 1][names[i].Length..];
        }
        return true;
    }

    /// <summary>The version a text claims, or "" when it has none.</summary>
    public static string VersionOf(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int bar = text.IndexOf('|');
        return bar is > 0 and <= 8 ? text[..bar] : "";
    }

    /// <summary>A stored chunk "m=…|d=…": its moves and its draws.</summary>
    public static bool Chunk(string text, out string moves, out string draws)
    {
        moves = draws = "";
        int bar = text.IndexOf('|');
        if (!text.StartsWith("m=", StringComparison.Ordinal) || bar < 0 || string.CompareOrdinal(text, bar + 1, "d=", 0, 2) != 0
            || text.IndexOf('|', bar + 1) >= 0) return false;
        moves = text[2..bar];
        draws = text[(bar + 3)..];
        return true;
    }

    /// <summary>Moves [from, to), comma separated, each written by <paramref name="write"/>.</summary>
    public static StringBuilder AppendMoves<TMove>(this StringBuilder sb, IReadOnlyList<TMove> moves, int from, int to, Action<StringBuilder, TMove> write)
    {
        for (int i = from; i < to; i++)
        {
            if (i > from) sb.Append(',');
            write(sb, moves[i]);
        }
        return sb;
    }

    /// <summary>A stored chunk: moves [from, to) and draws [drawFrom, drawTo), "m=…|d=…".</summary>
    public static string FormatChunk<TMove>(IReadOnlyList<TMove> moves, int from, int to, IReadOnlyList<int> draws, int drawFrom, int drawTo,
        Action<StringBuilder, TMove> write) =>
        new StringBuilder("m=").AppendMoves(moves, from, to, write).Field("d=", draws, drawFrom, drawTo).ToString();

    /// <summary>Reads one move's token; false when it is not one.</summary>
    public delegate bool MoveReader<TMove>(string token, out TMove move);

    /// <summary>The moves of a "m=" body, comma separated, added in order; false at the first that is not one.</summary>
    public static bool Moves<TMove>(string body, MoveReader<TMove> read, List<TMove> into)
    {
        if (body.Length == 0) return true;
        foreach (var token in body.Split(','))
        {
            if (!read(token, out var move)) return false;
            into.Add(move);
        }
        return true;
    }

    /// <summary>Adds each stored chunk's moves and draws in order; false and why at the first damaged chunk.</summary>
    public static bool Chunks<TMove>(IReadOnlyList<string> chunks, MoveReader<TMove> read, List<TMove> moves, List<int> draws, out string? error)
    {
        error = null;
        foreach (var chunk in chunks)
            if (!Chunk(chunk, out var m, out var d) || !Moves(m, read, moves) || !Draws(d, draws))
            {
                error = "bad chunk " + StoredText.Show(chunk);
                return false;
            }
        return true;
    }

    public static bool Int(string s, out int v) => StoredText.TryParseInt(s, out v) && v >= 0;

    /// <summary>Exactly as many numbers as the array holds, each within [min, max].</summary>
    public static bool Ints(string s, int[] into, int min, int max)
    {
        var f = s.Split(',');
        if (f.Length != into.Length) return false;
        for (int i = 0; i < f.Length; i++)
            if (!StoredText.TryParseInt(f[i], out into[i]) || into[i] < min || into[i] > max) return false;
        return true;
    }

    public static bool Draws(string s, List<int> into)
    {
        if (s.Length == 0) return true;
        foreach (var d in s.Split(','))
        {
            if (!Int(d, out int v)) return false;
            into.Add(v);
        }
        return true;
    }

    public static StringBuilder Field(this StringBuilder sb, string name, int value) =>
        sb.Append('|').Append(name).Append(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Values [from, to) of a list, without copying them out first.</summary>
    public static StringBuilder Field(this StringBuilder sb, string name, IReadOnlyList<int> values, int from, int to)
    {
        sb.Append('|').Append(name);
        for (int i = from; i < to; i++)
        {
            if (i > from) sb.Append(',');
            sb.Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb;
    }

    public static StringBuilder Field(this StringBuilder sb, string name, IEnumerable<int> values) =>
        sb.Append('|').Append(name).AppendJoin(',', values);
}
