using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>Builds the catalogue page, its chapter buttons and its level buttons, and lays them out.</summary>
public static class CatalogueTemplates
{
    public const float ChapterWidth = 336f;
    public const float ChapterHeight = 132f;
    public const float LevelSize = 100f;
    // The area under the page's header, in the page's local pixels from its centre.
    private const float HeaderHeight = 120f;
    /// <summary>
    /// Used only to cap the width of a level cell: 690 / 6 gives 115 per column.
    /// </summary>
    private const float AreaWidth = 690f;

    public static readonly Color BadgeLocked = Color.FromHex("#D6D2E3");
    public static readonly Color LevelOff = Color.FromHex("#F5EBD8");
    public static readonly Color LevelOn = Color.FromHex("#7EC8E3");
    public static readonly Color LevelNew = Color.FromHex("#FF9A2E");

    public static void Register()
    {
        Templates.Register(G001.TEMPLATE, BuildPage);
        Templates.Register(G001.CHAPTER_TEMPLATE, BuildChapter);
        Templates.Register(G001.LEVEL_TEMPLATE, BuildLevel);
    }

    private static Node BuildPage(Node? parent)
    {
        var root = new Node("G001", parent);
        root.Stretch();
        // The model first, so it has registered itself when the page wakes.
        root.AddComponent<M001>();
        var page = root.AddComponent<G001>();
        // Swallows taps so nothing behind the page reacts.
        root.AddComponent<Image>().color = Color.Clear;

        var ret = Ui.RoundButton(root, "btnReturn", Art.Icons.Back, ButtonKind.Orange, 84, Vector2.Zero);
        ret.node.AnchorMin = ret.node.AnchorMax = new Vector2(0, 1);
        ret.node.AnchoredPosition = new Vector2(58, -56);
        ret.AddListener(page.OnClickReturn);

        // The puzzle of the day opens from the chapter list.
        var daily = Ui.RoundButton(root, "btnDaily", Art.Icons.Star, ButtonKind.Green, 84, Vector2.Zero);
        daily.node.AnchorMin = daily.node.AnchorMax = new Vector2(1, 1);
        daily.node.AnchoredPosition = new Vector2(-58, -56);
        daily.AddListener(page.OnClickDaily);

        // A cream sheet under the list and the grid.
        var sheet = Ui.Image(root, "sheet", Art.Panel, new Vector2(704, 0));
        sheet.node.AnchorMin = new Vector2(0.5f, 0);
        sheet.node.AnchorMax = new Vector2(0.5f, 1);
        sheet.node.SizeDelta = new Vector2(704, -HeaderHeight - 8);
        sheet.node.AnchoredPosition = new Vector2(0, -HeaderHeight / 2 - 4);
        Looks.Tint(sheet, l => l.Sheet);
        sheet.raycastTarget = false;

        var listView = Area(root, "ScrollViewLv");
        // More chapters than fit scroll under the header: clipped to the area, dragged anywhere on it.
        var viewport = Ui.Fill(listView, "viewport");
        // Clipped at the sheet's top edge, so a row scrolled away leaves nothing above the sheet.
        viewport.SizeDelta = new Vector2(0, -8);
        viewport.AnchoredPosition = new Vector2(0, -4);
        viewport.AddComponent<Image>().color = Color.Clear;
        viewport.AddComponent<RectMask>();
        var list = Ui.Fill(viewport, "gamebox_LV");
        viewport.AddComponent<DragScroll>().content = list;
        page.ScrollViewLv = listView;
        page.gamebox_LV = list;
        page.m_txt_list_title = Heading(listView, "txtListTitle");

        var gridView = Area(root, "ScrollView");
        var grid = Ui.Fill(gridView, "gamebox");
        page.ScrollView = gridView;
        page.gamebox = grid;
        page.m_txt_title = Heading(root, "m_txt_title");

        var tabs = Ui.Node(root, "m_tab_group", new Vector2(400, 80));
        page.m_tab_group = tabs;
        page.m_tab1 = Tab(tabs, "tab0", -100, page);
        page.m_tab2 = Tab(tabs, "tab1", 100, page);
        var group = tabs.AddComponent<ToggleGroup>();
        group.Add(page.m_tab1);
        group.Add(page.m_tab2);
        tabs.SetActive(false);
        return root;
    }

