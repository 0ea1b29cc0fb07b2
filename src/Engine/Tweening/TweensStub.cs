namespace PuzzleTrio.Engine.Tweening;

// Placeholder until the tween runner lands.
public static class Tweens
{
    public static int Kill(object target, bool complete = false) => 0;
    public static void Update(float dt, float unscaledDt) { }
    public static int ActiveCount => 0;
    public static void KillAll() { }
}
