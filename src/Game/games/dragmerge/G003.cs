using PuzzleTrio.Engine.Rendering;
using System.Globalization;
using PuzzleTrio.Engine.Tweening;
using Vornik.Diagnostics;
using EngineNode = PuzzleTrio.Engine.Node;
using PathNode = Vornik.Utils.Node;
using Grid = Vornik.Utils.Grid;
using AStar = Vornik.Utils.AStar;
using AVec2 = Vornik.Utils.AVec2;
using DiagonalMovement = Vornik.Utils.DiagonalMovement;
using HeuristicType = Vornik.Utils.HeuristicType;

/// <summary>
/// The drag-merge screen: builds the board and tray views from the model, turns drags and taps
/// into model calls and animates what the model reports. While a move runs (or a heart is
/// pending) drags, taps and prop buttons are refused.
/// </summary>
public sealed class G003 : Component
{
    public const string TemplatePath = "Prefabs/G003";
    public const int GUIDE_CELL = 12;

    /// <summary>A lifted object and the parent it goes back to.</summary>
    public struct TransformControl
    {
        public EngineNode parent;
        public EngineNode self;
    }

    /// <summary>One absorbed block's path to the merge target.</summary>
    public sealed class PathRDM
    {
        public List<PathNode> paths = new();
        public int index;
    }

    /// <summary>A group cell in board and grid coordinates.</summary>
    public struct sGridRMD
    {
        public int gameRow, gameCol, gridRow, gridCol;
    }

    // ---- parts, assigned by the template ----
    public EngineNode gameBox = null!;
    public EngineNode bloodBox = null!;
    public readonly List<EngineNode> bloodPosList = new();
    public EngineNode m_adapt_body = null!;
    public EngineNode m_pannel_props = null!;
    public Text txt_score = null!;
    public EngineNode m_img_double = null!;
    public readonly EngineNode[] m_img_props = new EngineNode[3];
    public EngineNode m_figner = null!;
    public EngineNode m_mask = null!;
    public EngineNode m_img_heart = null!;
    /// <summary>The screen's own layer: flown pieces, copies and prop images go here.</summary>
    public EngineNode layer = null!;
    /// <summary>Where panels open while no popup stack is wired in.</summary>
    public EngineNode panels = null!;
    public EngineNode highlight = null!;

    // ---- built by the screen ----
    public readonly G00302?[] blocks = new G00302?[M003.CELLS];
    public readonly G00301?[] bloodList = new G00301?[Constant.CONSTANT_MAX_BLOOD];
    public readonly List<object> m_tranformObjs = new();
    public readonly List<TransformControl> m_transformList = new();
    public int m_dobleTotal;
    public Vector3 m_fingerRect2 = new(80, -80, 0);
    public int m_guideStatus;

    private M003 model = null!;
    private float m_shownScore;
    private EngineNode? m_finish;
    private EngineNode? m_pause;
    // Panels that the popup stack owns (it destroys them after their closing animation).
    private readonly HashSet<EngineNode> m_viaStack = new();
    private readonly Image?[] m_hl = new Image?[M003.CELLS];
    private readonly List<int> m_hlGroup = new(25);
    private int m_hlCell = -1;
    private readonly List<EngineNode> m_comboDigits = new();

    public M003 Model => model;
    /// <summary>True while a move, its animations or a heart are under way.</summary>
    public bool IsBusy => model.IsPlaying || model.HeartIndex != -1 || Tweens.IsTweening(node);
    public bool IsGuideRunning => m_guideStatus == 0;
    /// <summary>The open finish, result or pause panel, if any.</summary>
    public EngineNode? OpenPanel => IsOpen(m_finish) ? m_finish : IsOpen(m_pause) ? m_pause : null;

