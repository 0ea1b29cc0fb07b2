/*
 * Assembles the tap-merge screen as a node tree in code and hands the nodes the game needs to the
 * G002 component through its fields. Build creates the root, the model and the screen, then the
 * top bar, play area and pads, and last the tips, finger and combo badge. Pointer input returns to
 * the screen through G002Touch, whose callbacks are set while the play area and pads are built,
 * and through button listeners. Positions are in body space, or relative to a parent placed in it,
 * so the layout constants, TapMergeGeometry and G00201.CellPosition have to stay in step.
 */
using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>Passes pointer events of a node to whoever listens.</summary>
public sealed class G002Touch : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    /// <summary>
    /// The board's instance sets only Click and the pads' instance sets Down, Drag and Up; an event
    /// whose callback is null is dropped.
    /// </summary>
    public Action<PointerEventData>? Down, Drag, Up, Click;
    public void OnPointerDown(PointerEventData e) => Down?.Invoke(e);
    public void OnPointerUp(PointerEventData e) => Up?.Invoke(e);
    public void OnDrag(PointerEventData e) => Drag?.Invoke(e);
    public void OnPointerClick(PointerEventData e) => Click?.Invoke(e);
}

/// <summary>
/// Builds the tap-merge screen: score bar, play area with the hanging board, end line, launch
/// pads, tips, guide finger and combo badge. Colours and sizes live here so the look is easy to restyle.
/// </summary>
public static class G002Template
{
    public static readonly Color BodyColor = Color.FromHex("#fbf3e4");
    public static readonly Color InkColor = Color.FromHex("#3d405b");
    /// <summary>
    /// Same value as InkColor but a separate field, so the play area can be restyled without
    /// touching the text.
    /// </summary>
    public static readonly Color PlayColor = Color.FromHex("#3d405b");
    public static readonly Color SlotColor = Color.FromHex("#4a4e6e");
    public static readonly Color CeilingColor = Color.FromHex("#2a2c45");
    public static readonly Color RailColor = Color.FromHex("#8d93c4");
    public static readonly Color EndLineColor = Color.FromHex("#ef476f");
    public static readonly Color PadColor = Color.FromHex("#e6dac4");
    public static readonly Color AccentColor = Color.FromHex("#f4a259");
    public static readonly Color CoinColor = Color.FromHex("#ffd166");

    public const float BODY_WIDTH = 720f;
    public const float BODY_HEIGHT = 1180f;
    // Body space (centre origin, y up): the board's top edge at its top position, and the play area around it.
    public const float BOARD_TOP = 460f;
    /// <summary>
    /// The play area runs from 470 down to -430, which makes it 900 tall with its centre at 20. The
    /// top bar fills 470 to 590, the body's upper edge, so raising this value pushes the play area
    /// under the bar.
    /// </summary>
    public const float PLAY_TOP = 470f;
    public const float PLAY_BOTTOM = -430f;
    /// <summary>
    /// The pad strip is 130 tall, so it covers -565 to -435 and starts 5 units below the play
    /// area's bottom edge.
    /// </summary>
    public const float PADS_Y = -500f;

