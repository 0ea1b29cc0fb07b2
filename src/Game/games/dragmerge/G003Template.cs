using PuzzleTrio.Engine.Rendering;
using System.Globalization;
using EngineNode = PuzzleTrio.Engine.Node;

/// <summary>Builds the drag-merge screen: score, board, tray, props, combo badge, heart, guide mask.</summary>
public static class G003Template
{
    public static readonly Color HighlightCell = new(1f, 1f, 1f, 0.35f);
    public static readonly Color HighlightMerge = new(1f, 0.85f, 0.2f, 0.55f);
    public static readonly Color HighlightRemove = new(0.95f, 0.2f, 0.25f, 0.55f);

    public static readonly Vector2 BoardPos = new(0, 90);
    public static readonly Vector2 TrayPos = new(0, -330);

    public static EngineNode Build(EngineNode? parent)
    {
        var root = new EngineNode("G003", parent).Stretch();
        var bg = new EngineNode("bg", root).Stretch();
        bg.AddComponent<Image>().color = DragMergeUi.Background;

        var body = DragMergeUi.Empty("m_adapt_body", root, World.CanvasSize, Vector2.Zero);
        var game = new EngineNode("GameBody", body).Stretch();

        var score = DragMergeUi.Label("txt_score", game, new Vector2(520, 100), new Vector2(0, 500), "0", 80, Color.White);
        var menu = DragMergeUi.Button("btnMenu", game, new Vector2(90, 80), new Vector2(290, 560), DragMergeUi.Slot, "II", () => { }, 40);

        var box = DragMergeUi.Box("gameBox", game, new Vector2(600, 600), BoardPos, DragMergeUi.Board, ImageShape.Rounded, 28f);
        box.AddComponent<RectMask>();
        var highlight = new EngineNode("highlight", box).Stretch();
        for (int i = 0; i < M003.CELLS; i++)
        {
            var hl = DragMergeUi.Box("hl" + i.ToString(CultureInfo.InvariantCulture), highlight, new Vector2(112, 112),
                new Vector2(i % 5 * G00302.CellPitch - 220, i / 5 * G00302.CellPitch - 220), HighlightCell, ImageShape.Rounded, 22f);
            hl.GetComponent<Image>()!.raycastTarget = false;
            hl.SetActive(false);
        }

        var tray = DragMergeUi.Box("bloodBox", game, new Vector2(640, 170), TrayPos, DragMergeUi.Board, ImageShape.Rounded, 28f);
        var anchors = new List<EngineNode>();
        for (int i = 0; i < Constant.CONSTANT_MAX_BLOOD; i++)
        {
            var pos = i == 0 ? new Vector2(-220, 0) : new Vector2(-90 + (i - 1) * 110, 0);
            float scale = i == 0 ? 1.2f : 0.75f;
            var slot = DragMergeUi.Box("pos" + i.ToString(CultureInfo.InvariantCulture), tray, new Vector2(G00301Template.Size, G00301Template.Size), pos, DragMergeUi.Slot, ImageShape.Rounded, 18f);
            slot.LocalScale = new Vector3(scale, scale, 1);
            slot.GetComponent<Image>()!.raycastTarget = false;
            anchors.Add(slot);
        }

        var props = DragMergeUi.Empty("img_pros", game, new Vector2(640, 130), new Vector2(0, -520));
        var propNames = new[] { "Bomb", "Hammer", "Star" };
        for (int i = 1; i <= 3; i++)
        {
            int type = i;
            string price = Constant.COMMON_CONFIG_PROP[i - 1] == 0 ? "Video" : Constant.COMMON_CONFIG_PROP[i - 1].ToString(CultureInfo.InvariantCulture);
            var b = DragMergeUi.Button("item" + i.ToString(CultureInfo.InvariantCulture), props, new Vector2(180, 110), new Vector2((i - 2) * 210, 0),
                DragMergeUi.Slot, propNames[i - 1] + "\n" + price, () => root.GetComponent<G003>()?.OnClickProp(type), 30);
            var sel = DragMergeUi.Box("selected", b.node, new Vector2(190, 120), Vector2.Zero, DragMergeUi.Accent.WithAlpha(0.35f), ImageShape.Rounded, 28f);
            sel.GetComponent<Image>()!.raycastTarget = false;
            sel.SetActive(false);
        }

        var combo = DragMergeUi.Box("m_img_double", game, new Vector2(260, 90), new Vector2(0, 420), DragMergeUi.Accent, ImageShape.Rounded, 40f);
        combo.GetComponent<Image>()!.raycastTarget = false;
        DragMergeUi.Localized("title", combo, new Vector2(150, 70), new Vector2(-50, 0), "TXT_NO_62005", 34, DragMergeUi.PanelText);
        DragMergeUi.Empty("num", combo, new Vector2(48, 70), new Vector2(60, 0));

        var heart = DragMergeUi.Box("m_img_heart", game, new Vector2(70, 70), Vector2.Zero, DragMergeUi.Heart, ImageShape.Circle);
        heart.GetComponent<Image>()!.raycastTarget = false;
        DragMergeUi.Label("txt", heart, new Vector2(60, 60), Vector2.Zero, "+1", 30, Color.White);

        var layer = new EngineNode("layer", game).Stretch();
        var propImages = new EngineNode[3];
        var propColors = new[] { DragMergeUi.Heart, DragMergeUi.Muted, DragMergeUi.Accent };
        for (int i = 0; i < 3; i++)
        {
            var p = DragMergeUi.Box("prop" + (i + 1).ToString(CultureInfo.InvariantCulture), layer, new Vector2(90, 90), Vector2.Zero, propColors[i], i == 0 ? ImageShape.Circle : ImageShape.Rounded);
            p.GetComponent<Image>()!.raycastTarget = false;
            p.SetActive(false);
            propImages[i] = p;
        }

        var mask = DragMergeUi.Dimmer(body);
        mask.Name = "m_mask";
        var hole = DragMergeUi.Box("box", mask, new Vector2(124, 124), Vector2.Zero, DragMergeUi.Accent.WithAlpha(0.5f), ImageShape.Rounded, 24f);
        hole.GetComponent<Image>()!.raycastTarget = false;
        var finger = DragMergeUi.Box("m_figner", mask, new Vector2(60, 60), Vector2.Zero, Color.White, ImageShape.Circle);
        finger.GetComponent<Image>()!.raycastTarget = false;

        var panels = new EngineNode("panels", root).Stretch();

        var model = root.AddComponent<M003>();
        var screen = root.AddComponent<G003>();
        screen.gameBox = box;
        screen.bloodBox = tray;
        screen.bloodPosList.AddRange(anchors);
        screen.m_adapt_body = body;
        screen.m_pannel_props = props;
        screen.txt_score = score;
        screen.m_img_double = combo;
        for (int i = 0; i < 3; i++) screen.m_img_props[i] = propImages[i];
        screen.m_figner = finger;
        screen.m_mask = mask;
        screen.m_img_heart = heart;
        screen.layer = layer;
        screen.panels = panels;
        screen.highlight = highlight;
        menu.RemoveAllListeners();
        menu.AddListener(() => model.OnClickReturnHandle?.Invoke(null));
        return root;
    }
}

