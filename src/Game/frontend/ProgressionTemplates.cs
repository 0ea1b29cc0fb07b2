/*
 * Assembles two popups as node trees in code, each driven by a component that takes over once it
 * is built. Register ties a path to each builder, and loading that path runs the builder, which
 * returns the root of a new tree. The level-up builder wires its buttons to LevelUp and then fills
 * the fields it draws to. The window builder adds AchiveAndTask early, because tabs and lists are
 * stored in its fields and every row keeps a reference to it. Its rows come from the config
 * tables, one per achievement kind and one per task.
 */
using PuzzleTrio.Engine.Rendering;
using static PuzzleTrio.Game.Kit.UiBits;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Frontend;


/// <summary>Builds the level-up dialog and the achievements and tasks window.</summary>
public static class ProgressionTemplates
{
    public const string LevelUpPath = "Prefabs/DialogLevelup";
    public const string WinAchivePath = "Prefabs/WinAchive";

    /// <summary>Icon colour of achievement kinds 1 to 7.</summary>
    public static readonly Color[] KindColors =
    [
        Color.FromHex("#FFB347"), Color.FromHex("#FF8A7A"), Color.FromHex("#4CC9B8"),
        Color.FromHex("#9C8CE0"), Color.FromHex("#5CC0FF"), Color.FromHex("#FF9A2E"),
        Color.FromHex("#C78BD9"),
    ];
    // A glyph per kind, so the colour never carries the meaning alone.
    private static readonly string[] KindIcons =
    [
        Art.Icons.Star, Art.Icons.Plus, Art.Icons.Menu, Art.Icons.Lock,
        Art.Icons.Video, Art.Icons.Plus, Art.Icons.Hammer,
    ];

    /// <summary>
    /// Has to run before either path is loaded. Only the builders are handed over here: no node is
    /// made and no config table is read until a load.
    /// </summary>
    public static void Register()
    {
        Templates.Register(LevelUpPath, BuildLevelUp);
        Templates.Register(WinAchivePath, BuildWinAchive);
    }

    private static Node BuildLevelUp(Node? parent)
    {
        var root = new Node("DialogLevelup", parent) { SizeDelta = new Vector2(600, 660) };
        // Added before the panel so that the glow draws behind it. At 700 wide it spills past the
        // 600-wide root, and with raycastTarget off the overhang takes no clicks.
        var light = Ui.Image(root, "light", Art.Glow, new Vector2(700, 700), new Vector2(0, 200)).node;
        light.GetComponent<Image>()!.raycastTarget = false;
        var panel = Ui.Panel(root, "panel", new Vector2(560, 520), new Vector2(0, -50)).node;
        var title = Ui.Title(panel, "");
        Ui.Localize(title, HomeText.LEVELUP_TITLE);

        var badge = Ui.Image(panel, "lv", Art.RoundButton(ButtonKind.Orange), new Vector2(170, 170), new Vector2(0, 80));
        badge.raycastTarget = false;
        var lv = Ui.OutlinedLabel(badge.node, "txtLv", "1", Style.TextHuge, Style.Orange.Lip, new Vector2(150, 100), new Vector2(0, 4));
        var slot = Ui.Slot(panel, "reward", new Vector2(280, 90), new Vector2(0, -60));
        var gem = BuildDiamond(slot.node, "gem", 64);
        gem.AnchoredPosition = new Vector2(-80, 0);
        var awards = Ui.Label(slot.node, "txtAwards", "+0", Style.TextTitle, Style.Ink, new Vector2(160, 70), new Vector2(40, 0));

        // Added before the buttons because their listeners bind to this instance.
        var dlg = root.AddComponent<LevelUp>();
        // The collect button goes by the name btnCancel and runs OnClickCancel. Both buttons are
        // 250 wide and centred 135 to either side, which leaves 20 between them.
        var collect = Ui.Button(root, "btnCancel", Art.Icons.Check, "", ButtonKind.Green, new Vector2(250, Style.ButtonHeight), new Vector2(-135, -235));
        Ui.Localize(collect.node.Find("Text")!.GetComponent<Text>(), HomeText.COLLECT);
        collect.AddListener(dlg.OnClickCancel);
        var video = Ui.Button(root, "btnVideo", Art.Icons.Video, "x2", ButtonKind.Orange, new Vector2(250, Style.ButtonHeight), new Vector2(135, -235));
        video.AddListener(dlg.OnClickVideo);
        // Sits 68 above the button's centre and starts hidden, so the video offer looks available
        // until the label is switched on.
        var na = LangLabel(video.node, "unavailable", HomeText.VIDEO_UNAVAILABLE, Style.TextCaption, Style.InkMuted, new Vector2(250, 30), new Vector2(0, 68));
        na.node.SetActive(false);
        VideoButton.Attach(video.node);

        dlg.m_img_light = light;
        dlg.m_txt_lv = lv;
        dlg.m_txt_awards = awards;
        return root;
    }

