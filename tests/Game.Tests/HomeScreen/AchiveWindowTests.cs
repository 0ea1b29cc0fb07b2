/*
 * Checks the window of achievements and tasks that opens from the home screen: its rows, rewards,
 * tabs, dots and the way it closes. Tests start the home screen through HomeFixture with the guide
 * skipped, add progress to AchiveData or TaskData, and then open the window with OpenWindow. They
 * tap a row's button or call its component's OnClickButton, and read the outcome from the row, the
 * Diamond count and the stored records. Most add the progress before opening, so the window is
 * built from the data under test.
 */
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.HomeScreen;

public class AchiveWindowTests
{
    /// <summary>
    /// The half second is part of the contract: callers get a window at rest, so its position can
    /// be compared and its buttons tapped. The name check catches a different popup on top.
    /// </summary>
    private static PuzzleTrio.Engine.Node OpenWindow(PuzzleTrio.Engine.Hosting.HeadlessHost host)
    {
        host.Tap(Bar("btnAch"));
        host.Run(0.5f); // the window slides up
        var win = TopPopup();
        Assert.NotNull(win);
        Assert.Equal("WinAchive", win!.Name);
        return win;
    }

    /// <summary>
    /// Names the one action a row offers. The order sets the priority: done wins over get, and get
    /// over go; none means that the three buttons are hidden.
    /// </summary>
    private static string Shown(PuzzleTrio.Engine.Node row) =>
        row.Find("btnDone")!.ActiveSelf ? "done" : row.Find("btnGet")!.ActiveSelf ? "get" : row.Find("btnGo")!.ActiveSelf ? "go" : "none";

