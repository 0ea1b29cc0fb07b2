using System.Globalization;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Frontend;


/// <summary>
/// The home screen: top bar (diamonds, level, experience), the content area with one page at a
/// time, the bottom bar, the flying-coin layer and the prop overlay. Lives for the whole run.
/// </summary>
public sealed class MainScene : Component
{
    /// <summary>Page name → its screen object; null until the page is first opened.</summary>
    public readonly Dictionary<string, Node?> nodes = new();
    public string curBtnType = "main";

    public Node AdsPosition = null!;
    public Node panel_cotent = null!;
    public Node m_bar_menu = null!;
    public Node m_layer = null!;
    public Node m_icon_gold = null!;
    public OverlayNumber m_txt_Gold = null!;
    public Text m_txt_Level = null!;
    public Image imeExpProgress = null!;
    public Node content = null!;
    public Node gamelist = null!;
    public GameList gameContral = null!;
    public Node panel_handle = null!;
    public float offsetMiny;

    /// <summary>Address of the game's store page (a setting), appended to the share message.</summary>
    public static string StorePageAddress => SettingsStore.StorePageAddress;

    private static readonly RunSlot<MainScene?> s_instanceSlot = new();
    public static MainScene? Instance { get => s_instanceSlot.Value; private set => s_instanceSlot.Value = value; }

    private static readonly IReadOnlyDictionary<string, string> PageTemplates = new Dictionary<string, string>
    {
        ["G001"] = "Prefabs/G001",
        ["shop"] = "Prefabs/shop",
        ["achive"] = "Prefabs/achive",
        ["task"] = "Prefabs/task",
        ["skin"] = "Prefabs/skin",
        ["activity"] = "Prefabs/activity",
        ["setting"] = "Prefabs/setting",
        ["G00103"] = "Prefabs/G00103",
        ["Daily"] = "Prefabs/Daily",
    };

    private static readonly string[] BarButtons = ["btnShop", "btnAch", "btnAds", "btnShare", "btnSkin"];

    protected override void Awake()
    {
        Instance = this;
        // The tables are loaded by now; texts of the home screen that an older table lacks are added.
        HomeText.AddMissingRows();
        // The chooser may open a game while it starts, so its handler must be in place first.
        gameContral.OnClickHandle = OnClickStartGame;
    }

    protected override void Start()
    {
        LoadData();
        LoadDiamondUI();
        LoadExpUI();
        InitEvent();
        // A video watched just before a kill is paid before anything else is shown.
        VideoRewards.PayOwed();
        // A level-up whose dialog was left by a quit or a kill still owes its diamonds.
        if (GM.GetInstance().GetLevelUpReward() > 0) ShowLevelUp();
    }

    protected override void OnDestroy()
    {
        GlobalEventHandle.GetDiamondHandle -= OnGetDiamond;
        GlobalEventHandle.ConsumeDiamondHandle -= OnConsumeGEM;
        GlobalEventHandle.AddExpHandle -= OnAddExp;
        GlobalEventHandle.OnClickPageButtonHandle -= OnClickPageButton;
        GlobalEventHandle.AdsLayoutHandle -= OnAdsLayout;
        GlobalEventHandle.DoUseProps -= OnDoUseProps;
        if (Instance == this) Instance = null;
    }

    public void LoadData()
    {
        nodes.Clear();
        nodes["main"] = panel_cotent.Find("gamelist");
        foreach (var name in PageTemplates.Keys) nodes[name] = null;
    }

    public void LoadDiamondUI() => m_txt_Gold.SetStartNumber(GM.GetInstance().Diamond);

    public void InitEvent()
    {
        GlobalEventHandle.GetDiamondHandle += OnGetDiamond;
        GlobalEventHandle.ConsumeDiamondHandle += OnConsumeGEM;
        GlobalEventHandle.AddExpHandle += OnAddExp;
        GlobalEventHandle.OnClickPageButtonHandle += OnClickPageButton;
        GlobalEventHandle.AdsLayoutHandle += OnAdsLayout;
        GlobalEventHandle.DoUseProps += OnDoUseProps;
        gameContral.OnClickHandle = OnClickStartGame;
    }

    public void LoadExpUI()
    {
        var gm = GM.GetInstance();
        m_txt_Level.text = gm.Lv.ToString(CultureInfo.InvariantCulture);
        if (Configs.TPlayers.TryGetValue(gm.Lv.ToString(CultureInfo.InvariantCulture), out var row) && row.Exp > 0)
            imeExpProgress.fillAmount = gm.Exp / (float)row.Exp;
        else
        {
            // The level table must cover every level; show an empty bar rather than stop the screen.
            Log.Error($"MainScene.LoadExpUI no level row for {gm.Lv}");
            imeExpProgress.fillAmount = 0;
        }
    }

    // ---- pages ----