    private static Node BuildWinAchive(Node? parent)
    {
        var root = Ui.Image(parent, "WinAchive", Art.Panel, new Vector2(680, 1060), new Vector2(0, -10)).node;
        var win = root.AddComponent<AchiveAndTask>();

        var group = root.AddComponent<ToggleGroup>();
        // The tabs leave the close button in the corner room of its own.
        win.m_tab_achive = Tab(root, "tabAchive", -140, HomeText.TAB_ACHIVE, group, out win.m_dot_achive);
        win.m_tab_task = Tab(root, "tabTask", 140, HomeText.TAB_TASK, group, out win.m_dot_task);

        var close = Ui.CloseButton(root);
        close.AddListener(win.OnBtnClose);

        // Both lists fill the same rectangle, so showing them together would overlay their rows.
        // At 880 high and centred on -70 they run from 370 to -510: under the tabs, whose lower
        // edge is at 407, and inside the window's half height of 530.
        win.m_list_achive = new Node("listAchive", root) { SizeDelta = new Vector2(640, 880), AnchoredPosition = new Vector2(0, -70) };
        win.m_list_task = new Node("listTask", root) { SizeDelta = new Vector2(640, 880), AnchoredPosition = new Vector2(0, -70) };

        // The tables are loaded by the time the window opens; rows follow their order.
        var kinds = Configs.TAchives.Values.Select(a => a.Type).Where(t => t is >= 1 and <= 7).Distinct().OrderBy(t => t).ToList();
        // Position follows the loop index, not the kind, so missing kinds leave no gap: types 4,
        // 1, 1 and 9 give kinds 1 and 4 at indexes 0 and 1. The filter to 1 to 7 also keeps the
        // kind - 1 lookups in KindColors and KindIcons within their seven entries.
        for (int i = 0; i < kinds.Count; i++) AchiveRow(win, kinds[i], i);
        var tasks = Configs.TTasks.Values.Select(t => t.ID).Distinct().OrderBy(t => t).ToList();
        for (int i = 0; i < tasks.Count; i++) TaskRow(win, tasks[i], i);
        // At a larger text size the rows grow taller and the lists scroll.
        foreach (var list in new[] { win.m_list_achive, win.m_list_task })
            list.AddComponent<GrowingRows>().Bind(list.Children.ToList());
        return root;
    }

