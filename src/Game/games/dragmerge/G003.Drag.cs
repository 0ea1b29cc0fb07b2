using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Games.Pieces;

namespace PuzzleTrio.Game.Games.DragMerge;


// Dragging the first tray piece: it sits under the pointer, the cell under it and the group it
// would merge light up (the board answers what a drop would do), and a release places it; a
// release that places nothing says why.
public sealed partial class G003
{
    public enum HighlightStyle { Cell, Merge, Remove }

    private readonly Image?[] m_hl = new Image?[M003.CELLS];
    private readonly List<int> m_hlGroup = new(25);
    private int m_hlCell = -1;

    private bool AcceptsDrag(EngineNode obj) =>
        bloodList[0] != null && bloodList[0]!.node == obj && !model.IsPlaying && model.HeartIndex == -1;

    public void onBegainDragLife(EngineNode obj, PointerEventData e)
    {
        if (!AcceptsDrag(obj)) return;
        Tweens.Kill(obj);
        obj.DoScale(1f, 0.1f);
    }

    public void OnDragLife(EngineNode obj, PointerEventData e)
    {
        if (!AcceptsDrag(obj)) return;
        Tweens.Kill(obj);
        if (obj.LocalScale.X != 1f) obj.DoScale(1f, 0.1f);
        if (!IsGuideRunning && obj.Parent != layer) obj.SetParent(layer, true);
        // The piece sits under the pointer: the cell the player points at is the cell it drops on.
        var held = layer.CanvasToLocal(e.position - World.CanvasSize / 2);
        obj.Position = new Vector3(layer.LocalToCanvasPoint(held) / EngineNode.PixelsPerUnit, 0);
        UpdateHighlight(CellUnder(obj.Position));
    }

    public void OnEndDragLife(EngineNode obj, PointerEventData e)
    {
        if (!AcceptsDrag(obj)) return;
        ClearHighlight();
        var piece = bloodList[0]!;
        if (!e.dragging)
        {
            piece.DisableDrag = true;
            Tweens.Kill(obj);
            obj.DoScale(bloodPosList[0].LocalScale, 0.1f).OnComplete(() => piece.DisableDrag = false);
            return;
        }
        int cell = CellUnder(obj.Position);
        if (cell < 0)
        {
            ReturnToSlot0(piece);
            GameServices.ShowToast(MISSED_BOARD);
            return;
        }
        GameServices.Play("btn_bubble");
        if (!IsGuideRunning || cell == GUIDE_CELL) MoveBloodToMap(blocks[cell]!);
        else
        {
            ReturnToSlot0(piece);
            GameServices.ShowToast(MISSED_GUIDE_CELL);
        }
    }

    /// <summary>Said when a drop lands off the board.</summary>
    public const string MISSED_BOARD = "TXT_NO_62007";
    /// <summary>Said when a drop during the guide lands on another cell than the centre one.</summary>
    public const string MISSED_GUIDE_CELL = "TXT_NO_10076";

    private void ReturnToSlot0(G00301 piece)
    {
        piece.DisableDrag = true;
        Tweens.Kill(piece.node);
        MoveToAnchor(piece, 0, 0.1f).OnComplete(() => piece.DisableDrag = false);
    }

    /// <summary>
    /// The board cell under a world point, or −1 outside the board: the cell whose tile is nearest.
    /// Cells counted from the box's corner would not line up with tiles drawn 110 apart around
    /// its centre: a drop on the edge of an outer tile landed on its neighbour.
    /// </summary>
    public int CellUnder(Vector3 world)
    {
        var local = gameBox.WorldToLocal(world);
        // A drop on the frame around the board still counts, as the frame is part of the board to the eye.
        var frame = gameBox.Parent?.Find("boardFrame");
        // Frame and board share their centre, so the frame's rectangle holds in board coordinates.
        var area = frame?.LocalRect ?? gameBox.LocalRect;
        if (!area.Contains(local)) return -1;
        var first = G00302.GetToPosition(0);
        int col = Math.Clamp((int)MathF.Round((local.X - first.X) / G00302.CellPitch), 0, M003.CONSTANT_MAP_COL - 1);
        int row = Math.Clamp((int)MathF.Round((local.Y - first.Y) / G00302.CellPitch), 0, M003.CONSTANT_MAP_ROW - 1);
        return M003.GetIndex(row, col);
    }

    /// <summary>Shows the cell under the dragged piece and the group it would merge, before release.</summary>
    public void UpdateHighlight(int cell)
    {
        if (cell == m_hlCell) return;
        ClearHighlight();
        if (cell < 0 || (IsGuideRunning && cell != GUIDE_CELL) || model.BloodList.Count == 0) return;
        m_hlCell = cell;
        highlight.SetAsLastSibling();
        switch (model.Board.Preview(cell, model.BloodList[0], m_hlGroup))
        {
            case DropPreview.Remove: Show(cell, HighlightStyle.Remove); break;
            case DropPreview.Merge: foreach (var c in m_hlGroup) Show(c, HighlightStyle.Merge); break;
            default: Show(cell, HighlightStyle.Cell); break;
        }
    }

    /// <summary>The highlight shown on a cell, or null when none.</summary>
    public HighlightStyle? HighlightOf(int cell)
    {
        var img = m_hl[cell];
        if (img == null || !img.node.ActiveSelf) return null;
        return img.color == G003Template.HighlightMerge ? HighlightStyle.Merge
            : img.color == G003Template.HighlightRemove ? HighlightStyle.Remove : HighlightStyle.Cell;
    }

    private void Show(int cell, HighlightStyle style)
    {
        var img = m_hl[cell] ??= highlight.Find("hl" + cell)?.GetComponent<Image>();
        if (img == null) return;
        img.color = style switch
        {
            HighlightStyle.Merge => G003Template.HighlightMerge,
            HighlightStyle.Remove => G003Template.HighlightRemove,
            _ => G003Template.HighlightCell,
        };
        img.sprite = Sprites.Load(style == HighlightStyle.Cell ? DragMergeUi.Ring : DragMergeUi.RingBold);
        img.node.Find("mark")?.SetActive(style == HighlightStyle.Remove);
        img.node.SetActive(true);
    }

    public void ClearHighlight()
    {
        if (m_hlCell < 0) return;
        m_hlCell = -1;
        for (int i = 0; i < M003.CELLS; i++) m_hl[i]?.node.SetActive(false);
    }
}