    // The list and the grid fill the page below its header.
    private static Node Area(Node root, string name)
    {
        var area = Ui.Fill(root, name);
        // Same arithmetic as the sheet: 120 shorter than the page and moved down by 60, so the top
        // edge sits exactly under the header and the bottom edge on the page's.
        area.SizeDelta = new Vector2(0, -HeaderHeight);
        area.AnchoredPosition = new Vector2(0, -HeaderHeight / 2);
        return area;
    }

    private static Text Heading(Node parent, string name)
    {
        var t = Ui.OutlinedLabel(parent, name, "", Style.TextTitle, Style.Blue.Lip, new Vector2(500, 70));
        t.node.AnchorMin = t.node.AnchorMax = new Vector2(0.5f, 1);
        // A heading on an area sits in the page's header, above the area's top edge.
        t.node.AnchoredPosition = new Vector2(20, parent.Name == "G001" ? -56 : HeaderHeight - 56);
        return t;
    }

    private static Toggle Tab(Node tabs, string name, float x, G001 page)
    {
        var n = Ui.Node(tabs, name, new Vector2(180, 64), new Vector2(x, 0));
        n.AddComponent<Image>().color = Color.Clear;
        UiBits.Box(n, "Background", new Vector2(180, 64), Vector2.Zero, Looks.Current.CatalogueTabOff);
        Ui.Label(n, "Label", name, Style.TextSmall, Looks.Current.CatalogueTabOffLabel, new Vector2(170, 50));
        var t = n.AddComponent<Toggle>();
        t.AddListener(_ => page.OnChangeToggle(t));
        return t;
    }

    private static Node BuildChapter(Node? parent)
    {
        var img = Ui.Image(parent, "G00101", Art.Rounded, new Vector2(ChapterWidth, ChapterHeight));
        var root = img.node;
        var btn = root.AddComponent<G00101>();
        btn.m_image = img;
        var button = root.AddComponent<Button>();
        button.pressScale = Style.ButtonPress;
        button.AddListener(btn.OnClick);

        var badge = UiBits.Box(root, "m_iconcover", new Vector2(96, 96), new Vector2(-110, 0), Looks.Current.BadgeLocked, circle: true);
        var inner = UiBits.Box(badge.node, "imgInner", new Vector2(76, 76), Vector2.Zero, Color.White, circle: true);
        inner.node.SetActive(false);
        Ui.Icon(badge.node, "iconLock", Art.Icons.Lock, 50, Vector2.Zero, Style.InkMuted);
        Ui.OutlinedLabel(badge.node, "Text", "", Style.TextHeading, Style.OnLightOutline, new Vector2(80, 56));
        btn.m_iconcover = badge;

        btn.m_txt_name = Ui.OutlinedLabel(root, "m_txt_name", "", Style.TextBody, Style.Ink.WithAlpha(0.45f), new Vector2(206, 64), new Vector2(52, 22));
        btn.m_txt_name.alignment = TextAnchor.MiddleLeft;

        var coin = Looks.Tint(Ui.Image(root, "m_coin", Art.Toast, new Vector2(150, 46), new Vector2(20, -38)), l => l.ToastBg);
        coin.raycastTarget = false;
        Ui.Icon(coin.node, "icon", Art.Icons.Diamond, 36, new Vector2(-46, 0));
        btn.m_txt_coinvalue = Ui.Label(coin.node, "m_txt_coinvalue", "", Style.TextSmall, Style.OnColor, new Vector2(90, 40), new Vector2(18, 0));
        btn.m_coin = coin.node;
        coin.node.SetActive(false);

        btn.m_txt_desc = Ui.LabelId(root, "m_txt_desc", DotJoinText.LOCKED, Style.TextSmall, Style.OnColor, new Vector2(200, 40), new Vector2(50, -38), TextAnchor.MiddleLeft);
        btn.m_txt_desc.outlineColor = Style.Ink.WithAlpha(0.45f);
        btn.m_txt_desc.outlineWidth = Style.LabelOutline;
        btn.m_txt_desc.node.SetActive(false);

        var stars = Ui.Node(root, "stars", new Vector2(90, 40), new Vector2(ChapterWidth / 2 - 52, ChapterHeight / 2 - 24));
        Ui.Icon(stars, "icon", Art.Icons.Star, 32, new Vector2(-22, 0));
        btn.m_txt_stars = Ui.OutlinedLabel(stars, "Text", "0", Style.TextCaption, Style.OnLightOutline, new Vector2(48, 34), new Vector2(18, 0));
        stars.SetActive(false);
        return root;
    }

