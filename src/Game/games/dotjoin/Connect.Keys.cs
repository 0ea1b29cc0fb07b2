namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>
/// The board by keyboard or pad: a cursor over the cells. Enter picks up the dot or path end under
/// it, the arrows draw cell by cell (straight on over a bridge), and Enter again, or letting go of
/// an Enter held while drawing, lets go. Each key reaches the same press, enter and release as a
/// finger does.
/// </summary>
public sealed partial class Connect
{
    public const string KeyCursorName = "keyCursor";

    private int m_keyCell = -1;
    private bool m_keyHold, m_keyMoved, m_keyListening;
    private Node? m_keyCursor;

    /// <summary>The cell under the key cursor, or −1 while it is not shown.</summary>
    public int KeyCell => m_keyCursor != null && m_keyCursor.ActiveSelf ? m_keyCell : -1;
    /// <summary>True while a path is held by the keyboard.</summary>
    public bool KeyHolding => m_keyHold;

    private void ResetKeys()
    {
        m_keyHold = m_keyMoved = false;
        var board = Board;
        m_keyCell = board != null && board.Colours > 0 ? board.Line(1)[0] : 0;
    }

    /// <summary>This frame's keys for the board; the play screen calls it while no popup is open.</summary>
    public void UpdateKeys(bool listening)
    {
        var board = Board;
        bool live = listening && board != null && board == _laidOut && !board.isWin && Focus.UsingKeys;
        // Back on the board (a level opened, a popup closed): the keys are the board's again.
        if (live && !m_keyListening) Focus.Hide();
        m_keyListening = live;
        if (!live || board == null)
        {
            ShowKeyCursor(false);
            return;
        }
        string? arrow = null;
        foreach (var k in Keys.Arrows) if (Input.GetKeyDown(k)) { arrow = k; break; }
        // The arrows always belong to the board; Enter to the buttons while Tab has put the ring on one.
        bool ringUp = Focus.Visible && arrow == null;
        bool press = !ringUp && (Input.GetKeyDown(Keys.Enter) || Input.GetKeyDown(Keys.Space));
        bool letGo = m_keyHold && m_keyMoved && (Input.GetKeyUp(Keys.Enter) || Input.GetKeyUp(Keys.Space));
        if (arrow != null) { Input.UseKey(arrow); Focus.Hide(); }
        if (press) { Input.UseKey(Keys.Enter); Input.UseKey(Keys.Space); }

        if (m_keyCell < 0 || m_keyCell >= board.CellCount) m_keyCell = 0;
        if (press)
        {
            if (m_keyHold) LetGo(board);
            else if (GetItem(m_keyCell) is { } item)
            {
                OnClickItemDown(item);
                m_keyHold = board.isHolding;
                m_keyMoved = false;
            }
        }
        else if (arrow != null) Step(board, arrow);
        if (letGo && m_keyHold) LetGo(board);
        ShowKeyCursor(!ringUp);
    }

    private void LetGo(DotJoinBoard board)
    {
        m_keyHold = false;
        if (board.isHolding) Apply(board.Release());
    }

    private void Step(DotJoinBoard board, string arrow)
    {
        var (dx, dy) = Keys.Step(arrow);
        if (!m_keyHold || !board.isHolding)
        {
            m_keyHold = false;
            int x = Math.Clamp(board.X(m_keyCell) + dx, 0, board.bsize - 1), y = Math.Clamp(board.Y(m_keyCell) + dy, 0, board.bsize - 1);
            m_keyCell = board.Id(x, y);
            return;
        }
        m_keyMoved = true;
        int fx = board.lasttx, fy = board.lastty;
        // A bridge is crossed straight: the path goes on to the cell beyond it in the same press.
        for (int guard = 0; guard < board.bsize; guard++)
        {
            int tx = fx + dx, ty = fy + dy;
            if (!board.Inside(tx, ty) || GetItem(board.Id(tx, ty)) is not { } item) break;
            OnClickItemEnter(item);
            if (board.lasttx != tx || board.lastty != ty || !board.IsBridge(item.id) || !board.isHolding) break;
            fx = tx; fy = ty;
        }
        if (board.isHolding && board.lasttx >= 0) m_keyCell = board.Id(board.lasttx, board.lastty);
    }

    private void ShowKeyCursor(bool on)
    {
        if (!on)
        {
            if (m_keyCursor != null && m_keyCursor.ActiveSelf) m_keyCursor.SetActive(false);
            return;
        }
        if (m_keyCursor == null || m_keyCursor.IsDestroyed) m_keyCursor = Focus.MakeRing(node, KeyCursorName);
        if (GetItem(m_keyCell) is not { } item) return;
        var size = item.node.Size + new Vector2(2 * (Focus.RingWidth + 3 * Focus.RingLine));
        if (m_keyCursor.SizeDelta != size) m_keyCursor.SizeDelta = size;
        var at = KeyCursorLocal();
        if (m_keyCursor.LocalPosition != new Vector3(at, 0)) m_keyCursor.LocalPosition = new Vector3(at, 0);
        if (!m_keyCursor.ActiveSelf) m_keyCursor.SetActive(true);
        if (m_keyCursor.SiblingIndex != node.ChildCount - 1) m_keyCursor.SetAsLastSibling();
    }

    // The cursor cell's centre in the board's own space.
    private Vector2 KeyCursorLocal()
    {
        if (GetItem(m_keyCell) is not { } item) return Vector2.Zero;
        return node.CanvasToLocal(item.node.LocalToCanvasPoint(item.node.LocalRect.Center));
    }
}