    /// <summary>
    /// Gives back the toggle and, through dot, the marker node, so the caller can store both in the
    /// window. At x of -140 and 140 the 264-wide tabs have 16 between them and leave 68 free at
    /// either side of the 680-wide window.
    /// </summary>
    private static Toggle Tab(Node root, string name, float x, string labelId, ToggleGroup group, out Node dot)
    {
        var tab = new Node(name, root) { SizeDelta = new Vector2(264, 86), AnchoredPosition = new Vector2(x, 450) };
        var back = Ui.Image(tab, "Background", Art.Rounded, new Vector2(264, 86), Vector2.Zero, Looks.Current.ChipOff);
        // The tab node has no image of its own, so the background has to catch the tap.
        back.raycastTarget = true;
        LangLabel(tab, "Label", labelId, Style.TextHeading, Color.White, new Vector2(240, 60), Vector2.Zero);
        dot = Ui.Icon(tab, "dot", Art.Dot, 30, new Vector2(96, 30), Style.Red.Bottom).node; // clear of the close button over the right tab
        dot.SetActive(false);
        var t = tab.AddComponent<Toggle>();
        group.Add(t);
        return t;
    }

    /// <summary>
    /// Puts a 120-high row every 126 units, leaving 6 between neighbours. Index 0 is centred at
    /// 380, so its top meets the list's top edge at 440; index 6 lands at -376 and ends at -436.
    /// Seven rows therefore fit the 880-high list, and an eighth would run past it.
    /// </summary>
    private static Node Row(Node list, string name, int index)
    {
        var row = Ui.Image(list, name, Art.ListItem, new Vector2(640, 120), new Vector2(0, 380 - 126 * index));
        row.raycastTarget = false;
        return row.node;
    }

    /// <summary>
    /// Stacks the three buttons on one spot, one for each state of the row, so the row reads
    /// properly only with a single one active.
    /// </summary>
    private static (Button get, Button go, Button done) RowButtons(Node row)
    {
        var size = new Vector2(136, 72);
        var pos = new Vector2(234, 0);
        var get = Ui.Button(row, "btnGet", null, "", ButtonKind.Orange, size, pos);
        Ui.Localize(get.node.Find("Text")!.GetComponent<Text>(), HomeText.GET);
        var go = Ui.Button(row, "btnGo", null, "", ButtonKind.Green, size, pos);
        Ui.Localize(go.node.Find("Text")!.GetComponent<Text>(), HomeText.GO);
        // Shows just the tick: there is no word to localize, unlike the two buttons above, whose
        // empty text provides the "Text" child that Localize needs.
        var done = Ui.Button(row, "btnDone", Art.Icons.Check, null, ButtonKind.Grey, size, pos);
        return (get, go, done);
    }

    /// <summary>
    /// Kind must be 1 to 7, as it indexes the colour and icon tables; index is only the place in
    /// the list. Title, description and bar all start at x = -214: for the title, -66 - 296 / 2.
    /// </summary>
    private static void AchiveRow(AchiveAndTask win, int kind, int index)
    {
        var row = Row(win.m_list_achive, "achive" + kind, index);
        var icon = Box(row, "icon", new Vector2(84, 84), new Vector2(-262, 0), KindColors[kind - 1], circle: true);
        Ui.Icon(icon.node, "mark", KindIcons[kind - 1], 50);
        // Title and description stop short of the reward column so long texts shrink instead of running into it.
        // Bands from the top of the row: the title, a description of up to three lines, a thin progress bar;
        // the count of the progress sits in the reward column, where a long description cannot reach it.
        var title = Ui.Label(row, "txtTitle", "", Style.TextCaption, Style.Ink, new Vector2(296, 30), new Vector2(-66, 43), TextAnchor.MiddleLeft);
        // More lines rather than a smaller size: a description must stay readable.
        var desc = Ui.Label(row, "txtDesc", "", Style.TextReadable, Style.InkMuted, new Vector2(274, 72), new Vector2(-77, -8), TextAnchor.UpperLeft);
        desc.minFontSize = Style.TextReadable;
        desc.lineSpacing = 1f;
        desc.noLoneLastWord = true;
        var track = Ui.Image(row, "progress", Art.BarTrack, new Vector2(290, 14), new Vector2(-69, -50));
        track.raycastTarget = false;
        // Four units narrower than its track, so 2 of the track show at either end.
        var bar = Ui.Image(track.node, "fill", Art.BarFill, new Vector2(286, 12), Vector2.Zero);
        bar.fillMethod = FillMethod.Horizontal; bar.raycastTarget = false;
        var src = Ui.Label(row, "txtSrc", "", Style.TextCaption, Style.Ink, new Vector2(96, 28), new Vector2(126, -40), TextAnchor.MiddleCenter);
        var gem = BuildDiamond(row, "gem", 30);
        gem.AnchoredPosition = new Vector2(126, 30);
        var awards = Ui.Label(row, "txtAwards", "", Style.TextCaption, Style.Ink, new Vector2(124, 28), new Vector2(122, -6), TextAnchor.MiddleCenter);
        awards.minFontSize = Style.TextReadable;
        // Its box reaches under the button beside it: it keeps its size while the row's words grow.
        awards.sizeCap = Style.TextCaption;
        var (get, go, done) = RowButtons(row);
        var item = row.AddComponent<AchiveItem>();
        // Despite its name, sprites takes colours, and the whole table rather than this kind's
        // entry alone.
        item.m_win = win; item.type = kind; item.sprites = KindColors;
        item.txt_title = title; item.txt_desc = desc; item.txt_src = src; item.txt_awards = awards;
        item.img_icon = icon; item.img_progress = bar;
        item.btn_get = get; item.btn_go = go; item.btn_done = done;
        // Get and done share one handler, so OnClickButton has to tell the two states apart
        // itself; go has its own.
        get.AddListener(item.OnClickButton);
        go.AddListener(item.OnClickGo);
        done.AddListener(item.OnClickButton);
    }

