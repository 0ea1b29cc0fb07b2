using System.Globalization;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Tweening;
using Vornik.Diagnostics;
using Vornik.Utils;
using GridNode = Vornik.Utils.Node;

/// <summary>
/// The tap-merge screen: the board hanging from the top and sliding down, the launch pads and the
/// next block, shots, merges along paths, closing up, combos, pushes back up, the coin, the guide,
/// pause and the end of a game. It turns touches into model calls and model events into tweens.
/// </summary>
public sealed class G002 : Component
{
    public const string TEMPLATE = "Prefabs/G002";
    public const string FINISH_TEMPLATE = "Prefabs/Finish";
    public const string COMBO_DIGIT = "Prefabs/number/combo_";

    // ---- from the template ----
    public Node m_map = null!;
    public Node m_mask = null!;
    public Node m_objEndPos = null!;
    public Node m_panel_area = null!;
    public Node m_game_body = null!;
    public Node m_pannel_props = null!;
    public Node m_touchArea = null!;
    public List<Node> bloodPosList = new();
    public Image? m_img_coin;
    public Text? txt_score;
    public Text? txt_best;
    public Text? m_txt_tips;
    public LanguageComponent? m_tips_language;
    public Node? m_img_finger;
    public Node? m_img_double;
    public Image? m_columnHighlight;
    public Image? m_landingGhost;
    public Image? m_warning;
    public List<Node> m_propButtons = new();

    public float m_downSpeed = TapMergeGeometry.DOWN_SPEED;
    public int m_backLength = (int)TapMergeGeometry.BACK_LENGTH;
    public int m_deleteBackLength = (int)TapMergeGeometry.DELETE_BACK_LENGTH;
    public float m_upSpeed = TapMergeGeometry.UP_SPEED;
    public string[] m_data_tiptxts = ["TXT_NO_10026", "TXT_NO_10030", "TXT_NO_10031", "TXT_NO_10032"];

    // ---- state ----
    public bool m_isBack;
    public float m_backTotal;
    public int m_dobleTotal;
    public Vector2 m_saveFingerPos;
    public int m_step;
    public readonly List<object> m_tranformObjs = new();

    private readonly G00201?[] blocks = new G00201?[M002.CELL_COUNT];
    private readonly G00201?[] bloodList = new G00201?[M002.TRAY_SIZE];
    private readonly List<Tween> m_running = new();
    private M002 model = null!;
    private Vector2 m_fingerHome;
    private bool m_fingerHomeKnown;
    private Tween? m_backTween;
    private float m_backTarget;
    private Tween? m_tipPulse;
    private Tween? m_fingerTween;
    private Tween? m_comboTween;
    private Tween? m_warningTween;
    private bool m_pausedByFocus;
    private bool m_started;
    private int m_hoverColumn = -1;
    private float m_refusedFlash;
    private bool m_warningShown;
    private Node? m_pauseDialog;
    private float m_savedOffsetY;
    /// <summary>Units the board slides between two saves of its offset.</summary>
    public const float OFFSET_SAVE_STEP = 5f;

