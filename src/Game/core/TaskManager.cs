using System.Collections;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Core;

/// <summary>
/// Delayed actions, routines that outlive a screen, and the hand-off of work from other threads
/// (the ad network's callbacks) to the main thread.
/// </summary>
public static class TaskManager
{
    /// <summary>Calls act once after sec seconds of game time, even when the screen that asked is gone.</summary>
    public static Routine? DoSecondsAfter(Action act, float sec) => TaskRunner.Instance.Run(SecondsAfter(act, sec));

    /// <summary>Calls act, then waits a frame, yieldCount times; the first call happens before this returns.</summary>
    public static Routine? DoNextFrame(Action act, int yieldCount) => TaskRunner.Instance.Run(NextFrame(act, yieldCount));

    /// <summary>Runs act on the main thread at the start of the next frame. Safe from any thread.</summary>
    public static void ExecuteOnMainThread(Action act) => TaskRunner.Post(act);

    public static Routine? StartCoroutine(IEnumerator coR) => TaskRunner.Instance.Run(coR);

    private static IEnumerator SecondsAfter(Action act, float sec)
    {
        yield return new WaitSeconds(sec);
        act();
    }

    private static IEnumerator NextFrame(Action act, int yieldCount)
    {
        for (int i = 0; i < yieldCount; i++)
        {
            act();
            yield return null;
        }
    }
}

/// <summary>Owns the long-lived "TaskRunner" node that hosts the routines and drains the hand-off queue.</summary>
public sealed class TaskRunner
{
    public const string RunnerName = "TaskRunner";

    private static readonly object s_gate = new();
    private static readonly RunSlot<TaskRunner?> s_instanceSlot = new();
    private static TaskRunner? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }
    // Work handed over before any runner exists waits here and moves into the first one.
    private static readonly RunSlot<Queue<Action?>> s_earlySlot = new(() => new());
    private static Queue<Action?> s_early => s_earlySlot.Value;

    private readonly MonoTask _runner;

    private TaskRunner(MonoTask runner) { _runner = runner; }

    /// <summary>Created on first use on the main thread; made again when a new world replaced the old runner.</summary>
    public static TaskRunner Instance
    {
        get
        {
            var current = s_instance;
            if (current != null && current.IsAlive) return current;
            var node = World.FindRoot(RunnerName);
            if (node == null)
            {
                node = new Node(RunnerName) { DontDestroyOnLoad = true };
            }
            var task = node.GetComponent<MonoTask>() ?? node.AddComponent<MonoTask>();
            var made = new TaskRunner(task);
            lock (s_gate)
            {
                while (s_early.Count > 0) task.ExecuteOnMainThread(s_early.Dequeue());
                s_instance = made;
            }
            return made;
        }
    }

    private bool IsAlive => !_runner.IsDestroyed && !_runner.node.IsDestroyed;

    public Routine? Run(IEnumerator? task)
    {
        if (task == null)
        {
            Debugger.LogError("TaskRunner.Run task is null");
            return null;
        }
        if (!_runner.node.ActiveSelf) _runner.node.SetActive(true);
        return _runner.StartRoutine(task);
    }

    public void ExecuteOnMainThread(Action act) => _runner.ExecuteOnMainThread(act);

    /// <summary>Queues without touching the scene, so worker threads may call it.</summary>
    internal static void Post(Action? act)
    {
        lock (s_gate)
        {
            var current = s_instance;
            if (current != null && current.IsAlive) current._runner.ExecuteOnMainThread(act);
            else s_early.Enqueue(act);
        }
    }
}

/// <summary>The runner node's component: hosts routines and runs handed-over actions once a frame.</summary>
public sealed class MonoTask : Component
{
    private readonly Queue<Action?> executeOnMainThreadQueue = new();
    private bool _hooked;

    protected override void Awake()
    {
        GameHost.BeforeUpdate += Drain;
        _hooked = true;
    }

    protected override void OnDestroy()
    {
        if (_hooked) GameHost.BeforeUpdate -= Drain;
        _hooked = false;
    }

    public void ExecuteOnMainThread(Action? action)
    {
        lock (executeOnMainThreadQueue) executeOnMainThreadQueue.Enqueue(action);
    }

    // Hooked before the frame's updates. Only what was queued when the drain began runs now, so an
    // action that queues more work cannot keep the frame from ending.
    private void Drain()
    {
        Action?[] batch;
        lock (executeOnMainThreadQueue)
        {
            if (executeOnMainThreadQueue.Count == 0) return;
            batch = executeOnMainThreadQueue.ToArray();
            executeOnMainThreadQueue.Clear();
        }
        foreach (var action in batch)
        {
            if (action == null)
            {
                Debugger.LogWarning("MonoTask.Update executeOnMainThreadQueue action is null");
                continue;
            }
            try { action(); }
            catch (Exception e) { World.ReportException(e); }
        }
    }
}
