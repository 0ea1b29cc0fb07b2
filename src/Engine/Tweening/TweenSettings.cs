namespace PuzzleTrio.Engine.Tweening;

/// <summary>Chained settings: <c>node.DoMove(p, 0.2f).SetEase(Ease.OutBack).OnComplete(done)</c>.</summary>
public static class TweenSettings
{
    /// <summary>Waits this many seconds before starting (on top of any place in a sequence).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (!t.IsStarted) t._delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return t;
    }

    /// <summary>Plays count times (-1: for ever); yoyo runs every other loop backwards.</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        t._loops = count < 0 ? (t.IsInSequence ? 1 : -1) : Math.Max(1, count);
        t._loopType = type;
        return t;
    }

    /// <summary>The curve of a value tween (OutQuad unless set); sequences run linearly.</summary>
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        if (t is not Sequence) t._ease = ease;
        return t;
    }

    /// <summary>Runs on real time, so it moves while the game is paused (time scale 0).</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween
    {
        t._unscaled = unscaled;
        return t;
    }

    /// <summary>The end value is an offset from the start value. Set it before <see cref="From"/>.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        if (!t.IsStarted) t._relative = relative;
        return t;
    }

    /// <summary>Binds the tween to a target (a node or component binds to its node as well).</summary>
    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.BindTo(target);
        return t;
    }

    /// <summary>Replaces the completion callback.</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween
    {
        t._onComplete = callback;
        return t;
    }

    /// <summary>Replaces the callback run after every frame the tween moves.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween
    {
        t._onUpdate = callback;
        return t;
    }

    /// <summary>Replaces the callback run when the tween begins (after its delay).</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween
    {
        t._onStart = callback;
        return t;
    }

    /// <summary>Runs from the given value to the current one; the target shows the given value at once.</summary>
    public static Tweener From(this Tweener t)
    {
        t.ApplyFrom();
        return t;
    }
}