    /// <summary>
    /// Returns the root with the finger, combo badge, column highlight, landing ghost, coin and
    /// warning inactive; whoever shows one has to activate it. The screen's fields are filled along
    /// the way, so the G002 component is added before the Build helpers that receive it.
    /// </summary>
    public static Node Build(Node? parent)
    {
        var root = new Node("G002", parent);
        root.Stretch();
        // The model first, so it has registered itself when the screen wakes.
        root.AddComponent<M002>();
        var screen = root.AddComponent<G002>();

        var area = new Node("m_panel_area", root);
        area.Stretch();
        var body = new Node("m_game_body", area) { SizeDelta = new(BODY_WIDTH, BODY_HEIGHT) };
        Looks.Tint(Fill(body, BodyColor), l => l.TapBody);
        screen.m_panel_area = area;
        screen.m_game_body = body;
        body.AddComponent<ShrinksToFit>();

        BuildTop(body, screen);
        BuildPlay(body, screen);
        BuildPads(body, screen);

        // Low enough that the guide finger's dip under the pads never covers the words.
        var tips = new Node("m_txt_tips", body) { SizeDelta = new(680, 36), AnchoredPosition = new(0, -572) };
        // The label starts empty; its text id sits in the language component below, beginning with
        // the screen's first tip.
        var tipsText = Looks.Tint(Label(tips, "", 28, InkColor), l => l.TapInk);
        var lang = tips.AddComponent<LanguageComponent>();
        lang.m_text = tipsText;
        lang.m_id = screen.m_data_tiptxts[0];
        screen.m_txt_tips = tipsText;
        screen.m_tips_language = lang;

        // Starts 10 units below the pads' centre line. Ring and dot both have raycasting off, so
        // the finger does not take the touches meant for the pads under it.
        var finger = new Node("m_img_finger", body) { SizeDelta = new(64, 64), AnchoredPosition = new(30, PADS_Y - 10) };
        var ring = finger.AddComponent<Image>();
        ring.shape = ImageShape.Circle;
        ring.color = new Color(1, 1, 1, 0.55f);
        ring.raycastTarget = false;
        var tip = new Node("tip", finger) { SizeDelta = new(28, 28) };
        var dot = tip.AddComponent<Image>();
        dot.shape = ImageShape.Circle;
        dot.color = Color.White;
        dot.raycastTarget = false;
        finger.SetActive(false);
        screen.m_img_finger = finger;

        var badge = new Node("m_img_double", body) { SizeDelta = new(240, 96), AnchoredPosition = G002.ComboHome };
        var pill = badge.AddComponent<Image>();
        pill.shape = ImageShape.Rounded;
        // Half of the badge's 96 height, which makes the ends full half circles; change the two
        // together.
        pill.cornerRadius = 48;
        pill.color = AccentColor;
        pill.raycastTarget = false;
        var combo = new Node("label", badge) { SizeDelta = new(120, 96), AnchoredPosition = new(-50, 0) };
        var comboText = Label(combo, Language.GetText("TXT_NO_62005"), 30, Color.White);
        comboText.outlineColor = Style.Orange.Lip;
        var comboLang = combo.AddComponent<LanguageComponent>();
        comboLang.m_text = comboText;
        comboLang.m_id = "TXT_NO_62005";
        // An empty holder to the right of the word, 10 wide and as tall as the badge; no digit is
        // put in it here.
        _ = new Node("num", badge) { SizeDelta = new(10, 96), AnchoredPosition = new(40, 0) };
        badge.SetActive(false);
        screen.m_img_double = badge;

        return root;
    }

    private static void BuildTop(Node body, G002 screen)
    {
        // Centred at 530 and 120 tall, the bar ends exactly at PLAY_TOP below and at the body's
        // edge, 590, above.
        var top = new Node("top", body) { SizeDelta = new(BODY_WIDTH, 120), AnchoredPosition = new(0, 530) };
        // The left corner stays free for the home screen's back button.
        var score = new Node("txt_score", top) { SizeDelta = new(236, 70), AnchoredPosition = new(-82, 12) };
        screen.txt_score = Looks.Tint(Label(score, "0", 60, InkColor), l => l.TapInk);
        // As tall as the bar lets it, so a larger text size can grow the record.
        var best = new Node("txt_best", top) { SizeDelta = new(236, 38), AnchoredPosition = new(-82, -41) };
        screen.txt_best = Looks.Tint(Label(best, "", 24, InkColor.WithAlpha(0.7f)), l => l.TapInk.WithAlpha(0.7f));

        // The row spans x 39 to 261, between the score, which ends at 36, and the pause button,
        // which starts at 264. Widening any of them makes neighbours overlap.
        var props = new Node("m_pannel_props", top) { SizeDelta = new(222, 120), AnchoredPosition = new(150, 0) };
        var holder = new Node("img_pros", props) { SizeDelta = new(222, 120) };
        for (int id = 1; id <= 3; id++)
        {
            // A for loop has one variable shared by all its closures, so without this copy each
            // button would call OnClickProp with 4, the value of id after the loop.
            int type = id;
            // The three centres fall at -74, 0 and 74.
            var item = new Node("item" + id.ToString(CultureInfo.InvariantCulture), holder) { SizeDelta = new(56, 56), AnchoredPosition = new(-74 + (id - 1) * 74, 0) };
            var img = item.AddComponent<Image>();
            img.shape = ImageShape.Circle;
            Looks.Tint(img, l => l.TapPad);
            PropIcon(item, id);
            // What the prop works on, as a noun: none of them acts yet, so no verb and no price.
            var name = new Node("name", item) { SizeDelta = new(74, 26), AnchoredPosition = new(0, -45) };
            Ui.Localize(Looks.Tint(Label(name, "", Style.TextCaption, InkColor), l => l.TapInk), PropNameIds[id - 1]);
            item.AddComponent<Button>().AddListener(() => screen.OnClickProp(type));
            // Added in id order, so the button of prop id is at index id - 1, as its name is in
            // PropNameIds.
            screen.m_propButtons.Add(item);
        }
        // The props only say "Coming soon!" when used, so the row wears the home screen's "Soon" tag.
        // Towards the left, clear of the tag that hangs under the top bar's "+" right above the row.
        UiBits.SoonTag(holder, new Vector2(-56, 42));
        screen.m_pannel_props = props;

        // The same round glyph button as the home screen's back and settings buttons.
        var pauseButton = Ui.RoundButton(top, "btnMenu", Art.Icons.Pause, ButtonKind.Blue, 84, new Vector2(306, 0));
        // The listener passes the button's own node to OnClickReturn, so it is taken from the
        // finished button first.
        var pause = pauseButton.node;
        pauseButton.AddListener(() => screen.OnClickReturn(pause));
    }

