using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// The puzzle-of-the-day page, opened from the dot-join chapter list: a calendar of the last 30
/// days with the streak, the day's two puzzles, a short "making" state while the worker builds a
/// board, and the board itself. The back button and key step back one view at a time.
/// </summary>
public sealed class DailyPage : Component, IConnectModel, IPageOfKind
{
    public const string TEMPLATE = "Prefabs/Daily";

    public enum View { Calendar, Making, Play }

    // ---- from the template ----
    public Node body = null!;
    public Node calendar = null!;
    public Node making = null!;
    public Node play = null!;
    public Text? m_txt_title;
    public Text? m_txt_streak;
    public Text? m_txt_note;
    public Text? m_txt_play_title;
    public Button? m_btn_plain, m_btn_bridge;
    public readonly List<DailyDayCell> m_days = new();
    public Connect m_connect = null!;

    public View Current { get; private set; } = View.Calendar;
    public DateOnly Selected { get; private set; }
    /// <summary>The board being played, with its date and kind.</summary>
    public DailyBoard? Playing { get; private set; }
    public DailyWin? LastWin { get; private set; }

    public DotJoinBoard? Board { get; private set; }
    public float gapRate => 0.02f;
    public Color GetColor(int no) => DotJoinPalette.GetColor(no);

    // The chapter type the page was opened from, to return to it.
    private int m_fromType;
    // Each request gets a number; a board that arrives after the player left is dropped.
    private int m_request;
    private bool m_hooked;
    private Action? _onBack;
    private DateOnly m_shownToday;

    protected override void Start()
    {
        if (!m_hooked) { m_connect.OnStep += OnStep; m_hooked = true; }
        FitBody();
        if (Selected == default) ShowCalendar(DailyProgress.Today);
    }

    protected override void OnDestroy()
    {
        if (m_hooked) m_connect.OnStep -= OnStep;
    }

    protected override void Update()
    {
        DialogManager.BackListener(node, _onBack ??= OnClickReturn);
        FitBody();
        // Left open over midnight, the calendar moves on to the new day.
        if (Current == View.Calendar && m_shownToday != DailyProgress.Today) ShowCalendar(DailyProgress.Today);
    }

