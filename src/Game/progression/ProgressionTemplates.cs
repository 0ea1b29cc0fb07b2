/*
 * Builds the node trees of two screens in code and ties each builder to a prefab path through
 * Register. A builder makes the root, adds the screen's component, creates the children, then
 * points button clicks at that component's methods and stores the nodes in its fields. The window
 * also makes one row per achievement kind and per daily task found in Configs, so those tables
 * must be loaded before it is built. Row texts start empty here; each row's item component
 * receives the references to them.
 */
using PuzzleTrio.Engine.Rendering;
using Vornik.Config;
using static HomeTemplates;

/// <summary>Builds the level-up dialog and the achievements and tasks window.</summary>
public static class ProgressionTemplates
{
    public const string LevelUpPath = "Prefabs/DialogLevelup";
    public const string WinAchivePath = "Prefabs/WinAchive";

    private static readonly Color Green = Color.FromRgb(120, 190, 90);
    private static readonly Color Orange = Color.FromRgb(255, 160, 60);
    private static readonly Color Grey = Color.FromRgb(190, 180, 165);
    /// <summary>Icon colour of achievement kinds 1 to 7.</summary>
    public static readonly Color[] KindColors =
    [
        Color.FromRgb(255, 170, 60), Color.FromRgb(255, 138, 122), Color.FromRgb(92, 200, 192),
        Color.FromRgb(156, 140, 224), Color.FromRgb(110, 170, 230), Color.FromRgb(255, 179, 71),
        Color.FromRgb(200, 120, 200),
    ];
    /// <summary>
    /// Runs parallel to KindColors: entry kind - 1 belongs to that kind, so kind 2 takes "2048" and
    /// the second colour. A further kind needs an entry in both arrays and a wider range filter in
    /// BuildWinAchive; DotManager.AnyAchiveReady also stops at 7.
    /// </summary>
    private static readonly string[] KindMarks = ["Lv", "2048", "•–•", "≡", "▶", "+1", "★"];

    public static void Register()
    {
        Templates.Register(LevelUpPath, BuildLevelUp);
        Templates.Register(WinAchivePath, BuildWinAchive);
    }

    private static Node BuildLevelUp(Node? parent)
    {
        var root = new Node("DialogLevelup", parent) { SizeDelta = new Vector2(600, 640) };
        var light = Box("light", root, new Vector2(520, 520), new Vector2(0, 150), Color.FromRgb(255, 240, 170).WithAlpha(0.55f), ImageShape.Rounded, 80);
        light.GetComponent<Image>()!.raycastTarget = false;
        var panel = Box("panel", root, new Vector2(560, 520), new Vector2(0, -40), Paper, ImageShape.Rounded, 40);
        // Centred on the panel's top edge: the panel is 520 high around y -40, so its top lies at
        // -40 + 260 = 220.
        var ribbon = Box("ribbon", root, new Vector2(420, 100), new Vector2(0, 220), Orange, ImageShape.Rounded, 30);
        Label("title", ribbon, new Vector2(400, 80), Vector2.Zero, 44, Color.White, HomeText.Get(HomeText.LEVELUP_TITLE));
        var lvCircle = Box("lv", panel, new Vector2(160, 160), new Vector2(0, 90), Color.FromRgb(255, 200, 80), ImageShape.Circle);
        var lv = Label("txtLv", lvCircle, new Vector2(140, 100), Vector2.Zero, 72, Color.White, "1");
        lv.outlineColor = Color.FromRgb(200, 120, 30);
        var gem = BuildDiamond(panel, "gem", 60);
        gem.AnchoredPosition = new Vector2(-60, -40);
        var awards = Label("txtAwards", panel, new Vector2(200, 70), new Vector2(40, -40), 52, Ink, "+0", TextAnchor.MiddleLeft);

        // Added before the buttons because their listeners bind to its methods. Its node and text
        // fields are filled only at the end of this builder, so code running during AddComponent
        // can't count on them.
        var dlg = root.AddComponent<LevelUp>();
        var collect = Btn("btnCancel", root, new Vector2(220, 90), new Vector2(-125, -220), Green, HomeText.Get(HomeText.COLLECT), 34);
        collect.AddListener(dlg.OnClickCancel);
        var video = Btn("btnVideo", root, new Vector2(220, 90), new Vector2(125, -220), Orange, "x2", 40);
        video.AddListener(dlg.OnClickVideo);
        // The name must equal VideoButton.LABEL. A VideoButton on this button looks its label up
        // by that name and switches it on and off; under another name it would create a second
        // label above the button. This one sits below it, and starts hidden until no video can be
        // shown.
        var na = Label("unavailable", video.node, new Vector2(220, 30), new Vector2(0, -62), 22, Ink.WithAlpha(0.8f), HomeText.Get(HomeText.VIDEO_UNAVAILABLE));
        na.node.SetActive(false);

        dlg.m_img_light = light;
        dlg.m_txt_lv = lv;
        dlg.m_txt_awards = awards;
        return root;
    }

