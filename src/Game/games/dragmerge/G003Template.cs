/*
 * Builds the node trees of the drag-merge screen and its result panel in code, then connects them
 * to the components that run them. Build lays out the nodes first, adds M003 and G003 to the root,
 * and hands the nodes to G003's fields. BuildResult does the same for G00300. Button listeners are
 * attached before those components exist, so they look the component up, or read a captured
 * variable, when the click comes. Board cells take their places from G00302.GetToPosition, which
 * keeps wells, highlights and pieces on one grid.
 */
using PuzzleTrio.Engine.Rendering;
using System.Globalization;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>Builds the drag-merge screen: score, board, tray, props, combo badge, heart, guide mask.</summary>
public static class G003Template
{
    // Each preview has its own shape too: a thin ring, a bold ring, a bold ring with a cross.
    public static readonly Color HighlightCell = Color.White.WithAlpha(0.95f);
    public static readonly Color HighlightMerge = Style.Gold;
    public static readonly Color HighlightRemove = Style.Red.Bottom;

    public static readonly Vector2 BoardPos = new(0, 90);
    // The board inside its frame's border.
    public const float BoardInner = 576;
    /// <summary>
    /// Keeps the tray between its neighbours: it spans y -235 to -425, below the board frame's
    /// lower edge at -210 and above the prop row, whose top is at -460.
    /// </summary>
    public static readonly Vector2 TrayPos = new(0, -330);