    protected override void Start()
    {
        model = GetComponent<M003>() ?? AddComponent<M003>();
        model.StartUp();
        ChangeSize();
        RefreshScore(false);
        InitLife();
        m_img_heart.SetActive(false);
        m_img_double.SetActive(false);
        LoadBlock();

        model.DoRefreshHandle += RefreshMap;
        model.DoDeleteHandle += Delete;
        model.DoDropHandle += Drop;
        model.DoCompMaxNumber += PlayNewNumber;
        model.DoClickBlock = OnClickBlock;
        model.DoFillLife = InitLife;
        model.OnClickReturnHandle = OnClickReturn;
        model.OnRandomHeartHandle = OnRandomHeart;
        model.OnUseHeartHandle = UseHeart;
        GlobalEventHandle.DoChangeSize += ChangeSize;

        RunGuide();
        // A game saved with an empty tray goes straight to its finish panel.
        GameOver();
    }

    protected override void OnDestroy() => GlobalEventHandle.DoChangeSize -= ChangeSize;

    // ---- layout and score ----

    public void ChangeSize()
    {
        var body = m_adapt_body.Size;
        var screen = node.Size;
        float s = MathF.Min(MathF.Min(screen.X / body.X, screen.Y / body.Y), 1f);
        m_adapt_body.LocalScale = new Vector3(s, s, 1);
    }