    private static Node BuildWinAchive(Node? parent)
    {
        var root = new Node("WinAchive", parent) { SizeDelta = new Vector2(680, 1040), AnchoredPosition = new Vector2(0, -20) };
        root.AddComponent<Image>().color = Paper;
        root.GetComponent<Image>()!.shape = ImageShape.Rounded;
        root.GetComponent<Image>()!.cornerRadius = 40;
        // Needed before the tabs and lists, since Tab writes the dots straight into its fields
        // through out arguments and the rows are parented to its list nodes.
        var win = root.AddComponent<AchiveAndTask>();

        var group = root.AddComponent<ToggleGroup>();
        win.m_tab_achive = Tab(root, "tabAchive", -160, HomeText.Get(HomeText.TAB_ACHIVE), group, out win.m_dot_achive);
        win.m_tab_task = Tab(root, "tabTask", 160, HomeText.Get(HomeText.TAB_TASK), group, out win.m_dot_task);

        var close = Btn("btnClose", root, new Vector2(70, 70), new Vector2(300, 500), Color.FromRgb(235, 110, 90), "×", 44);
        close.node.GetComponent<Image>()!.shape = ImageShape.Circle;
        close.AddListener(win.OnBtnClose);

        // Both lists cover the same rectangle and are left active here, so showing one at a time
        // is up to the code that uses the window.
        win.m_list_achive = new Node("listAchive", root) { SizeDelta = new Vector2(640, 880), AnchoredPosition = new Vector2(0, -60) };
        win.m_list_task = new Node("listTask", root) { SizeDelta = new Vector2(640, 880), AnchoredPosition = new Vector2(0, -60) };

        // The table holds a row per step of a chain, so Distinct leaves one entry per kind. The
        // range filter protects the kind - 1 lookups in AchiveRow. Rows are placed by position in
        // this sorted list, not by kind: kinds 1, 2 and 5 would take places 0, 1 and 2 with no
        // gap.
        var kinds = Configs.TAchives.Values.Select(a => a.Type).Where(t => t is >= 1 and <= 7).Distinct().OrderBy(t => t).ToList();
        for (int i = 0; i < kinds.Count; i++) AchiveRow(win, kinds[i], i);
        var tasks = Configs.TTasks.Values.Select(t => t.ID).Distinct().OrderBy(t => t).ToList();
        for (int i = 0; i < tasks.Count; i++) TaskRow(win, tasks[i], i);
        return root;
    }

    private static Toggle Tab(Node root, string name, float x, string label, ToggleGroup group, out Node dot)
    {
        var tab = new Node(name, root) { SizeDelta = new Vector2(300, 84), AnchoredPosition = new Vector2(x, 440) };
        var back = Box("Background", tab, new Vector2(300, 84), Vector2.Zero, Color.FromRgb(221, 207, 180), ImageShape.Rounded, 30);
        // The tab node gets no image of its own, so its background is made the tap target, while
        // the dot is taken out of hit testing so that it can't swallow a tap on the corner.
        back.GetComponent<Image>()!.raycastTarget = true;
        Label("Label", tab, new Vector2(280, 70), Vector2.Zero, 36, Color.White, label);
        dot = Box("dot", tab, new Vector2(24, 24), new Vector2(135, 30), Color.FromRgb(235, 60, 60), ImageShape.Circle);
        dot.GetComponent<Image>()!.raycastTarget = false;
        dot.SetActive(false);
        var t = tab.AddComponent<Toggle>();
        group.Add(t);
        return t;
    }

    private static Node Row(Node list, string name, int index)
    {
        // Rows are 114 high and step down by 124, leaving gaps of 10. Place 0 is centred at 380
        // and place 6 at 380 - 744 = -364, whose lower edge of -421 still fits the list's -440. An
        // eighth row would fall outside.
        var row = Box(name, list, new Vector2(640, 114), new Vector2(0, 380 - 124 * index), Color.FromRgb(255, 244, 222), ImageShape.Rounded, 24);
        row.GetComponent<Image>()!.raycastTarget = false;
        return row;
    }

