using PuzzleTrio.Engine.Hosting;

namespace PuzzleTrio.Game.Games.TapMerge;

/// <summary>
/// Aiming: the pointer becomes a column in one step, through the board's own space for the play
/// area and the pads row's space for the launch pads; the column under it is highlighted with the
/// cell the next block would land in.
/// </summary>
public sealed partial class G002
{
    // Pads take the whole column width, and this much above and below, so a press between two still counts.
    private const float PAD_REACH = 20f;

    private int m_hoverColumn = -1;
    private float m_refusedFlash;

    public int HoverColumn => m_hoverColumn;

    private static Vector2 ToCanvas(Vector2 screen) => screen - World.CanvasSize / 2;

    private static int ColumnOf(float x)
    {
        int col = (int)MathF.Floor((x + TapMergeGeometry.BOARD_WIDTH / 2) / M002.CONSTANT_CELL_WIDTH);
        return col >= 0 && col < M002.CONSTANT_MAP_COL ? col : -1;
    }

    /// <summary>The column of the play area under a canvas point (centre origin, y up), or −1.</summary>
    private int BoardColumnAt(Vector2 canvas) => ColumnOf(m_map.CanvasToLocal(canvas).X);

    /// <summary>The launch pad under a canvas point, or −1.</summary>
    private int PadAt(Vector2 canvas)
    {
        if (bloodPosList.Count == 0 || bloodPosList[0].Parent is not Node row) return -1;
        var local = row.CanvasToLocal(canvas);
        float half = bloodPosList[0].Height / 2 + PAD_REACH;
        if (MathF.Abs(local.Y - bloodPosList[0].AnchoredPosition.Y) > half) return -1;
        int col = ColumnOf(local.X);
        return col < bloodPosList.Count ? col : -1;
    }

    private void UpdateHover()
    {
        int col = -1;
        if (!model.IsGameOver && !model.IsPuase && Application.IsFocused)
        {
            var canvas = ToCanvas(EventSystem.Pointer.position);
            if (KeyAiming) col = m_keyAim;
            else if (m_touchArea.ActiveInHierarchy && m_touchArea.LocalRect.Contains(m_touchArea.CanvasToLocal(canvas))) col = BoardColumnAt(canvas);
            else col = PadAt(canvas);
            // The guide sends every shot to its own column: show that one, not the one under the pointer.
            if (!model.IsFinishGuide && GuideColumn(m_step) is int guided and >= 0) col = guided;
        }
        if (m_refusedFlash > 0) m_refusedFlash -= Time.unscaledDeltaTime;
        m_hoverColumn = col;
        ShowAim(col);
    }

    private void ShowAim(int col)
    {
        if (m_columnHighlight == null) return;
        if (col < 0)
        {
            if (m_columnHighlight.node.ActiveSelf) m_columnHighlight.node.SetActive(false);
            if (m_landingGhost != null && m_landingGhost.node.ActiveSelf) m_landingGhost.node.SetActive(false);
            return;
        }
        int row = model.Board.LandingRow(col);
        bool full = row < 0;
        var x = G00201.CellPosition(0, col).X;
        var hl = m_columnHighlight.node;
        if (!hl.ActiveSelf) hl.SetActive(true);
        if (hl.AnchoredPosition.X != x) hl.AnchoredPosition = new Vector2(x, -m_map.AnchoredPosition.Y);
        m_columnHighlight.color = full || m_refusedFlash > 0 ? new Color(1f, 0.35f, 0.35f, 0.28f) : new Color(1f, 1f, 1f, 0.16f);
        if (m_landingGhost == null) return;
        bool ghost = !full && !model.IsPlaying && model.GetBlood() > 0;
        if (m_landingGhost.node.ActiveSelf != ghost) m_landingGhost.node.SetActive(ghost);
        if (!ghost) return;
        var at = G00201.CellPosition(row, col);
        if (m_landingGhost.node.AnchoredPosition != at) m_landingGhost.node.AnchoredPosition = at;
        m_landingGhost.color = G00201.ColorOf(model.GetBlood(), G00201Template.Palette).WithAlpha(0.35f);
    }

    /// <summary>A tap on the board area shoots into the column under it.</summary>
    public void OnTouchMap(PointerEventData eventData)
    {
        int col = BoardColumnAt(ToCanvas(eventData.position));
        if (col >= 0) OnClickBox(col);
    }

    public void OnTouchStartBox(PointerEventData eventData)
    {
        if (model.IsPuase || model.IsPlaying) return;
        MoveNextTo(PadAt(ToCanvas(eventData.position)));
    }

    public void OnTouchMoveBox(PointerEventData eventData)
    {
        if (model.IsPuase || model.IsPlaying) return;
        MoveNextTo(PadAt(ToCanvas(eventData.position)));
    }

    public void onTouchEndBox(PointerEventData eventData)
    {
        int pad = PadAt(ToCanvas(eventData.position));
        MoveNextTo(M002.NEXT_SLOT);
        if (pad >= 0) OnClickBox(pad);
    }

    private void MoveNextTo(int pad)
    {
        var view = bloodList[M002.NEXT_SLOT];
        if (view == null || pad < 0 || pad >= bloodPosList.Count) return;
        if (view.node.Parent != bloodPosList[pad]) view.node.SetParent(bloodPosList[pad], false);
        view.node.AnchoredPosition = Vector2.Zero;
    }
}