    public static string FormatScore(int score) =>
        score < 1000 ? score.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0:0,00}", score);

    public void RefreshScore(bool isAni)
    {
        Tweens.Kill(txt_score);
        if (!isAni)
        {
            m_shownScore = model.Score;
            txt_score.text = FormatScore(model.Score);
            return;
        }
        Tweens.To(() => m_shownScore, v => { m_shownScore = v; txt_score.text = FormatScore((int)MathF.Round(v)); }, model.Score, 0.5f)
            .SetTarget(txt_score);
    }

    // ---- board views ----

    private void LoadBlock()
    {
        for (int i = 0; i < M003.CELLS; i++) blocks[i] = model.CreateBlock(model.GetNumber(i), i, gameBox);
    }

    public void RefreshMap()
    {
        // A restart in the middle of a move: its pending steps belong to the old board.
        if (Tweens.Kill(node) > 0) model.IsPlaying = false;
        ClearHighlight();
        // A chosen prop's lifted board goes back under the game; the new board starts with none chosen.
        if (m_tranformObjs.Count > 0) ControlPropsPannel(1);
        model.CurPropId = 0;
        UpdatePropButtons();
        for (int i = 0; i < M003.CELLS; i++)
        {
            if (blocks[i] != null) model.FreeBlock(blocks[i]!);
            blocks[i] = null;
        }
        // Pieces caught half-way by the restart: absorbed blocks still stepping, a placed piece
        // still flying or fading, a heart's copy, a prop in flight.
        foreach (var child in gameBox.Children.ToArray())
            if (child.GetComponent<G00302>() is { } stray && child.ActiveSelf) model.FreeBlock(stray);
        foreach (var child in layer.Children.ToArray())
            if (child.GetComponent<G00301>() != null || child.GetComponent<G00302>() != null) EngineNode.Destroy(child);
        foreach (var img in m_img_props) img.SetActive(false);
        Tweens.Kill(m_img_double);
        m_img_double.SetActive(false);
        ClearComboDigits();
        for (int i = 0; i < bloodList.Length; i++)
        {
            if (bloodList[i] != null) EngineNode.Destroy(bloodList[i]!.node);
            bloodList[i] = null;
        }
        LoadBlock();
        LoadUI();
    }

    private void LoadUI()
    {
        ChangeSize();
        RefreshScore(false);
        InitLife();
        Tweens.Kill(m_img_heart);
        m_img_heart.SetActive(false);
    }

    // ---- tray views ----

    public void InitLife()
    {
        for (int i = 0; i < bloodList.Length; i++)
        {
            if (bloodList[i] != null) EngineNode.Destroy(bloodList[i]!.node);
            bloodList[i] = null;
        }
        for (int slot = 0; slot < model.BloodList.Count && slot < bloodList.Length; slot++)
        {
            int value = model.BloodList[slot];
            if (value == 0) continue;
            var piece = CreateNewLife(slot, value);
            piece.node.LocalPosition = bloodPosList[slot].LocalPosition;
            piece.node.LocalScale = bloodPosList[slot].LocalScale;
        }
    }

    private G00301 CreateNewLife(int slot, int value)
    {
        var n = Templates.Load(G00301.TemplatePath, bloodBox) ?? G00301Template.Build(bloodBox);
        var piece = n.GetComponent<G00301>()!;
        piece.Init(value, slot);
        piece.OnDownHandle = onBegainDragLife;
        piece.OnDragHandle = OnDragLife;
        piece.OnUpHandle = OnEndDragLife;
        piece.DisableDrag = slot != 0;
        bloodList[slot] = piece;
        return piece;
    }

    public void AddNewLife()
    {
        int slot = model.AddLife();
        if (slot < 0) return;
        var piece = CreateNewLife(slot, model.BloodList[slot]);
        var anchor = bloodPosList[slot];
        piece.node.Position = anchor.Position;
        piece.node.LocalScale = Vector3.One;
        piece.DisableDrag = true;
        piece.node.DoScale(anchor.LocalScale, 0.3f).OnComplete(() => piece.DisableDrag = piece.index != 0);
    }

    /// <summary>Moves a tray view to a slot anchor (world position and scale), whatever its parent.</summary>
    private Sequence MoveToAnchor(G00301 piece, int slot, float duration)
    {
        var anchor = bloodPosList[slot];
        var parentScale = piece.node.Parent?.LossyScale ?? Vector3.One;
        var s = anchor.LossyScale;
        var scale = new Vector3(s.X / parentScale.X, s.Y / parentScale.Y, 1);
        return Tweens.Sequence()
            .Join(piece.node.DoMove(anchor.Position, duration))
            .Join(piece.node.DoScale(scale, duration))
            .SetTarget(piece.node);
    }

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
        var local = layer.CanvasToLocal(e.position - World.CanvasSize / 2) + new Vector2(0, 100);
        obj.Position = ToWorld(layer, local);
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
            return;
        }
        GameServices.Play("btn_bubble");
        if (!IsGuideRunning || cell == GUIDE_CELL) MoveBloodToMap(blocks[cell]!);
        else ReturnToSlot0(piece);
    }

    private void ReturnToSlot0(G00301 piece)
    {
        piece.DisableDrag = true;
        Tweens.Kill(piece.node);
        MoveToAnchor(piece, 0, 0.1f).OnComplete(() => piece.DisableDrag = false);
    }

    /// <summary>
    /// The board cell under a world point, or −1 outside the board: the cell whose tile is nearest.
    /// Cells of 120 counted from the box's corner would not line up with tiles drawn 110 apart
    /// around its centre: a drop on the edge of an outer tile landed on its neighbour.
    /// </summary>
    public int CellUnder(Vector3 world)
    {
        var local = gameBox.WorldToLocal(world);
        if (!gameBox.LocalRect.Contains(local)) return -1;
        var first = G00302.GetToPosition(0);
        int col = Math.Clamp((int)MathF.Round((local.X - first.X) / G00302.CellPitch), 0, M003.CONSTANT_MAP_COL - 1);
        int row = Math.Clamp((int)MathF.Round((local.Y - first.Y) / G00302.CellPitch), 0, M003.CONSTANT_MAP_ROW - 1);
        return M003.GetIndex(row, col);
    }

    private static void PassThrough(EngineNode n)
    {
        foreach (var g in n.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
    }

    private static Vector3 ToWorld(EngineNode space, Vector2 local)
    {
        var c = space.LocalToCanvasPoint(local);
        return new Vector3(c / EngineNode.PixelsPerUnit, 0);
    }

    // ---- drag preview ----

    /// <summary>Shows the cell under the dragged piece and the group it would merge, before release.</summary>
    public void UpdateHighlight(int cell)
    {
        if (cell == m_hlCell) return;
        ClearHighlight();
        if (cell < 0 || (IsGuideRunning && cell != GUIDE_CELL) || model.BloodList.Count == 0) return;
        m_hlCell = cell;
        highlight.SetAsLastSibling();
        int before = model.GetNumber(cell);
        int after = Math.Max(0, before + model.BloodList[0]);
        if (after <= 0)
        {
            Show(cell, HighlightStyle.Remove);
            return;
        }
        model.setNumber(cell, after);
        model.FillDeleteList(cell, m_hlGroup);
        model.setNumber(cell, before);
        if (m_hlGroup.Count >= 3) foreach (var c in m_hlGroup) Show(c, HighlightStyle.Merge);
        else Show(cell, HighlightStyle.Cell);
    }

    public enum HighlightStyle { Cell, Merge, Remove }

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

    // ---- placing ----

    public void OnClickBlock(G00302 block)
    {
        if (model.IsPlaying || model.HeartIndex != -1 || model.IsGameOver()) return;
        switch (model.CurPropId)
        {
            case 0:
                if (bloodList[0] == null) return;
                MoveBloodToMap(block);
                break;
            case 2:
            case 3:
                m_dobleTotal = 0;
                model.IsPlaying = true;
                ControlPropsPannel(1);
                UseProps(block);
                break;
            default:
                m_dobleTotal = 0;
                GameServices.ShowVideo("videoBox", watched =>
                {
                    GameServices.SkipInterstitial(30f);
                    if (!watched) return;
                    TaskData.GetInstance().Add(TaskData.TYPE_VIDEO, 1, true);
                    AchiveData.GetInstance().Add(AchiveData.TYPE_VIDEO, 1, true);
                    model.IsPlaying = true;
                    ControlPropsPannel(1);
                    UseProps(block);
                });
                break;
        }
    }

    public void MoveBloodToMap(G00302 toObj)
    {
        var flown = bloodList[0];
        if (flown == null || model.IsPlaying) return;
        if (IsGuideRunning) EndGuide();
        int cell = toObj.Index;
        int value = model.GetBlood();
        model.AddNumber(cell, value);
        int n = model.GetNumber(cell);

        bloodList[0] = null;
        flown.DisableDrag = true;
        Tweens.Kill(flown.node);
        flown.node.SetParent(layer, true);
        var fly = flown.node;
        // The ghost fades for a while after the move; taps must reach the board under it.
        PassThrough(fly);
        Tweens.Sequence()
            .Append(fly.DoMove(toObj.node.Position, 0.2f))
            .AppendCallback(() =>
            {
                var view = blocks[cell];
                if (n <= 0)
                {
                    if (view != null) model.FreeBlock(view);
                    blocks[cell] = null;
                }
                else view?.setNum(n);
                m_dobleTotal = 0;
                model.IsPlaying = false;
                model.Delete(cell);
                GameOver();
                if (n <= 0) { EngineNode.Destroy(fly); return; }
                Tweens.Sequence()
                    .Join(flown.FadeOut(G00302.ColorFor(n)))
                    .Join(fly.DoScale(1.5f, 0.5f))
                    .AppendCallback(() => EngineNode.Destroy(fly))
                    .SetTarget(fly);
            })
            .SetTarget(node);

        for (int i = 1; i < bloodList.Length; i++)
        {
            var piece = bloodList[i];
            bloodList[i - 1] = piece;
            bloodList[i] = null;
            if (piece == null) continue;
            piece.index = i - 1;
            piece.DisableDrag = true;
            Tweens.Kill(piece.node);
            var move = MoveToAnchor(piece, i - 1, 0.2f);
            if (i - 1 == 0) move.OnComplete(() => piece.DisableDrag = false);
        }
        model.IsPlaying = true;
    }

    // ---- merging ----

    public void Delete(List<int> list, int index)
    {
        GameServices.Play("btn_bubble");
        var paths = FindPath(list, index);
        m_dobleTotal += 1;
        int longest = paths.Count > 0 ? paths[0].paths.Count : 0;
        var seq = Tweens.Sequence();
        foreach (var p in paths)
        {
            var v = blocks[p.index];
            if (v == null) continue;
            v.ShowScore();
            blocks[p.index] = null;
            if (p.paths.Count < 2)
            {
                model.FreeBlock(v);
                continue;
            }
            int dx = p.paths[1].x - p.paths[0].x, dy = p.paths[1].y - p.paths[0].y;
            int to = M003.GetIndex(M003.GetRow(p.index) + dy, M003.GetCol(p.index) + dx);
            seq.Insert(0, v.DelayMove(to, (longest - p.paths.Count) * 0.1f));
        }
        seq.AppendInterval(0.1f)
            .AppendCallback(() =>
            {
                PlayDoubleAni();
                blocks[index]?.setNum(model.GetNumber(index));
                AddNewLife();
                model.Down();
            })
            .SetTarget(node);
        model.IsPlaying = true;
        RefreshScore(true);
    }

    /// <summary>Paths from every absorbed block to the target through the group's cells only, longest first.</summary>
    public static List<PathRDM> FindPath(List<int> list, int index)
    {
        int minRow = int.MaxValue, maxRow = int.MinValue, minCol = int.MaxValue, maxCol = int.MinValue;
        foreach (var i in list)
        {
            int r = M003.GetRow(i), c = M003.GetCol(i);
            minRow = Math.Min(minRow, r); maxRow = Math.Max(maxRow, r);
            minCol = Math.Min(minCol, c); maxCol = Math.Max(maxCol, c);
        }
        var grid = new Grid(maxCol - minCol + 1, maxRow - minRow + 1);
        var cells = new List<sGridRMD>();
        for (int y = 0; y <= maxRow - minRow; y++)
        {
            for (int x = 0; x <= maxCol - minCol; x++)
            {
                int idx = M003.GetIndex(minRow + y, minCol + x);
                if (!list.Contains(idx)) continue;
                grid.setWalk(x, y, true);
                if (idx != index) cells.Add(new sGridRMD { gameRow = minRow + y, gameCol = minCol + x, gridRow = y, gridCol = x });
            }
        }
        var end = new AVec2(M003.GetCol(index) - minCol, M003.GetRow(index) - minRow);
        var search = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN);
        var result = new List<PathRDM>(cells.Count);
        foreach (var c in cells)
            result.Add(new PathRDM { paths = search.Find(new AVec2(c.gridCol, c.gridRow), end), index = M003.GetIndex(c.gameRow, c.gameCol) });
        // Stable: equal lengths keep the scan order.
        var sorted = result.OrderByDescending(p => p.paths.Count).ToList();
        return sorted;
    }

    // ---- settling ----

    public void Drop(List<sDropData> dropList, List<int> newList)
    {
        var seq = Tweens.Sequence();
        foreach (var d in dropList)
        {
            var v = blocks[d.srcIdx];
            blocks[d.srcIdx] = null;
            blocks[d.dstIdx] = v;
            if (v == null) continue;
            v.Index = d.dstIdx;
            Tweens.Kill(v.node);
            seq.Insert(0, v.Move(d.dstIdx));
        }
        Span<int> above = stackalloc int[M003.CONSTANT_MAP_COL];
        foreach (var idx in newList)
        {
            int col = M003.GetCol(idx);
            var v = model.CreateBlock(model.GetNumber(idx), idx, gameBox);
            v.SetPosition(M003.CONSTANT_MAP_ROW + above[col]++, col);
            blocks[idx] = v;
            seq.Insert(0, v.Move(idx));
        }
        seq.AppendInterval(0.2f)
            .AppendCallback(() =>
            {
                model.IsPlaying = false;
                model.AutoDelete();
                GameOver();
            })
            .SetTarget(node);
        model.IsPlaying = true;
    }

    // ---- combo ----

    public void PlayDoubleAni()
    {
        if (m_dobleTotal < 2) return;
        Debugger.Log("Double:" + m_dobleTotal.ToString(CultureInfo.InvariantCulture));
        Tweens.Kill(m_img_double);
        ClearComboDigits();
        var num = m_img_double.Find("num") ?? m_img_double;
        var digits = m_dobleTotal.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < digits.Length; i++)
        {
            var d = Templates.Load("Prefabs/number/combo_" + digits[i], num);
            if (d == null) continue;
            d.LocalPosition = new Vector3(48 * i, 0, 0);
            m_comboDigits.Add(d);
        }
        m_img_double.SetActive(true);
        m_img_double.LocalScale = new Vector3(0.5f);
        Tweens.Sequence()
            .Append(m_img_double.DoScale(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(0.5f)
            .AppendCallback(() => { m_img_double.SetActive(false); ClearComboDigits(); })
            .SetTarget(m_img_double);
    }

    /// <summary>The digits the combo badge shows now, or "" when hidden.</summary>
    public string ComboShown => m_img_double.ActiveSelf
        ? string.Concat(m_comboDigits.Select(d => d.Name.Length > 0 ? d.Name[^1].ToString() : ""))
        : "";

    private void ClearComboDigits()
    {
        foreach (var d in m_comboDigits) EngineNode.Destroy(d);
        m_comboDigits.Clear();
    }

    public void PlayNewNumber(int number) { }

    // ---- hearts ----

    public void OnRandomHeart()
    {
        var at = model.HeartIndex >= 0 ? blocks[model.HeartIndex] : null;
        Tweens.Kill(m_img_heart);
        m_img_heart.SetActive(true);
        if (at != null) m_img_heart.Position = at.node.Position;
        m_img_heart.LocalScale = new Vector3(0.2f);
        Tweens.Sequence()
            .Append(m_img_heart.DoScale(1.1f, 0.5f))
            .Append(m_img_heart.DoScale(1f, 0.3f))
            .AppendCallback(() => m_img_heart.DoScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo))
            .SetTarget(m_img_heart);
    }

    public void UseHeart(int idx)
    {
        Tweens.Kill(m_img_heart);
        m_img_heart.LocalScale = Vector3.One;
        var view = blocks[idx];
        var to = view?.node.Position ?? m_img_heart.Position;
        m_img_heart.DoJump(to, 0.1f, 1, 0.5f).OnComplete(() =>
        {
            view = blocks[idx];
            view?.setNum(model.GetNumber(idx));
            m_img_heart.SetActive(false);
            var copyNode = G00302Template.Build(layer);
            var copy = copyNode.GetComponent<G00302>()!;
            copy.Init(model.GetNumber(idx), idx);
            copy.RemoveClick();
            PassThrough(copyNode);
            copyNode.Position = to;
            GameServices.Play("btn_bubble");
            GameOver();
            Tweens.Sequence()
                .Join(copyNode.DoScale(1.5f, 0.5f))
                .Join(copy.FadeOut())
                .AppendCallback(() =>
                {
                    model.HeartIndex = -1;
                    EngineNode.Destroy(copyNode);
                    model.AutoDelete();
                    // The heart held the game-over check back; run it now that it is gone.
                    GameOver();
                })
                .SetTarget(node);
        });
    }

    // ---- props ----

    public void OnClickProp(int type)
    {
        if (model.IsPlaying || model.HeartIndex != -1 || type < 1 || type > 3) return;
        if (!GM.GetInstance().isFullGEM(Constant.COMMON_CONFIG_PROP[type - 1]))
        {
            GameServices.ShowToast("TXT_NO_10033");
            return;
        }
        if (model.CurPropId == 0)
        {
            model.CurPropId = type;
            ControlPropsPannel(0);
        }
        else
        {
            model.CurPropId = 0;
            ControlPropsPannel(1);
        }
        UpdatePropButtons();
    }

    public void ControlPropsPannel(int isDel)
    {
        if (isDel == 0)
        {
            m_tranformObjs.Clear();
            foreach (var b in blocks) if (b != null) m_tranformObjs.Add(b.node);
            var btn = node.Find("m_adapt_body/GameBody/img_pros/item" + model.CurPropId.ToString(CultureInfo.InvariantCulture));
            if (btn != null) m_tranformObjs.Add(btn);
            GlobalEventHandle.EmitDoUseProps(false, m_tranformObjs);
            return;
        }
        for (int i = 0; i < m_tranformObjs.Count; i++)
        {
            if (m_tranformObjs[i] is not EngineNode n || n.IsDestroyed) continue;
            bool isButton = i == m_tranformObjs.Count - 1 && n.Name.StartsWith("item", StringComparison.Ordinal);
            n.SetParent(isButton ? m_pannel_props : gameBox, true);
        }
        m_tranformObjs.Clear();
        GlobalEventHandle.EmitDoUseProps(true, m_tranformObjs);
        UpdatePropButtons();
    }

    private void UpdatePropButtons()
    {
        for (int i = 1; i <= 3; i++)
        {
            // The chosen button may be lifted out of the panel above the dimming, so look there too.
            var btn = m_pannel_props.Find("item" + i.ToString(CultureInfo.InvariantCulture)) ?? LiftedPropButton(i);
            btn?.Find("selected")?.SetActive(model.CurPropId == i);
        }
    }

    private EngineNode? LiftedPropButton(int type)
    {
        string name = "item" + type.ToString(CultureInfo.InvariantCulture);
        foreach (var o in m_tranformObjs)
            if (o is EngineNode n && !n.IsDestroyed && n.Name == name) return n;
        return null;
    }

    private void UseProps(G00302 block) => PlayUseProp(block, model.CurPropId, () =>
    {
        int cell = block.Index;
        var cleared = model.Use(cell);
        foreach (var i in cleared)
        {
            var v = blocks[i];
            blocks[i] = null;
            if (v == null) continue;
            v.RemoveClick();
            v.node.DoScale(0f, 0.1f).OnComplete(() => model.FreeBlock(v));
        }
        Tweens.DelayedCall(0.4f, () =>
        {
            model.Down();
            model.CurPropId = 0;
            UpdatePropButtons();
        }).SetTarget(node);
    });

    public void PlayUseProp(G00302 toBlock, int propID, Action callfunc)
    {
        var img = m_img_props[Math.Clamp(propID - 1, 0, 2)];
        var cellLocal = layer.WorldToLocal(toBlock.node.Position);
        Vector2 landLocal = propID switch
        {
            3 => layer.WorldToLocal(gameBox.Position),
            2 => cellLocal + new Vector2(80, -40),
            _ => cellLocal,
        };
        img.SetParent(layer, false);
        img.SetAsLastSibling();
        img.LocalPosition = new Vector3(landLocal.X, 700, 0);
        img.LocalScale = Vector3.One;
        img.LocalRotation = 0;
        var graphic = img.GetComponent<Image>();
        if (graphic != null) graphic.alpha = 1f;
        img.SetActive(true);
        float duration = MathF.Max(0.05f, MathF.Abs(700 - landLocal.Y) / 800f);
        var seq = Tweens.Sequence()
            .Append(img.DoLocalMove(new Vector3(landLocal, 0), duration).SetEase(Ease.OutBounce));
        if (propID == 3)
        {
            seq.AppendInterval(0.2f).Append(img.DoScale(15f, 0.5f));
            if (graphic != null) seq.Join(graphic.DoFade(0f, 0.5f));
        }
        else if (propID == 2)
        {
            seq.AppendInterval(0.2f).Append(img.DoLocalRotate(-50f, 0.2f)).Append(img.DoLocalRotate(40f, 0.1f));
        }
        seq.AppendCallback(() =>
        {
            img.SetActive(false);
            img.LocalScale = Vector3.One;
            img.LocalRotation = 0;
            callfunc();
        }).SetTarget(node);
    }

    // ---- guide ----

    private void RunGuide()
    {
        m_guideStatus = StoredValue.Int(M003.KEY_GUIDE, 0);
        if (m_guideStatus != 0)
        {
            m_mask.SetActive(false);
            m_figner.SetActive(false);
            return;
        }
        m_transformList.Clear();
        foreach (var cell in new[] { 11, 12, 13 })
            if (blocks[cell] != null) Lift(blocks[cell]!.node);
        if (bloodList[0] != null)
        {
            Lift(bloodList[0]!.node);
            (bloodList[0]!.node.GetComponent<SortingOverride>() ?? bloodList[0]!.node.AddComponent<SortingOverride>()).sortingOrder = 13;
        }
        m_mask.SetActive(true);
        var box = m_mask.Find("box");
        var target = blocks[GUIDE_CELL]!.node.Position;
        if (box != null) box.Position = target;
        m_figner.SetActive(true);
        m_figner.SetAsLastSibling();
        m_figner.Position = target;
        m_figner.LocalPosition += m_fingerRect2;
        m_figner.DoLocalMoveY(m_figner.LocalPosition.Y - 10, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    private void Lift(EngineNode self)
    {
        m_transformList.Add(new TransformControl { parent = self.Parent!, self = self });
        self.SetParent(m_mask, true);
    }

    private void EndGuide()
    {
        m_guideStatus = 1;
        Prefs.SetInt(M003.KEY_GUIDE, 1);
        Tweens.Kill(m_figner);
        m_figner.SetActive(false);
        m_mask.SetActive(false);
        foreach (var t in m_transformList)
        {
            if (t.self.IsDestroyed) continue;
            t.self.SetParent(t.parent, true);
            var so = t.self.GetComponent<SortingOverride>();
            if (so != null) Component.Destroy(so);
        }
        m_transformList.Clear();
    }

    // ---- game over and pause ----

    public void GameOver()
    {
        if (model.IsPlaying || model.HeartIndex != -1 || !model.IsGameOver() || IsOpen(m_finish)) return;
        var panel = ShowPanel(Finish.TemplatePath);
        panel?.GetComponent<Finish>()?.Load(M003.GAME_ID, model.GetMapMaxNumber());
    }

    public void OnClickReturn(object? obj)
    {
        if (OpenPanel != null) return;
        Action home = () =>
        {
            model.Score = 0;
            var gm = GM.GetInstance();
            gm.SaveScore(M003.GAME_ID, 0);
            gm.SetSavedGameID(0);
            gm.ResetToNewGame();
            gm.ResetConsumeCount();
            GlobalEventHandle.EmitDoGoHome();
            GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
            (node.GetComponentInParent<GameList>() ?? World.FindObjectOfType<GameList>())?.HideTopBtn();
        };
        Action restart = () =>
        {
            var gm = GM.GetInstance();
            gm.SaveScore(M003.GAME_ID, 0);
            gm.SetSavedGameID(0);
            gm.ResetToNewGame();
            gm.ResetConsumeCount();
            model.Score = 0;
            model.StartNewGame();
        };
        Action resume = () => { };
        if (DialogManager.Instance != null)
        {
            var dialog = Utils.ShowPause(model.Score, home, restart, resume);
            if (dialog != null)
            {
                dialog.SetTitle("TXT_NO_10016");
                m_pause = dialog.node;
                m_viaStack.Add(dialog.node);
                return;
            }
        }
        var panel = ShowPanel(G003Pause.TemplatePath);
        panel?.GetComponent<G003Pause>()?.Load(model.Score, "TXT_NO_10016", home, restart, resume);
    }

    /// <summary>
    /// Opens a panel above the game that the back key leaves open: through the popup stack when
    /// the scene has one, else on the screen's own panel layer.
    /// </summary>
    public EngineNode? ShowPanel(string path)
    {
        var dm = DialogManager.Instance;
        var panel = Templates.Load(path, dm != null ? dm.m_parent ?? dm.node : panels);
        if (panel == null) return null;
        panel.Stretch();
        if (path == G003Pause.TemplatePath) m_pause = panel; else m_finish = panel;
        if (dm != null)
        {
            m_viaStack.Add(panel);
            // The popup stack dims the screen itself; a second dimming would only darken it.
            panel.Find("mask")?.SetActive(false);
            dm.show(panel, true);
            return panel;
        }
        panel.LocalScale = new Vector3(0.8f);
        panel.DoScale(1f, 0.2f).SetEase(Ease.OutBack);
        return panel;
    }

    /// <summary>Closes a panel opened by <see cref="ShowPanel"/>.</summary>
    public void ClosePanel(EngineNode panel)
    {
        if (m_finish == panel) m_finish = null;
        if (m_pause == panel) m_pause = null;
        m_viaStack.RemoveWhere(n => n.IsDestroyed);
        var dm = DialogManager.Instance;
        if (dm != null && dm.Contains(panel)) dm.Close(panel);
        else EngineNode.Destroy(panel);
    }

    private bool IsOpen(EngineNode? panel)
    {
        if (panel == null || panel.IsDestroyed) return false;
        var dm = DialogManager.Instance;
        // A popup of the stack counts as closed from the moment its closing starts.
        return !m_viaStack.Contains(panel) || (dm != null && dm.Contains(panel));
    }
}

