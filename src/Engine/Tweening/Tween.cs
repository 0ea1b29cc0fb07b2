namespace PuzzleTrio.Engine.Tweening;

/// <summary>
/// Something that changes over time: a value tween or a sequence. It runs from the frame it is
/// made (after its delay), can loop, and ends with its completion callback. A tween bound to a
/// node stops when the node is destroyed.
/// </summary>
public abstract class Tween
{
    // Frame times are floats summed frame by frame; this keeps 12 × (1/60) counting as 0.2 s.
    internal const float Epsilon = 1e-5f;

    private float _elapsed;
    private bool _started;
    internal bool _killed;
    internal bool _detached; // handed to a sequence while the frame loop was running
    internal Sequence? _parent;

    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease = Ease.OutQuad;
    internal bool _unscaled;
    internal bool _relative;
    internal Action? _onComplete, _onUpdate, _onStart;

    /// <summary>What the tween animates (a node, a widget, or what <c>SetTarget</c> named).</summary>
    public object? Target { get; internal set; }
    /// <summary>The node it is bound to: destroying the node stops it.</summary>
    public Node? Node { get; internal set; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float Duration { get; }
    public bool IsUnscaled => _unscaled;
    public bool IsStarted => _started;
    public bool IsComplete { get; private set; }
    /// <summary>True until it completes or is killed.</summary>
    public bool IsActive => !_killed && !IsComplete;
    public bool IsInSequence => _parent != null;

    /// <summary>Delay plus every loop; a tween that loops for ever counts one loop.</summary>
    public float FullDuration => _delay + Duration * Math.Max(1, _loops);

    /// <summary>Stops the tween; with complete it first jumps to its end and fires its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !IsComplete) Complete();
        MarkKilled();
    }

    /// <summary>Jumps to the end (an endless loop ends its current loop) and fires the completion callback.</summary>
    public void Complete()
    {
        if (_killed || IsComplete) return;
        float end;
        if (_loops < 0)
        {
            float d = Duration;
            float active = Math.Max(0f, _elapsed - _delay);
            end = _delay + (d > 0 ? (MathF.Floor(active / d + Epsilon) + 1f) * d : 0f);
            Goto(end, forceComplete: true);
        }
        else Goto(FullDuration, forceComplete: true);
    }

    /// <summary>A routine wait that ends when the tween does.</summary>
    public WaitUntil WaitForCompletion() => new(() => !IsActive);

    internal void MarkKilled() => _killed = true;

    internal void BindTo(object? target)
    {
        Target = target;
        Node = target switch { Node n => n, Component c => c.node, _ => null };
    }

    internal virtual void OnKilledInside(object target, bool complete, ref int count) { }
    internal virtual bool TweensInside(object target) => false;

    internal bool Matches(object target) => Target == target || (Node != null && Node == target);

    /// <summary>Captures start values the moment the tween begins.</summary>
    protected abstract void Begin();
    /// <summary>Moves the loop-local time from <paramref name="from"/> to <paramref name="to"/> (seconds within one loop).</summary>
    protected abstract void ApplyRange(float from, float to, bool includeFrom);

    internal void Advance(float dt) => Goto(_elapsed + dt, forceComplete: false);

    /// <summary>Sets the time since the tween was made (delay included) and applies it.</summary>
    internal void Goto(float elapsed, bool forceComplete)
    {
        if (_killed) return;
        float prevElapsed = _elapsed;
        _elapsed = elapsed;
        bool first = false;
        if (!_started)
        {
            if (elapsed + Epsilon < _delay && !forceComplete) return;
            _started = true;
            first = true;
            Begin();
            if (_killed) return;
            Invoke(_onStart);
            if (_killed) return;
        }
        float prev = first ? 0f : Math.Max(0f, prevElapsed - _delay);
        float active = Math.Max(0f, elapsed - _delay);
        float d = Duration;
        bool done;
        if (d <= 0f)
        {
            if (first || prev != active) ApplyRange(0f, 0f, first);
            done = true; // nothing to loop over, even when set to loop for ever
        }
        else
        {
            float total = _loops < 0 ? float.PositiveInfinity : d * _loops;
            done = forceComplete || active + Epsilon >= total;
            if (done && _loops >= 0) active = total;
            Split(prev, d, total, out int loopP, out float rawP);
            Split(active, d, total, out int loopN, out float rawN);
            if (forceComplete && _loops < 0) { loopN = Math.Max(loopP, (int)MathF.Round(active / d) - 1); rawN = d; }
            Move(loopP, rawP, loopN, rawN, d, first);
        }
        if (_killed) return;
        Invoke(_onUpdate);
        if (_killed) return;
        if (done && !IsComplete)
        {
            IsComplete = true;
            Invoke(_onComplete);
        }
        else if (!done) IsComplete = false; // a nested tween rewound by its sequence can finish again
    }

    private static void Split(float x, float d, float total, out int loop, out float raw)
    {
        if (x + Epsilon >= total) { loop = (int)MathF.Round(total / d) - 1; raw = d; return; }
        loop = (int)MathF.Floor((x + Epsilon) / d);
        raw = Math.Clamp(x - loop * d, 0f, d);
    }

    private float Map(int loop, float raw, float d) => _loopType == LoopType.Yoyo && (loop & 1) == 1 ? d - raw : raw;

    private void Move(int loopP, float rawP, int loopN, float rawN, float d, bool first)
    {
        if (loopP == loopN) { ApplyRange(Map(loopP, rawP, d), Map(loopN, rawN, d), first); return; }
        if (loopN > loopP)
        {
            // Finish this loop, go to where the new one begins, then run into it.
            float end = Map(loopP, d, d);
            ApplyRange(Map(loopP, rawP, d), end, first);
            if (_killed) return;
            float begin = Map(loopN, 0f, d);
            if (begin != end) ApplyRange(end, begin, false);
            if (_killed) return;
            ApplyRange(begin, Map(loopN, rawN, d), true);
        }
        else
        {
            // Rewound by a parent sequence.
            float start = Map(loopP, 0f, d);
            ApplyRange(Map(loopP, rawP, d), start, false);
            if (_killed) return;
            float end = Map(loopN, d, d);
            if (end != start) ApplyRange(start, end, false);
            if (_killed) return;
            ApplyRange(end, Map(loopN, rawN, d), false);
        }
    }

    internal static void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { World.ReportException(e); }
    }
}
