/*
 * Registers the dot-join screens and builds the play screen's node tree in code. The builder is
 * handed over under a template name, and each call makes a new root carrying the level model and
 * the screen component. It then lays out a fixed-size body and stores the parts the screen needs
 * in that component's fields. Every button reports to the screen's one click handler, so no game
 * rule lives here.
 */
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>Registers the dot-join screens' templates: the catalogue and the play screen.</summary>
public static class DotJoinScreens
{
    public static void Register()
    {
        CatalogueTemplates.Register();
        // Build is passed as a delegate, so nothing is created until the template is asked for.
        Templates.Register(G0011.TEMPLATE, G0011Template.Build);
    }
}

/// <summary>Builds the play screen: title and counters, the board, and the buttons under it.</summary>
public static class G0011Template
{
    public const float BODY_WIDTH = 720f;
    public const float BODY_HEIGHT = 1150f;
    public const float BOARD_SIZE = 660f;
    /// <summary>
    /// Centred at y 30, the 660 board spans -300 to 360: 38 below the counters' box (398 to 462)
    /// and 78 above the buttons' top edge (-378).
    /// </summary>
    public const float BOARD_Y = 30f;

    public static Node Build(Node? parent)
    {
        var root = new Node("G0011", parent);
        root.Stretch();
        // The model first, so it has registered itself when the screen wakes.
        root.AddComponent<M0011>();
        // The screen's fields are filled by the lines below, so code that runs during AddComponent
        // cannot count on them.
        var screen = root.AddComponent<G0011>();

        var area = Ui.Fill(root, "m_panel_area");
        var body = Ui.Node(area, "m_game_body", new Vector2(BODY_WIDTH, BODY_HEIGHT));
        screen.m_panel_area = area;
        screen.m_game_body = body;
        body.AddComponent<ShrinksToFit>();

        var menu = Ui.RoundButton(body, "btnMenu", Art.Icons.Back, ButtonKind.Orange, 84, new Vector2(-302, 510));
        // The handler gets the pressed button's own node, which is how one method can serve all
        // the buttons.
        menu.AddListener(() => screen.OnClickBtns(menu.node));
        var home = Ui.RoundButton(body, "btnHome", Art.Icons.Home, ButtonKind.Blue, 84, new Vector2(302, 510));
        home.AddListener(() => screen.OnClickBtns(home.node));

        var title = Ui.OutlinedLabel(body, "m_txt_level", "", Style.TextHeading, Style.Blue.Lip, new Vector2(480, 64), new Vector2(0, 512));
        screen.m_txt_level = title;
        Ui.Localize(title, "TXT_NO_10002");

        // The counters' boxes leave room for a larger text size between the title and the board.
        var info = Looks.Tint(Ui.Image(body, "info", Art.Rounded, new Vector2(520, 64), new Vector2(0, 430)), l => l.Panel.WithAlpha(0.85f));
        info.raycastTarget = false;
        screen.m_txt_moves = Ui.Label(info.node, "m_txt_moves", "", Style.TextSmall, Style.Ink, new Vector2(240, 56), new Vector2(-126, 0));
        screen.m_txt_filled = Ui.Label(info.node, "m_txt_filled", "", Style.TextSmall, Style.Ink, new Vector2(240, 56), new Vector2(126, 0));
        info.node.AddComponent<SameTextSize>().Add(screen.m_txt_moves).Add(screen.m_txt_filled);

        var connect = ConnectTemplates.BuildConnect(body, BOARD_SIZE);
        connect.node.AnchoredPosition = new Vector2(0, BOARD_Y);
        screen.m_connect = connect;
        screen.m_connectNode = connect.node;

        float y = -430;
        var refresh = Ui.RoundButton(body, "btnRefresh", Art.Icons.Refresh, ButtonKind.Blue, 104, new Vector2(-258, y));
        refresh.AddListener(() => screen.OnClickBtns(refresh.node));
        // One group on the body takes all four captions, though each sits under a different
        // button; a new button's caption belongs in it too.
        var same = body.AddComponent<SameTextSize>();
        same.Add(Caption(refresh.node, DotJoinText.RESTART));
        var undo = Ui.RoundButton(body, "btnUndo", Art.Icons.Back, ButtonKind.Blue, 104, new Vector2(-98, y));
        undo.AddListener(() => screen.OnClickBtns(undo.node));
        same.Add(Caption(undo.node, DotJoinText.UNDO));
        screen.m_btn_undo = undo;
        var symbols = Ui.RoundButton(body, "btnSymbols", Art.Icons.Star, ButtonKind.Grey, 104, new Vector2(62, y));
        symbols.AddListener(() => screen.OnClickBtns(symbols.node));
        same.Add(Caption(symbols.node, DotJoinText.SYMBOLS));
        screen.m_btn_symbols = symbols.GetComponent<Image>();

        var hint = Ui.Button(body, "btnHint", Art.Icons.Hint, null, ButtonKind.Orange, new Vector2(190, 104), new Vector2(238, y));
        hint.AddListener(() => screen.OnClickBtns(hint.node));
        // Depends on Ui.Button naming its icon child "Icon". Moving it left makes room for the
        // diamond at 14 and the price at 58.
        hint.node.Find("Icon")!.AnchoredPosition = new Vector2(-48, 3);
        Ui.Icon(hint.node, "diamond", Art.Icons.Diamond, 36, new Vector2(14, 3));
        // The starting text equals the default of M0011.HintCousnme, the price BuyHint charges; it
        // is not read from there.
        screen.m_txt_consume = Ui.OutlinedLabel(hint.node, "m_txt_consume", "50", Style.TextHeading, Style.Orange.Lip, new Vector2(70, 56), new Vector2(58, 4));
        same.Add(Caption(hint.node, DotJoinText.HINT));
        return root;
    }

    // Taller than the caption needs, so a larger text size has room to grow it.
    private static Text Caption(Node button, string id)
    {
        // The round buttons stand 160 apart, so a width of 156 leaves 4 between neighbouring
        // captions.
        var t = Ui.LabelId(button, "caption", id, Style.TextCaption, Style.OnColor, new Vector2(156, 48), new Vector2(0, -85));
        t.outlineColor = Style.OnLightOutline;
        t.outlineWidth = Style.LabelOutline;
        return t;
    }
}
