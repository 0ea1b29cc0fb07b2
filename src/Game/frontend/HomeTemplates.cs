using PuzzleTrio.Engine.Rendering;
using Vornik.Config;

/// <summary>Builds the home screen and its chooser, and the small widgets they share.</summary>
public static class HomeTemplates
{
    public const string MainScenePath = "Prefabs/MainScene";

    // Home screen colours, kept together so the look can be tuned in one place.
    public static readonly Color Background = Color.FromRgb(255, 246, 230);
    public static readonly Color TopBar = Color.FromRgb(255, 225, 160);
    public static readonly Color Ink = Color.FromRgb(107, 74, 46);
    public static readonly Color Paper = Color.FromRgb(255, 252, 243);
    public static readonly Color Diamond = Color.FromRgb(80, 200, 235);
    public static readonly Color ExpBack = Color.FromRgb(230, 205, 160);
    public static readonly Color ExpFill = Color.FromRgb(120, 200, 90);
    public static readonly Color BarBack = Color.FromRgb(255, 235, 195);
    public static readonly Color[] TileColors =
    [
        Color.FromRgb(92, 200, 192),
        Color.FromRgb(255, 138, 122),
        Color.FromRgb(156, 140, 224),
        Color.FromRgb(255, 179, 71),
    ];

    public static void Register()
    {
        Templates.Register(MainScenePath, BuildMainScene);
        ProgressionTemplates.Register();
    }

    // ---- small builders ----

    public static Node Box(string name, Node parent, Vector2 size, Vector2 pos, Color color, ImageShape shape = ImageShape.Rounded, float radius = 24f)
    {
        var n = new Node(name, parent) { SizeDelta = size, AnchoredPosition = pos };
        var img = n.AddComponent<Image>();
        img.color = color; img.shape = shape; img.cornerRadius = radius;
        return n;
    }

    public static Text Label(string name, Node parent, Vector2 size, Vector2 pos, float fontSize, Color color, string text = "", TextAnchor align = TextAnchor.MiddleCenter)
    {
        var n = new Node(name, parent) { SizeDelta = size, AnchoredPosition = pos };
        var t = n.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.color = color; t.alignment = align; t.bestFit = true; t.raycastTarget = false;
        return t;
    }

    public static Button Btn(string name, Node parent, Vector2 size, Vector2 pos, Color color, string label = "", float fontSize = 30f)
    {
        var n = Box(name, parent, size, pos, color);
        var b = n.AddComponent<Button>();
        if (label.Length > 0) Label("Text", n, size - new Vector2(16, 8), Vector2.Zero, fontSize, Color.White, label);
        return b;
    }

    /// <summary>The diamond icon: a turned square with a highlight.</summary>
    public static Node BuildDiamond(Node parent, string name, float size = 56f)
    {
        var n = new Node(name, parent) { SizeDelta = new Vector2(size, size) };
        var gem = Box("gem", n, new Vector2(size * 0.7f, size * 0.7f), Vector2.Zero, Diamond, ImageShape.Rounded, size * 0.12f);
        gem.LocalRotation = 45f;
        gem.GetComponent<Image>()!.raycastTarget = false;
        var shine = Box("shine", n, new Vector2(size * 0.22f, size * 0.22f), new Vector2(-size * 0.1f, size * 0.1f), Color.White.WithAlpha(0.7f), ImageShape.Circle);
        shine.GetComponent<Image>()!.raycastTarget = false;
        return n;
    }

    public static Node Stretched(string name, Node parent)
    {
        var n = new Node(name, parent);
        n.Stretch();
        return n;
    }

    /// <summary>Keeps the top edge of a stretched node and moves its bottom edge to h above the parent's bottom.</summary>
    public static void SetBottomOffset(Node n, float h)
    {
        float top = n.AnchoredPosition.Y + n.SizeDelta.Y * (1 - n.Pivot.Y);
        float sy = top - h;
        n.SizeDelta = new Vector2(n.SizeDelta.X, sy);
        n.AnchoredPosition = new Vector2(n.AnchoredPosition.X, h + sy * n.Pivot.Y);
    }

    public static float BottomOffset(Node n) => n.AnchoredPosition.Y - n.SizeDelta.Y * n.Pivot.Y;
    public static float LeftOffset(Node n) => n.AnchoredPosition.X - n.SizeDelta.X * n.Pivot.X;

    // ---- the home screen ----

    private const float TopHeight = 130f;
    private const float BarHeight = 200f;

