/*
 * Checks how achievement chains and daily tasks count reports, announce a reached step and pay for
 * it. A record holds the kind (-1 for a task), the count, the step id and a status that goes from
 * -1 in progress to -2 reached and -3 collected. Reports go in through Add, and Collect pays the
 * reached step and moves an achievement on to its next one. Each test boots a host and runs a
 * frame before it touches the stores.
 */
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.Spine;

public class ProgressTests
{
    [Fact]
    public void A_step_is_reached_once_with_one_toast_and_further_reports_still_count()
    {
        using var host = TestGame.Boot();
        host.Frame();
        var toasts = new List<(int, int)>();
        AchiveData.ShowToast = (a, b) => toasts.Add((a, b));
        var refreshed = new List<int>();
        GlobalEventHandle.OnRefreshAchiveHandle += refreshed.Add;
        var store = AchiveData.GetInstance();

        // Step 501 needs 3: two reports leave it in progress, the third reaches it, and the fourth
        // only raises the count to 4.
        store.Add(5, 1, true);
        store.Add(5, 1, true);
        Assert.Equal(AchiveData.ACHIVE_STATUS_FINISHING, store.Get(5).status);
        store.Add(5, 1, true);
        store.Add(5, 1, true);

        // The first number of a toast is 0 for an achievement and 1 for a task.
        Assert.Equal([(0, 5)], toasts);
        Assert.Equal(new LocalData(5, 4, 501, -2), store.Get(5));
        Assert.Equal("5,4,501,-2", Prefs.GetString("LocalData_Achive_5"));
        Assert.All(refreshed, k => Assert.Equal(5, k));
        // Replacing reports set what they are given; a kind without a record is ignored.
        store.Add(6, 8, false);
        // With false the report replaces the count, so it can also fall: 8 and then 2 leaves 2,
        // not 10.
        store.Add(6, 2, false);
        Assert.Equal(2, store.Get(6).value);
        store.Add(42, 1, true);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Collecting_a_chain_pays_each_step_once_and_survives_a_restart()
    {
        // Both hosts use this directory, and the first is disposed before the second opens it, as
        // in a real restart.
        var dir = TestGame.NewDataDir();
        try
        {
            using (var host = TestGame.Boot(dataDir: dir))
            {
                host.Frame();
                var store = AchiveData.GetInstance();
                Assert.Equal(0, store.Collect(2));          // nothing reached yet
                store.Add(2, 6, false);                      // meets step 1 (3) and step 2 (5)

                Assert.Equal(10, store.Collect(2));
                // The count is kept when the chain moves on, and 6 already meets the 5 that step
                // 202 needs.
                Assert.Equal(new LocalData(2, 6, 202, -2), store.Get(2));   // the next step is already reached
                Assert.Equal(20, store.Collect(2));
                // Step 202 has no next step, so the record stays on it as collected and a further
                // Collect pays 0.
                Assert.Equal(new LocalData(2, 6, 202, -3), store.Get(2));
                Assert.Equal(0, store.Collect(2));
                Assert.False(store.Finish(2));
                Assert.Equal(30, GM.GetInstance().Diamond);
            }

            // A newer table adds a third step; the collected chain moves on to it at start.
            var newer = TestGame.Tables();
            // Row 202 now names 203 as its next step, and the added row needs 9 and pays 40.
            newer.Texts["Config/Achive"] = newer.Texts["Config/Achive"].Replace("202,2,0,5,20", "202,2,203,5,20") + "203,2,0,9,40,TXT_NO_2203,TXT_NO_3203\n";
            using (var host = TestGame.Boot(dataDir: dir, res: newer))
            {
                host.Frame();
                var store = AchiveData.GetInstance();
                // The count of 6 carries over but is below 9, so the new step starts in progress
                // and cannot be collected yet.
                Assert.Equal(new LocalData(2, 6, 203, -1), store.Get(2));
                Assert.Equal(0, store.Collect(2));
                store.Add(2, 9, false);
                Assert.Equal(40, store.Collect(2));
                Assert.Equal(70, GM.GetInstance().Diamond);
                Assert.Equal("2,9,203,-3", Prefs.GetString("LocalData_Achive_2"));
            }
        }
        finally { TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void A_task_is_collected_once_a_day()
    {
        using var host = TestGame.Boot();
        host.Frame();
        var toasts = new List<(int, int)>();
        AchiveData.ShowToast = (a, b) => toasts.Add((a, b));
        var tasks = TaskData.GetInstance();

        tasks.Add(TaskData.TYPE_PLAY, 1, true);
        Assert.False(tasks.Finish(TaskData.TYPE_PLAY));
        tasks.Add(TaskData.TYPE_PLAY, 2, true);
        tasks.Add(TaskData.TYPE_PLAY, 1, true);
        Assert.Equal([(1, TaskData.TYPE_PLAY)], toasts);
        Assert.True(tasks.isFinised(TaskData.TYPE_PLAY));

        Assert.Equal(10, tasks.Collect(TaskData.TYPE_PLAY));
        Assert.Equal(0, tasks.Collect(TaskData.TYPE_PLAY));
        // Collecting keeps the count of 4 and sets only the status, which is what blocks a second
        // payment until Reset.
        Assert.Equal("-1,4,100101,-3", Prefs.GetString("LocalData_Task_100101"));
        Assert.Equal(10, GM.GetInstance().Diamond);

        tasks.Reset();
        Assert.Equal(new LocalData(-1, 0, TaskData.TYPE_PLAY, -1), tasks.Get(TaskData.TYPE_PLAY));
    }

    [Fact]
    public void The_red_dot_lights_as_soon_as_a_step_is_ready_and_goes_out_when_collected()
    {
        using var host = TestGame.Boot();
        host.Frame();
        var dot = new Node("dot");
        new Node("dots").AddComponent<DotManager>().m_achievDot = dot;
        host.Frame();
        Assert.False(dot.ActiveSelf);

        AchiveData.GetInstance().Add(3, 3, true);
        // No frame runs between Add and this check, so the report itself has to switch the dot.
        Assert.True(dot.ActiveSelf);
        AchiveData.GetInstance().Collect(3);
        Assert.False(dot.ActiveSelf);
    }

    [Fact]
    public void Resetting_achievements_starts_every_chain_again()
    {
        using var host = TestGame.Boot();
        host.Frame();
        var store = AchiveData.GetInstance();
        // A count of 4 meets step 201 but not 202, so after Collect the chain stands on 202 and
        // Reset has to bring it back to 201.
        store.Add(2, 4, true);
        store.Collect(2);
        store.Reset();
        Assert.Equal(new LocalData(2, 0, 201, -1), store.Get(2));
        // Kind 1 starts again with a count of 1, not 0.
        Assert.Equal(new LocalData(1, 1, 101, -1), store.Get(1));
    }
}
