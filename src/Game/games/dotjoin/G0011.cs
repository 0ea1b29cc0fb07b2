using System.Collections;
using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// The dot-join play screen: the board, the level title, moves and filled share, hint, undo,
/// restart, home and menu, and the victory flow (rewards, video, interstitial, next level,
/// rating prompt).
/// </summary>
public sealed class G0011 : Component
{
    public const string TEMPLATE = "Prefabs/G0011";
    public const int VIDEO_REWARD = 40;

    // ---- from the template ----
    public Node m_panel_area = null!;
    public Node m_game_body = null!;
    public Connect m_connect = null!;
    public Node m_connectNode = null!;
    public Text? m_txt_level;
    public Text? m_txt_consume;
    public Text? m_txt_moves;
    public Text? m_txt_filled;
    public Button? m_btn_undo;
    public Image? m_btn_symbols;

    /// <summary>The ad scheduler's doors; tests put their own in.</summary>
    public Func<bool> CanShowVideo = Ads.CanShowVideo;
    public Action<string, Action<VideoOutcome>> ShowVideo = Ads.RequestVideo;
    public Action<string, Action<bool>> ShowInterstitial = (zone, done) => Ads.ShowInterstitial(zone, true, done);
    public Action<float> SkipInterstitial = Ads.SkipInterstitial;

    private M0011 model = null!;
    private DotJoinPlay? m_play;
    /// <summary>
    /// The pending start of the next level, or null when none is waiting.
    /// </summary>
    private Routine? m_next;
    private Pass? m_pass;
    private bool m_started;

    public M0011 Model => model;
    public DotJoinPlay? Play => m_play;
    /// <summary>The pass dialog while it is open.</summary>
    public Pass? PassDialog => m_pass != null && !m_pass.IsDestroyed ? m_pass : null;

    // From the solving drag until the pass dialog opens, the win is still playing out: what the win
    // earned (a level-up) waits, so it opens over the pass dialog instead of being covered by it.
    private bool m_victoryShown;
    public bool WinPlayingOut => model.isWin && !m_victoryShown;

    protected override void Awake()
    {
        model = node.GetComponent<M0011>() ?? node.AddComponent<M0011>();
        model.DoReloadMapsHandle += ReloadMaps;
        model.OnClickReturnHandle = OnClickReturn;
        model.ShowVictoryHandle = ShowVictory;
        model.DestroyMapHandle = DestroyMapCells;
        model.DoWinHandle += OnWin;
        model.DoStepHandle += OnStep;
        model.DoCannotOpenHandle += OnCannotOpen;
        Language.GetInstance().AddEvent(RefreshCounters);
    }

    protected override void Start()
    {
        LoadUI();
        // The room changes when the banner or the top bar takes more or less of it.
        GlobalEventHandle.DoChangeSize += FitBody;
        m_started = true;
    }

    protected override void OnDestroy()
    {
        model.DoReloadMapsHandle -= ReloadMaps;
        model.DoWinHandle -= OnWin;
        model.DoStepHandle -= OnStep;
        model.DoCannotOpenHandle -= OnCannotOpen;
        if (m_connect != null) m_connect.OnStep -= OnBoardStep;
        GlobalEventHandle.DoChangeSize -= FitBody;
        Language.GetInstance().RemoveEvent(RefreshCounters);
    }

    protected override void Update()
    {
        // Ctrl+Z on the desktop; H and R as the hint and restart buttons; the board's own keys.
        bool listening = node.ActiveInHierarchy && !(DialogManager.Instance?.IsShow() ?? false) && !WinPlayingOut;
        if (listening && Input.GetKeyDown(Keys.Undo)) OnClickUndo();
        if (listening && Input.UseKey(Keys.Hint)) PressButton("btnHint");
        if (listening && Input.UseKey(Keys.Restart)) PressButton("btnRefresh");
        m_connect?.UpdateKeys(listening);
        if (listening) model.Tick(Time.deltaTime);
    }

    public void LoadUI()
    {
        FitBody();
        if (m_txt_consume != null) m_txt_consume.text = M0011.HintCousnme.ToString(CultureInfo.InvariantCulture);
    }

    private void FitBody()
    {
        var screen = node.Size;
        var body = m_game_body.SizeDelta;
        if (body.X > 0 && body.Y > 0)
        {
            float s = MathF.Min(MathF.Min(screen.X / body.X, screen.Y / body.Y), 1f);
            if (s > 0) m_game_body.LocalScale = new Vector3(s, s, 1);
        }
    }

    // ---- level ----

    // The board draws each step; the model then stores what it changed.
    private void OnBoardStep(DotJoinStep step) => model.Apply(step);
    private bool m_hooked;

    private static void OnCannotOpen(int levelId) => ToastManager.Show(DotJoinText.CANNOT_OPEN, true);