    private static Node BuildLevel(Node? parent)
    {
        var root = Ui.Node(parent, "G00102", new Vector2(LevelSize, LevelSize));
        var btn = root.AddComponent<G00102>();
        // The hit area: the shown background changes, the button stays.
        root.AddComponent<Image>().color = Color.Clear;
        var button = root.AddComponent<Button>();
        button.pressScale = Style.ButtonPress;
        button.AddListener(btn.OnClick);
        btn.m_bg_off = Looks.Tint(UiBits.Box(root, "m_bg_off", new Vector2(LevelSize - 8), Vector2.Zero, LevelOff), l => l.LevelOff).node;
        btn.m_bg_on = UiBits.Box(root, "m_bg_on", new Vector2(LevelSize - 8), Vector2.Zero, LevelOn).node;
        var glow = UiBits.Box(root, "m_bg_new", new Vector2(LevelSize - 8), Vector2.Zero, LevelNew);
        UiBits.Box(glow.node, "ring", new Vector2(LevelSize - 22), Vector2.Zero, Color.White.WithAlpha(0.35f));
        btn.m_bg_new = glow.node;
        btn.m_text = Ui.OutlinedLabel(root, "m_text", "", Style.TextHeading, Style.OnLightOutline, new Vector2(LevelSize - 16, 56), new Vector2(0, 2));
        btn.m_star = Ui.Icon(root, "star", Art.Icons.Star, 34, new Vector2(LevelSize / 2 - 16, LevelSize / 2 - 16)).node;
        btn.m_star.SetActive(false);
        return root;
    }

    /// <summary>
    /// Two columns from the top of the list, a full step apart; rows past the area's bottom are scrolled to.
    /// At a larger text size the buttons grow with it and stand in one column, as two no longer fit side by side.
    /// </summary>
    public static void LayOutChapters(Node box, List<G00101> buttons)
    {
        const float margin = 24, gap = 16;
        float grow = MathF.Min(Text.InterfaceScale, (AreaWidth - 30) / ChapterWidth);
        int cols = grow > 1.01f ? 1 : 2;
        float step = ChapterHeight * grow + gap;
        int rows = (buttons.Count + cols - 1) / cols;
        for (int i = 0; i < buttons.Count; i++)
        {
            // Held to the top edge, so a banner that shortens the area moves nothing.
            var n = buttons[i].node;
            n.AnchorMin = n.AnchorMax = new Vector2(0.5f, 1);
            n.LayoutScale = cols == 1 ? grow : 1;
            float x = cols == 1 ? 0 : i % 2 == 0 ? -176 : 176;
            n.AnchoredPosition = new Vector2(x, -margin - ChapterHeight * grow / 2 - (i / cols) * step);
        }
        if (box.Parent?.GetComponent<DragScroll>() is { } scroll)
        {
            scroll.ContentHeight = margin + rows * step + margin;
            scroll.Offset = 0;
        }
    }

    /// <summary>A grid as wide as the page allows, shrunk to fit when a chapter has many levels.</summary>
    public static void LayOutLevels(Node box, List<G00102> buttons, int count)
    {
        // More levels get more columns: 25 make 5 rows of 5, 48 make 8 rows of 6, and 60 need 8
        // rows of 8, the last one partly filled.
        int cols = count <= 25 ? 5 : count <= 48 ? 6 : 8;
        // Rounds up, and never below 1, so a count of 0 cannot cause a division by zero in the
        // next step.
        int rows = Math.Max(1, (count + cols - 1) / cols);
        // The tightest of three limits wins: 128, the width share and the height share. In a box
        // 1000 high, 25 levels get 128 (138 by width, 196.8 by height) and 48 levels get 115 (123
        // by height).
        float cell = MathF.Min(128f, MathF.Min(AreaWidth / cols, (box.Height - 16) / rows));
        // The 6 added to the button size keeps a gap between neighbours that scales with them. A
        // cell of 115 gives about 1.08, and one of 128 would give just over 1.2 and is capped.
        float scale = MathF.Min(1.2f, cell / (LevelSize + 6));
        // Centres the columns on the box: 5 cells of 128 start at -256 and end at 256.
        float left = -cell * (cols - 1) / 2;
        float top = box.Height / 2 - cell / 2 - 24;
        // The geometry follows count, but placing stops at the shorter of count and the list;
        // surplus buttons keep their old position and scale, so hiding them is up to the caller.
        for (int i = 0; i < count && i < buttons.Count; i++)
        {
            var n = buttons[i].node;
            n.LocalScale = new Vector3(scale, scale, 1);
            n.AnchoredPosition = new Vector2(left + (i % cols) * cell, top - (i / cols) * cell);
        }
    }
}
