using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.TapMerge;

/// <summary>
/// The board by keyboard or pad: 1 to 5 shoot into that column, the arrows move the aim over the
/// launch pads, Space or Enter shoot where it aims. Each is the same shot a tap makes.
/// </summary>
public sealed partial class G002
{
    public const string KeyCursorName = "keyCursor";

    private int m_keyAim = M002.CONSTANT_MAP_COL / 2;
    private Node? m_keyCursor;
    private bool m_keyListening;

    /// <summary>The column the keys aim at.</summary>
    public int KeyAim => m_keyAim;

    // The keys aim while they are in use and no prop is being aimed (its blocks take the ring then).
    private bool KeyAiming => Focus.UsingKeys && model.CurPropId == 0 && !model.IsGameOver && !(DialogManager.Instance?.IsShow() ?? false);

    private void UpdateKeys()
    {
        bool listening = KeyAiming && node.ActiveInHierarchy && !model.IsPuase;
        // Back on the board (a game opened, a popup closed): the keys are the board's again.
        if (listening && !m_keyListening) Focus.Hide();
        m_keyListening = listening;
        if (listening)
        {
            for (int col = 1; col <= M002.CONSTANT_MAP_COL; col++)
                if (Input.UseKey(Keys.Digit(col)))
                {
                    m_keyAim = col - 1;
                    Focus.Hide();
                    OnClickBox(m_keyAim);
                }
            if (Input.UseKey(Keys.Left)) { m_keyAim = Math.Max(0, m_keyAim - 1); Focus.Hide(); }
            if (Input.UseKey(Keys.Right)) { m_keyAim = Math.Min(M002.CONSTANT_MAP_COL - 1, m_keyAim + 1); Focus.Hide(); }
            // Up and down have nothing to reach on the board: they stay with the board rather than wander off to the buttons.
            if (Input.UseKey(Keys.Up) | Input.UseKey(Keys.Down)) Focus.Hide();
            bool shoot = Input.GetKeyDown(Keys.Space) || (!Focus.Visible && Input.GetKeyDown(Keys.Enter));
            if (shoot)
            {
                Input.UseKey(Keys.Space); Input.UseKey(Keys.Enter);
                Focus.Hide();
                OnClickBox(m_keyAim);
            }
        }
        ShowKeyCursor(listening && !Focus.Visible);
    }

    // A ring around the launch pad of the column a shot goes to (the guide's own column while it runs),
    // in the focus ring's look.
    private void ShowKeyCursor(bool on)
    {
        int col = !model.IsFinishGuide && GuideColumn(m_step) is int guided and >= 0 ? guided : m_keyAim;
        if (!on || col >= bloodPosList.Count || bloodPosList[col].Parent is not Node row)
        {
            if (m_keyCursor != null && !m_keyCursor.IsDestroyed && m_keyCursor.ActiveSelf) m_keyCursor.SetActive(false);
            return;
        }
        if (m_keyCursor == null || m_keyCursor.IsDestroyed) m_keyCursor = Focus.MakeRing(row, KeyCursorName);
        var pad = bloodPosList[col];
        var size = new Vector2(M002.CONSTANT_CELL_WIDTH, pad.Height) + new Vector2(2 * (Focus.RingWidth + 3 * Focus.RingLine));
        if (m_keyCursor.SizeDelta != size) m_keyCursor.SizeDelta = size;
        if (m_keyCursor.LocalPosition != pad.LocalPosition) m_keyCursor.LocalPosition = pad.LocalPosition;
        if (!m_keyCursor.ActiveSelf) m_keyCursor.SetActive(true);
        if (m_keyCursor.SiblingIndex != row.ChildCount - 1) m_keyCursor.SetAsLastSibling();
    }
}
