namespace PuzzleTrio.Engine.Tweening;

/// <summary>
/// Ready-made tweens on nodes and widgets. Each is bound to its node: destroying the node (or
/// the widget) stops it, and <c>Tweens.Kill(node)</c> takes the widget tweens too.
/// World positions are in units (canvas pixels / 100); local and anchored ones in canvas pixels.
/// </summary>
public static class TweenShortcuts
{
    private static Vector4 V(Vector3 v) => new(v, 0);
    private static Vector4 V(Vector2 v) => new(v, 0, 0);
    private static Vector4 V(float f) => new(f, 0, 0, 0);
    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector2 V2(Vector4 v) => new(v.X, v.Y);
    private static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // ---- position ----
    public static Tweener DoMove(this Node n, Vector3 to, float duration) =>
        Tweens.On(n, () => V(n.Position), v => n.Position = V3(v), V(to), duration);

    public static Tweener DoMoveY(this Node n, float to, float duration) =>
        Tweens.On(n, () => V(n.Position.Y), v => { var p = n.Position; p.Y = v.X; n.Position = p; }, V(to), duration);

    public static Tweener DoLocalMove(this Node n, Vector3 to, float duration) =>
        Tweens.On(n, () => V(n.LocalPosition), v => n.LocalPosition = V3(v), V(to), duration);

    public static Tweener DoLocalMoveX(this Node n, float to, float duration) =>
        Tweens.On(n, () => V(n.LocalPosition.X), v => { var p = n.LocalPosition; p.X = v.X; n.LocalPosition = p; }, V(to), duration);

    public static Tweener DoLocalMoveY(this Node n, float to, float duration) =>
        Tweens.On(n, () => V(n.LocalPosition.Y), v => { var p = n.LocalPosition; p.Y = v.X; n.LocalPosition = p; }, V(to), duration);

    public static Tweener DoAnchorPos(this Node n, Vector2 to, float duration) =>
        Tweens.On(n, () => V(n.AnchoredPosition), v => n.AnchoredPosition = V2(v), V(to), duration);

    public static Tweener DoAnchorPosY(this Node n, float to, float duration) =>
        Tweens.On(n, () => V(n.AnchoredPosition.Y), v => n.AnchoredPosition = n.AnchoredPosition with { Y = v.X }, V(to), duration);

    public static Tweener DoSizeDelta(this Node n, Vector2 to, float duration) =>
        Tweens.On(n, () => V(n.SizeDelta), v => n.SizeDelta = V2(v), V(to), duration);

    /// <summary>Moves to a world position in hops; power is the hop height in world units.</summary>
    public static Tweener DoJump(this Node n, Vector3 to, float power, int jumps, float duration)
    {
        var t = n.DoMove(to, duration);
        t.SetJump(power, jumps);
        return t;
    }

    /// <summary>Moves to a local position in hops; power is the hop height in canvas pixels.</summary>
    public static Tweener DoLocalJump(this Node n, Vector3 to, float power, int jumps, float duration)
    {
        var t = n.DoLocalMove(to, duration);
        t.SetJump(power, jumps);
        return t;
    }

    // ---- scale and rotation ----
    public static Tweener DoScale(this Node n, Vector3 to, float duration) =>
        Tweens.On(n, () => V(n.LocalScale), v => n.LocalScale = V3(v), V(to), duration);

    public static Tweener DoScale(this Node n, float to, float duration) => n.DoScale(new Vector3(to), duration);

    /// <summary>Turns to a world rotation in degrees (counter-clockwise), the long way if need be.</summary>
    public static Tweener DoRotate(this Node n, float degrees, float duration) =>
        Tweens.On(n, () => V(n.WorldRotation), v => n.LocalRotation = v.X - (n.Parent?.WorldRotation ?? 0f), V(degrees), duration);

    public static Tweener DoLocalRotate(this Node n, float degrees, float duration) =>
        Tweens.On(n, () => V(n.LocalRotation), v => n.LocalRotation = v.X, V(degrees), duration);

    // ---- widgets ----
    /// <summary>Fades an image's or text's colour alpha.</summary>
    public static Tweener DoFade(this Graphic g, float alpha, float duration) =>
        Tweens.On(g, () => V(g.alpha), v => g.alpha = v.X, V(alpha), duration);

    public static Tweener DoColor(this Graphic g, Color to, float duration) =>
        Tweens.On(g, () => V(g.color), v => g.color = C(v), V(to), duration);

    public static Tweener DoFade(this CanvasGroup group, float alpha, float duration) =>
        Tweens.On(group, () => V(group.alpha), v => group.alpha = v.X, V(alpha), duration);

    public static Tweener DoFillAmount(this Image image, float to, float duration) =>
        Tweens.On(image, () => V(image.fillAmount), v => image.fillAmount = v.X, V(to), duration);
}