    public void onClickBottom(string type, int value)
    {
        if (type == "shop02") type = "shop";
        if (!nodes.ContainsKey(type))
        {
            Log.Warning($"MainScene.onClickBottom no page named {type}");
            return;
        }
        if (type == curBtnType)
        {
            if (type == "main" && nodes["main"] is { ActiveSelf: true })
            {
                GlobalEventHandle.EmitDoGoHome();
                DoPageInAni();
            }
            return;
        }
        var page = nodes[type];
        if (page == null && PageTemplates.TryGetValue(type, out var path))
        {
            page = Templates.Load(path, panel_cotent);
            if (page == null)
            {
                // Nothing to show: stay where we are instead of leaving an empty screen.
                Log.Warning($"MainScene.onClickBottom page {type} is not available");
                return;
            }
            page.Name = type;
            nodes[type] = page;
        }
        curBtnType = type;
        foreach (var n in nodes.Values) if (n != page) n?.SetActive(false);
        page?.SetActive(true);
        page?.GetComponent<IPageOfKind>()?.SetType(value);
        if (type != "main")
        {
            DoPageOutAni();
            return;
        }
        if (GM.GetInstance().GameId != 0) return;
        DoPageInAni();
    }

    public void OnClickPageButton(string name, int value)
    {
        if (name is "Game01" or "Game03")
        {
            curBtnType = "main";
            OnClickStartGame(value);
            return;
        }
        onClickBottom(name, value);
    }

    public void OnClickStartGame(int value)
    {
        int idx = gameContral.ChoseIdx;
        if (idx == 0) return;
        int gameId = GameList.GameIdOfTile(idx);
        // The game decides what its tile opens (the dot-join tiles: a level or the catalogue).
        if (GameRegistry.Get(gameId)?.ValueForTile is { } pick)
        {
            if (pick(idx, value) is not int chosen) return;
            value = chosen;
        }
        if (!gameContral.HasGame(gameId))
        {
            Log.Warning($"MainScene.OnClickStartGame game {gameId} is not available");
            // A tile that opens nothing must still answer the tap.
            ToastManager.Show(HomeText.Get(HomeText.COMING_SOON), false);
            return;
        }
        // A page opened on top (the catalogue) gives way to the chooser.
        if (curBtnType != "main")
        {
            foreach (var n in nodes.Values) n?.SetActive(false);
            curBtnType = "main";
        }
        nodes["main"]?.SetActive(true);
        gamelist.SetActive(false);
        content.SetActive(true);
        gameContral.node.SetActive(true);
        gameContral.LoadGame(gameId, value, true);
        DoPageOutAni();
        SoundHelper.Play("btn_click");
    }

    // ---- bar buttons ----

    public void OnClickButton(Node btn)
    {
        SoundHelper.Play("btn_click");
        switch (btn.Name)
        {
            case "btnLevel":
                UiUtils.ShowConfirm(null, "TXT_NO_10028", true);
                break;
            case "btnSet":
                Setting.Show();
                break;
            case "btnAch":
                var win = Templates.Load("Prefabs/WinAchive");
                if (win != null) Popups.Show2(win, false, null, offsetMiny);
                break;
            case "btnShare":
                TaskManager.DoSecondsAfter(() =>
                {
                    doShare();
                    TaskData.GetInstance().Add(TaskData.TYPE_SHARE, 1, true);
                }, 1f);
                break;
            case "btnShop":
            case "btnSkin":
            case "btnGoldAdd":
                // No shop or skins yet; a word beats a button that seems broken.
                ToastManager.Show(HomeText.Get(HomeText.COMING_SOON), false);
                break;
        }
    }

    /// <summary>Opens a page template on the popup stack, as the achievements open.</summary>
    public static void OpenPage(string path)
    {
        SoundHelper.Play("btn_click");
        var page = Templates.Load(path);
        if (page != null) Popups.Show2(page, false, null, World.FindObjectOfType<MainScene>()?.offsetMiny ?? 0f);
    }

    public void doShare()
    {
        Log.Info("doShare============");
        string message = Language.GetText("TXT_NO_10045") + StorePageAddress;
        bool ok = Device.ShareText("this is my title", message);
        // On the desktop sharing means the clipboard; say so, or say that it failed.
        ToastManager.Show(ok ? HomeText.Get(HomeText.SHARE_COPIED) : HomeText.Get(HomeText.SHARE_FAILED), false);
    }

    // ---- diamonds and experience ----

    public void OnGetDiamond(int num, bool isPlayAni)
    {
        if (isPlayAni) PlayGoldAni(num, () => m_txt_Gold.SetStartNumber(GM.GetInstance().Diamond));
        else m_txt_Gold.setNum(GM.GetInstance().Diamond);
    }

    public void OnConsumeGEM(int num) => m_txt_Gold.setNum(GM.GetInstance().Diamond);

    // A level-up reached during a move; its dialog opens once the move's animation ends.
    private bool m_levelUpWaiting;

    public void OnAddExp(bool isLevelUp)
    {
        LoadExpUI();
        if (!isLevelUp) return;
        // The reward is already owed in the store, so waiting loses nothing if the player quits.
        m_levelUpWaiting = true;
    }