    public static EngineNode Build(EngineNode? parent)
    {
        var root = new EngineNode("G003", parent).Stretch();
        Ui.Backdrop(root);

        // The body has the fixed canvas size and is what ShrinksToFit works on. The backdrop and
        // the panels node hang from the root instead, so they stay outside that fitting.
        var body = PanelUi.Empty("m_adapt_body", root, World.CanvasSize, Vector2.Zero);
        var game = new EngineNode("GameBody", body).Stretch();

        var caption = Ui.LabelId(game, "txt_score_title", "TXT_NO_61020", Style.TextBody, Style.OnColor, new Vector2(300, 44), new Vector2(0, 592));
        caption.outlineColor = Style.Blue.Lip;
        caption.outlineWidth = Style.LabelOutline;
        var score = PanelUi.Outlined(game, "txt_score", "0", 84, Style.Blue.Lip, new Vector2(520, 100), new Vector2(0, 517));
        score.outlineWidth = 4;
        var best = PanelUi.Outlined(game, "txt_best", "", Style.TextSmall, Style.Blue.Lip, new Vector2(360, 36), new Vector2(0, 452));
        // Its listener is added at the end of the method, because it needs the model created
        // there.
        var menu = Ui.RoundButton(game, "btnMenu", Art.Icons.Pause, ButtonKind.Blue, 88, new Vector2(290, 550));

        // The frame is drawn apart from the board so that the board's clip stops inside it:
        // pieces dropping in from above appear at the frame's inner edge, never over it.
        var frame = Ui.Image(game, "boardFrame", Art.Panel, new Vector2(600, 600), BoardPos);
        frame.raycastTarget = false;
        // Shares BoardPos with the frame so both have one centre. Five squares span 4 * 110 + 104
        // = 544 units, which leaves 16 on each side inside the 576-unit clip, itself 12 inside the
        // frame.
        var box = new EngineNode("gameBox", game) { SizeDelta = new Vector2(BoardInner, BoardInner), AnchoredPosition = BoardPos };
        box.AddComponent<RectMask>();
        // Sunk wells under the tiles, seen while tiles fall into place.
        var wells = new EngineNode("wells", box).Stretch();
        for (int i = 0; i < M003.CELLS; i++)
            Ui.Slot(wells, "well" + i.ToString(CultureInfo.InvariantCulture), new Vector2(G00302Template.Size, G00302Template.Size), ToV2(G00302.GetToPosition(i)));
        // Holds one hidden ring per cell, added in cell order, so child i belongs to cell i. At
        // 134 units a ring reaches 15 beyond its square on each side.
        var highlight = new EngineNode("highlight", box).Stretch();
        for (int i = 0; i < M003.CELLS; i++)
        {
            var hl = PanelUi.Picture(highlight, "hl" + i.ToString(CultureInfo.InvariantCulture), DragMergeUi.Ring, new Vector2(134, 134),
                ToV2(G00302.GetToPosition(i)), HighlightCell);
            // The cross is switched off on its own, so activating the ring does not bring it up
            // too.
            PanelUi.Picture(hl.node, "mark", DragMergeUi.Cross, new Vector2(44, 44), new Vector2(46, 46)).node.SetActive(false);
            hl.node.SetActive(false);
        }

        var tray = Ui.Image(game, "bloodBox", Art.Panel, new Vector2(640, 190), TrayPos).node;
        var anchors = new List<EngineNode>();
        for (int i = 0; i < Constant.CONSTANT_MAX_BLOOD; i++)
        {
            // The first slot stands apart at x -220 and is larger; the queue follows at -90, 20,
            // 130 and so on, 110 apart.
            var pos = i == 0 ? new Vector2(-220, 0) : new Vector2(-90 + (i - 1) * 110, 0);
            float scale = i == 0 ? 1.2f : 0.75f;
            var slot = Ui.Slot(tray, "pos" + i.ToString(CultureInfo.InvariantCulture), new Vector2(G00301Template.Size + 8, G00301Template.Size + 8), pos).node;
            slot.LocalScale = new Vector3(scale, scale, 1);
            anchors.Add(slot);
        }
        // The next piece's slot stands out from the queue behind it.
        PanelUi.Picture(anchors[0], "ring", DragMergeUi.Ring, new Vector2(G00301Template.Size + 20, G00301Template.Size + 20), Vector2.Zero, Style.Gold);

        var props = PanelUi.Empty("img_pros", game, new Vector2(640, 130), new Vector2(0, -525));
        var propIcons = new[] { Art.Icons.Bomb, Art.Icons.Hammer, Art.Icons.Star };
        for (int i = 1; i <= 3; i++)
        {
            // The listener needs its own copy: a for loop has one shared variable, so capturing i
            // would make all three buttons pass 4, its value after the loop.
            int type = i;
            // Props are numbered from 1, while the price list and the icon array start at 0.
            int cost = Constant.COMMON_CONFIG_PROP[i - 1];
            // The buttons sit at x -214, 0 and 214, with 18 units between them.
            var b = Ui.Button(props, "item" + i.ToString(CultureInfo.InvariantCulture), null, null, ButtonKind.Blue, new Vector2(196, 112), new Vector2((i - 2) * 214, 0));
            // G003 is added to the root further down, so it is looked up at click time; without it
            // the click does nothing.
            b.AddListener(() => root.GetComponent<G003>()?.OnClickProp(type));
            float lift = Style.ButtonLip / 2;
            Ui.Icon(b.node, "Icon", propIcons[i - 1], 76, new Vector2(-44, lift));
            var tag = PanelUi.Picture(b.node, "price", Art.Rounded, new Vector2(92, 62), new Vector2(42, lift), Style.Blue.Lip.WithAlpha(0.45f)).node;
            // A price of 0 means the prop is had for a video: the tag shows the video icon in
            // place of a diamond and a number.
            if (cost == 0)
            {
                Ui.Icon(tag, "video", Art.Icons.Video, 46);
                VideoButton.Attach(b.node);
            }
            else
            {
                Ui.Icon(tag, "diamond", Art.Icons.Diamond, 34, new Vector2(-22, 0));
                PanelUi.Outlined(tag, "txt", cost.ToString(CultureInfo.InvariantCulture), Style.TextBody, Style.Blue.Lip, new Vector2(50, 44), new Vector2(16, 0));
            }
            // Chosen: a gold ring and a tick, so the state never rests on colour alone.
            var sel = PanelUi.Picture(b.node, "selected", DragMergeUi.RingBold, new Vector2(212, 128), new Vector2(0, 1), Style.Gold).node;
            PanelUi.Picture(sel, "tick", DragMergeUi.Check, new Vector2(44, 44), new Vector2(88, 50));
            sel.SetActive(false);
        }

        // Pops over the board's top row, clear of the "Best" line even at its overshoot.
        var combo = Ui.Image(game, "m_img_double", Art.Button(ButtonKind.Orange), new Vector2(280, 84), G003.ComboHome).node;
        // The badge lies over the board's top row, so it must not catch clicks meant for the
        // pieces there.
        combo.GetComponent<Image>()!.raycastTarget = false;
        var comboTitle = PanelUi.Outlined(combo, "title", "", Style.TextHeading, Style.Orange.Lip, new Vector2(150, 60), new Vector2(-50, 3));
        Ui.Localize(comboTitle, "TXT_NO_62005");
        // An empty holder for the count, the same 48 by 70 units as a digit from BuildComboDigit.
        PanelUi.Empty("num", combo, new Vector2(48, 70), new Vector2(60, 3));

        var heart = PanelUi.Picture(game, "m_img_heart", Art.Icons.Heart, new Vector2(84, 84)).node;
        PanelUi.Outlined(heart, "txt", "+1", Style.TextSmall, Color.FromHex("#B8334C"), new Vector2(60, 40), new Vector2(0, 4));

        var layer = new EngineNode("layer", game).Stretch();
        // Zero-based, though the nodes are named prop1 to prop3: the image of prop type 2 is at
        // index 1.
        var propImages = new EngineNode[3];
        for (int i = 0; i < 3; i++)
        {
            var p = PanelUi.Picture(layer, "prop" + (i + 1).ToString(CultureInfo.InvariantCulture), propIcons[i], new Vector2(104, 104)).node;
            p.SetActive(false);
            propImages[i] = p;
        }

        // Wider than the body, which shrinks to fit, so the dimming reaches the screen's edges.
        var mask = Ui.Mask(body, "m_mask").node.Stretch(-400);
        var guideTip = PanelUi.Outlined(mask, "txt_guide", "", Style.TextHeading, Style.Ink, new Vector2(640, 100), new Vector2(0, 440));
        // The guide accepts only the centre cell, so its tip names it; the general tip stays for later.
        Ui.Localize(guideTip, "TXT_NO_10076");
        PanelUi.Picture(mask, "box", DragMergeUi.RingBold, new Vector2(132, 132), Vector2.Zero, Style.Gold);
        var finger = PanelUi.Picture(mask, "m_figner", DragMergeUi.Finger, new Vector2(96, 96)).node;

        var panels = new EngineNode("panels", root).Stretch();

        // Added once the nodes exist. The G003 fields are filled after AddComponent returns, so
        // code that runs during that call finds them still unset; a new field needs its own line
        // below.
        var model = root.AddComponent<M003>();
        var screen = root.AddComponent<G003>();
        screen.gameBox = box;
        screen.bloodBox = tray;
        // Order matters: index 0 is the large slot of the next piece, and the queue follows.
        screen.bloodPosList.AddRange(anchors);
        screen.m_adapt_body = body;
        body.AddComponent<ShrinksToFit>();
        screen.m_pannel_props = props;
        screen.txt_score = score;
        screen.txt_best = best;
        screen.m_img_double = combo;
        for (int i = 0; i < 3; i++) screen.m_img_props[i] = propImages[i];
        screen.m_figner = finger;
        screen.m_mask = mask;
        screen.m_img_heart = heart;
        screen.layer = layer;
        screen.panels = panels;
        screen.highlight = highlight;
        // Goes through the model's handler, read at click time, so a later subscriber is reached
        // and having none is harmless.
        menu.AddListener(() => model.OnClickReturnHandle?.Invoke(null));
        return root;
    }

