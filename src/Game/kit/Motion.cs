using PuzzleTrio.Engine.Tweening;

namespace PuzzleTrio.Game.Kit;

/// <summary>Interface motion after the reduce-motion setting.</summary>
public static class Motion
{
    /// <summary>Pop-in and slide length: shortened when motion is reduced.</summary>
    public static float PopTime(float normal) => Style.ReduceMotion ? MathF.Min(normal, Style.ReducedTime) : normal;

    /// <summary>An overshooting ease, or a plain one when motion is reduced.</summary>
    public static Ease Springy(Ease ease) => Style.ReduceMotion ? Ease.OutQuad : ease;

    /// <summary>False when the player asked for less motion: bursts and shakes are skipped.</summary>
    public static bool Effects => !Style.ReduceMotion;

    /// <summary>
    /// Shakes a node about where it stands (a screen or a board jolting) and puts it back
    /// exactly; nothing when motion is reduced. Returns the tween, or null.
    /// </summary>
    public static Tween? Shake(Node n, float strength = 12f, float time = 0.3f)
    {
        if (!Effects || n.IsDestroyed) return null;
        var rest = n.AnchoredPosition;
        float phase = 0;
        return Tweens.To(() => phase, v =>
            {
                phase = v;
                float fade = 1 - v;
                n.AnchoredPosition = rest + new Vector2(MathF.Sin(v * 47f), MathF.Cos(v * 59f)) * strength * fade;
            }, 1f, time)
            .SetEase(Ease.Linear).SetTarget(n)
            .OnComplete(() => n.AnchoredPosition = rest);
    }
}
