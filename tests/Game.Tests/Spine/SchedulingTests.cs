/*
 * Drives TaskManager, TaskRunner and Singleton through a headless game to pin down when queued
 * work runs, on which thread and how often. Each test boots a host with TestGame.Boot, hands over
 * work, then steps the host by frames or seconds, because the queue is drained only while frames
 * run. Counters and lists captured by the lambdas hold the evidence and are read after each step.
 * Worker threads are joined before a count is checked, so no result depends on thread timing.
 */
using System.Collections;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Tests.Spine;

public class SchedulingTests
{
    [Fact]
    public void Work_handed_over_from_other_threads_runs_on_the_main_thread_next_frame_in_order()
    {
        using var host = TestGame.Boot();
        host.Frame();
        // The host runs its frames on the thread that calls Frame, so the test's own thread is the
        // main thread here.
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(string, int)>();

        var worker = new Thread(() =>
        {
            TaskManager.ExecuteOnMainThread(() => ran.Add(("a", Environment.CurrentManagedThreadId)));
            TaskManager.ExecuteOnMainThread(() => ran.Add(("b", Environment.CurrentManagedThreadId)));
        });
        worker.Start();
        // Joining first means both actions are queued by now, so the empty list shows that queuing
        // alone runs nothing.
        worker.Join();
        Assert.Empty(ran);

        host.Frame();
        Assert.Equal([("a", main), ("b", main)], ran);
        host.Frames(3);
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void Many_threads_lose_nothing_and_a_null_action_is_skipped_with_a_warning()
    {
        using var host = TestGame.Boot();
        host.Frame();
        int count = 0;
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            // The increment is not atomic, so an exact 4 x 250 = 1000 needs the actions to be both
            // all kept and run one at a time on the main thread.
            for (int i = 0; i < 250; i++) TaskManager.ExecuteOnMainThread(() => count++);
        })).ToList();
        threads.ForEach(t => t.Start());
        TaskManager.ExecuteOnMainThread(null!);
        threads.ForEach(t => t.Join());
        host.Frame();
        Assert.Equal(1000, count);
        Assert.True(host.LogLines.Contains("MonoTask.Update executeOnMainThreadQueue action is null"));
    }

    [Fact]
    public void An_action_that_queues_more_work_leaves_it_for_the_next_frame()
    {
        using var host = TestGame.Boot();
        host.Frame();
        int runs = 0;
        // Each run queues itself again. A drain that went on until the queue was empty would never
        // return; one run per frame gives 3 after three frames.
        void Again() { runs++; TaskManager.ExecuteOnMainThread(Again); }
        TaskManager.ExecuteOnMainThread(Again);
        host.Frames(3);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void Work_queued_before_the_runner_exists_runs_once_it_does()
    {
        using var host = TestGame.Boot(scene: GameBoot.SplashScene);
        var ran = 0;
        var worker = new Thread(() => TaskManager.ExecuteOnMainThread(() => ran++));
        worker.Start();
        worker.Join();
        host.Frame();
        Assert.Equal(0, ran);
        // Reading Instance is what creates the runner; the value itself is not needed. The waiting
        // action then runs on the next frame.
        _ = TaskRunner.Instance;
        host.Frame();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Delayed_actions_outlive_the_screen_that_asked_and_next_frame_runs_once_at_once()
    {
        using var host = TestGame.Boot();
        host.Frame();
        var screen = new Node("screen");
        int delayed = 0, next = 0;
        TaskManager.DoSecondsAfter(() => delayed++, 1f);
        Node.Destroy(screen);
        host.Run(0.9f);
        Assert.Equal(0, delayed);
        // The two runs add up to 1.1 seconds and so straddle the one-second delay.
        host.Run(0.2f);
        Assert.Equal(1, delayed);

        TaskManager.DoNextFrame(() => next++, 1);
        // No frame has passed since the call, so the action ran inside DoNextFrame itself; the
        // frames after it prove there is no second run.
        Assert.Equal(1, next);
        host.Frames(3);
        Assert.Equal(1, next);
        Assert.Null(TaskManager.StartCoroutine(null!));
    }

    [Fact]
    public void The_runner_survives_a_scene_change()
    {
        using var host = TestGame.Boot(scene: GameBoot.SplashScene);
        int done = 0;
        IEnumerator Long() { yield return new WaitSeconds(3f); done++; }
        TaskManager.StartCoroutine(Long());
        Assert.True(host.RunUntil(() => Scenes.Current == GameBoot.HomeScene, 3f));
        // The wait is 3 seconds from the start, so these 1.5 seconds finish it only if the splash
        // took at least as long before the home scene came.
        host.Run(1.5f);
        Assert.Equal(1, done);
        Assert.NotNull(host.Find(TaskRunner.RunnerName));
    }

    private sealed class OnlyOne : Singleton<OnlyOne> { }

    [Fact]
    public void A_second_singleton_removes_its_own_node()
    {
        using var host = TestGame.Boot();
        var first = new Node("first").AddComponent<OnlyOne>();
        new Node("second").AddComponent<OnlyOne>();
        host.Frame();
        Assert.Same(first, OnlyOne.Instance);
        Assert.Null(host.Find("second"));

        Node.Destroy(first.node);
        host.Frame();
        Assert.False(OnlyOne.IsInstance);
        // With no instance left, Instance returns null and logs the message checked below instead
        // of creating a new one.
        Assert.Null(OnlyOne.Instance);
        Assert.True(host.LogLines.Contains("An instance of OnlyOne is needed in the scene, but there is none."));
    }
}
