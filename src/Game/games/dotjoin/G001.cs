/*
 * Runs one page with two views: the chapter list of current_type and the level grid of
 * current_chapter. InitLv destroys and rebuilds the chapter buttons, while UpdateCheckPoint keeps
 * a growing pool of level buttons and refills it. Button taps come back as events of the M001
 * model on this node, hooked in Start and unhooked in OnDestroy. A tapped chapter swaps the list
 * for its grid, and a tapped level starts the game and hides the page.
 */
using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// The level catalogue page: the chapter list of one type, then a chapter's level grid. Created
/// once by the home screen and shown again with a type on every visit.
/// </summary>
public sealed class G001 : Component, IPageOfKind, ILookListener
{
    public const string TEMPLATE = "Prefabs/G001";
    public const string CHAPTER_TEMPLATE = "Prefabs/G00101";
    public const string LEVEL_TEMPLATE = "Prefabs/G00102";

    /// <summary>Chapter button colours by listing position; "#" gives no colour.</summary>
    public static readonly string[] btnColor =
    [
        "#e07659", "#e0ba41", "#aaca73", "#80c9ba", "#74a2c8", "#8e85dd", "#cd99e4",
        // One colour to a chapter: the bridge chapters run to fourteen.
        "#d9668f", "#b98a5e", "#3f9e78", "#3f6fc4", "#b45fa0", "#8a9a2c", "#f0a05a",
        "#", "#",
    ];

    public int current_type;
    public int current_chapter;

    // ---- from the template ----
    public Node ScrollViewLv = null!;
    public Node gamebox_LV = null!;
    public Node ScrollView = null!;
    public Node gamebox = null!;
    public Text? m_txt_title;
    /// <summary>The heading above the chapter list (which game's chapters these are).</summary>
    public Text? m_txt_list_title;
    public Node? m_tab_group;
    public Toggle? m_tab1, m_tab2;

    public readonly List<G00101> m_lvs = new();
    public readonly List<G00102> m_checkPoints = new();

    private M001 model = null!;
    private bool m_started;

    public bool ShowingGrid => ScrollView.ActiveSelf;

    protected override void Awake()
    {
        model = node.GetComponent<M001>() ?? node.AddComponent<M001>();
    }

    protected override void Start()
    {
        model.SetUp();
        m_tab_group?.SetActive(false);
        InitLv();
        // InitLv has just built the chapter buttons; this call loads the scores and ends in
        // UpdateLv, so the buttons show them. It leaves the views alone, and ShowList then puts
        // the list in front.
        UpdateCheckPoint(0);
        ShowList();
        model.DoClickLvHandler += DoClickLv;
        model.DoClickCheckPointHandler += DoClickCheckPoint;
        GlobalEventHandle.DoRefreshCheckPoint += UpdateCheckPoint;
        m_started = true;
    }

    protected override void OnDestroy()
    {
        model.DoClickLvHandler -= DoClickLv;
        model.DoClickCheckPointHandler -= DoClickCheckPoint;
        // This event is static and outlives the page; a handler left on it would be called on
        // destroyed nodes.
        GlobalEventHandle.DoRefreshCheckPoint -= UpdateCheckPoint;
    }

    // Kept so that registering the back key every frame allocates nothing.
    private Action? _onBack;

    protected override void Update() => DialogManager.BackListener(node, _onBack ??= OnClickReturn);

    /// <summary>The puzzle-of-the-day page, which returns here with this page's type.</summary>
    public void OnClickDaily()
    {
        SoundHelper.Play("btn_click");
        GlobalEventHandle.EmitClickPageButtonHandle(DailyProgress.PAGE, current_type);
    }

    public void SetType(int value)
    {
        current_type = value;
        // Before Start has run, only the type is stored, and Start builds the list from it. Later
        // visits must rebuild here, because Start does not run again.
        if (!m_started) return;
        ShowList();
        InitLv();
    }

    private void ShowList()
    {
        ScrollView.SetActive(false);
        m_txt_title?.node.SetActive(false);
        ScrollViewLv.SetActive(true);
        // The heading borrows a tile's name: type 0 takes tile 1, any other type tile 3.
        Ui.Localize(m_txt_list_title, HomeText.TileName(current_type == 0 ? 1 : 3));
    }

    public void InitLv()
    {
        // Goes from last to first, so removing a child does not shift the ones still to be
        // visited.
        for (int c = gamebox_LV.ChildCount - 1; c >= 0; c--) Node.DestroyImmediate(gamebox_LV.GetChild(c));
        m_lvs.Clear();
        int i = 0;
        foreach (var row in model.Config_G001.Values)
        {
            if (row.Type != current_type) continue;
            var btn = Templates.Load(CHAPTER_TEMPLATE, gamebox_LV)?.GetComponent<G00101>();
            if (btn == null) break;
            // Unique names, so a chapter can be found by its path.
            btn.node.Name = "chapter" + row.ID.ToString(CultureInfo.InvariantCulture);
            btn.Init(row.ID, row.Star, 0, row.Levels, row.Name, row.Mark);
            // Positions 0 to 13 get a colour, 14 and 15 read "#" from the table, and later ones
            // fall back to "#". The colour must be set before UpdateLv, because SetIsUnLock paints
            // the badge with it.
            btn.SetColor(i < btnColor.Length ? btnColor[i] : "#");
            m_lvs.Add(btn);
            i++;
        }
        CatalogueTemplates.LayOutChapters(gamebox_LV, m_lvs);
        UpdateLv();
    }

