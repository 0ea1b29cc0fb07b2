using System.Globalization;
using System.Text;
using Vornik.Diagnostics;

/// <summary>
/// The board of the level being played, kept after every change so a restart reopens it as
/// it was, hints (paid for) included. Text form: "levelId;hints;moves;path|path|…", one path per
/// colour from colour 1, each a comma-separated list of cell ids ("" for no path).
/// </summary>
public static class DotJoinSave
{
    public const string KEY = "LocalData_G001_OldGame";

    public sealed record Board(int LevelId, int Hints, int Moves, List<List<int>> Paths);

    public static void Save(int levelId, int hints, int moves, IReadOnlyList<IReadOnlyList<int>> paths)
    {
        var sb = new StringBuilder();
        sb.Append(levelId.ToString(CultureInfo.InvariantCulture)).Append(';')
          .Append(hints.ToString(CultureInfo.InvariantCulture)).Append(';')
          .Append(moves.ToString(CultureInfo.InvariantCulture)).Append(';');
        // Entry 0 of the board's paths is never a colour.
        for (int k = 1; k < paths.Count; k++)
        {
            if (k > 1) sb.Append('|');
            var p = paths[k];
            for (int i = 0; i < p.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(p[i].ToString(CultureInfo.InvariantCulture));
            }
        }
        Prefs.SetString(KEY, sb.ToString());
    }

    public static void Clear()
    {
        if (Prefs.HasKey(KEY)) Prefs.DeleteKey(KEY);
    }

    /// <summary>
    /// The kept board of this level, or null when none is kept for it. A damaged text is logged
    /// and read as none; it stays stored until the next change overwrites it.
    /// </summary>
    public static Board? Load(int levelId, int colours, int cells)
    {
        string text = Prefs.GetString(KEY, "");
        if (text.Length == 0) return null;
        var parts = text.Split(';');
        if (parts.Length == 4 && StoredValue.TryParseInt(parts[0], out int id) && id != levelId) return null;
        var board = Parse(parts, colours, cells);
        if (board == null || board.LevelId != levelId)
        {
            StoredValue.Damaged(KEY, $"DotJoinSave.Load {KEY} holds {StoredValue.Show(text)}, not a board of level {levelId}; the level starts empty");
            return null;
        }
        return board;
    }

    private static Board? Parse(string[] parts, int colours, int cells)
    {
        if (parts.Length != 4) return null;
        if (!StoredValue.TryParseInt(parts[0], out int id)
            || !StoredValue.TryParseInt(parts[1], out int hints) || hints < 0 || hints > colours
            || !StoredValue.TryParseInt(parts[2], out int moves) || moves < 0)
            return null;
        var lines = parts[3].Split('|');
        if (lines.Length != colours) return null;
        var paths = new List<List<int>>(colours + 1) { new() };
        foreach (var line in lines)
        {
            var path = new List<int>();
            if (line.Length > 0)
                foreach (var cell in line.Split(','))
                {
                    if (!StoredValue.TryParseInt(cell, out int c) || c < 0 || c >= cells) return null;
                    path.Add(c);
                }
            paths.Add(path);
        }
        return new Board(id, hints, moves, paths);
    }
}
