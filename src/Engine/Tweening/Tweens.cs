namespace PuzzleTrio.Engine.Tweening;

/// <summary>
/// Runs every live tween once a frame (the host calls <see cref="Update"/> after routines).
/// A tween made inside a tween callback first moves on the next frame.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> Active = new();
    private static bool _updating;
    // Subtrees whose tweens run faster or slower than the frame (a replay watched at 2×); few at a time.
    private static readonly List<(Node Root, float Scale)> Scaled = new();
    private static int _killing; // completion callbacks may kill more tweens while we walk the list

    // Destroying a node or component kills its tweens. Any tween is made through this class, so the
    // subscription is in place before there is one to kill.
    static Tweens() => World.Destroyed += target => Kill(target);

    /// <summary>Tweens running on their own (sequences count once, not their parts).</summary>
    internal static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Active.Count; i++) if (Active[i].IsActive) n++;
            return n;
        }
    }

    internal static T Add<T>(T tween) where T : Tween
    {
        Active.Add(tween);
        return tween;
    }

    /// <summary>Takes a tween off the frame loop (it now belongs to a sequence).</summary>
    internal static void Detach(Tween tween)
    {
        int i = Active.IndexOf(tween);
        if (i < 0) return;
        if (_updating || _killing > 0) tween._detached = true; else Active.RemoveAt(i);
    }

    public static void Update(float dt, float unscaledDt)
    {
        // A scaled subtree that was destroyed is forgotten, so its node is not held.
        if (Scaled.Count > 0) Scaled.RemoveAll(s => s.Root.IsDestroyed);
        _updating = true;
        try
        {
            int n = Active.Count;
            for (int i = 0; i < n; i++)
            {
                var t = Active[i];
                if (!t.IsActive || t._detached) continue;
                if (t.Node is { IsDestroyed: true } || t.Target is Component { IsDestroyed: true }) { t.MarkKilled(); continue; }
                float step = t.IsUnscaled ? unscaledDt : dt;
                if (Scaled.Count > 0) step *= ScaleOf(t.Node);
                try { t.Advance(step); }
                catch (Exception e) { World.ReportException(e); t.MarkKilled(); }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    /// <summary>
    /// Every tween bound to <paramref name="root"/> or a node below it runs <paramref name="scale"/>
    /// times as fast, those made later included; 1 ends it. Destroying the node ends it too.
    /// </summary>
    public static void SetTimeScale(Node root, float scale)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!(scale > 0) || float.IsInfinity(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "a time scale is a positive number");
        Scaled.RemoveAll(s => s.Root == root || s.Root.IsDestroyed);
        if (scale != 1f) Scaled.Add((root, scale));
    }

    /// <summary>The time scale set on the node or the nearest scaled node above it; 1 when none is.</summary>
    internal static float TimeScaleOf(Node? node) => Scaled.Count == 0 ? 1f : ScaleOf(node);

    private static float ScaleOf(Node? node)
    {
        for (var n = node; n != null; n = n.Parent)
            for (int i = 0; i < Scaled.Count; i++)
                if (Scaled[i].Root == n) return Scaled[i].Scale;
        return 1f;
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < Active.Count; r++)
        {
            var t = Active[r];
            if (t.IsActive && !t._detached) Active[w++] = t;
        }
        if (w < Active.Count) Active.RemoveRange(w, Active.Count - w);
    }

    /// <summary>
    /// Kills every tween on the target (a node also takes the tweens on its widgets), including
    /// those inside sequences. With complete they jump to their end and fire their callbacks first.
    /// Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null || Active.Count == 0) return 0;
        int count = 0;
        int n = Active.Count;
        _killing++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = Active[i];
                if (!t.IsActive || t._detached) continue;
                if (t.Matches(target)) { t.Kill(complete); count++; }
                else t.OnKilledInside(target, complete, ref count);
            }
        }
        finally { _killing--; }
        if (!_updating && _killing == 0) Compact();
        return count;
    }

    public static void KillAll()
    {
        for (int i = 0; i < Active.Count; i++) Active[i].MarkKilled();
        if (!_updating && _killing == 0) Active.Clear();
        Scaled.Clear();
    }

    /// <summary>True while a tween (on its own or inside a sequence) still animates the target.</summary>
    public static bool IsTweening(object target)
    {
        for (int i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            if (!t.IsActive || t._detached) continue;
            if (t.Matches(target) || t.TweensInside(target)) return true;
        }
        return false;
    }

    // ---- making tweens ----

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>Calls the action after a delay of game time.</summary>
    public static Sequence DelayedCall(float delay, Action callback) => Sequence().AppendInterval(delay).AppendCallback(callback);

    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener(() => new Vector4(getter(), 0, 0, 0), v => setter(v.X), new Vector4(end, 0, 0, 0), duration));

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener(() => new Vector4(getter(), 0, 0), v => setter(new Vector2(v.X, v.Y)), new Vector4(end, 0, 0), duration));

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tweener(() => ToVector(getter()), v => setter(new Color(v.X, v.Y, v.Z, v.W)), ToVector(end), duration));

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A tween bound to a target (and to its node, so destroying the node stops it).</summary>
    internal static Tweener On(object target, Func<Vector4> get, Action<Vector4> set, Vector4 end, float duration)
    {
        var t = new Tweener(get, set, end, duration);
        t.BindTo(target);
        return Add(t);
    }
}
