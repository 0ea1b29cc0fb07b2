namespace PuzzleTrio.Engine.Tweening;

/// <summary>
/// Tweens one value (a float, vector or colour, carried as a Vector4) from where it is when the
/// tween begins to an end value. Jumps add hops on y on the way.
/// </summary>
public sealed class Tweener : Tween
{
    private readonly Func<Vector4> _get;
    private readonly Action<Vector4> _set;
    private readonly float _duration;
    private Vector4 _endParam, _start, _end;
    private bool _fromApplied;
    private float _jumpPower;
    private int _jumps;

    internal Tweener(Func<Vector4> get, Action<Vector4> set, Vector4 end, float duration)
    {
        _get = get;
        _set = set;
        _endParam = end;
        _duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    public override float Duration => _duration;

    internal void SetJump(float power, int jumps)
    {
        _jumpPower = power;
        _jumps = Math.Max(1, jumps);
    }

    private bool TargetGone => Node is { IsDestroyed: true } || Target is Component { IsDestroyed: true };

    /// <summary>Runs from the given value to the current one instead; shows the start value at once.</summary>
    internal void ApplyFrom()
    {
        if (_fromApplied || IsStarted || TargetGone) return;
        _fromApplied = true;
        var current = _get();
        _start = _relative ? current + _endParam : _endParam;
        _end = current;
        _set(_start);
    }

    protected override void Begin()
    {
        if (_fromApplied || TargetGone) return;
        _start = _get();
        _end = _relative ? _start + _endParam : _endParam;
    }

    protected override void ApplyRange(float from, float to, bool includeFrom)
    {
        if (TargetGone) return;
        float t = _duration > 0f ? Math.Clamp(to / _duration, 0f, 1f) : 1f;
        float p = Easing.Evaluate(_ease, t);
        var v = _start + (_end - _start) * p;
        if (_jumpPower != 0f)
        {
            // Hops follow the eased progress so they land as the move does.
            float hop = Math.Clamp(p, 0f, 1f) * _jumps;
            float f = hop - MathF.Floor(hop);
            v.Y += _jumpPower * 4f * f * (1f - f);
        }
        _set(v);
    }
}