    public M002 Model => model;
    public IReadOnlyList<G00201?> Blocks => blocks;
    public G00201? NextBlockView => bloodList[M002.NEXT_SLOT];
    public float BoardY => m_map.AnchoredPosition.Y;
    public int HoverColumn => m_hoverColumn;
    public bool WarningShown => m_warningShown;
    /// <summary>Animations of shots and merges still running.</summary>
    public bool IsAnimating
    {
        get
        {
            for (int i = 0; i < m_running.Count; i++) if (m_running[i].IsActive) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        model = node.GetComponent<M002>() ?? node.AddComponent<M002>();
    }

    protected override void Start()
    {
        model.StartUp();
        LoadUI();
        LoadBlock();
        model.DoRefreshHandle += RefreshMap;
        model.DoDeleteHandle += Delete;
        model.DoDropHandle += Drop;
        model.DoClickBlock = OnClickBlock;
        model.DoNullDelete += OnNullDelete;
        model.DoCompMaxNumber += PlayNewNumber;
        model.DoVedioRefresh = UseVedioRefresh;
        model.OnClickReturnHandle = OnClickReturn;
        model.OnRandomCoinHandle = OnRandomCoin;
        Application.FocusChanged += OnFocusChanged;
        // "Best" is built from a text id plus a number, so it is redrawn when the language changes.
        Language.GetInstance().AddEvent(RefreshBest);
        OnRandomCoin();
        m_started = true;
    }

    protected override void OnDestroy()
    {
        Application.FocusChanged -= OnFocusChanged;
        Language.GetInstance().RemoveEvent(RefreshBest);
        KillRunning();
    }

    // ---- building ----

    private void LoadBlock()
    {
        for (int idx = 0; idx < M002.CELL_COUNT; idx++)
        {
            int n = model.GetNumber(idx);
            blocks[idx] = n == 0 ? null : model.CreateBlock(n, idx, m_map);
        }
    }

    private void LoadUI()
    {
        RefreshScore(false);
        InitLife();
        if (m_txt_tips != null)
        {
            m_txt_tips.node.SetActive(true);
            if (m_tipPulse == null || !m_tipPulse.IsActive)
                m_tipPulse = m_txt_tips.node.DoScale(0.95f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        var pos = SanePosition(GM.GetInstance().GetSavedPos());
        m_savedOffsetY = pos.Y;
        m_map.AnchoredPosition = pos;
        m_mask.AnchoredPosition = pos + new Vector2(0, TapMergeGeometry.MASK_HEIGHT);
        if (m_img_finger != null)
        {
            if (!m_fingerHomeKnown) { m_fingerHome = m_img_finger.AnchoredPosition; m_fingerHomeKnown = true; }
            m_saveFingerPos = m_fingerHome;
            m_img_finger.SetActive(false);
        }
        if (!model.IsFinishGuide)
        {
            ShowTip(m_step);
            PlayFingerAni();
        }
        else ShowTip(0);
        FitBody();
    }

    // A stored offset outside the board's travel was not written by the game: start it at the top.
    private static Vector2 SanePosition(Vector2 saved)
    {
        float y = saved.Y;
        if (float.IsFinite(y) && y <= 0f && y > -TapMergeGeometry.MASK_HEIGHT) return new Vector2(0, y);
        StoredValue.Damaged(GM.KEY_OLD_POS_Y, $"G002.LoadUI stored board offset {saved.Y} is outside the board's travel; the board starts at the top");
        return Vector2.Zero;
    }

    private void FitBody()
    {
        var area = m_panel_area.Size;
        var body = m_game_body.SizeDelta;
        if (body.X <= 0 || body.Y <= 0) return;
        float s = MathF.Min(MathF.Min(area.X / body.X, area.Y / body.Y), 1f);
        if (s <= 0) s = 1;
        m_game_body.LocalScale = new Vector3(s, s, 1);
    }

    private void InitLife()
    {
        for (int i = 0; i < M002.TRAY_SIZE; i++)
        {
            int n = model.BloodList[i];
            if (n == 0 || i >= bloodPosList.Count) continue;
            var view = model.CreateBlock(n, -1, bloodPosList[i]);
            if (view == null) continue;
            view.node.AnchoredPosition = Vector2.Zero;
            bloodList[i] = view;
        }
    }

    private void ShowTip(int step)
    {
        if (m_tips_language == null) return;
        m_tips_language.SetText(m_data_tiptxts[Math.Clamp(step, 0, m_data_tiptxts.Length - 1)]);
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (!m_started) return;
        UpdateHover();
        if (model.IsStart && !model.IsPuase && !model.IsGameOver && model.IsFinishGuide && !m_isBack)
        {
            float dy = m_downSpeed * Time.deltaTime;
            if (dy > 0)
            {
                m_map.AnchoredPosition -= new Vector2(0, dy);
                m_mask.AnchoredPosition -= new Vector2(0, dy);
                SaveOffset(false);
            }
            GameOver();
        }
        UpdateWarning();
    }

    private void UpdateHover()
    {
        int col = -1;
        bool full = false;
        if (!model.IsGameOver && !model.IsPuase && Application.IsFocused)
        {
            var screen = EventSystem.Pointer.position;
            var canvas = screen - World.CanvasSize / 2;
            if (Contains(m_touchArea, canvas) || PadAt(canvas) >= 0)
            {
                var local = m_map.CanvasToLocal(canvas);
                int c = (int)MathF.Floor((local.X + TapMergeGeometry.BOARD_WIDTH / 2) / M002.CONSTANT_CELL_WIDTH);
                if (c >= 0 && c < M002.CONSTANT_MAP_COL) col = c;
            }
            // The guide sends every shot to its own column: show that one, not the one under the pointer.
            if (!model.IsFinishGuide && TapMergeBot.GuideColumn(m_step) is int guided and >= 0) col = guided;
        }
        if (m_refusedFlash > 0) m_refusedFlash -= Time.unscaledDeltaTime;
        m_hoverColumn = col;
        if (m_columnHighlight == null) return;
        if (col < 0)
        {
            if (m_columnHighlight.node.ActiveSelf) m_columnHighlight.node.SetActive(false);
            if (m_landingGhost != null && m_landingGhost.node.ActiveSelf) m_landingGhost.node.SetActive(false);
            return;
        }
        int row = TapMergeBot.LandingRow(model.Map, col);
        full = row < 0;
        var x = G00201.CellPosition(0, col).X;
        var hl = m_columnHighlight.node;
        if (!hl.ActiveSelf) hl.SetActive(true);
        if (hl.AnchoredPosition.X != x) hl.AnchoredPosition = new Vector2(x, 0);
        m_columnHighlight.color = full || m_refusedFlash > 0 ? new Color(1f, 0.35f, 0.35f, 0.28f) : new Color(1f, 1f, 1f, 0.16f);
        if (m_landingGhost == null) return;
        bool ghost = !full && !model.IsPlaying && model.GetBlood() > 0;
        if (m_landingGhost.node.ActiveSelf != ghost) m_landingGhost.node.SetActive(ghost);
        if (ghost)
        {
            var at = G00201.CellPosition(row, col);
            if (m_landingGhost.node.AnchoredPosition != at) m_landingGhost.node.AnchoredPosition = at;
            var c = G00201.ColorOf(model.GetBlood(), G00201Template.Palette);
            m_landingGhost.color = c.WithAlpha(0.35f);
        }
    }

    private static bool Contains(Node n, Vector2 canvas) => n.ActiveInHierarchy && n.LocalRect.Contains(n.CanvasToLocal(canvas));

    /// <summary>The launch pad under a canvas point (centre origin, y up), or −1.</summary>
    private int PadAt(Vector2 canvas)
    {
        for (int i = 0; i < bloodPosList.Count; i++)
        {
            var pad = bloodPosList[i];
            var local = pad.CanvasToLocal(canvas);
            // Pads take the whole column width so a press between two pads still counts.
            if (MathF.Abs(local.X) <= M002.CONSTANT_CELL_WIDTH / 2 && MathF.Abs(local.Y) <= pad.Height / 2 + 20) return i;
        }
        return -1;
    }

    /// <summary>Lowest block's distance above the point where it would end the game, or +∞ with no block.</summary>
    public float DistanceToEnd()
    {
        float best = float.PositiveInfinity;
        float endY = EndLineY();
        for (int i = 0; i < blocks.Length; i++)
        {
            var b = blocks[i];
            if (b == null) continue;
            float d = b.node.AnchoredPosition.Y + m_map.AnchoredPosition.Y - (endY + TapMergeGeometry.END_MARGIN);
            if (d < best) best = d;
        }
        return best;
    }

    private float EndLineY() => m_objEndPos.AnchoredPosition.Y;

    private void UpdateWarning()
    {
        bool near = model.IsStart && !model.IsGameOver && DistanceToEnd() < M002.CONSTANT_CELL_HEIGHT;
        if (near == m_warningShown) return;
        m_warningShown = near;
        if (m_warning == null) return;
        m_warningTween?.Kill();
        if (near)
        {
            TapMergeServices.PlaySound("warning");
            m_warning.node.SetActive(true);
            m_warning.alpha = 0.15f;
            m_warningTween = m_warning.DoFade(0.6f, 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        else m_warning.node.SetActive(false);
    }

    // ---- aiming and shooting ----

    /// <summary>A tap on the board area shoots into the column under it.</summary>
    public void OnTouchMap(PointerEventData eventData)
    {
        var canvas = eventData.position - World.CanvasSize / 2;
        var local = m_map.CanvasToLocal(canvas);
        int col = (int)MathF.Floor((local.X + TapMergeGeometry.BOARD_WIDTH / 2) / M002.CONSTANT_CELL_WIDTH);
        if (col >= 0 && col < M002.CONSTANT_MAP_COL) OnClickBox(col);
    }

    public void OnTouchStartBox(PointerEventData eventData)
    {
        if (model.IsPuase || model.IsPlaying) return;
        MoveNextTo(PadAt(eventData.position - World.CanvasSize / 2));
    }

    public void OnTouchMoveBox(PointerEventData eventData)
    {
        if (model.IsPuase || model.IsPlaying) return;
        MoveNextTo(PadAt(eventData.position - World.CanvasSize / 2));
    }

    public void onTouchEndBox(PointerEventData eventData)
    {
        int pad = PadAt(eventData.position - World.CanvasSize / 2);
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

    /// <summary>A shot into a column.</summary>
    public void OnClickBox(int idx)
    {
        if (!model.IsStart) model.IsStart = true;
        if (model.IsPuase || model.IsPlaying || model.IsGameOver) return;
        if (!model.IsFinishGuide)
        {
            int forced = TapMergeBot.GuideColumn(m_step);
            if (forced >= 0) idx = forced;
            else
            {
                model.FinishGuide();
                ShowTip(0);
            }
            m_step++;
        }
        m_dobleTotal = 0;
        int row = model.AddBock(idx);
        TapMergeServices.PlaySound("btn_click");
        if (row < 0)
        {
            // A full column takes nothing: the column flashes and the next block stays on its pad.
            m_refusedFlash = 0.35f;
            return;
        }
        int index = M002.GetIndex(row, idx);
        var view = model.CreateBlock(model.GetNumber(index), index, bloodPosList[idx]);
        if (view == null)
        {
            // No view to animate: the rules still run so the board stays right.
            model.AddLife();
            RefreshNext();
            model.Delete(index);
            return;
        }
        view.node.AnchoredPosition = Vector2.Zero;
        view.node.SetParent(m_map, true);
        var target = G00201.CellPosition(index);
        float duration = MathF.Max(0.05f, (target.Y - view.node.AnchoredPosition.Y) / m_upSpeed);
        var flight = view.node.DoAnchorPos(target, duration).SetEase(Ease.Linear)
            .OnStart(() =>
            {
                model.AddLife();
                RefreshNext();
            })
            .OnComplete(() => Land(view, index));
        Track(flight);

        model.IsPlaying = true;
        if (m_txt_tips != null) m_txt_tips.node.SetActive(false);
        StopFinger();
    }

    private void Land(G00201 view, int index)
    {
        blocks[index] = view;
        BackMap(1);
        model.IsPlaying = false;
        model.Delete(index);
        if (model.TakeCoin(index))
        {
            TapMergeServices.PlaySound("coin");
            OnRandomCoin();
        }
    }

    private void RefreshNext()
    {
        var next = bloodList[M002.NEXT_SLOT];
        if (next == null) return;
        next.setNum(model.GetBlood());
        next.node.LocalScale = new Vector3(0.6f, 0.6f, 1);
        next.node.DoScale(1f, 0.2f).SetEase(Ease.OutBack);
    }

    // ---- merges ----

    /// <summary>A path from a merged block to the landed cell, and the block's cell.</summary>
    public readonly record struct PathRDM(List<GridNode> paths, int index);

    /// <summary>Paths of the group's blocks to the target inside the group's bounding box, longest first.</summary>
    public static List<PathRDM> FindPath(List<int> list, int index)
    {
        int minRow = int.MaxValue, maxRow = int.MinValue, minCol = int.MaxValue, maxCol = int.MinValue;
        foreach (int i in list)
        {
            int r = M002.GetRow(i), c = M002.GetCol(i);
            minRow = Math.Min(minRow, r); maxRow = Math.Max(maxRow, r);
            minCol = Math.Min(minCol, c); maxCol = Math.Max(maxCol, c);
        }
        var result = new List<PathRDM>();
        if (list.Count == 0) return result;
        var grid = new Grid(maxCol - minCol + 1, maxRow - minRow + 1);
        foreach (int i in list) grid.setWalk(M002.GetCol(i) - minCol, M002.GetRow(i) - minRow, true);
        var search = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN);
        var end = new AVec2(M002.GetCol(index) - minCol, M002.GetRow(index) - minRow);
        for (int r = minRow; r <= maxRow; r++)
            for (int c = minCol; c <= maxCol; c++)
            {
                int cell = M002.GetIndex(r, c);
                if (cell == index || !list.Contains(cell)) continue;
                var path = search.Find(new AVec2(c - minCol, r - minRow), end);
                result.Add(new PathRDM(path, cell));
            }
        // Stable: equal lengths keep the scan order.
        return [.. result.OrderByDescending(p => p.paths.Count)];
    }

    private void Delete(List<int> list, int index)
    {
        var paths = FindPath(list, index);
        m_dobleTotal += 1;
        int longest = paths.Count > 0 ? paths[0].paths.Count : 0;
        var seq = Tweens.Sequence();
        foreach (var p in paths)
        {
            var view = blocks[p.index];
            blocks[p.index] = null;
            if (view == null) continue;
            view.ShowScore();
            int row = M002.GetRow(p.index), col = M002.GetCol(p.index);
            int dx = 0, dy = 0;
            if (p.paths.Count >= 2) { dx = p.paths[1].x - p.paths[0].x; dy = p.paths[1].y - p.paths[0].y; }
            else { dx = Math.Sign(M002.GetCol(index) - col); dy = Math.Sign(M002.GetRow(index) - row); }
            var to = G00201.CellPosition(row + dy, col + dx);
            float delay = (longest - p.paths.Count) * 0.1f;
            seq.Insert(delay, view.node.DoAnchorPos(to, 0.1f));
            seq.InsertCallback(delay + 0.1f, () => model.FreeBlock(view));
        }
        int merged = model.GetNumber(index);
        seq.AppendCallback(() =>
        {
            PlayDoubleAni();
            BackMap(2);
            var target = blocks[index];
            if (target != null)
            {
                target.setNum(merged);
                target.node.LocalScale = new Vector3(1.2f, 1.2f, 1);
                target.node.DoScale(1f, 0.15f).SetEase(Ease.OutBack);
            }
            model.Down();
        });
        Track(seq);
        model.IsPlaying = true;
        RefreshScore(true);
        TapMergeServices.PlaySound("btn_bo");
    }

    private void Drop(List<sDropData> dropList, List<int> newList)
    {
        var seq = Tweens.Sequence();
        foreach (var d in dropList)
        {
            var view = blocks[d.srcIdx];
            blocks[d.srcIdx] = null;
            blocks[d.dstIdx] = view;
            if (view == null) continue;
            view.Index = d.dstIdx;
            seq.Join(view.Move(d.dstIdx));
        }
        if (model.CoinIndex >= 0 && m_img_coin != null)
        {
            int rise = model.GetCoinRiseIndex();
            if (rise != model.CoinIndex)
            {
                model.CoinIndex = rise;
                seq.Join(m_img_coin.node.DoAnchorPos(G00201.CellPosition(rise), 0.3f));
            }
        }
        else if (model.CoinIndex >= 0) model.CoinIndex = model.GetCoinRiseIndex();
        seq.AppendCallback(() =>
        {
            model.IsPlaying = false;
            model.AutoDelete();
            ShowGuide();
            PlayFingerAni();
        });
        Track(seq);
        model.IsPlaying = true;
    }

    private void OnNullDelete()
    {
        ShowGuide();
        PlayFingerAni();
    }

    private void PlayNewNumber(int number) { }

    private void OnClickBlock(G00201 block) { }

    private void PlayDoubleAni()
    {
        if (m_dobleTotal < 2 || m_img_double == null) return;
        var num = m_img_double.Find("num");
        if (num == null) return;
        ClearDigits(num);
        m_comboTween?.Kill();
        string digits = m_dobleTotal.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < digits.Length; i++)
        {
            var digit = Templates.Exists(COMBO_DIGIT + digits[i]) ? Templates.Load(COMBO_DIGIT + digits[i], num) : G002Template.BuildComboDigit(num, digits[i]);
            if (digit == null) continue;
            digit.AnchoredPosition = new Vector2(48 * i, 0);
        }
        m_img_double.SetActive(true);
        m_img_double.LocalScale = new Vector3(0.5f, 0.5f, 1);
        m_comboTween = Tweens.Sequence()
            .Append(m_img_double.DoScale(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                m_img_double.SetActive(false);
                ClearDigits(num);
            })
            .SetTarget(m_img_double);
    }

    private static void ClearDigits(Node num)
    {
        for (int i = num.ChildCount - 1; i >= 0; i--) Node.DestroyImmediate(num.GetChild(i));
    }

    // ---- the coin ----

    private void OnRandomCoin()
    {
        if (m_img_coin == null) return;
        bool placed = model.CoinIndex != -1;
        m_img_coin.node.SetActive(placed);
        if (!placed) return;
        m_img_coin.node.AnchoredPosition = G00201.CellPosition(model.CoinIndex);
        m_img_coin.node.LocalScale = new Vector3(0.3f, 0.3f, 1);
        m_img_coin.node.DoScale(1f, 0.3f).SetEase(Ease.OutBack);
    }

    // ---- pushes and the end of a game ----

    /// <summary>Pushes the board up: 1 after a landing, 2 after a merge, 3 for a continue; never above the top.</summary>
    public void BackMap(int type)
    {
        float d = type switch { 1 => m_backLength, 2 => m_deleteBackLength, 3 => TapMergeGeometry.CONTINUE_BACK_LENGTH, _ => 0 };
        // A push that lands while another runs goes on from where that one was heading.
        float from = m_isBack ? m_backTarget : m_map.AnchoredPosition.Y;
        float to = MathF.Min(0f, from + d);
        m_backTotal = to - m_map.AnchoredPosition.Y;
        m_backTarget = to;
        m_isBack = true;
        Tweens.Kill(m_map);
        Tweens.Kill(m_mask);
        m_backTween = m_map.DoAnchorPosY(to, 0.1f).OnComplete(() =>
        {
            m_isBack = false;
            m_backTotal = 0;
            SaveOffset(true);
        });
        m_mask.DoAnchorPosY(to + TapMergeGeometry.MASK_HEIGHT, 0.1f);
        Track(m_backTween);
    }

    /// <summary>
    /// Stores the board's offset. While it slides only every few units: a restart then finds the
    /// board at most that much higher than it was, and the store is not written 60 times a second.
    /// </summary>
    private void SaveOffset(bool now)
    {
        var p = m_map.AnchoredPosition;
        if (!now && MathF.Abs(p.Y - m_savedOffsetY) < OFFSET_SAVE_STEP) return;
        m_savedOffsetY = p.Y;
        GM.GetInstance().SaveGame("", "", p.X, p.Y);
    }

    /// <summary>Ends the game when the mask slid to 0 or a block reached the end line.</summary>
    public void GameOver()
    {
        if (model.IsPlaying || model.IsGameOver) return;
        bool over = m_mask.AnchoredPosition.Y <= 0;
        if (!over)
        {
            float endY = EndLineY();
            for (int i = 0; i < blocks.Length && !over; i++)
            {
                var b = blocks[i];
                if (b != null && TapMergeGeometry.Crosses(b.node.AnchoredPosition.Y + m_map.AnchoredPosition.Y, endY)) over = true;
            }
        }
        if (!over) return;
        model.IsStart = false;
        model.IsGameOver = true;
        TapMergeServices.FinishLevel(M002.LEVEL_NAME);
        TapMergeServices.PlaySound("finish");
        var opener = TapMergeServices.OpenFinish ?? OpenSharedFinish;
        if (opener(M002.GAME_ID, model.GetMapMaxNumber())) return;
        // Without the shared finish panel the game goes straight to its result.
        G00200.Open(model.Score, model.MaxScore);
    }

    // The finish panel shared with drag-merge, laid over this screen.
    private bool OpenSharedFinish(int gameId, int number)
    {
        var panel = Templates.Load(FINISH_TEMPLATE, node);
        var finish = panel?.GetComponent<Finish>();
        if (panel == null || finish == null)
        {
            if (panel != null) Node.Destroy(panel);
            return false;
        }
        panel.Stretch();
        panel.SetAsLastSibling();
        finish.Load(gameId, number);
        finish.m_g00201?.GetComponent<G00201>()?.setNum(number);
        return true;
    }

    /// <summary>A continue after the end: clears the crossing block's row and up to two above, pushes the board back.</summary>
    public void UseVedioRefresh()
    {
        if (m_mask.AnchoredPosition.Y > 0)
        {
            int first = -1;
            float endY = EndLineY();
            for (int i = 0; i < blocks.Length && first < 0; i++)
            {
                var b = blocks[i];
                if (b != null && TapMergeGeometry.Crosses(b.node.AnchoredPosition.Y + m_map.AnchoredPosition.Y, endY)) first = i;
            }
            if (first >= 0)
            {
                foreach (int cell in model.Use(first, 2))
                {
                    var view = blocks[cell];
                    blocks[cell] = null;
                    if (view == null) continue;
                    Explode(view);
                }
                OnRandomCoin();
            }
        }
        BackMap(3);
        model.IsStart = true;
        model.IsGameOver = false;
        // The finish panel zeroed the stored score; the game goes on, so store it again now.
        model.SaveGame();
    }

    private void Explode(G00201 view)
    {
        var particles = ParticlesControl.GetInstance();
        if (particles != null)
        {
            particles.PlayExplodeEffic(view.node.Position, view.img_block?.color ?? Color.White);
            model.FreeBlock(view);
            return;
        }
        // A burst in the block's colour: a copy that grows and fades while the view goes back to the pool.
        var burst = new Node("burst", m_map) { SizeDelta = view.node.SizeDelta, AnchoredPosition = view.node.AnchoredPosition };
        var img = burst.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.raycastTarget = false;
        img.color = view.img_block?.color ?? Color.White;
        model.FreeBlock(view);
        Tweens.Sequence()
            .Append(burst.DoScale(1.6f, 0.35f).SetEase(Ease.OutSine))
            .Join(img.DoFade(0f, 0.35f))
            .AppendCallback(() => Node.Destroy(burst))
            .SetTarget(burst);
    }

    // ---- the guide ----

    private void ShowGuide()
    {
        if (model.IsFinishGuide) return;
        if (m_txt_tips != null) m_txt_tips.node.SetActive(true);
        ShowTip(m_step);
        if (m_step == 2) m_saveFingerPos = m_fingerHome + new Vector2(M002.CONSTANT_CELL_WIDTH, 0);
        else if (m_step == 3 && bloodPosList.Count > 0 && m_img_finger?.Parent != null)
        {
            var last = bloodPosList[^1];
            var inFingerSpace = m_img_finger.Parent.CanvasToLocal(last.LocalToCanvasPoint(Vector2.Zero));
            m_saveFingerPos = inFingerSpace + new Vector2(70, -10);
        }
    }

    private void PlayFingerAni()
    {
        if (model.IsFinishGuide || m_img_finger == null) return;
        m_fingerTween?.Kill();
        m_img_finger.SetActive(true);
        m_img_finger.AnchoredPosition = m_saveFingerPos;
        m_fingerTween = Tweens.Sequence()
            .Append(m_img_finger.DoAnchorPosY(m_saveFingerPos.Y - 10, 0.5f))
            .Append(m_img_finger.DoAnchorPosY(m_saveFingerPos.Y, 0.3f))
            .SetLoops(-1)
            .SetTarget(m_img_finger);
    }

    private void StopFinger()
    {
        m_fingerTween?.Kill();
        m_fingerTween = null;
        m_img_finger?.SetActive(false);
    }

    // ---- props ----

    public void OnClickProp(int type)
    {
        if (model.IsPlaying || !model.IsStart) return;
        if (model.CurPropId == 0)
        {
            model.CurPropId = type;
            model.IsPuase = true;
            ControlPropsPannel(0);
        }
        else
        {
            model.CurPropId = 0;
            model.IsPuase = false;
            ControlPropsPannel(1);
        }
    }

    private void ControlPropsPannel(int isDel)
    {
        if (isDel == 0)
        {
            m_tranformObjs.Clear();
            foreach (var b in blocks)
            {
                if (b == null) continue;
                b.AddClickListener();
                m_tranformObjs.Add(b.node);
            }
            var button = m_pannel_props.Find("img_pros/item" + model.CurPropId.ToString(CultureInfo.InvariantCulture));
            if (button != null) m_tranformObjs.Add(button);
            // Blocks take taps while a prop is chosen; the board's tap area steps aside.
            m_touchArea.SetActive(false);
            GlobalEventHandle.EmitDoUseProps(false, m_tranformObjs);
            return;
        }
        foreach (var o in m_tranformObjs)
        {
            if (o is not Node n || n.IsDestroyed) continue;
            var block = n.GetComponent<G00201>();
            if (block != null)
            {
                block.RemoveClick();
                if (n.Parent != m_map) n.SetParent(m_map, true);
            }
            else if (n.Parent?.Name != "img_pros")
            {
                var holder = m_pannel_props.Find("img_pros");
                if (holder != null) n.SetParent(holder, true);
            }
        }
        m_touchArea.SetActive(true);
        var list = new List<object>(m_tranformObjs);
        m_tranformObjs.Clear();
        GlobalEventHandle.EmitDoUseProps(true, list);
    }

    // ---- pause ----

    public void OnClickReturn(object? obj)
    {
        if (m_pauseDialog != null && !m_pauseDialog.IsDestroyed) return;
        model.IsPuase = true;
        SaveOffset(true);
        void Home()
        {
            CloseOwnPause();
            model.Score = 0;
            GM.GetInstance().SaveScore(M002.GAME_ID, 0);
            GM.GetInstance().SetSavedGameID(0);
            GM.GetInstance().ResetConsumeCount();
            GlobalEventHandle.EmitDoGoHome();
            GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
            World.FindObjectOfType<GameList>()?.HideTopBtn();
        }
        void Restart()
        {
            CloseOwnPause();
            GM.GetInstance().SaveScore(M002.GAME_ID, 0);
            GM.GetInstance().SetSavedGameID(0);
            GM.GetInstance().ResetConsumeCount();
            model.Score = 0;
            model.StartNewGame();
        }
        void Continue()
        {
            CloseOwnPause();
            model.IsPuase = false;
        }
        m_pauseDialog = TapMergeServices.ShowPause(model.Score, Home, Restart, Continue);
        if (m_pauseDialog != null) return;
        m_pauseDialog = G002Template.BuildPause(model.Score, Home, Restart, Continue);
        TapMergeServices.ShowDialog(m_pauseDialog);
    }

    private void CloseOwnPause()
    {
        if (m_pauseDialog == null) return;
        // The shared dialog closes itself before it calls back; ours is closed here.
        if (!m_pauseDialog.IsDestroyed && m_pauseDialog.GetComponent<Pause>() == null) TapMergeServices.CloseDialog(m_pauseDialog);
        m_pauseDialog = null;
    }

    public bool PauseDialogOpen => m_pauseDialog != null && !m_pauseDialog.IsDestroyed;

    // A player who switches windows must not come back to a lost game.
    private void OnFocusChanged(bool focused)
    {
        if (!node.ActiveInHierarchy) return;
        if (!focused)
        {
            if (model.IsStart && !model.IsGameOver && !model.IsPuase)
            {
                model.IsPuase = true;
                m_pausedByFocus = true;
                SaveOffset(true);
            }
            return;
        }
        if (!m_pausedByFocus) return;
        m_pausedByFocus = false;
        OnClickReturn(null);
    }

    // ---- new game ----

    private void RefreshMap()
    {
        // A new game may start while a prop is chosen: put the lifted blocks and the tap area back first.
        if (m_tranformObjs.Count > 0 || !m_touchArea.ActiveSelf) ControlPropsPannel(1);
        KillRunning();
        CloseOwnPause();
        m_pausedByFocus = false;
        for (int i = 0; i < blocks.Length; i++) { model.FreeBlock(blocks[i]); blocks[i] = null; }
        // Views cut off mid-flight or mid-merge by the restart belong to no cell any more.
        foreach (var stray in m_map.GetComponentsInChildren<G00201>()) model.FreeBlock(stray);
        for (int i = 0; i < bloodList.Length; i++) { model.FreeBlock(bloodList[i]); bloodList[i] = null; }
        m_isBack = false;
        m_backTotal = 0;
        m_dobleTotal = 0;
        if (!model.IsFinishGuide) m_step = 0;
        m_comboTween?.Kill();
        m_img_double?.SetActive(false);
        LoadBlock();
        LoadUI();
        OnRandomCoin();
        UpdateWarning();
    }

    private void KillRunning()
    {
        foreach (var t in m_running) t.Kill();
        m_running.Clear();
        if (m_map != null) Tweens.Kill(m_map);
        if (m_mask != null) Tweens.Kill(m_mask);
        m_isBack = false;
    }

    private void Track(Tween t)
    {
        m_running.RemoveAll(x => !x.IsActive);
        m_running.Add(t);
    }

    // ---- score ----

    private void RefreshScore(bool isAni)
    {
        if (txt_score == null) return;
        var counter = txt_score.node.GetComponent<OverlayNumber>() ?? txt_score.node.AddComponent<OverlayNumber>();
        if (isAni) counter.setNum(model.Score);
        else
        {
            counter.Reset();
            counter.SetStartNumber(model.Score);
        }
        RefreshBest();
    }

    private void RefreshBest()
    {
        if (txt_best != null) txt_best.text = Language.GetText("TXT_NO_10003") + " " + FormatScore(model.MaxScore);
    }

    public static string FormatScore(int score) =>
        score < 1000 ? score.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0:0,00}", score);
}