    /// <summary>Text ids of the props' names: one block, whole rows, every block of a number.</summary>
    public static readonly string[] PropNameIds = ["TXT_NO_10077", "TXT_NO_10078", "TXT_NO_10079"];

    // Drawn marks for the three props: one cell, whole rows, every block of a number.
    private static void PropIcon(Node item, int id)
    {
        // Draws one shape of the icon. Raycasting is off so that a tap on a mark reaches the
        // prop's circle behind it.
        void Mark(string name, Vector2 size, Vector2 at, ImageShape shape)
        {
            var n = new Node(name, item) { SizeDelta = size, AnchoredPosition = at };
            var i = n.AddComponent<Image>();
            i.shape = shape;
            i.cornerRadius = 5;
            Looks.Tint(i, l => l.TapInk);
            i.raycastTarget = false;
        }
        switch (id)
        {
            case 1: Mark("cell", new(26, 26), Vector2.Zero, ImageShape.Rounded); break;
            case 2:
                // Three bars 7 high at y -11, 0 and 11, leaving gaps of 4.
                for (int r = 0; r < 3; r++) Mark("row" + r, new(34, 7), new(0, -11 + r * 11), ImageShape.Rect);
                break;
            default:
                // k % 2 picks the column and k / 2 the row, so k = 0 to 3 gives (-8,-8), (8,-8),
                // (-8,8) and (8,8), a two by two square.
                for (int k = 0; k < 4; k++) Mark("dot" + k, new(11, 11), new((k % 2) * 16 - 8, (k / 2) * 16 - 8), ImageShape.Circle);
                break;
        }
    }