    /// <summary>
    /// Same build as an achievement row, but without a title, and keyed by the task's id instead of
    /// a kind.
    /// </summary>
    private static void TaskRow(AchiveAndTask win, int id, int index)
    {
        var row = Row(win.m_list_task, "task" + id, index);
        var icon = Box(row, "icon", new Vector2(84, 84), new Vector2(-262, 0), Style.Blue.Bottom, circle: true);
        // Only two ids have their own glyph; a task with any other id falls back to the play icon.
        Ui.Icon(icon.node, "mark", id == 100103 ? Art.Icons.Share : id == 100102 ? Art.Icons.Video : Art.Icons.Play, 48);
        var desc = Ui.Label(row, "txtDesc", "", Style.TextSmall, Style.Ink, new Vector2(300, 40), new Vector2(-54, 24), TextAnchor.MiddleLeft);
        desc.minFontSize = Style.TextReadable;
        var track = Ui.Image(row, "progress", Art.BarTrack, new Vector2(180, 22), new Vector2(-114, -24));
        track.raycastTarget = false;
        var bar = Ui.Image(track.node, "fill", Art.BarFill, new Vector2(176, 18), Vector2.Zero);
        bar.fillMethod = FillMethod.Horizontal; bar.raycastTarget = false;
        var progress = Ui.Label(row, "txtProgress", "", Style.TextCaption, Style.InkMuted, new Vector2(70, 32), new Vector2(15, -24), TextAnchor.MiddleLeft);
        var gem = BuildDiamond(row, "gem", 34);
        gem.AnchoredPosition = new Vector2(84, 24);
        var awards = Ui.Label(row, "txtAwards", "", Style.TextCaption, Style.Ink, new Vector2(80, 32), new Vector2(110, -24), TextAnchor.MiddleCenter);
        var (get, go, done) = RowButtons(row);
        var item = row.AddComponent<TaskItem>();
        item.m_win = win; item.id = id;
        item.txt_desc = desc; item.txt_progress = progress; item.txt_awards = awards; item.img_progress = bar;
        item.btn_get = get; item.btn_go = go; item.btn_done = done;
        get.AddListener(item.OnClickButton);
        go.AddListener(item.OnClickGo);
        done.AddListener(item.OnClickButton);
    }
}
