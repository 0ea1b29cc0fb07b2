using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DragMerge;


// The board by keyboard or pad: the arrows move a cursor over the cells with the drop's preview
// (what a drag there would merge), Enter drops the first tray piece there or aims the chosen prop,
// 1 to 3 choose a prop and the pad's shoulders step through them. Each reaches the same calls as a
// drag or a tap.
public sealed partial class G003
{
    public const string KeyCursorName = "keyCursor";

    private int m_keyCell = M003.GetIndex(M003.CONSTANT_MAP_ROW / 2, M003.CONSTANT_MAP_COL / 2);
    private EngineNode? m_keyCursor;
    private bool m_keyPreview, m_keyListening;

    /// <summary>The cell under the key cursor, or −1 while it is not shown.</summary>
    public int KeyCell => m_keyCursor != null && !m_keyCursor.IsDestroyed && m_keyCursor.ActiveSelf ? m_keyCell : -1;

    protected override void Update() => UpdateKeys();

    private void UpdateKeys()
    {
        bool listening = model != null && Focus.UsingKeys && node.ActiveInHierarchy && !model.IsGameOver()
            && !(DialogManager.Instance?.IsShow() ?? false);
        // Back on the board (a game opened, a popup closed): the keys are the board's again.
        if (listening && !m_keyListening) Focus.Hide();
        m_keyListening = listening;
        if (!listening)
        {
            ShowKeyCursor(false);
            return;
        }
        int row = m_keyCell / M003.CONSTANT_MAP_COL, col = m_keyCell % M003.CONSTANT_MAP_COL;
        foreach (var k in Keys.Arrows)
        {
            if (!Input.UseKey(k)) continue;
            Focus.Hide();
            var (dx, dy) = Keys.Step(k);
            // Rows count up the screen.
            col = Math.Clamp(col + dx, 0, M003.CONSTANT_MAP_COL - 1);
            row = Math.Clamp(row - dy, 0, M003.CONSTANT_MAP_ROW - 1);
        }
        m_keyCell = M003.GetIndex(row, col);
        for (int type = 1; type <= 3; type++)
            if (Input.UseKey(Keys.Digit(type))) { Focus.Hide(); ChooseProp(type); }
        if (Input.UseKey(Keys.Next)) { Focus.Hide(); StepProp(1); }
        if (Input.UseKey(Keys.Prev)) { Focus.Hide(); StepProp(-1); }
        bool ringUp = Focus.Visible;
        if (!ringUp && (Input.GetKeyDown(Keys.Enter) || Input.GetKeyDown(Keys.Space)))
        {
            Input.UseKey(Keys.Enter); Input.UseKey(Keys.Space);
            DropAtKeyCell();
        }
        ShowKeyCursor(!ringUp);
    }

    // The next prop that way from the chosen one that can be chosen now, none between the last and the first.
    private void StepProp(int by)
    {
        int type = model.CurPropId;
        for (int i = 0; i < 4; i++)
        {
            type = ((type + by) % 4 + 4) % 4;
            ChooseProp(type);
            if (model.CurPropId == type) return;
        }
    }

    /// <summary>Chooses a prop (0: none) by the taps a finger would make on the prop buttons.</summary>
    private void ChooseProp(int type)
    {
        if (model.CurPropId == type) return;
        if (model.CurPropId != 0) OnClickProp(model.CurPropId);
        if (type != 0 && model.CurPropId == 0) OnClickProp(type);
    }

    private void DropAtKeyCell()
    {
        if (blocks[m_keyCell] is not { } target) return;
        // A tap on the cell aims the prop (it has its own guards); a drop takes what a drag's end does.
        if (model.CurPropId != 0) { OnClickBlock(target); return; }
        if (!AcceptsDrag(bloodList[0]?.node!) || (IsGuideRunning && m_keyCell != GUIDE_CELL)) return;
        ClearHighlight();
        m_keyPreview = false;
        GameServices.Play("btn_bubble");
        MoveBloodToMap(target);
    }

    private void ShowKeyCursor(bool on)
    {
        if (!on)
        {
            if (m_keyPreview) { ClearHighlight(); m_keyPreview = false; }
            if (m_keyCursor != null && !m_keyCursor.IsDestroyed && m_keyCursor.ActiveSelf) m_keyCursor.SetActive(false);
            return;
        }
        // The drop's preview, as a drag over the cell shows it; none while a move plays.
        if (IsBusy || model.CurPropId != 0 || bloodList[0] == null)
        {
            if (m_keyPreview) { ClearHighlight(); m_keyPreview = false; }
        }
        else if (!m_keyPreview || m_hlCell != m_keyCell)
        {
            ClearHighlight();
            UpdateHighlight(m_keyCell);
            m_keyPreview = true;
        }
        if (m_keyCursor == null || m_keyCursor.IsDestroyed) m_keyCursor = Focus.MakeRing(highlight, KeyCursorName);
        var size = new Vector2(G00302.CellPitch) + new Vector2(2 * (Focus.RingWidth + 3 * Focus.RingLine));
        if (m_keyCursor.SizeDelta != size) m_keyCursor.SizeDelta = size;
        var at = G00302.GetToPosition(m_keyCell);
        if (m_keyCursor.LocalPosition != at) m_keyCursor.LocalPosition = at;
        if (!m_keyCursor.ActiveSelf) m_keyCursor.SetActive(true);
        if (m_keyCursor.SiblingIndex != highlight.ChildCount - 1) m_keyCursor.SetAsLastSibling();
    }
}