    /// <summary>
    /// Everything that belongs to the board hangs from one holder node, so moving the holder
    /// carries the mask, map, end line and warning together. The background, the clipping and the
    /// touch area belong to the play node and stay where they are.
    /// </summary>
    private static void BuildPlay(Node body, G002 screen)
    {
        float height = PLAY_TOP - PLAY_BOTTOM;
        // The play node sits at this height in the body, so body-space values such as BOARD_TOP
        // have it subtracted before they are used for a child of the play node.
        float centre = (PLAY_TOP + PLAY_BOTTOM) / 2;
        var play = new Node("play", body) { SizeDelta = new(600, height), AnchoredPosition = new(0, centre) };
        var bg = play.AddComponent<Image>();
        bg.shape = ImageShape.Rounded;
        bg.cornerRadius = 24;
        bg.color = PlayColor;
        bg.raycastTarget = false;
        // Clips what is deliberately built too large, such as the 1400 tall ceiling and the column
        // highlight, to the play area.
        play.AddComponent<RectMask>();

        // The holder's origin is the board's centre in its top position.
        var holder = new Node("board", play) { SizeDelta = Vector2.Zero, AnchoredPosition = new(0, BOARD_TOP - TapMergeGeometry.BOARD_HEIGHT / 2 - centre) };

        var mask = new Node("m_mask", holder) { SizeDelta = new(TapMergeGeometry.BOARD_WIDTH, TapMergeGeometry.MASK_HEIGHT), Pivot = new(0.5f, 1f) };
        // Measured from the mask's top edge, which sits one mask height above the board's centre.
        var top = new Vector2(0.5f, 1f);
        var ceiling = new Node("ceiling", mask) { AnchorMin = top, AnchorMax = top, SizeDelta = new(600, 1400), Pivot = new(0.5f, 0f), AnchoredPosition = new(0, TapMergeGeometry.BOARD_HEIGHT / 2 - TapMergeGeometry.MASK_HEIGHT) };
        Fill(ceiling, CeilingColor).raycastTarget = false;
        // Shares the ceiling's anchors, pivot and offset, so the 8 unit strip lies along the
        // ceiling's lower edge. Change both offsets together or they separate.
        var rail = new Node("rail", mask) { AnchorMin = top, AnchorMax = top, SizeDelta = new(600, 8), Pivot = new(0.5f, 0f), AnchoredPosition = new(0, TapMergeGeometry.BOARD_HEIGHT / 2 - TapMergeGeometry.MASK_HEIGHT) };
        Fill(rail, RailColor).raycastTarget = false;
        screen.m_mask = mask;

        var map = new Node("m_map", holder) { SizeDelta = new(TapMergeGeometry.BOARD_WIDTH, TapMergeGeometry.BOARD_HEIGHT) };
        screen.m_map = map;
        var slots = new Node("slots", map);
        slots.Stretch();
        // One slot per cell index, placed by the same CellPosition the blocks move to, so a change
        // of cell size shifts slots and blocks alike.
        for (int idx = 0; idx < M002.CELL_COUNT; idx++)
        {
            var slot = new Node("slot" + idx.ToString(CultureInfo.InvariantCulture), slots) { SizeDelta = new(G00201Template.BLOCK_SIZE, G00201Template.BLOCK_SIZE), AnchoredPosition = G00201.CellPosition(idx) };
            var img = slot.AddComponent<Image>();
            img.shape = ImageShape.Rounded;
            img.cornerRadius = 18;
            img.color = SlotColor.WithAlpha(0.55f);
            img.raycastTarget = false;
        }
        // 4 units narrower than a column, and 2000 taller than the board so that its ends run past
        // it above and below. It is built at the map's centre and has to be placed on a column
        // before it is shown.
        var highlight = new Node("column_highlight", map) { SizeDelta = new(M002.CONSTANT_CELL_WIDTH - 4, TapMergeGeometry.BOARD_HEIGHT + 2000), Pivot = new(0.5f, 0.5f) };
        var hl = highlight.AddComponent<Image>();
        hl.shape = ImageShape.Rounded;
        hl.cornerRadius = 20;
        hl.color = new Color(1, 1, 1, 0.16f);
        hl.raycastTarget = false;
        highlight.SetActive(false);
        screen.m_columnHighlight = hl;

        // Built without a colour or a cell; both have to be set before it is shown.
        var ghost = new Node("landing_ghost", map) { SizeDelta = new(G00201Template.BLOCK_SIZE, G00201Template.BLOCK_SIZE) };
        var gi = ghost.AddComponent<Image>();
        gi.shape = ImageShape.Rounded;
        gi.cornerRadius = 18;
        gi.raycastTarget = false;
        ghost.SetActive(false);
        screen.m_landingGhost = gi;

        // Disc, inner disc and mark form one coin. The screen gets the outer image, and since the
        // other two are children of its node, hiding or moving that node takes them along.
        var coin = new Node("m_img_coin", map) { SizeDelta = new(60, 60) };
        var ci = coin.AddComponent<Image>();
        ci.shape = ImageShape.Circle;
        ci.color = CoinColor;
        ci.raycastTarget = false;
        var inner = new Node("inner", coin) { SizeDelta = new(40, 40) };
        var ii = inner.AddComponent<Image>();
        ii.shape = ImageShape.Circle;
        ii.color = Color.FromHex("#f8961e");
        ii.raycastTarget = false;
        var mark = new Node("mark", coin) { SizeDelta = new(14, 22) };
        var mi = mark.AddComponent<Image>();
        mi.shape = ImageShape.Rounded;
        mi.cornerRadius = 4;
        mi.color = CoinColor;
        mi.raycastTarget = false;
        coin.SetActive(false);
        screen.m_img_coin = ci;

        var end = new Node("m_objEndPos", holder) { SizeDelta = new(590, 6), AnchoredPosition = new(0, TapMergeGeometry.END_LINE_Y) };
        // Twelve dashes 30 wide, one every 50 units from -275 to 275, leave gaps of 20 and span
        // 580 of the line's 590.
        for (int i = 0; i < 12; i++)
        {
            var dash = new Node("dash" + i, end) { SizeDelta = new(30, 6), AnchoredPosition = new(-275 + i * 50, 0) };
            var d = dash.AddComponent<Image>();
            d.color = EndLineColor;
            d.raycastTarget = false;
        }
        screen.m_objEndPos = end;

        // The pivot is at the bottom edge, so the tinted band rises 90 units from the end line
        // instead of straddling it.
        var warn = new Node("warning", holder) { SizeDelta = new(600, 90), Pivot = new(0.5f, 0f), AnchoredPosition = new(0, TapMergeGeometry.END_LINE_Y) };
        var wi = Fill(warn, EndLineColor.WithAlpha(0.3f));
        wi.raycastTarget = false;
        warn.SetActive(false);
        screen.m_warning = wi;

        // An invisible image over the whole play area. Its raycastTarget is left alone, unlike
        // that of the decorations, because it exists to receive taps. As a child of the play node
        // it covers the same area wherever the board hangs.
        var touch = new Node("touch", play);
        touch.Stretch();
        touch.AddComponent<Image>().color = Color.Clear;
        var t = touch.AddComponent<G002Touch>();
        t.Click = screen.OnTouchMap;
        screen.m_touchArea = touch;
    }

