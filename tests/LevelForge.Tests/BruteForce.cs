namespace PuzzleTrio.LevelForge.Tests;

/// <summary>
/// Counts solutions of a small board by trying every line, colour after colour, as the game's
/// rules allow them: lines between neighbours, no cell twice outside bridges, straight over a
/// bridge, each bridge direction used once, every cell filled (a bridge by one line or two).
/// </summary>
internal sealed class BruteForce
{
    private readonly Board _b;
    private readonly bool[] _used, _across, _down;
    private readonly int _limit;
    private int _found;

    private BruteForce(Board b, int limit)
    {
        _b = b;
        _limit = limit;
        _used = new bool[b.Cells];
        _across = new bool[b.Cells];
        _down = new bool[b.Cells];
    }

    public static int Count(Board board, int limit)
    {
        var bf = new BruteForce(board, limit);
        bf.Colour(0);
        return bf._found;
    }

    private void Colour(int k)
    {
        if (_found >= _limit) return;
        if (k == _b.Colours)
        {
            for (int c = 0; c < _b.Cells; c++)
                if (_b.IsBridge[c] ? !(_across[c] || _down[c]) : !_used[c]) return;
            _found++;
            return;
        }
        var (a, z) = _b.Dots[k];
        _used[a] = true;
        var onLine = new HashSet<int> { a };
        Extend(k, a, z, onLine, -1);
        _used[a] = false;
    }

    // forced: the cell the line must step into next (after a bridge), or -1.
    private void Extend(int k, int at, int goal, HashSet<int> onLine, int forced)
    {
        foreach (var m in _b.NeighbourCells(at))
        {
            if (_found >= _limit) return;
            if (forced >= 0 && m != forced) continue;
            if (onLine.Contains(m)) continue;
            if (m == goal)
            {
                _used[m] = true;
                Colour(k + 1);
                _used[m] = false;
                continue;
            }
            if (_b.DotColour[m] != 0) continue;
            if (_b.IsBridge[m])
            {
                bool vertical = Math.Abs(m - at) == _b.Size;
                var taken = vertical ? _down : _across;
                int beyond = m + (m - at);
                bool inside = vertical ? beyond >= 0 && beyond < _b.Cells : beyond / _b.Size == m / _b.Size && beyond >= 0;
                if (taken[m] || !inside) continue;
                taken[m] = true;
                onLine.Add(m);
                Extend(k, m, goal, onLine, beyond);
                onLine.Remove(m);
                taken[m] = false;
                continue;
            }
            if (_used[m]) continue;
            _used[m] = true;
            onLine.Add(m);
            Extend(k, m, goal, onLine, -1);
            onLine.Remove(m);
            _used[m] = false;
        }
    }
}