    public void ReloadMaps()
    {
        m_victoryShown = false;
        if (!m_started) LoadUI();
        if (!m_hooked && m_connect != null) { m_connect.OnStep += OnBoardStep; m_hooked = true; }
        m_play = DotJoinPlay.Attach(this);
        m_play.Init();
        // A kept board that opens solved goes through the win as if its last path had just been drawn.
        if (model.TakeKeptWin() is { } win)
        {
            if (m_connect != null) m_connect.Apply(win);
            else model.Apply(win);
        }
        var chapter = model.Pack_config;
        var row = model.Lv_config;
        if (chapter != null && row != null)
        {
            string mark = chapter.Mark == "0" ? "" : chapter.Mark;
            Ui.Localize(m_txt_level, chapter.Name, string.Format(CultureInfo.InvariantCulture, " {0} - {1}/{2}", mark, row.Level, chapter.Levels));
        }
        RefreshCounters();
    }

    public void DestroyMap() => model.DestroyMap();

    private void DestroyMapCells()
    {
        var container = m_connectNode.Find("container");
        if (container == null) return;
        // Removed at once and from the end: the next level may be built straight after this call,
        // and each removal shifts the later children.
        for (int i = container.ChildCount - 1; i >= 0; i--) Node.DestroyImmediate(container.GetChild(i));
    }

    /// <summary>Moves, filled share and the undo button after every change of the board.</summary>
    public void RefreshCounters()
    {
        if (m_play == null) return;
        if (m_txt_moves != null) m_txt_moves.text = TableText.Format(DotJoinText.MOVES, m_play.Moves);
        if (m_txt_filled != null) m_txt_filled.text = TableText.Format(DotJoinText.FILLED, m_play.FilledPercent);
        if (m_btn_undo != null) m_btn_undo.interactable = m_play.CanUndo;
        var undoImage = m_btn_undo?.GetComponent<Image>();
        if (undoImage != null) undoImage.alpha = m_play.CanUndo ? 1f : 0.5f;
        // The symbols button is lit while the symbols show.
        if (m_btn_symbols != null)
            m_btn_symbols.sprite = PuzzleTrio.Engine.Rendering.Sprites.Load(Art.RoundButton(SymbolsOn() ? ButtonKind.Orange : ButtonKind.Grey));
    }

    // ---- buttons ----

    private void PressButton(string name) => m_game_body.Find(name)?.GetComponent<Button>()?.Click();

    public void OnClickBtns(Node target)
    {
        switch (target.Name)
        {
            case "btnHome":
                SoundHelper.Play("btn_click");
                UiUtils.ShowConfirmOrCancel(GoHome, null, "TXT_NO_10039", true);
                break;
            case "btnMenu":
                SoundHelper.Play("btn_click");
                GoMenu();
                break;
            case "btnRefresh":
                SoundHelper.Play("btn_click");
                Refresh();
                break;
            case "btnHint":
                OnClickHint();
                break;
            case "btnUndo":
                OnClickUndo();
                break;
            case "btnSymbols":
                SoundHelper.Play("btn_click");
                ToggleSymbols();
                break;
        }
    }

    private void GoMenu()
    {
        StopNext();
        var left = model.Leave();
        GlobalEventHandle.EmitDoGoHome();
        GlobalEventHandle.EmitClickPageButtonHandle("G001", left.Type == 0 ? 0 : 1);
    }

    private void Refresh()
    {
        if (model.Lv_config == null) return;
        StopNext();
        model.Restart();
    }

    /// <summary>Back to the home page: after the home button, the pause dialog's home and the last-level notice.</summary>
    public void GoHome()
    {
        StopNext();
        var left = model.Leave();
        GlobalEventHandle.EmitDoRefreshCheckPoint(left.Chapter);
        Pages.GoHome();
    }

    public void OnClickHint()
    {
        SoundHelper.Play("btn_click");
        var play = m_play;
        switch (model.BuyHint(() => play != null && play.Hint()))
        {
            case HintPurchase.TooFewDiamonds: ToastManager.Show("TXT_NO_10033", true); break;
            case HintPurchase.Bought: play?.AfterChange(); break;
        }
    }

    public void OnClickUndo()
    {
        // Checked here as well as on the button, because the keyboard shortcut does not go through
        // the button.
        if (m_play == null || !m_play.CanUndo) return;
        SoundHelper.Play("btn_click");
        m_play.Undo();
    }

    public bool SymbolsOn()
    {
        int chosen = Prefs.GetInt(DotJoinKeys.SYMBOLS, -1);
        if (chosen is 0 or 1) return chosen == 1;
        return model.Colours >= DotJoinPalette.SYMBOLS_FROM_COLOURS;
    }

    private void ToggleSymbols()
    {
        bool on = !SymbolsOn();
        DotJoinKeys.SetSymbols(on);
        m_play?.SetSymbols(on);
        ToastManager.Show(on ? DotJoinText.SYMBOLS_ON : DotJoinText.SYMBOLS_OFF, true);
        RefreshCounters();
    }

