/*
 * Builds the node tree of the puzzle-of-the-day page once, as three layers under one body: the
 * calendar, a making card and the board. Register ties Build to the page's template key, and Build
 * fills the fields of DailyPage with the nodes it makes, so the page can change texts and switch
 * layers later. Only the calendar starts active. BuildDay makes the day cells without a position;
 * Place sets one from a slot number.
 */
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>Builds the puzzle-of-the-day page: the calendar, the making state and the board.</summary>
public static class DailyTemplates
{
    public const float BODY_WIDTH = 720f;
    public const float BODY_HEIGHT = 1150f;
    /// <summary>
    /// Centre to centre, so 84-wide cells stand 8 apart and seven columns span 6 × 92 + 84 = 636,
    /// inside the 700-wide sheet.
    /// </summary>
    private const float DayStep = 92f;
    private const float DaySize = 84f;
    /// <summary>
    /// Height of the first row's centre above the middle of the body. The sixth row lies at 330 - 5
    /// × 92 = -130 and its cells end at -172, above the sheet's lower edge at 125 - 340 = -215.
    /// </summary>
    private const float CalendarTop = 330f;

    public static void Register() => Templates.Register(DailyPage.TEMPLATE, Build);

    private static Node Build(Node? parent)
    {
        var root = new Node(DailyProgress.PAGE, parent);
        root.Stretch();
        var page = root.AddComponent<DailyPage>();
        // Swallows taps so nothing behind the page reacts.
        root.AddComponent<Image>().color = Color.Clear;

        // Offsets below count from the centre of this fixed area, so x must stay within 360 and y
        // within 575 either way, half the element's own size included.
        var body = Ui.Node(root, "body", new Vector2(BODY_WIDTH, BODY_HEIGHT));
        body.AddComponent<ShrinksToFit>();
        page.body = body;

        var ret = Ui.RoundButton(body, "btnReturn", Art.Icons.Back, ButtonKind.Orange, 84, new Vector2(-302, 510));
        ret.AddListener(page.OnClickReturn);
        var home = Ui.RoundButton(body, "btnHome", Art.Icons.Home, ButtonKind.Blue, 84, new Vector2(302, 510));
        home.AddListener(() =>
        {
            SoundHelper.Play("btn_click");
            Pages.GoHome();
        });
        page.m_txt_title = Ui.OutlinedLabel(body, "m_txt_title", "", Style.TextHeading, Style.Blue.Lip, new Vector2(480, 64), new Vector2(0, 512));

        // ---- calendar ----
        var cal = Ui.Node(body, "calendar", new Vector2(BODY_WIDTH, BODY_HEIGHT));
        page.calendar = cal;
        // Thirty days starting late in a week take six rows: the sheet holds all six.
        var sheet = Ui.Image(cal, "sheet", Art.Panel, new Vector2(700, 680), new Vector2(0, 125));
        Looks.Tint(sheet, l => l.Sheet);
        sheet.raycastTarget = false;
        page.m_txt_streak = Ui.OutlinedLabel(cal, "m_txt_streak", "", Style.TextBody, Style.Orange.Lip, new Vector2(600, 52), new Vector2(0, 420));
        var days = Ui.Node(cal, "days", new Vector2(BODY_WIDTH, 600));
        // Cells go into m_days in index order, all at the same spot until Place moves them. The
        // index is not the slot: with a first day on Sunday (slot 6), cell 29 belongs in slot 35,
        // the sixth row.
        for (int i = 0; i < DailyProgress.CalendarDays; i++) page.m_days.Add(BuildDay(days, i, page));

        page.m_btn_plain = Ui.Button(cal, "btnPlain", null, "", ButtonKind.Green, new Vector2(440, 96), new Vector2(0, -270));
        page.m_btn_plain.AddListener(() => page.OnClickPlay(false));
        page.m_btn_bridge = Ui.Button(cal, "btnBridge", null, "", ButtonKind.Blue, new Vector2(440, 96), new Vector2(0, -390));
        page.m_btn_bridge.AddListener(() => page.OnClickPlay(true));
        page.m_txt_note = Ui.Label(cal, "m_txt_note", "", Style.TextSmall, Style.Ink, new Vector2(600, 44), new Vector2(0, -480));

        // ---- making ----
        var making = Ui.Node(body, "making", new Vector2(BODY_WIDTH, 200));
        page.making = making;
        var card = Looks.Tint(Ui.Image(making, "card", Art.Rounded, new Vector2(560, 120), Vector2.Zero), l => l.Panel.WithAlpha(0.9f));
        card.raycastTarget = false;
        Ui.LabelId(making, "txtMaking", DailyText.MAKING, Style.TextBody, Style.Ink, new Vector2(520, 60));
        making.SetActive(false);

        // ---- play ----
        var play = Ui.Node(body, "play", new Vector2(BODY_WIDTH, BODY_HEIGHT));
        page.play = play;
        var info = Looks.Tint(Ui.Image(play, "info", Art.Rounded, new Vector2(520, 56), new Vector2(0, 432)), l => l.Panel.WithAlpha(0.85f));
        info.raycastTarget = false;
        page.m_txt_play_title = Ui.Label(info.node, "m_txt_play_title", "", Style.TextSmall, Style.Ink, new Vector2(500, 44));
        // Size and height come from G0011Template, so changing them there moves this board too.
        var connect = ConnectTemplates.BuildConnect(play, G0011Template.BOARD_SIZE);
        connect.node.AnchoredPosition = new Vector2(0, G0011Template.BOARD_Y);
        page.m_connect = connect;
        play.SetActive(false);
        return root;
    }

    private static DailyDayCell BuildDay(Node days, int i, DailyPage page)
    {
        var n = Ui.Node(days, "day_" + i, new Vector2(DaySize, DaySize));
        var cell = n.AddComponent<DailyDayCell>();
        // The hit area: the coloured square changes, the button stays.
        n.AddComponent<Image>().color = Color.Clear;
        cell.page = page;
        // The ring is 92 wide against 80 for bg, leaving a 6-wide rim on each side. It equals
        // DayStep, so rings of neighbouring days meet without overlapping; a wider one would need
        // a larger step.
        var ring = Looks.Tint(UiBits.Box(n, "ring", new Vector2(DaySize + 8), Vector2.Zero, Style.Ink), l => l.Ink);
        ring.raycastTarget = false;
        cell.m_ring = ring.node;
        cell.m_bg = UiBits.Box(n, "bg", new Vector2(DaySize - 4), Vector2.Zero, DailyDayCell.MissedColor);
        // The whole square, so a larger text size can grow the day's number.
        cell.m_text = Ui.OutlinedLabel(n, "Text", "", Style.TextBody, Style.OnLightOutline, new Vector2(DaySize - 12, DaySize - 12));
        var button = n.AddComponent<Button>();
        button.pressScale = Style.ButtonPress;
        button.AddListener(cell.OnClick);
        return cell;
    }

    /// <summary>Puts a day in its week row and weekday column (Monday first).</summary>
    public static void Place(Node day, int slot)
    {
        // Slot 9 gives column 2, row 1, so x = (2 - 3) × 92 = -92 and y = 330 - 92 = 238. Slots
        // must not be negative: -1 % 7 is -1 in C#, which lands left of Monday.
        int col = slot % 7, row = slot / 7;
        day.AnchoredPosition = new Vector2((col - 3) * DayStep, CalendarTop - row * DayStep);
    }
}