/// <summary>The panels of the drag-merge game and the combo digits.</summary>
public static class DragMergePanelTemplates
{
    public static EngineNode BuildFinish(EngineNode? parent)
    {
        var root = new EngineNode("finish", parent).Stretch();
        DragMergeUi.Dimmer(root);
        var panel = DragMergeUi.Box("panel", root, new Vector2(560, 660), new Vector2(0, 40), DragMergeUi.Panel, ImageShape.Rounded, 36f);
        var light = DragMergeUi.Box("m_img_light", panel, new Vector2(200, 200), new Vector2(0, 130), DragMergeUi.Accent.WithAlpha(0.35f), ImageShape.Rounded, 40f);
        light.GetComponent<Image>()!.raycastTarget = false;
        var pieceNode = G00302Template.Build(panel);
        pieceNode.AnchoredPosition = new Vector2(0, 130);
        pieceNode.LocalScale = new Vector3(1.4f, 1.4f, 1);
        var piece = pieceNode.GetComponent<G00302>()!;
        piece.RemoveClick();
        // The tap-merge game's block, shown instead when that game finished.
        var block = Templates.Exists(G00201.TEMPLATE) ? Templates.Load(G00201.TEMPLATE, panel) : null;
        if (block != null)
        {
            block.AnchoredPosition = new Vector2(0, 130);
            block.SetActive(false);
        }
        DragMergeUi.Localized("txt_title", panel, new Vector2(480, 60), new Vector2(0, 280), "TXT_NO_62001", 44, DragMergeUi.PanelText);
        var bar = DragMergeUi.Box("bar", panel, new Vector2(440, 26), new Vector2(0, -10), DragMergeUi.Slot.WithAlpha(0.3f), ImageShape.Rounded, 13f);
        var fill = DragMergeUi.Box("m_progress", bar, new Vector2(440, 26), Vector2.Zero, DragMergeUi.Heart, ImageShape.Rounded, 13f);
        var progress = fill.GetComponent<Image>()!;
        progress.fillMethod = FillMethod.Horizontal;
        progress.raycastTarget = false;

        Finish f = null!;
        var video = DragMergeUi.Button("btnVideo", panel, new Vector2(360, 100), new Vector2(0, -130), DragMergeUi.Video, "TXT_NO_62016", () => f.OnClickAds());
        var cont = DragMergeUi.Button("btnContinue", panel, new Vector2(360, 100), new Vector2(0, -130), DragMergeUi.Good, "", () => f.OnClickContiune());
        Ui.Localize(cont.node.Find("txt")!.GetComponent<Text>(), "TXT_NO_62012", " " + Finish.CONTINUE_PRICE.ToString(CultureInfo.InvariantCulture));
        var no = DragMergeUi.Button("btnNo", panel, new Vector2(240, 80), new Vector2(0, -250), DragMergeUi.Muted, "TXT_NO_62002", () => f.OnClickAgain(), 32);
        f = root.AddComponent<Finish>();
        f.m_g00302 = piece;
        f.m_g00201 = block;
        f.m_progress = progress;
        f.m_btn_video = video;
        f.m_btn_continue = cont;
        f.m_btn_no = no;
        f.m_img_light = light;
        return root;
    }

