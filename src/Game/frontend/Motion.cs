using PuzzleTrio.Engine.Tweening;

namespace Vornik;

/// <summary>Interface motion after the reduce-motion setting.</summary>
public static class Motion
{
    /// <summary>Pop-in and slide length: shortened when motion is reduced.</summary>
    public static float PopTime(float normal) => Style.ReduceMotion ? MathF.Min(normal, Style.ReducedTime) : normal;

    /// <summary>An overshooting ease, or a plain one when motion is reduced.</summary>
    public static Ease Springy(Ease ease) => Style.ReduceMotion ? Ease.OutQuad : ease;

    /// <summary>False when the player asked for less motion: bursts and shakes are skipped.</summary>
    public static bool Effects => !Style.ReduceMotion;
}
