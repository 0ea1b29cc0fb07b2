using PuzzleTrio.Engine.Logging;

namespace PuzzleTrio.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. A nested tween whose node is destroyed simply
/// stops moving; the sequence keeps its timing and still calls its callbacks. Easing does not
/// apply to a sequence as a whole.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Entry> _entries = new();
    private float _duration;
    private float _lastStart;

    internal Sequence() { _ease = Ease.Linear; }

    public override float Duration => _duration;

    /// <summary>Adds the tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Adds the tween so it starts with the one added last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds the tween at a time (seconds from the sequence's start).</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (!Adopt(tween)) return this;
        atTime = Math.Max(0f, atTime);
        Add(new Entry { Start = atTime, Tween = tween });
        _lastStart = atTime;
        _duration = Math.Max(_duration, atTime + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = _duration;
        _duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        atTime = Math.Max(0f, atTime);
        Add(new Entry { Start = atTime, Callback = callback });
        _duration = Math.Max(_duration, atTime);
        return this;
    }

    private bool Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween._parent != null || tween.IsStarted || !tween.IsActive)
        {
            Log.Error("Sequence: a tween can join one sequence, before it has started");
            return false;
        }
        tween._parent = this;
        // Inside a timeline an endless loop would never end; it plays once.
        if (tween._loops < 0) tween._loops = 1;
        Tweens.Detach(tween);
        return true;
    }

    // Kept in start order (stable), so one pass runs the timeline forwards.
    private void Add(Entry e)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > e.Start) i--;
        _entries.Insert(i, e);
    }

    protected override void Begin() { }

    protected override void ApplyRange(float from, float to, bool includeFrom)
    {
        if (to >= from)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                // Times are sums of float frame steps: allow a hair so 6 × (1/60) reaches 0.1.
                if (e.Start > to + Epsilon) break;
                if (e.Callback != null)
                {
                    if (e.Start > from + Epsilon || (includeFrom && e.Start >= from - Epsilon))
                    {
                        Invoke(e.Callback);
                        if (_killed) return;
                    }
                    continue;
                }
                var t = e.Tween!;
                float end = e.Start + t.FullDuration;
                if (end > from || (includeFrom && end >= from))
                {
                    t.Goto(Math.Clamp(to - e.Start, 0f, t.FullDuration), forceComplete: false);
                    if (_killed) return;
                }
            }
        }
        else
        {
            // Rewinding (restart or yoyo): undo in reverse order, no callbacks.
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Tween == null || e.Start >= from) continue;
                var t = e.Tween;
                if (e.Start + t.FullDuration >= to && t.IsStarted)
                {
                    t.Goto(Math.Clamp(to - e.Start, 0f, t.FullDuration), forceComplete: false);
                    if (_killed) return;
                }
            }
        }
    }

    internal override void OnKilledInside(object target, bool complete, ref int count)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t == null || t._killed) continue;
            if (t.Matches(target)) { t.Kill(complete); count++; }
            else t.OnKilledInside(target, complete, ref count);
        }
    }

    internal override bool TweensInside(object target)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t == null || !t.IsActive) continue;
            if (t.Matches(target) || t.TweensInside(target)) return true;
        }
        return false;
    }
}