    public static EngineNode BuildResult(EngineNode? parent)
    {
        var root = new EngineNode("G00300", parent).Stretch();
        DragMergeUi.Dimmer(root);
        var panel = DragMergeUi.Box("panel", root, new Vector2(560, 760), new Vector2(0, 40), DragMergeUi.Panel, ImageShape.Rounded, 36f);
        DragMergeUi.Localized("txt_title", panel, new Vector2(480, 70), new Vector2(0, 290), "TXT_NO_61014", 50, DragMergeUi.PanelText);
        var score = DragMergeUi.Label("txt_score_value", panel, new Vector2(480, 110), new Vector2(0, 180), "0", 90, DragMergeUi.PanelText);
        var record = DragMergeUi.Label("txt_record_value", panel, new Vector2(480, 60), new Vector2(0, 90), "", 38, DragMergeUi.Muted);
        G00300 r = null!;
        DragMergeUi.Button("btnAgain", panel, new Vector2(360, 96), new Vector2(0, -20), DragMergeUi.Good, "TXT_NO_62003", () => r.OnClickAgain());
        var diamond = DragMergeUi.Button("btnDiamond", panel, new Vector2(360, 96), new Vector2(0, -130), DragMergeUi.Accent, "", () => r.OnClickDiamond());
        var need = DragMergeUi.Label("needGEM", diamond.node, new Vector2(10, 10), new Vector2(0, 0), "100", 1, Color.Clear);
        var needText = diamond.node.Find("txt")!.GetComponent<Text>()!;
        Ui.Localize(needText, "TXT_NO_62012", " 100");
        DragMergeUi.Button("btnAds", panel, new Vector2(170, 80), new Vector2(-95, -250), DragMergeUi.Video, "+40", () => r.OnClickAds(), 32);
        DragMergeUi.Button("btnHome", panel, new Vector2(170, 80), new Vector2(95, -250), DragMergeUi.Muted, "TXT_NO_61010", () => r.OnClickHome(), 32);
        var tipAnchor = DragMergeUi.Empty("tip0", panel, new Vector2(24, 24), new Vector2(-230, -320));
        var marker = DragMergeUi.Box("img_circle", panel, new Vector2(20, 20), new Vector2(-230, -320), DragMergeUi.Accent, ImageShape.Circle);
        marker.GetComponent<Image>()!.raycastTarget = false;
        var tips = DragMergeUi.Label("txt_tips", panel, new Vector2(440, 56), new Vector2(20, -320), "", 26, DragMergeUi.Muted);
        r = root.AddComponent<G00300>();
        r.m_img_circle = marker.GetComponent<Image>();
        r.m_txt_tips = tips;
        r.m_tips_component.Add(tipAnchor);
        r.m_tips_content.AddRange(["TXT_NO_62008", "TXT_NO_62009", "TXT_NO_62007"]);
        r.m_txt_score_value = score;
        r.m_txt_record_value = record;
        r.m_needGEM = need;
        r.m_txt_needGEM = needText;
        return root;
    }