    private static Vector2 ToV2(Vector3 v) => new(v.X, v.Y);
}

/// <summary>The panels of the drag-merge game and the combo digits.</summary>
public static class DragMergePanelTemplates
{
    public static EngineNode BuildResult(EngineNode? parent)
    {
        var root = new EngineNode("G00300", parent).Stretch();
        var panel = PanelUi.Dialog(root, new Vector2(600, 820), "TXT_NO_61014");
        // Half the dialog's height of 820, so each top - n below is a distance from its upper
        // edge; top - 120 puts the title at y 290.
        float top = 410;
        Ui.LabelId(panel, "txt_title", "TXT_NO_61020", Style.TextHeading, Style.InkMuted, new Vector2(460, 56), new Vector2(0, top - 120));
        var slot = Ui.Slot(panel, "score", new Vector2(400, 120), new Vector2(0, top - 210));
        var score = Ui.Label(slot.node, "txt_score_value", "0", Style.TextHuge, Style.Ink, new Vector2(360, 100));
        // The trophy leads the record line: the text starts right after it, whatever its length.
        var record = Ui.Label(panel, "txt_record_value", "", Style.TextBody, Style.InkMuted, new Vector2(340, 48), new Vector2(90, top - 305), TextAnchor.MiddleLeft);
        Ui.Icon(panel, "trophy", Art.Icons.Trophy, 44, new Vector2(-110, top - 305));
        // The button listeners capture this variable, not its value, so they see the component
        // assigned near the end. It must be set before any of them runs, or the call meets null.
        G00300 r = null!;
        var wide = new Vector2(440, Style.ButtonHeight);
        PanelUi.Button(panel, "btnAgain", Art.Icons.Refresh, "TXT_NO_62003", ButtonKind.Green, wide, new Vector2(0, top - 400), () => r.OnClickAgain());
        var diamond = PanelUi.PriceButton(panel, "btnDiamond", "TXT_NO_61012", Art.Icons.Diamond, "100", ButtonKind.Orange, wide, new Vector2(0, top - 512), () => r.OnClickDiamond());
        // The price the button asks; read from here so the panel and the charge agree.
        var need = Ui.Label(diamond.node, "needGEM", "100", 1, Color.Clear, new Vector2(10, 10));
        // Reaches the visible price by its path inside the button that PriceButton built. Renaming
        // a node on that path makes this lookup fail here with a null reference.
        var needText = diamond.node.Find("tag/Price")!.GetComponent<Text>()!;
        var half = new Vector2(210, 88);
        // Two 210-unit halves at x -115 and 115 leave a gap of 20 and together match the 440-unit
        // buttons above.
        var ads = Ui.Button(panel, "btnAds", Art.Icons.Video, "+40", ButtonKind.Orange, half, new Vector2(-115, top - 624));
        ads.AddListener(() => r.OnClickAds());
        VideoButton.Attach(ads.node);
        Ui.TrailingIcon(ads, "diamond", Art.Icons.Diamond, 40, 40);
        PanelUi.Button(panel, "btnHome", Art.Icons.Home, "TXT_NO_61010", ButtonKind.Blue, half, new Vector2(115, top - 624), () => r.OnClickHome());
        var tipAnchor = PanelUi.Empty("tip0", panel, new Vector2(24, 24), new Vector2(-240, top - 730));
        var marker = PanelUi.Picture(panel, "img_circle", Art.Icons.Hint, new Vector2(44, 44), new Vector2(-240, top - 730), Style.Gold);
        var tips = Ui.Label(panel, "txt_tips", "", Style.TextCaption, Style.InkMuted, new Vector2(460, 76), new Vector2(30, top - 730), TextAnchor.MiddleLeft);
        tips.noLoneLastWord = true;
        r = root.AddComponent<G00300>();
        r.m_img_circle = marker;
        r.m_txt_tips = tips;
        r.m_tips_component.Add(tipAnchor);
        r.m_tips_content.AddRange(["TXT_NO_62008", "TXT_NO_62009", "TXT_NO_62007"]);
        r.m_txt_score_value = score;
        r.m_txt_record_value = record;
        // The panel gets both the clear label and the visible price. Both start at 100, so change
        // the two literals together.
        r.m_needGEM = need;
        r.m_txt_needGEM = needText;
        return root;
    }

    /// <summary>A combo digit, for when the shared ones are not registered.</summary>
    public static EngineNode BuildComboDigit(EngineNode? parent, char digit)
    {
        // The name carries the digit, so '3' gives combo_3.
        var n = new EngineNode("combo_" + digit, parent) { SizeDelta = new Vector2(48, 70) };
        var t = n.AddComponent<Text>();
        t.text = digit.ToString();
        t.fontSize = 60;
        t.color = Style.Gold;
        t.outlineColor = Style.Orange.Lip;
        t.outlineWidth = 4;
        t.raycastTarget = false;
        return n;
    }
}
