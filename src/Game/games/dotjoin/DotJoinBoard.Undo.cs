using System.Globalization;
using System.Text;

namespace PuzzleTrio.Game.Games.DotJoin;


// The undo history in text, kept beside the saved board so a resumed level can still take back its moves.
public sealed partial class DotJoinBoard
{
    public int UndoCount => _undo.Count;

    /// <summary>The undo snapshots, oldest first, "/" between them; each is its paths (colour 1 on) joined by ";".</summary>
    public string UndoState()
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (var snap in _undo)
        {
            if (!first) sb.Append('/');
            first = false;
            for (int k = 1; k < snap.Length; k++)
            {
                if (k > 1) sb.Append(';');
                sb.AppendJoin(',', snap[k]);
            }
        }
        return sb.ToString();
    }

    /// <summary>Puts a kept undo history back; a damaged one changes nothing and says why.</summary>
    public bool TryLoadUndo(string? text, out string error)
    {
        error = "";
        var loaded = new List<int[][]>();
        if (!string.IsNullOrEmpty(text))
        {
            var snaps = text.Split('/');
            if (snaps.Length > UndoDepth) { error = $"{snaps.Length} undo steps, more than {UndoDepth}"; return false; }
            foreach (var s in snaps)
            {
                var parts = s.Split(';');
                if (parts.Length != Colours) { error = $"an undo step has {parts.Length} paths, the level {Colours}"; return false; }
                var snap = new int[Colours + 1][];
                snap[0] = [];
                for (int k = 1; k <= Colours; k++)
                {
                    var cells = parts[k - 1].Length == 0 ? [] : parts[k - 1].Split(',');
                    snap[k] = new int[cells.Length];
                    for (int i = 0; i < cells.Length; i++)
                        if (!int.TryParse(cells[i], NumberStyles.None, CultureInfo.InvariantCulture, out snap[k][i]) || !ValidId(snap[k][i]))
                        { error = $"an undo step has '{cells[i]}', not a cell"; return false; }
                }
                loaded.Add(snap);
            }
        }
        _undo.Clear();
        foreach (var snap in loaded) _undo.AddLast(snap);
        return true;
    }
}