    private static void BuildPads(Node body, G002 screen)
    {
        // One touch component serves the whole strip, so a drag across columns keeps reporting to
        // the same callbacks. The pads inside are only drawn and have raycasting off.
        var pads = new Node("pads", body) { SizeDelta = new(600, 130), AnchoredPosition = new(0, PADS_Y) };
        pads.AddComponent<Image>().color = Color.Clear;
        var t = pads.AddComponent<G002Touch>();
        t.Down = screen.OnTouchStartBox;
        t.Drag = screen.OnTouchMoveBox;
        t.Up = screen.onTouchEndBox;
        for (int col = 0; col < M002.CONSTANT_MAP_COL; col++)
        {
            // The x comes from the cell formula; row 0 is arbitrary, as only X is used. Pads, play
            // area and board are all centred on x = 0, so each pad lines up with its column, the
            // first at -220.
            var pad = new Node("pad" + col.ToString(CultureInfo.InvariantCulture), pads) { SizeDelta = new(104, 104), AnchoredPosition = new(G00201.CellPosition(0, col).X, 0) };
            var img = pad.AddComponent<Image>();
            img.shape = ImageShape.Rounded;
            img.cornerRadius = 22;
            Looks.Tint(img, l => l.TapPad);
            img.raycastTarget = false;
            // Filled in column order, so the list index is the column.
            screen.bloodPosList.Add(pad);
        }
    }

    /// <summary>A combo digit when no digit image is registered.</summary>
    public static Node BuildComboDigit(Node parent, char digit)
    {
        var n = new Node("combo_" + digit, parent) { SizeDelta = new(48, 80) };
        var t = Label(n, digit.ToString(), 56, Color.White);
        t.outlineColor = new Color(0.5f, 0.25f, 0.05f, 0.8f);
        return n;
    }

    /// <summary>
    /// Shared text set-up: a single line, no raycasting, and bestFit on, which makes the node's
    /// SizeDelta matter to how large the text can get.
    /// </summary>
    public static Text Label(Node n, string text, float size, Color color)
    {
        var t = n.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.raycastTarget = false;
        t.wrap = false;
        t.bestFit = true;
        return t;
    }

    /// <summary>
    /// Leaves raycastTarget at its default; callers that fill a mere decoration switch it off
    /// themselves, as the ceiling, rail and warning do.
    /// </summary>
    private static Image Fill(Node n, Color color)
    {
        var img = n.AddComponent<Image>();
        img.color = color;
        return img;
    }
}