    private static Node BuildMainScene(Node? parent)
    {
        var root = new Node("MainScene", parent);
        root.Stretch();
        var scene = root.AddComponent<MainScene>();
        root.AddComponent<Image>().color = Background;

        // Content first so the top bar, coins and overlay draw above the games.
        var panel = Stretched("panel_content", root);
        panel.SizeDelta = new Vector2(0, -TopHeight);
        panel.AnchoredPosition = new Vector2(0, -TopHeight / 2);
        var page = Stretched("gamelist", panel);
        var chooser = BuildChooser(page);
        var bar = BuildBottomBar(panel, scene);

        var top = new Node("top", root) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, TopHeight) };
        top.AddComponent<Image>().color = TopBar;

        var lvBtn = Btn("btnLevel", top, new Vector2(96, 96), new Vector2(-300, -2), Color.FromRgb(255, 160, 60));
        lvBtn.node.GetComponent<Image>()!.shape = ImageShape.Circle;
        lvBtn.AddListener(() => scene.OnClickButton(lvBtn.node));
        var lvText = Label("txtLevel", lvBtn.node, new Vector2(80, 60), Vector2.Zero, 40, Color.White, "1");
        lvText.outlineColor = Color.FromRgb(190, 100, 30);
        var expBack = Box("expBar", top, new Vector2(230, 30), new Vector2(-125, 0), ExpBack, ImageShape.Rounded, 15);
        var expFill = Box("imeExpProgress", expBack, new Vector2(230, 30), Vector2.Zero, ExpFill, ImageShape.Rounded, 15);
        var fill = expFill.GetComponent<Image>()!;
        fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0; fill.raycastTarget = false;

        var goldBack = Box("gold", top, new Vector2(220, 64), new Vector2(150, 0), Color.FromRgb(255, 250, 235), ImageShape.Rounded, 32);
        var icon = BuildDiamond(goldBack, "icon_gold");
        icon.AnchoredPosition = new Vector2(-85, 0);
        var goldText = Label("txtGold", goldBack, new Vector2(130, 56), new Vector2(5, 0), 36, Ink, "0");
        var counter = goldText.node.AddComponent<StandInCounter>();
        counter.text = goldText;
        var add = Btn("btnGoldAdd", goldBack, new Vector2(44, 44), new Vector2(88, 0), ExpFill, "+", 34);
        add.AddListener(() => scene.OnClickButton(add.node));

        var set = Btn("btnSet", top, new Vector2(80, 80), new Vector2(305, 0), Color.FromRgb(170, 150, 130), "⚙", 40);
        set.AddListener(() => scene.OnClickButton(set.node));

        var ads = new Node("AdsPosition", root) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 0), Pivot = new Vector2(0, 0), SizeDelta = new Vector2(0, 0) };

        var layer = Stretched("layer", root);
        var handle = Stretched("panel_handle", root);
        handle.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);
        var tips = Label("txt_tips", handle, new Vector2(640, 80), new Vector2(0, 420), 36, Color.White);
        tips.outlineColor = Color.Black.WithAlpha(0.5f);
        handle.SetActive(false);
        // The popup stack gets its own canvas above the home screen and lives as long as the scene.
        FrontEnd.Install(new Node("Canvas").Stretch());

        scene.AdsPosition = ads;
        scene.panel_cotent = panel;
        scene.m_bar_menu = bar;
        scene.m_layer = layer;
        scene.m_icon_gold = icon;
        scene.m_txt_Gold = counter;
        scene.m_txt_Level = lvText;
        scene.imeExpProgress = fill;
        scene.gameContral = chooser;
        scene.content = chooser.content;
        scene.gamelist = chooser.gamelist;
        scene.panel_handle = handle;
        return root;
    }

    private static Node BuildBottomBar(Node panel, MainScene scene)
    {
        var bar = new Node("menubar", panel) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, BarHeight) };
        var back = Box("back", bar, new Vector2(700, 150), new Vector2(0, 10), BarBack, ImageShape.Rounded, 40);
        back.AnchorMin = back.AnchorMax = new Vector2(0.5f, 0);
        back.Pivot = new Vector2(0.5f, 0);
        (string name, string label, Color color)[] buttons =
        [
            ("btnShop", "shop", Color.FromRgb(255, 150, 120)),
            ("btnAch", "ach", Color.FromRgb(120, 190, 90)),
            ("btnAds", "ads", Color.FromRgb(110, 170, 230)),
            ("btnShare", "share", Color.FromRgb(255, 180, 60)),
            ("btnSkin", "skin", Color.FromRgb(180, 140, 220)),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, color) = buttons[i];
            var b = Btn(name, bar, new Vector2(120, 110), Vector2.Zero, color, HomeText.Get(HomeText.BarLabel(label)), 26);
            b.node.AnchorMin = b.node.AnchorMax = new Vector2(0.5f, 0);
            b.node.LocalPosition = new Vector3(-264 + 132 * i, 120, 0);
            var n = b.node;
            b.AddListener(() => scene.OnClickButton(n));
            if (name == "btnAds")
            {
                var badge = Box("time", n, new Vector2(110, 40), new Vector2(0, 62), Ink, ImageShape.Rounded, 20);
                badge.GetComponent<Image>()!.raycastTarget = false;
                Label("Text", badge, new Vector2(100, 34), Vector2.Zero, 24, Color.White, "05:00");
                var video = n.AddComponent<BtnVideo>();
                video.m_time = badge;
                b.AddListener(video.OnClick);
            }
            if (name == "btnAch")
            {
                var dot = Box("dot", n, new Vector2(26, 26), new Vector2(48, 44), Color.FromRgb(235, 60, 60), ImageShape.Circle);
                dot.GetComponent<Image>()!.raycastTarget = false;
                dot.SetActive(false);
                scene.AddComponent<DotManager>().m_achievDot = dot;
            }
        }
        return bar;
    }

    private static GameList BuildChooser(Node page)
    {
        var root = Stretched("GameContral", page);
        var list = Stretched("list", root);
        list.SizeDelta = new Vector2(0, -BarHeight);
        list.AnchoredPosition = new Vector2(0, BarHeight / 2);
        var content = Stretched("content", root);
        var chooser = root.AddComponent<GameList>();
        chooser.gamelist = list;
        chooser.content = content;

        Label("title", list, new Vector2(640, 70), new Vector2(0, 410), 44, Ink, HomeText.Get(HomeText.TITLE));
        Text[] scores = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            var tile = Box("item" + (i + 1), list, new Vector2(640, 180), new Vector2(0, 290 - 200 * i), Paper, ImageShape.Rounded, 32);
            tile.AddComponent<Button>();
            var stripe = Box("stripe", tile, new Vector2(170, 180), new Vector2(-235, 0), TileColors[i], ImageShape.Rounded, 32);
            stripe.GetComponent<Image>()!.raycastTarget = false;
            var cover = BuildCover(tile, i);
            cover.AnchoredPosition = new Vector2(-235, 0);
            Label("name", tile, new Vector2(420, 56), new Vector2(85, 50), 38, Ink, HomeText.Get(HomeText.TileName(i + 1)), TextAnchor.MiddleLeft);
            scores[i] = Label("txtScore", tile, new Vector2(420, 44), new Vector2(85, -2), 30, TileColors[i] * Color.FromRgb(200, 200, 200), "", TextAnchor.MiddleLeft);
            Label("stats", tile, new Vector2(420, 36), new Vector2(85, -50), 24, Ink.WithAlpha(0.7f), "", TextAnchor.MiddleLeft);
            var resume = Box("resume", tile, new Vector2(150, 48), new Vector2(225, 55), ExpFill, ImageShape.Rounded, 24);
            resume.GetComponent<Image>()!.raycastTarget = false;
            Label("Text", resume, new Vector2(140, 40), Vector2.Zero, 26, Color.White, HomeText.Get(HomeText.RESUME));
            resume.SetActive(false);
            chooser.m_item_list.Add(tile);
        }
        chooser.m_txt_maxScore01 = scores[0];
        chooser.m_txt_maxScore02 = scores[1];
        chooser.m_txt_maxScore03 = scores[2];
        chooser.m_txt_maxScore04 = scores[3];

        var ret = Btn("btnReturn", root, new Vector2(90, 80), Vector2.Zero, Color.FromRgb(255, 160, 60), "‹", 52);
        ret.node.AnchorMin = ret.node.AnchorMax = new Vector2(0, 1);
        ret.node.AnchoredPosition = new Vector2(60, -50);
        ret.AddListener(chooser.OnClickReturn);
        chooser.m_btn_return = ret;
        return chooser;
    }

    /// <summary>A small picture of each game on its tile.</summary>
    private static Node BuildCover(Node tile, int index)
    {
        var cover = new Node("cover", tile) { SizeDelta = new Vector2(120, 120) };
        var white = Color.White;
        switch (index)
        {
            case 0:
            case 2:
                Box("a", cover, new Vector2(34, 34), new Vector2(-36, 30), white, ImageShape.Circle);
                Box("b", cover, new Vector2(34, 34), new Vector2(36, -30), white, ImageShape.Circle);
                Box("path", cover, new Vector2(16, 76), new Vector2(-36, -8), white.WithAlpha(0.8f), ImageShape.Rounded, 8);
                Box("path2", cover, new Vector2(88, 16), new Vector2(0, -38), white.WithAlpha(0.8f), ImageShape.Rounded, 8);
                if (index == 2) Box("bridge", cover, new Vector2(60, 16), new Vector2(20, 20), white.WithAlpha(0.6f), ImageShape.Rounded, 8);
                break;
            default:
                for (int r = 0; r < 2; r++)
                    for (int c = 0; c < 2; c++)
                    {
                        var cell = Box($"c{r}{c}", cover, new Vector2(50, 50), new Vector2(-28 + 56 * c, 28 - 56 * r), white.WithAlpha(r == c ? 1f : 0.7f), ImageShape.Rounded, 12);
                        Label("n", cell, new Vector2(44, 40), Vector2.Zero, 26, TileColors[index], index == 1 ? (r == c ? "2" : "4") : (r == c ? "3" : "+1"));
                    }
                break;
        }
        foreach (var img in cover.GetComponentsInChildren<Image>(true)) img.raycastTarget = false;
        return cover;
    }
}