    public static EngineNode BuildPause(EngineNode? parent)
    {
        var root = new EngineNode("G003Pause", parent).Stretch();
        DragMergeUi.Dimmer(root);
        var panel = DragMergeUi.Box("panel", root, new Vector2(520, 560), new Vector2(0, 40), DragMergeUi.Panel, ImageShape.Rounded, 36f);
        var title = DragMergeUi.Label("txt_title", panel, new Vector2(440, 70), new Vector2(0, 200), "", 50, DragMergeUi.PanelText);
        var score = DragMergeUi.Label("txt_score", panel, new Vector2(440, 90), new Vector2(0, 110), "0", 70, DragMergeUi.PanelText);
        G003Pause p = null!;
        DragMergeUi.Button("btnClose", panel, new Vector2(340, 90), new Vector2(0, -10), DragMergeUi.Good, "TXT_NO_61012", () => p.OnClick("btnClose"));
        DragMergeUi.Button("btnRefresh", panel, new Vector2(340, 90), new Vector2(0, -115), DragMergeUi.Accent, "TXT_NO_61011", () => p.OnClick("btnRefresh"));
        DragMergeUi.Button("btnHome", panel, new Vector2(340, 90), new Vector2(0, -220), DragMergeUi.Muted, "TXT_NO_61010", () => p.OnClick("btnHome"));
        p = root.AddComponent<G003Pause>();
        p.txt_title = title;
        p.txt_score = score;
        return root;
    }

    public static EngineNode BuildComboDigit(EngineNode? parent, char digit)
    {
        var n = new EngineNode("combo_" + digit, parent) { SizeDelta = new Vector2(48, 70) };
        var t = n.AddComponent<Text>();
        t.text = digit.ToString();
        t.fontSize = 56;
        t.color = DragMergeUi.Heart;
        t.raycastTarget = false;
        return n;
    }
}

/// <summary>Registers every template of the drag-merge game.</summary>
public static class DragMergeTemplates
{
    /// <summary>A scene with just the start-up services and the game, for looking at it (and replaying input) on its own.</summary>
    public const string SceneName = "DragMerge";

    public static void Register()
    {
        Scenes.Register(SceneName, () =>
        {
            new EngineNode("AdManager").AddComponent<Vornik.Promotion.AdManager>();
            new EngineNode("Main").AddComponent<Main>();
            var canvas = new EngineNode("Canvas") { SizeDelta = World.CanvasSize };
            Templates.Load(G003.TemplatePath, canvas);
        });
        Templates.Register(G003.TemplatePath, G003Template.Build);
        G00302Template.Register();
        G00301Template.Register();
        Templates.Register(ScorePopTemplate.Path, ScorePopTemplate.Build);
        Templates.Register(Finish.TemplatePath, DragMergePanelTemplates.BuildFinish);
        Templates.Register(Finish.SharedTemplatePath, DragMergePanelTemplates.BuildFinish);
        Templates.Register(G00300.TemplatePath, DragMergePanelTemplates.BuildResult);
        Templates.Register(G003Pause.TemplatePath, DragMergePanelTemplates.BuildPause);
        for (char d = '0'; d <= '9'; d++)
        {
            char digit = d;
            Templates.Register("Prefabs/number/combo_" + digit, p => DragMergePanelTemplates.BuildComboDigit(p, digit));
        }
    }
}
