/*
 * Plays the daily puzzle page from the chapter list to its win on a headless host with a hand-set
 * clock. OpenDaily sets the date and opens the page, Play picks the plain or the bridge puzzle and
 * waits until it is made, and Solve draws the level's own solution with the pointer. The tests
 * then compare the view, the calendar cells, the payment and the streak. Play expects the calendar
 * to be showing, and Solve needs the board that Play leaves open.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.DotJoin;

public class DailyPageTests
{
    private static readonly DateTime Noon = new(2027, 3, 10, 12, 0, 0);
    private static DateOnly Today => DateOnly.FromDateTime(Noon);

    private static (HeadlessHost Host, DailyPage Page) OpenDaily() => OpenDaily(Noon);

    private static (HeadlessHost Host, DailyPage Page) OpenDaily(DateTime now)
    {
        var host = DotJoinFixture.Start();
        // The clock is set before the page opens, so that the page takes this date as today.
        host.ManualClock.Now = now;
        var catalogue = DotJoinFixture.OpenCatalogue(host, 0);
        host.Tap(HeadlessHost.CenterOf(catalogue.node.Find("btnDaily")!));
        host.Run(0.5f);
        var page = World.FindObjectOfType<DailyPage>() ?? throw new InvalidOperationException("no daily page");
        Assert.True(page.node.ActiveInHierarchy);
        return (host, page);
    }

    private static void Play(HeadlessHost host, DailyPage page, bool bridges)
    {
        host.Tap(HeadlessHost.CenterOf(page.node.Find(bridges ? "body/calendar/btnBridge" : "body/calendar/btnPlain")!));
        Assert.True(page.Current != DailyPage.View.Calendar, string.Join("\n", host.LogLines.Lines.Select(l => l.Message).TakeLast(15)));
        // The puzzle is made on a task outside the host's frames, so real time is waited for
        // first; a null task is passed over. The frames after it let the page pick up the result.
        DailyMaker.Running(page.Selected, bridges)?.Wait(TimeSpan.FromSeconds(30));
        Assert.True(host.RunUntil(() => page.Current == DailyPage.View.Play, 5));
    }

    // Draws every colour's line of the day's solution with the pointer, cell by cell.
    private static void Solve(HeadlessHost host, DailyPage page)
    {
        var level = page.Playing!.Level;
        foreach (var line in level.Paths)
        {
            // Centres are worked out before the press, from the first cell of the line to the
            // last, so the pointer enters the cells in path order.
            var cells = line.Select(id => HeadlessHost.CenterOf(page.m_connect.itemList[id].node)).ToArray();
            host.PointerMove(cells[0]);
            host.PointerDown(cells[0]);
            foreach (var c in cells.Skip(1)) host.PointerMove(c);
            host.PointerUp(cells[^1]);
        }
    }

    [Fact]
    public void Todays_puzzle_opens_from_the_chapter_list_plays_to_its_win_and_pays_once()
    {
        var (host, page) = OpenDaily();
        // Disposes the host at the end of the test, which the tuple deconstruction above cannot
        // declare.
        using var _ = host;
        Assert.Equal(DailyPage.View.Calendar, page.Current);
        Assert.Equal(Today, page.Selected);
        Assert.Equal(DailyProgress.CalendarDays, page.m_days.Count);
        // Days run oldest first, so the last cell is today and the first, never played, counts as
        // missed.
        Assert.Equal(Today, page.m_days[^1].Date);
        Assert.Equal(DailyDayState.Missed, page.m_days[0].State);

        var gm = GM.GetInstance();
        int diamonds = gm.Diamond;
        Play(host, page, false);
        var size = DailyPuzzle.SpecFor(Today, false).Size;
        Assert.Equal(size, page.Board!.bsize);
        Solve(host, page);
        Assert.NotNull(page.LastWin);
        Assert.True(page.LastWin!.Paid);
        Assert.True(page.LastWin.Perfect);
        // The reward's Gold is paid into the Diamond balance.
        Assert.Equal(diamonds + DailyProgress.Reward(size, false).Gold, gm.Diamond);
        Assert.True(host.RunUntil(() => page.Current == DailyPage.View.Calendar, 10));
        Assert.Equal(DailyDayState.Perfect, page.m_days[^1].State);
        Assert.Equal(1, DailyProgress.Streak());
        Assert.Contains("1", page.m_txt_streak!.text);

        // A replay of the same puzzle pays nothing more (once the level-up and the toast have gone).
        while (DialogManager.Instance?.IsShow() == true)
        {
            DialogManager.Instance.Close();
            host.Run(0.5f);
        }
        host.Run(3f);
        // Read again only now, so that whatever the win and its dialogs added is not taken for a
        // second payment.
        int after = gm.Diamond;
        Play(host, page, false);
        Solve(host, page);
        Assert.False(page.LastWin!.Paid);
        host.Run(3f);
        Assert.Equal(after, gm.Diamond);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sundays_12_x_12_puzzle_plays_to_its_win_and_pays(bool bridges)
    {
        // Puzzle size follows the date; a Sunday is picked to get 12 x 12.
        var sunday = new DateTime(2027, 3, 14, 12, 0, 0);
        var (host, page) = OpenDaily(sunday);
        using var _ = host;
        var gm = GM.GetInstance();
        int diamonds = gm.Diamond;
        Play(host, page, bridges);
        Assert.Equal(12, page.Board!.bsize);
        Solve(host, page);
        Assert.True(page.LastWin!.Paid);
        Assert.Equal(diamonds + DailyProgress.Reward(12, bridges).Gold, gm.Diamond);
        Assert.Equal(DailyDayState.Perfect, DailyProgress.State(DateOnly.FromDateTime(sunday)));
    }

    [Fact]
    public void The_calendar_left_open_over_midnight_moves_on_to_the_new_day()
    {
        var (host, page) = OpenDaily();
        using var _ = host;
        // Noon plus 12.5 hours is 00:30 on the next day.
        host.ManualClock.Now = Noon.AddHours(12.5);
        host.Frames(2);
        Assert.Equal(Today.AddDays(1), page.m_days[^1].Date);
        Assert.Equal(Today.AddDays(1), page.Selected);
        // The old today has moved one place back and, left unplayed, now reads as missed.
        Assert.Equal(DailyDayState.Missed, page.m_days[^2].State);
    }

    [Fact]
    public void A_past_day_plays_but_pays_nothing_and_says_so()
    {
        var (host, page) = OpenDaily();
        using var _ = host;
        int diamonds = GM.GetInstance().Diamond;
        // Today is the last cell, so the third from the end is two days back.
        var cell = page.m_days[^3];
        host.Tap(HeadlessHost.CenterOf(cell.node));
        Assert.Equal(Today.AddDays(-2), page.Selected);
        Assert.False(string.IsNullOrEmpty(page.m_txt_note!.text));
        Play(host, page, true);
        Assert.Equal(Today.AddDays(-2), page.Playing!.Date);
        Solve(host, page);
        Assert.False(page.LastWin!.Paid);
        Assert.True(host.RunUntil(() => page.Current == DailyPage.View.Calendar, 10));
        Assert.Equal(diamonds, GM.GetInstance().Diamond);
        Assert.Equal(DailyDayState.Perfect, page.m_days[^3].State);
        // A day solved late is marked perfect in the calendar but does not start a streak.
        Assert.Equal(0, DailyProgress.Streak());
    }

    [Fact]
    public void Back_steps_out_of_every_view_and_home_leaves_the_page()
    {
        var (host, page) = OpenDaily();
        using var _ = host;
        // Back while the board is being made drops it when it arrives.
        host.Tap(HeadlessHost.CenterOf(page.node.Find("body/calendar/btnBridge")!));
        Assert.Equal(DailyPage.View.Making, page.Current);
        host.Back();
        Assert.Equal(DailyPage.View.Calendar, page.Current);
        // Waits for the abandoned board if it is still being made, then half a second of frames
        // gives it the chance to open; the calendar must stay.
        DailyMaker.Running(Today, true)?.Wait(TimeSpan.FromSeconds(30));
        host.Run(0.5f);
        Assert.Equal(DailyPage.View.Calendar, page.Current);

        // Back from the board, by the arrow and by the key, to the calendar; then to the chapter list.
        Play(host, page, true);
        host.Tap(HeadlessHost.CenterOf(page.node.Find("body/btnReturn")!));
        Assert.Equal(DailyPage.View.Calendar, page.Current);
        Play(host, page, false);
        host.Back();
        Assert.Equal(DailyPage.View.Calendar, page.Current);
        host.Back();
        host.Run(0.5f);
        Assert.False(page.node.ActiveInHierarchy);
        Assert.True(DotJoinFixture.Catalogue().node.ActiveInHierarchy);

        // Home from the board goes to the home page, and the page opens again on its calendar.
        host.Tap(HeadlessHost.CenterOf(DotJoinFixture.Catalogue().node.Find("btnDaily")!));
        host.Run(0.5f);
        Play(host, page, false);
        host.Tap(HeadlessHost.CenterOf(page.node.Find("body/btnHome")!));
        host.Run(0.5f);
        Assert.False(page.node.ActiveInHierarchy);
        // Home left the chapter list, so it has to be opened again before its daily button can be
        // tapped.
        host.Tap(HeadlessHost.CenterOf(DotJoinFixture.OpenCatalogue(host, 0).node.Find("btnDaily")!));
        host.Run(0.5f);
        Assert.True(page.node.ActiveInHierarchy);
        Assert.Equal(DailyPage.View.Calendar, page.Current);
    }
}
