using System.Collections;
using Node = PuzzleTrio.Engine.Node;

namespace Vornik;

/// <summary>Easing curves on 0..1.</summary>
public static class Easing
{
    public static float Linear(float t) => t;
    public static float OutSine(float t) => MathF.Sin(t * MathF.PI / 2);
    public static float InBack(float t) { const float s = 1.70158f; return t * t * ((s + 1) * t - s); }
    public static float OutBack(float t) { const float s = 1.70158f; t -= 1; return t * t * ((s + 1) * t + s) + 1; }
    public static float OutQuad(float t) => 1 - (1 - t) * (1 - t);
    public static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5 / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d; return n * t * t + 0.984375f;
    }
}

/// <summary>Holds the interface animations of one node, so destroying the node ends them.</summary>
public sealed class MotionRunner : Component { }

/// <summary>
/// Small interface animations on real time, so popups still open and close while the game
/// itself is paused (time scale 0).
/// </summary>
public static class Motion
{
    /// <summary>Runs apply(eased t) every frame for time real seconds, then done. A time of 0 or less applies the end at once.</summary>
    public static Routine? Run(Node target, float time, Func<float, float> ease, Action<float> apply, Action? done = null)
    {
        if (time <= 0 || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            apply(1);
            done?.Invoke();
            return null;
        }
        var runner = target.GetComponent<MotionRunner>() ?? target.AddComponent<MotionRunner>();
        return runner.StartRoutine(Body(time, ease, apply, done));
    }

    /// <summary>Like Run, but the routine belongs to owner (a long-lived component), so it finishes even if the animated node is hidden.</summary>
    public static Routine? RunOn(Component owner, float time, Func<float, float> ease, Action<float> apply, Action? done = null)
    {
        if (time <= 0 || owner.IsDestroyed || !owner.isActiveAndEnabled)
        {
            apply(1);
            done?.Invoke();
            return null;
        }
        return owner.StartRoutine(Body(time, ease, apply, done));
    }

    private static IEnumerator Body(float time, Func<float, float> ease, Action<float> apply, Action? done)
    {
        float t = 0;
        apply(ease(0));
        while (t < time)
        {
            yield return null;
            t += Time.unscaledDeltaTime;
            apply(ease(MathF.Min(1, t / time)));
        }
        done?.Invoke();
    }

    public static Routine? Scale(Node n, float from, float to, float time, Func<float, float> ease, Action? done = null) =>
        Run(n, time, ease, k => { var s = from + (to - from) * k; n.LocalScale = new Vector3(s, s, 1); World.Touch(); }, done);

    public static Routine? Move(Node n, Vector3 from, Vector3 to, float time, Func<float, float> ease, Action? done = null) =>
        Run(n, time, ease, k => { n.LocalPosition = Vector3.Lerp(from, to, k); World.Touch(); }, done);

    public static Routine? Fade(Graphic g, float from, float to, float time, Func<float, float> ease, Action? done = null) =>
        Run(g.node, time, ease, k => g.alpha = from + (to - from) * k, done);

    public static Routine? Fade(CanvasGroup g, float from, float to, float time, Func<float, float> ease, Action? done = null) =>
        Run(g.node, time, ease, k => g.alpha = from + (to - from) * k, done);

    /// <summary>Waits real seconds, then runs the action (bound to the node's life).</summary>
    public static Routine? Delay(Node n, float seconds, Action action)
    {
        var runner = n.GetComponent<MotionRunner>() ?? n.AddComponent<MotionRunner>();
        return runner.StartRoutine(DelayBody(seconds, action));
    }

    private static IEnumerator DelayBody(float seconds, Action action)
    {
        yield return new WaitRealSeconds(seconds);
        action();
    }

    /// <summary>Stops every interface animation of the node (not of its children).</summary>
    public static void Stop(Node n) => n.GetComponent<MotionRunner>()?.StopAllRoutines();

    /// <summary>Pop-in length after the reduce-motion setting.</summary>
    public static float PopTime(float normal) => Style.ReduceMotion ? MathF.Min(normal, Style.ReducedTime) : normal;

    /// <summary>Overshooting ease, or a plain one when motion is reduced.</summary>
    public static Func<float, float> Springy(Func<float, float> ease) => Style.ReduceMotion ? Easing.OutQuad : ease;
}