    protected override void Update()
    {
        if (m_bannerWaiting is { } banner && !Input.GetMouseButton(0) && !GameRegistry.IsMoveUnderWay())
        {
            m_bannerWaiting = null;
            LayOutForBanner(banner);
        }
        if (!m_levelUpWaiting || GameRegistry.IsMoveUnderWay()) return;
        m_levelUpWaiting = false;
        GameRegistry.Get(GM.GetInstance().GameId)?.SetPaused?.Invoke(true);
        ShowLevelUp();
    }

    public void ShowLevelUp()
    {
        SoundHelper.Play("level_up");
        // Several level-ups in a row share one dialog, which pays everything reached so far.
        var open = World.FindObjectOfType<LevelUp>();
        if (open != null) { open.InitUI(); return; }
        var dlg = Templates.Load("Prefabs/DialogLevelup");
        if (dlg != null) Popups.Show(dlg, false, null);
    }

    /// <summary>Coins burst from the layer and fly to the diamond icon; the callback runs when the last arrives.</summary>
    public void PlayGoldAni(int num, Action? callback)
    {
        SoundHelper.Play("coin");
        int count = Math.Min(num, 6);
        if (count <= 0) { callback?.Invoke(); return; }
        int arrived = 0;
        for (int i = 0; i < count; i++)
        {
            var coin = UiBits.BuildDiamond(m_layer, "coin");
            coin.LocalPosition = Vector3.Zero;
            var hop = new Vector2(Rand.Range(-70, 70), Rand.Range(0, 70));
            float fly = Rand.Range(100, 160) / 100f;
            var target = m_icon_gold.Position;
            var seq = Tweens.Sequence().SetTarget(coin);
            seq.Append(coin.DoLocalJump(new Vector3(hop, 0), 40f, 1, 0.25f).SetEase(Ease.Linear));
            seq.AppendInterval(0.3f);
            seq.Append(coin.DoMove(target, fly).SetEase(Ease.InBack));
            seq.OnComplete(() =>
            {
                Node.Destroy(coin);
                if (++arrived == count) callback?.Invoke();
            });
        }
    }

    // ---- bottom bar ----

    public void DoPageInAni()
    {
        m_bar_menu.SetActive(true);
        for (int i = 0; i < BarButtons.Length; i++)
        {
            var btn = m_bar_menu.Find(BarButtons[i]);
            if (btn == null) continue;
            var button = btn.GetComponent<Button>();
            if (button != null) Tweens.Kill(button);
            var lp = btn.LocalPosition;
            btn.LocalPosition = new Vector3(lp.X, -200, lp.Z);
            var move = btn.DoLocalMoveY(120, 0.25f).SetEase(Ease.OutSine).SetDelay(0.04f * i);
            if (button != null) move.SetTarget(button);
            var img = btn.GetComponent<Image>();
            if (img != null)
            {
                Tweens.Kill(img);
                img.DoFade(1f, 2f).SetEase(Ease.Linear);
            }
        }
    }

    public void DoPageOutAni() => m_bar_menu.SetActive(false);

    // ---- banner and props ----

    // A banner that arrives while a finger is down (a piece being dragged, a path being drawn) would
    // shrink the game under it and make the drop miss: the room is made once the finger is up.
    private float? m_bannerWaiting;

    public void OnAdsLayout(float height)
    {
        if (Input.GetMouseButton(0) || GameRegistry.IsMoveUnderWay())
        {
            m_bannerWaiting = height;
            return;
        }
        m_bannerWaiting = null;
        LayOutForBanner(height);
    }

    private void LayOutForBanner(float height)
    {
        float s = node.LossyScale.Y == 0 ? 1 : node.LossyScale.Y;
        float h = height / s;
        UiBits.SetBottomOffset(panel_cotent, h);
        AdsPosition.SizeDelta = new Vector2(UiBits.LeftOffset(panel_cotent), h);
        offsetMiny = h;
        GlobalEventHandle.EmitDoChangeSize();
    }

    public void OnDoUseProps(bool isDel, IReadOnlyList<object>? objs)
    {
        panel_handle.SetActive(!isDel);
        if (isDel) return;
        if (objs != null)
            foreach (var o in objs)
                if (o is Node n) n.SetParent(panel_handle, true);
        var tips = panel_handle.Find("txt_tips")?.GetComponent<Text>();
        if (tips == null) return;
        Tweens.Kill(tips);
        var blink = Tweens.Sequence().SetTarget(tips);
        blink.Append(tips.DoFade(1f, 0f));
        blink.Append(tips.DoFade(0.5f, 1f).SetEase(Ease.Linear));
        blink.Append(tips.DoFade(1f, 1f).SetEase(Ease.Linear));
        blink.SetLoops(-1);
        if (GameRegistry.Get(GM.GetInstance().GameId)?.CurrentProp is { } currentProp)
        {
            string? id = currentProp() switch
            {
                1 => "TXT_NO_10047",
                2 => "TXT_NO_10048",
                3 => "TXT_NO_10049",
                _ => null,
            };
            if (id != null) Ui.Localize(tips, id);
        }
    }
}