    /// <summary>
    /// All three buttons share one spot and are returned active; the row's item component gets them
    /// all and has to pick which one shows.
    /// </summary>
    private static (Button get, Button go, Button done) RowButtons(Node row)
    {
        var get = Btn("btnGet", row, new Vector2(130, 64), new Vector2(235, 0), Orange, HomeText.Get(HomeText.GET), 28);
        var go = Btn("btnGo", row, new Vector2(130, 64), new Vector2(235, 0), Green, HomeText.Get(HomeText.GO), 28);
        var done = Btn("btnDone", row, new Vector2(130, 64), new Vector2(235, 0), Grey, "✓", 34);
        return (get, go, done);
    }

    /// <summary>
    /// Throws for a kind outside 1 to 7, as kind indexes both arrays; index only sets the row's
    /// place.
    /// </summary>
    private static void AchiveRow(AchiveAndTask win, int kind, int index)
    {
        var row = Row(win.m_list_achive, "achive" + kind, index);
        var icon = Box("icon", row, new Vector2(84, 84), new Vector2(-265, 0), KindColors[kind - 1], ImageShape.Circle);
        Label("mark", icon, new Vector2(76, 50), Vector2.Zero, 28, Color.White, KindMarks[kind - 1]);
        var title = Label("txtTitle", row, new Vector2(300, 40), new Vector2(-55, 30), 28, Ink, "", TextAnchor.MiddleLeft);
        var desc = Label("txtDesc", row, new Vector2(300, 30), new Vector2(-55, -2), 20, Ink.WithAlpha(0.7f), "", TextAnchor.MiddleLeft);
        var barBack = Box("progress", row, new Vector2(230, 22), new Vector2(-90, -34), ExpBack, ImageShape.Rounded, 11);
        var bar = Box("fill", barBack, new Vector2(230, 22), Vector2.Zero, ExpFill, ImageShape.Rounded, 11).GetComponent<Image>()!;
        // The bar keeps its full 230 width; progress shows as the horizontally filled share of it.
        bar.fillMethod = FillMethod.Horizontal;
        var src = Label("txtSrc", row, new Vector2(100, 30), new Vector2(80, -34), 22, Ink, "", TextAnchor.MiddleLeft);
        var awards = Label("txtAwards", row, new Vector2(110, 30), new Vector2(160, 32), 22, Ink, "", TextAnchor.MiddleRight);
        var (get, go, done) = RowButtons(row);
        var item = row.AddComponent<AchiveItem>();
        item.m_win = win; item.type = kind; item.sprites = KindColors;
        item.txt_title = title; item.txt_desc = desc; item.txt_src = src; item.txt_awards = awards;
        item.img_icon = icon.GetComponent<Image>()!; item.img_progress = bar;
        item.btn_get = get; item.btn_go = go; item.btn_done = done;
        get.AddListener(item.OnClickButton);
        go.AddListener(item.OnClickGo);
        // Shares its handler with the get button, so the handler can't tell from the call which
        // was pressed.
        done.AddListener(item.OnClickButton);
    }

    /// <summary>
    /// Unlike an achievement row, it shows progress as text only and indexes no array by id, so new
    /// task ids in the table need no change here.
    /// </summary>
    private static void TaskRow(AchiveAndTask win, int id, int index)
    {
        var row = Row(win.m_list_task, "task" + id, index);
        var desc = Label("txtDesc", row, new Vector2(360, 44), new Vector2(-90, 22), 28, Ink, "", TextAnchor.MiddleLeft);
        var progress = Label("txtProgress", row, new Vector2(200, 32), new Vector2(-170, -28), 24, Ink.WithAlpha(0.8f), "", TextAnchor.MiddleLeft);
        var gem = BuildDiamond(row, "gem", 34);
        gem.AnchoredPosition = new Vector2(40, -28);
        var awards = Label("txtAwards", row, new Vector2(80, 32), new Vector2(95, -28), 24, Ink, "", TextAnchor.MiddleLeft);
        var (get, go, done) = RowButtons(row);
        var item = row.AddComponent<TaskItem>();
        item.m_win = win; item.id = id;
        item.txt_desc = desc; item.txt_progress = progress; item.txt_awards = awards;
        item.btn_get = get; item.btn_go = go; item.btn_done = done;
        get.AddListener(item.OnClickButton);
        go.AddListener(item.OnClickGo);
        done.AddListener(item.OnClickButton);
    }
}