    [Fact]
    public void Back_closes_the_window_the_way_its_close_button_does_sliding_down()
    {
        using var host = Start(beforeHome: SkipGuide);
        var win = OpenWindow(host);
        float rest = win.LocalPosition.Y;
        host.Back();
        // Near the end of its slide (the ease first draws back a little).
        host.Run(0.35f);
        // The window leaves the popup stack as soon as it starts to close, while its node is still
        // sliding and is destroyed later.
        Assert.Null(TopPopup());
        // A scale still at 1 shows that the window slides away and does not shrink.
        Assert.Equal(1f, win.LocalScale.X);
        Assert.True(win.IsDestroyed || win.LocalPosition.Y < rest);
        host.Run(0.5f);
        Assert.True(win.IsDestroyed);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Collecting_a_step_pays_once_and_the_next_step_is_still_there_after_a_restart()
    {
        // The random name gives the test a directory of its own, which both sessions below share.
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-ach-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = Start(dir, beforeHome: SkipGuide))
            {
                AchiveData.GetInstance().Add(1, 1, true); // level progress 1 → 2 reaches the first step
                var row = OpenWindow(host).Find("listAchive/achive1")!;
                Assert.Equal("get", Shown(row));
                // Progress starts at 1, so adding 1 gives 2, the target of the first step.
                Assert.Equal("2/2", row.Find("txtSrc")!.GetComponent<Text>()!.text);

                host.Tap(row.Find("btnGet")!.Path);
                Assert.Equal(5, GM.GetInstance().Diamond);
                // Collecting does not use up progress: the value stays 2 while the target moves to
                // 3, so the row changes from get to go.
                Assert.Equal("go", Shown(row));
                Assert.Equal("2/3", row.Find("txtSrc")!.GetComponent<Text>()!.text);
                Assert.Equal("Reach 3", row.Find("txtTitle")!.GetComponent<Text>()!.text);

                // A press that arrives late, after the step moved on, is "go": it closes the window and pays nothing.
                row.GetComponent<AchiveItem>()!.OnClickButton();
                host.Run(0.5f);
                Assert.Equal(5, GM.GetInstance().Diamond);
                Assert.Null(TopPopup());
            }
            using (var host = Start(dir, beforeHome: SkipGuide))
            {
                var rec = AchiveData.GetInstance().Get(1);
                // After the restart the record stands on the second step (key 102) with the value
                // 2 kept; status -1 goes with a row that is not ready to collect.
                Assert.Equal((102, -1, 2), (rec.key, rec.status, rec.value));
                Assert.Equal(5, GM.GetInstance().Diamond);
                var row = OpenWindow(host).Find("listAchive/achive1")!;
                Assert.Equal("2/3", row.Find("txtSrc")!.GetComponent<Text>()!.text);
                Assert.Equal(0, World.ExceptionCount);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Gain 1 adds 2, so progress is 3: the first step pays 5 and the second, at 3, is ready. Gain
    /// 8 adds 9, so progress is 10: two steps pay 5 + 8 = 13 and the third, at 10, is ready.
    /// </summary>
    [Theory]
    [InlineData(1, "get", "3/3", 5)]   // the next step is already reached: collect again
    [InlineData(8, "get", "10/10", 13)] // both later steps reached
    public void Collecting_a_step_whose_next_step_is_reached_leaves_the_row_ready(int gain, string shown, string src, int paid)
    {
        using var host = Start(beforeHome: SkipGuide);
        AchiveData.GetInstance().Add(1, gain + 1, true);
        var row = OpenWindow(host).Find("listAchive/achive1")!;
        row.GetComponent<AchiveItem>()!.OnClickButton();
        // In the second case the row is still ready after the first collect, so a second press
        // collects again without reopening the window.
        if (gain > 1) row.GetComponent<AchiveItem>()!.OnClickButton();
        Assert.Equal(shown, Shown(row));
        Assert.Equal(src, row.Find("txtSrc")!.GetComponent<Text>()!.text);
        Assert.Equal(paid, GM.GetInstance().Diamond);
    }

    [Fact]
    public void Progress_above_the_target_fills_the_bar_and_a_task_never_shows_more_than_its_target()
    {
        using var host = Start(beforeHome: SkipGuide);
        AchiveData.GetInstance().Add(6, 25, false);
        // The task's target is 3, so 7 goes past it and the row must still read 3/3.
        TaskData.GetInstance().Add(100101, 7, true);
        var win = OpenWindow(host);
        var row = win.Find("listAchive/achive6")!;
        Assert.Equal("10/10", row.Find("txtSrc")!.GetComponent<Text>()!.text); // capped at the goal
        Assert.Equal(1f, row.Find("progress/fill")!.GetComponent<Image>()!.fillAmount);
        host.Tap(win.Find("tabTask")!.Path);
        Assert.Equal("3/3", win.Find("listTask/task100101/txtProgress")!.GetComponent<Text>()!.text);
        Assert.Equal("Do it 3 times", win.Find("listTask/task100101/txtDesc")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The task tab comes first just when a task is ready and no achievement is. In the other three
    /// cases, including nothing ready at all, the window opens on achievements.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    public void The_window_opens_on_the_tab_with_something_to_collect(bool achiveReady, bool taskReady, bool achiveTab)
    {
        using var host = Start(beforeHome: SkipGuide);
        if (achiveReady) AchiveData.GetInstance().Add(1, 1, true);
        if (taskReady) TaskData.GetInstance().Add(100102, 1, true);
        var win = OpenWindow(host);
        Assert.Equal(achiveTab, win.Find("listAchive")!.ActiveSelf);
        Assert.Equal(!achiveTab, win.Find("listTask")!.ActiveSelf);
        // The dots follow the data and not the selected tab, so both can be lit together.
        Assert.Equal(achiveReady, win.Find("tabAchive/dot")!.ActiveSelf);
        Assert.Equal(taskReady, win.Find("tabTask/dot")!.ActiveSelf);
        var selected = Color.FromRgb(254, 249, 231);
        Assert.Equal(achiveTab ? selected : Color.FromRgb(221, 207, 180), win.Find("tabAchive/Background")!.GetComponent<Image>()!.color);
    }

    [Fact]
    public void Collecting_a_task_pays_once_and_a_collected_task_only_says_so()
    {
        using var host = Start(beforeHome: SkipGuide);
        TaskData.GetInstance().Add(100102, 1, true);
        var win = OpenWindow(host);
        host.Tap(win.Find("tabTask")!.Path);
        var row = win.Find("listTask/task100102")!;
        Assert.Equal("get", Shown(row));

        // The component is called directly, since btnGet is hidden after the first press and a tap
        // could not reach it.
        row.GetComponent<TaskItem>()!.OnClickButton();
        row.GetComponent<TaskItem>()!.OnClickButton();
        // Two presses and a total of 15 show that the reward was paid once.
        Assert.Equal(15, GM.GetInstance().Diamond);
        Assert.Equal("done", Shown(row));
        Assert.Equal(-3, TaskData.GetInstance().Get(100102).status);
        Assert.Single(Toasts(), "Already collected");
        Assert.False(win.Find("tabTask/dot")!.ActiveSelf);
        Assert.NotNull(TopPopup()); // the window stays open
    }

    [Fact]
    public void Collecting_the_last_ready_task_puts_out_the_home_dot()
    {
        using var host = Start(beforeHome: SkipGuide);
        // Sharing from the bar completes task 100103, which lights the dot on the home screen
        // before the window is opened.
        host.Tap(Bar("btnShare"));
        host.Run(1.5f);
        Assert.True(host.Get(Bar("btnAch/dot")).ActiveSelf);
        var win = OpenWindow(host);
        // No tab is tapped first: a task is the one thing ready, so the window has already opened
        // on the task list.
        host.Tap(win.Find("listTask/task100103/btnGet")!.Path);
        host.Run(1f);
        Assert.Equal(20, GM.GetInstance().Diamond);
        // The home dot must go out while the window is still open, without a return to the home
        // screen.
        Assert.False(host.Get(Bar("btnAch/dot")).ActiveSelf);
        Assert.False(win.Find("tabTask/dot")!.ActiveSelf);
    }

    [Fact]
    public void Go_on_a_merge_achievement_closes_the_window_and_opens_that_game()
    {
        using var host = Start(beforeHome: SkipGuide);
        var win = OpenWindow(host);
        host.Tap(win.Find("listAchive/achive6/btnGo")!.Path);
        host.Run(0.5f);
        Assert.Null(TopPopup());
        // Achievement 6 leads to the game stored under key 4, and the chooser must have both
        // created it and made its content visible.
        Assert.True(Chooser(host).m_gameDict.ContainsKey(4));
        Assert.True(Chooser(host).content.ActiveSelf);
    }

    [Fact]
    public void Go_on_the_share_task_shares_and_the_row_shows_it_at_once()
    {
        using var host = Start(beforeHome: SkipGuide);
        var win = OpenWindow(host);
        host.Tap(win.Find("tabTask")!.Path);
        var row = win.Find("listTask/task100103")!;
        host.Tap(row.Find("btnGo")!.Path);
        host.Run(1.2f);
        // The row was looked up before the share, so this shows that the open window updates the
        // same row in place.
        Assert.Equal("get", Shown(row));
        Assert.Equal("1/1", row.Find("txtProgress")!.GetComponent<Text>()!.text);
        Assert.True(host.Get(Bar("btnAch/dot")).ActiveSelf);
    }
}