    // The page keeps its whole body in view as the area changes (a banner comes or goes, the window is resized).
    private void FitBody()
    {
        var area = node.Size;
        var size = body.SizeDelta;
        if (area.X <= 0 || area.Y <= 0 || size.X <= 0 || size.Y <= 0) return;
        float s = MathF.Min(MathF.Min(area.X / size.X, area.Y / size.Y), 1f);
        if (MathF.Abs(body.LocalScale.X - s) > 0.001f) body.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>Shown again from the chapter list: always on the calendar, today chosen.</summary>
    public void SetType(int value)
    {
        m_fromType = value;
        ShowCalendar(DailyProgress.Today);
    }

    // ---- calendar ----

    public void ShowCalendar(DateOnly select)
    {
        m_request++;
        ClearBoard();
        Current = View.Calendar;
        calendar.SetActive(true);
        making.SetActive(false);
        play.SetActive(false);
        Ui.Localize(m_txt_title, DailyText.TITLE);
        var today = DailyProgress.Today;
        m_shownToday = today;
        if (select > today || select <= today.AddDays(-DailyProgress.CalendarDays)) select = today;
        Selected = select;
        RefreshCalendar();
    }

    public static string StreakText(int days) => days == 1 ? Ui.Tx(DailyText.STREAK_ONE) : TableText.Format(DailyText.STREAK, days);

    /// <summary>The first date the calendar shows.</summary>
    public static DateOnly FirstDay(DateOnly today) => today.AddDays(1 - DailyProgress.CalendarDays);

    private void RefreshCalendar()
    {
        var today = DailyProgress.Today;
        if (m_txt_streak != null) m_txt_streak.text = StreakText(DailyProgress.Streak());
        var first = FirstDay(today);
        int offset = DailyPuzzle.WeekdayIndex(first);
        for (int i = 0; i < m_days.Count; i++)
        {
            var date = first.AddDays(i);
            m_days[i].Show(date, DailyProgress.State(date), date == today, date == Selected, offset + i);
        }
        SetButton(m_btn_plain, false, DailyText.PLAIN);
        SetButton(m_btn_bridge, true, DailyText.BRIDGES);
        if (m_txt_note != null)
        {
            m_txt_note.text = Selected < today ? Ui.Tx(DailyText.PAST) : "";
        }
    }

    private void SetButton(Button? button, bool bridges, string id)
    {
        var label = button?.node.Find("Text")?.GetComponent<Text>();
        if (label == null) return;
        int size = DailyPuzzle.SpecFor(Selected, bridges).Size;
        string text = TableText.Format(id, size);
        if (DailyProgress.IsSolved(Selected, bridges)) text += " (" + Ui.Tx(DailyText.SOLVED) + ")";
        label.text = text;
    }

    public void OnClickDay(DailyDayCell cell)
    {
        SoundHelper.Play("btn_click");
        Selected = cell.Date;
        RefreshCalendar();
    }

    public void OnClickPlay(bool bridges)
    {
        if (Current != View.Calendar) return;
        SoundHelper.Play("btn_click");
        var date = Selected;
        int request = ++m_request;
        Current = View.Making;
        calendar.SetActive(false);
        making.SetActive(true);
        DailyMaker.Request(date, bridges, board =>
        {
            if (IsDestroyed || request != m_request) return;
            if (board == null)
            {
                ToastManager.Show(DotJoinText.CANNOT_OPEN, true);
                ShowCalendar(date);
                return;
            }
            StartBoard(board);
        });
    }

    // ---- play ----

    private void StartBoard(DailyBoard daily)
    {
        ClearBoard();
        Playing = daily;
        LastWin = null;
        var level = daily.Level;
        Board = new DotJoinBoard(level.Size, level.Paths, level.Bridges);
        DailyProgress.Opened(daily.Date, daily.Bridges);
        Current = View.Play;
        making.SetActive(false);
        play.SetActive(true);
        m_connect.init();
        m_connect.SetSymbols(level.Colours >= DotJoinPalette.SYMBOLS_FROM_COLOURS);
        if (m_txt_play_title != null)
        {
            string kind = TableText.Format(daily.Bridges ? DailyText.BRIDGES : DailyText.PLAIN, level.Size);
            m_txt_play_title.text = daily.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "  " + kind;
        }
        OrvelHelper.StartLevel("Daily_" + daily.Date.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + (daily.Bridges ? "b" : "p"));
    }

    // The win is kept and paid the moment the board is solved, before its animation plays.
    private void OnStep(DotJoinStep step)
    {
        if (!step.Win || Playing == null || Board == null || LastWin != null) return;
        LastWin = DailyProgress.RecordWin(Playing.Date, Playing.Bridges, Playing.Level.Size, Board.Moves <= Board.Colours);
    }

    /// <summary>The win pulse has swept the board: say what it paid and go back to the calendar.</summary>
    public void showVictory()
    {
        if (Playing == null) return;
        SoundHelper.Play("victory");
        var win = LastWin;
        if (win != null)
            ToastManager.Show(win.Paid
                ? Ui.Tx(DailyText.SOLVED) + "  +" + win.Gold.ToString(CultureInfo.InvariantCulture)
                : Ui.Tx(DailyText.SOLVED));
        OrvelHelper.FinishLevel("Daily_" + Playing.Date.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + (Playing.Bridges ? "b" : "p"));
        ShowCalendar(Playing.Date);
    }

    private void ClearBoard()
    {
        var container = m_connect.container;
        if (container != null)
            for (int i = container.ChildCount - 1; i >= 0; i--) Node.DestroyImmediate(container.GetChild(i));
        m_connect.itemList.Clear();
        Board = null;
        Playing = null;
    }

    // ---- leaving ----

    public void OnClickReturn()
    {
        if (DialogManager.Instance?.IsShow() ?? false) return;
        SoundHelper.Play("btn_click");
        if (Current != View.Calendar)
        {
            ShowCalendar(Playing?.Date ?? Selected);
            return;
        }
        GlobalEventHandle.EmitClickPageButtonHandle("G001", m_fromType);
    }
}

/// <summary>One day of the calendar: its number, its colour by state, a ring when chosen.</summary>
public sealed class DailyDayCell : Component, ILookListener
{
    public static readonly Color OpenColor = Color.FromHex("#FF9A2E");
    public static readonly Color SolvedColor = Color.FromHex("#6CC070");
    public static readonly Color PerfectColor = Color.FromHex("#F5C542");
    public static readonly Color MissedColor = Color.FromHex("#D6D2E3");

    public Image? m_bg;
    public Node? m_ring;
    public Text? m_text;
    public DailyPage? page;

    public DateOnly Date { get; private set; }
    public DailyDayState State { get; private set; }
    private bool _today, _selected;
    private int _slot;

    public void OnLookChanged() => Show(Date, State, _today, _selected, _slot);

    public void Show(DateOnly date, DailyDayState state, bool today, bool selected, int slot)
    {
        Date = date;
        State = state;
        (_today, _selected, _slot) = (today, selected, slot);
        if (m_bg != null)
            m_bg.color = state switch
            {
                DailyDayState.Perfect => PerfectColor,
                DailyDayState.Solved => SolvedColor,
                DailyDayState.Missed => Looks.Current.DayMissed,
                _ => today ? OpenColor : Looks.Current.DayMissed,
            };
        m_ring?.SetActive(selected);
        if (m_text != null) m_text.text = date.Day.ToString(CultureInfo.InvariantCulture);
        DailyTemplates.Place(node, slot);
    }

    public void OnClick() => page?.OnClickDay(this);
}

/// <summary>Text ids of the daily page.</summary>
public static class DailyText
{
    public const string TITLE = "TXT_NO_11020";
    public const string STREAK = "TXT_NO_11021";
    public const string STREAK_ONE = "TXT_NO_11030";
    public const string MAKING = "TXT_NO_11022";
    public const string PLAIN = "TXT_NO_11023";
    public const string BRIDGES = "TXT_NO_11024";
    public const string PAST = "TXT_NO_11025";
    public const string SOLVED = "TXT_NO_11026";
}
