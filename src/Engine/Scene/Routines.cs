/*
 * Runs iterators in slices across frames. Start steps a body at once to its first wait and holds
 * it among the additions; Tick then moves those from earlier frames into the running list, asks
 * Ready whether each one's wait is over, and has Step carry it to the next wait. Step records the
 * wait in the routine's fields and Ready clears it once met. Stopping only sets a flag, which Tick
 * checks before resuming and uses to drop routines at its end. Time must advance between ticks for
 * waits to end.
 */
using System.Collections;

namespace PuzzleTrio.Engine;

/// <summary>Wait this many seconds of game time.</summary>
public sealed class WaitSeconds(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Wait this many seconds of real time (ignores time scale and pause).</summary>
public sealed class WaitRealSeconds(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Wait this many frames.</summary>
public sealed class WaitFrames(int frames) { public int Frames { get; } = frames; }
/// <summary>Wait until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }

/// <summary>A running iterator. Yield null for a frame, a Wait* object, another IEnumerator or a Routine.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost iterator is on top; those below resume as it ends, and an empty stack means
    /// the routine is finished.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Deadlines on the Time clocks, not durations; -1 means no such wait.
    /// </summary>
    internal float WaitUntilGame = -1, WaitUntilReal = -1;
    internal int WaitFramesLeft;
    internal int StartFrame;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitOn;

    internal Routine(IEnumerator body, object? owner) { Stack.Push(body); Owner = owner; }

    public object? Owner { get; }
    public bool IsDone { get; private set; }
    public void Stop() => IsDone = true;
    internal void Finish() => IsDone = true;
}

/// <summary>Advances routines once a frame, after updates.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();

    internal int Count => _routines.Count + _added.Count;

    public Routine Start(IEnumerator body, object? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(body, owner);
        Step(r); // runs at once up to the first wait
        if (!r.IsDone) { r.StartFrame = Time.frameCount; _added.Add(r); }
        return r;
    }

    /// <summary>
    /// Only flags routines, so a routine's body may call it while Tick is looping over the list.
    /// </summary>
    public void StopAllFor(object owner)
    {
        foreach (var r in _routines) if (IsOwnedBy(r, owner)) r.Stop();
        foreach (var r in _added) if (IsOwnedBy(r, owner)) r.Stop();
    }

    /// <summary>
    /// A node as owner also matches routines owned by components directly on it, but not those on
    /// its children.
    /// </summary>
    private static bool IsOwnedBy(Routine r, object owner) =>
        r.Owner == owner || (owner is Node n && r.Owner is Component c && c.node == n);

    public void Clear() { _routines.Clear(); _added.Clear(); }

    internal void Tick()
    {
        // Routines started in an earlier frame (or before the first) join now; those started
        // during this frame resume from the next one.
        for (int i = 0; i < _added.Count; i++)
        {
            if (_added[i].StartFrame == Time.frameCount) continue;
            _routines.Add(_added[i]);
            _added.RemoveAt(i--);
        }
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            // An inactive node ends its component's routines for good; they do not resume on
            // reactivation.
            if (r.Owner is Component c && (c.IsDestroyed || !c.node.ActiveInHierarchy)) { r.Stop(); continue; }
            if (!Ready(r)) continue;
            Step(r);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    private static bool Ready(Routine r)
    {
        // The tick that brings the count to 0 also resumes: WaitFrames(3) begun in frame 10 goes
        // 2, 1, 0 and resumes in frame 13.
        if (r.WaitFramesLeft > 0) { r.WaitFramesLeft--; if (r.WaitFramesLeft > 0) return false; }
        // The small tolerance keeps float rounding in the summed time from costing an extra frame.
        if (r.WaitUntilGame >= 0) { if (Time.time + 1e-5f < r.WaitUntilGame) return false; r.WaitUntilGame = -1; }
        if (r.WaitUntilReal >= 0) { if (Time.realtimeSinceStartup + 1e-5f < r.WaitUntilReal) return false; r.WaitUntilReal = -1; }
        if (r.WaitCondition != null) { if (!r.WaitCondition()) return false; r.WaitCondition = null; }
        if (r.WaitOn != null) { if (!r.WaitOn.IsDone) return false; r.WaitOn = null; }
        return true;
    }

    private void Step(Routine r)
    {
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            // A throw ends the whole routine, outer iterators included, and does not reach the
            // caller of Start or Tick.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Logging.Log.Error($"Routine failed: {e}");
                r.Finish();
                return;
            }
            // The parent iterator continues in this same frame.
            if (!more) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: r.WaitFramesLeft = 1; return;
                case WaitSeconds w: r.WaitUntilGame = Time.time + w.Seconds; return;
                case WaitRealSeconds w: r.WaitUntilReal = Time.realtimeSinceStartup + w.Seconds; return;
                // Zero or negative counts still wait one frame.
                case WaitFrames w: r.WaitFramesLeft = Math.Max(1, w.Frames); return;
                case WaitUntil w: if (w.Condition()) continue; r.WaitCondition = w.Condition; return;
                case Routine other: if (other.IsDone) continue; r.WaitOn = other; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                default: r.WaitFramesLeft = 1; return;
            }
        }
        if (r.Stack.Count == 0) r.Finish();
    }
}