    public void OnClickReturn(object? obj)
    {
        // While the win plays out, back leads on at once: the pass dialog, not a pause over a solved board.
        if (WinPlayingOut)
        {
            model.showVictory();
            return;
        }
        // One pause at a time, also while the first still waits behind an ad.
        if (m_pause != null && !m_pause.IsDestroyed && !m_pause.IsClosing) return;
        int level = model.Lv_config?.Level ?? 0;
        m_pause = UiUtils.ShowPause(level, GoHome, Refresh, null);
        m_pause?.SetTitle("TXT_NO_10002");
    }

    private Pause? m_pause;

    // A pause that outlives the screen (it waited behind an ad while the player left) goes with it.
    protected override void OnDisable()
    {
        if (m_pause != null && !m_pause.IsDestroyed && !m_pause.IsClosing)
        {
            var dm = DialogManager.Instance;
            if (dm != null && dm.Contains(m_pause.node)) dm.Close(m_pause.node);
            else Node.Destroy(m_pause.node);
        }
        m_pause = null;
    }

    // ---- victory ----

    private void OnStep(DotJoinStep step) => RefreshCounters();

    /// <summary>
    /// Only the counters change here; the dialog opens later, through ShowVictory.
    /// </summary>
    private void OnWin(DotJoinWin win)
    {
        RefreshCounters();
    }

    public void ShowVictory()
    {
        var win = model.LastWin;
        m_victoryShown = true;
        if (win == null || model.Lv_config == null) return;
        SoundHelper.Play("victory");
        m_pass = UiUtils.ShowPass(win.Level, win.Gold, OnPassNext, OnPassVideo, OnPassClose, null);
        if (m_pass == null) return;
        if (m_pass.m_btn_ads != null) VideoButton.Attach(m_pass.m_btn_ads.node, CanShowVideo).Requester = ShowVideo;
        m_pass.SetAdsGold(VIDEO_REWARD.ToString(CultureInfo.InvariantCulture));
        // With no level left to play the button no longer promises a next one.
        if (win.NextLevel == 0) Ui.Localize(m_pass.node.Find("btnNext/Text")?.GetComponent<Text>(), "TXT_NO_61001");
        DotJoinPassExtras.Show(m_pass, win);
    }

    private void OnPassNext()
    {
        if (model.LastWin is not { } win) return;
        if (win.AsksInterstitial) ShowInterstitial("level", _ => StartNext());
        else StartNext();
    }

    private void OnPassVideo()
    {
        var button = PassDialog?.m_btn_ads?.node;
        if (button == null) return;
        var video = VideoButton.Attach(button, CanShowVideo);
        video.Requester = ShowVideo;
        VideoRewards.PromiseDiamonds(VIDEO_REWARD, VIDEO_REWARD, DotJoinLevels.BONUS_SOURCE);
        video.Watch("videoBox", outcome =>
        {
            SkipInterstitial(30);
            // Not shown: the pass dialog and its offer stay as they were.
            if (outcome == VideoOutcome.NotShown) return;
            if (outcome == VideoOutcome.Watched) VideoRewards.PayDiamonds(VIDEO_REWARD, VIDEO_REWARD, DotJoinLevels.BONUS_SOURCE);
            if (PassDialog != null) DialogManager.Instance?.Close(PassDialog.node);
            StartNext();
        });
    }

    private void OnPassClose()
    {
        var left = model.Leave();
        GlobalEventHandle.EmitDoRefreshCheckPoint(left.Chapter);
        GlobalEventHandle.EmitDoGoHome();
        GlobalEventHandle.EmitClickPageButtonHandle("G001", 0);
    }

    private void StartNext()
    {
        // Ad callbacks can arrive after the screen is gone. A start already waiting is replaced,
        // so two quick calls do not load two levels.
        if (IsDestroyed) return;
        StopNext();
        m_next = StartRoutine(GoNextLevel());
    }

    private void StopNext()
    {
        StopRoutine(m_next);
        m_next = null;
    }

    public IEnumerator GoNextLevel()
    {
        yield return new WaitSeconds(0.3f);
        m_next = null;
        var row = model.Lv_config;
        if (row == null || model.LastWin is not { } win) yield break;
        if (win.NextLevel != 0)
        {
            if (!model.OpenNext(win)) yield break;
            GlobalEventHandle.EmitDoRefreshCheckPoint(model.Lv_config?.Pack ?? row.Pack);
            if (win.AsksRating)
                UiUtils.ShowGrade(() =>
                {
                    UiUtils.LaunchAppDetail();
                    model.AcceptRating();
                });
            yield break;
        }
        // The celebration only when it is true; otherwise the chapters show what is still locked.
        if (win.AllSolved) UiUtils.ShowConfirm(GoHome, "TXT_NO_10038", true);
        else GoMenu();
    }
}
