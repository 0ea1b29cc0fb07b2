using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>
/// The tap-merge screen: the board hanging from the top and sliding down, the launch pads and the
/// next block, the score, the coin and the guide. The model decides each shot at once; this
/// screen turns taps into shots and plays each shot's record as animation. Its jobs live in
/// the files beside this one: aiming, the shot's animation, the slide, the panels, the guide.
/// </summary>
public sealed partial class G002 : Component
{
    public const string TEMPLATE = "Prefabs/G002";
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
    private readonly G00201Pool m_pool = new();
    private bool m_started;
    // The best score as shown: it follows the merges as they play, not the model's final number.
    private int m_shownBest;

    public M002 Model => model;
    public IReadOnlyList<G00201?> Blocks => blocks;
    public G00201? NextBlockView => bloodList[M002.NEXT_SLOT];
    public float BoardY => m_map.AnchoredPosition.Y;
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
        m_pool.Clicked = OnClickBlock;
        model.DoCompMaxNumber += PlayNewNumber;
        model.OnClickReturnHandle = OnClickReturn;
        model.OnRandomCoinHandle = OnRandomCoin;
        Application.FocusChanged += OnFocusChanged;
        // The room changes when the banner or the top bar takes more or less of it.
        GlobalEventHandle.DoChangeSize += FitBody;
        // "Best" is built from a text id plus a number, so it is redrawn when the language changes.
        Language.GetInstance().AddEvent(RefreshBest);
        OnRandomCoin();
        m_started = true;
    }

    protected override void OnDestroy()
    {
        Application.FocusChanged -= OnFocusChanged;
        GlobalEventHandle.DoChangeSize -= FitBody;
        Language.GetInstance().RemoveEvent(RefreshBest);
        KillRunning();
    }

    // ---- building ----

    private G00201? CreateBlock(int number, int idx, Node parent) => m_pool.Create(number, idx, parent);

    private void FreeBlock(G00201? view) => m_pool.Free(view);

    private void LoadBlock()
    {
        for (int idx = 0; idx < M002.CELL_COUNT; idx++)
        {
            int n = model.GetNumber(idx);
            blocks[idx] = n == 0 ? null : CreateBlock(n, idx, m_map);
        }
    }

    private void LoadUI()
    {
        RefreshScore(false, model.Score, model.MaxScore);
        InitLife();
        if (m_txt_tips != null)
        {
            m_txt_tips.node.SetActive(true);
            if (m_tipPulse == null || !m_tipPulse.IsActive)
                m_tipPulse = m_txt_tips.node.DoScale(0.95f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        PlaceBoard(GM.GetInstance().GetSavedPos(M002.GAME_ID));
        LoadGuide();
        FitBody();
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
            var view = CreateBlock(n, -1, bloodPosList[i]);
            if (view == null) continue;
            view.node.AnchoredPosition = Vector2.Zero;
            bloodList[i] = view;
        }
    }

    // ---- every frame ----

    // A tap waiting for its shot belongs to the board on screen; leaving it forgets the tap.
    protected override void OnDisable()
    {
        DropQueuedShot();
        // A pause that outlives the board (it waited behind an ad while the player went home) goes with it.
        if (PauseDialogOpen && m_pauseDialog!.GetComponent<Pause>() is { IsClosing: false }) TapMergePanels.ClosePopup(m_pauseDialog);
        m_pauseDialog = null;
    }

    protected override void Update()
    {
        if (!m_started) return;
        UpdateKeys();
        UpdateHover();
        FireQueuedShot();
        Slide();
        UpdateWarning();
    }

    // After this frame's slide and pushes: the aim column stays put on screen while the board moves
    // under it (it reaches past the play area both ways), so the slide does not redraw it.
    protected override void LateUpdate()
    {
        if (m_columnHighlight == null || !m_columnHighlight.node.ActiveSelf) return;
        var hl = m_columnHighlight.node;
        var at = new Vector2(hl.AnchoredPosition.X, -m_map.AnchoredPosition.Y);
        if (hl.AnchoredPosition != at) hl.AnchoredPosition = at;
    }

    // ---- new game ----

    private void RefreshMap()
    {
        // A new game may start while a prop is chosen: put the lifted blocks and the tap area back first.
        if (m_tranformObjs.Count > 0 || !m_touchArea.ActiveSelf) ControlPropsPannel(1);
        KillRunning();
        CloseOwnPause();
        DropQueuedShot();
        m_pausedByFocus = false;
        FreeViews();
        m_dobleTotal = 0;
        if (!model.IsFinishGuide) m_step = 0;
        m_comboTween?.Kill();
        m_img_double?.SetActive(false);
        LoadBlock();
        LoadUI();
        OnRandomCoin();
        UpdateWarning();
    }

    // Every view back to the pool, also those cut off mid-flight or mid-merge, which belong to no cell.
    private void FreeViews()
    {
        for (int i = 0; i < blocks.Length; i++) { FreeBlock(blocks[i]); blocks[i] = null; }
        foreach (var stray in m_map.GetComponentsInChildren<G00201>()) FreeBlock(stray);
        for (int i = 0; i < bloodList.Length; i++) { FreeBlock(bloodList[i]); bloodList[i] = null; }
    }

    private void KillRunning()
    {
        foreach (var t in m_running) t.Kill();
        m_running.Clear();
        m_move = null;
        if (m_map != null) Tweens.Kill(m_map);
        if (m_mask != null) Tweens.Kill(m_mask);
        m_isBack = false;
        m_backTotal = 0;
    }

    private void Track(Tween t)
    {
        m_running.RemoveAll(x => !x.IsActive);
        m_running.Add(t);
    }

    // ---- score ----

    private void RefreshScore(bool isAni, int score, int best)
    {
        m_shownBest = best;
        if (txt_score == null) return;
        var counter = txt_score.node.GetComponent<OverlayNumber>() ?? txt_score.node.AddComponent<OverlayNumber>();
        if (isAni) counter.setNum(score);
        else
        {
            counter.Reset();
            counter.SetStartNumber(score);
        }
        RefreshBest();
    }

    private void RefreshBest()
    {
        if (txt_best != null) txt_best.text = Language.GetText("TXT_NO_10003") + " " + ScoreText.Format(m_shownBest);
    }
}