    public void UpdateLv()
    {
        foreach (var btn in m_lvs)
        {
            // A score of -1 means locked and is shown as 0 passed; 0 or more means open with that
            // many passed. The lock is set before the number because SetNum leaves the badge empty
            // on a locked chapter.
            int r = model.GetScore(btn.m_id);
            btn.SetIsUnLock(r != -1);
            btn.SetNum(Math.Max(0, r));
            btn.SetStars(DotJoinRecords.PerfectCount(btn.m_id));
        }
    }

    public void DoClickLv(int chapter)
    {
        ScrollView.SetActive(true);
        ScrollViewLv.SetActive(false);
        m_tab_group?.SetActive(false);
        m_txt_title?.node.SetActive(true);
        UpdateCheckPoint(chapter);
    }

    /// <summary>
    /// Runs for a tapped chapter and for each DoRefreshCheckPoint event, such as after a purchase
    /// or on leaving a level. It changes contents but not which view shows, so a chapter bought
    /// from the list leaves the list in front.
    /// </summary>
    public void UpdateCheckPoint(int lv)
    {
        model.LoadScore();
        current_chapter = lv;
        int r = model.GetScore(lv);
        var chapter = DotJoinLevels.Chapter(lv);
        if (chapter != null)
            Ui.Localize(m_txt_title, chapter.Name, chapter.Mark == "0" ? "" : " " + chapter.Mark);
        // Hides the whole pool first: after a chapter of 30 levels, one of 20 would otherwise
        // leave ten old buttons showing.
        foreach (var b in m_checkPoints) b.node.SetActive(false);
        var keys = model.GetcheckPointByLv(lv);
        for (int i = 0; i < keys.Count; i++)
        {
            // The pool grows one button at a time, so a new one lands exactly at index i. If the
            // template fails to load, the loop stops and the buttons already filled stay.
            if (m_checkPoints.Count <= i)
            {
                var created = Templates.Load(LEVEL_TEMPLATE, gamebox)?.GetComponent<G00102>();
                if (created == null) break;
                created.node.Name = "level" + (i + 1).ToString(CultureInfo.InvariantCulture);
                m_checkPoints.Add(created);
            }
            var btn = m_checkPoints[i];
            btn.node.SetActive(true);
            var row = model.Config_G00101[keys[i]];
            btn.number = row.Level;
            btn.index = i;
            btn.key = keys[i];
            // With r = 3, positions 0 to 3 are open and the row with Level 4 is marked as next;
            // the two agree only while levels count from 1 in key order. With r = -1 no position
            // opens.
            btn.activity = r >= i;
            btn.isNew = row.Level == r + 1;
            btn.perfect = DotJoinRecords.IsPerfect(row.ID);
            btn.Refresh();
        }
        // The count is passed separately because the pool can hold more buttons than this chapter
        // uses.
        CatalogueTemplates.LayOutLevels(gamebox, m_checkPoints, keys.Count);
        UpdateLv();
    }

    public void DoClickCheckPoint(string key)
    {
        // A level that cannot be read keeps the player on the grid.
        if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || !DotJoinLevels.TryLoad(id, out _))
        {
            ToastManager.Show(DotJoinText.CANNOT_OPEN, true);
            return;
        }
        model.StartNewGame(key, current_type);
        // Hidden, not destroyed, so the event hooks and the button pool are still there when the
        // page is shown again.
        node.SetActive(false);
    }

    public void OnClickReturn()
    {
        // Back takes two steps: from the grid to the list, and from the list to the home page.
        if (ScrollViewLv.ActiveSelf)
        {
            Pages.GoHome(resetChooser: false);
            return;
        }
        ShowList();
    }

    public void OnChangeToggle(Toggle btn)
    {
        if (btn.node.Name is not ("tab0" or "tab1")) return;
        InitLv();
        SoundHelper.Play("btn_click");
        ShowTabs();
    }

    public void OnLookChanged() => ShowTabs();

    private void ShowTabs()
    {
        foreach (var tab in new[] { m_tab1, m_tab2 })
        {
            if (tab == null) continue;
            bool on = tab.isOn;
            var bg = tab.node.Find("Background")?.GetComponent<Image>();
            var label = tab.node.Find("Label")?.GetComponent<Text>();
            var look = Looks.Current;
            if (bg != null) bg.color = on ? look.CatalogueTabOn : look.CatalogueTabOff;
            if (label != null) label.color = on ? look.CatalogueTabOnLabel : look.CatalogueTabOffLabel;
        }
    }
}
