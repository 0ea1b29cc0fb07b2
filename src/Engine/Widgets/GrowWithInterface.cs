namespace PuzzleTrio.Engine;

/// <summary>
/// Makes its node as much larger as the interface scale asks, about its pivot, and no larger than keeps
/// its rectangle and its children's inside the canvas less a margin. The texts in it grow only by what is left of the scale.
/// </summary>
public sealed class GrowWithInterface : Component
{
    /// <summary>Canvas pixels kept free between the grown rectangle and the canvas edge.</summary>
    public float margin = 16;
    /// <summary>The most it grows, whatever the scale (a corner button among neighbours).</summary>
    public float most = 2;

    /// <summary>
    /// Also grows it taller by what its width left of the scale, as far as the canvas lets it: its children
    /// keep their heights in proportion, and its texts get as much taller boxes to grow and wrap in.
    /// </summary>
    public bool taller;

    private float _appliedFor = -1, _height;
    private (Node Node, Vector2 At, Vector2 Size, bool IsText)[]? _parts;

    protected override void Awake() => Apply();

    // Measured where it rests (when it opens, and when the scale changes), never mid-animation.
    protected override void LateUpdate()
    {
        Refresh();
    }

    /// <summary>Sets the node's layout scale for the scale and the place it has now.</summary>
    /// <summary>Grows it now if the scale moved since it last did (for a caller laying out against it this frame).</summary>
    public void Refresh()
    {
        if (Text.InterfaceScale != _appliedFor) Apply();
    }

    public void Apply()
    {
        _appliedFor = Text.InterfaceScale;
        float want = MathF.Min(_appliedFor, most);
        if (taller) Stretch(1f);
        float g = Growth(node, want, margin);
        node.LayoutScale = g;
        if (taller && want > g + 0.01f) Stretch(MathF.Min(want / g, Growth(node, 4f, margin, upright: true) / g));
    }

    // The node's height and its children's places and text boxes as built, times v.
    private void Stretch(float v)
    {
        if (_parts == null)
        {
            if (v == 1f) return;
            _height = node.SizeDelta.Y;
            _parts = node.Children.Select(c => (c, c.AnchoredPosition, c.SizeDelta, c.GetComponent<Text>() != null)).ToArray();
        }
        node.SizeDelta = new Vector2(node.SizeDelta.X, _height * v);
        foreach (var (n, at, size, isText) in _parts)
        {
            if (n.IsDestroyed) continue;
            n.AnchoredPosition = new Vector2(at.X, at.Y * v);
            if (isText) n.SizeDelta = new Vector2(size.X, size.Y * v);
        }
    }

    /// <summary>How much the node may grow towards <paramref name="want"/> before it leaves the canvas (at least 1).</summary>
    public static float Growth(Node n, float want, float margin, bool upright = false)
    {
        if (want <= 1f) return 1f;
        // The rectangle as the parent places it, leaving out the node's own scales, which a pop-in animates.
        var toCanvas = n.Parent?.LocalToCanvas ?? Matrix3x2.Identity;
        var at = new Vector2(n.LocalPosition.X, n.LocalPosition.Y);
        var pivot = Vector2.Transform(at, toCanvas);
        var half = World.CanvasSize / 2 - new Vector2(margin);
        float g = want;
        foreach (var corner in Corners(n))
        {
            var d = Vector2.Transform(at + corner, toCanvas) - pivot;
            // Upright: how far it may grow in height alone.
            if (d.X > 0.5f && !upright) g = MathF.Min(g, (half.X - pivot.X) / d.X);
            if (d.X < -0.5f && !upright) g = MathF.Min(g, (-half.X - pivot.X) / d.X);
            if (d.Y > 0.5f) g = MathF.Min(g, (half.Y - pivot.Y) / d.Y);
            if (d.Y < -0.5f) g = MathF.Min(g, (-half.Y - pivot.Y) / d.Y);
        }
        return MathF.Max(1f, g);
    }

    // The node's rectangle and those of its children (a close button or a ribbon on a dialog's edge reach past it).
    private static IEnumerable<Vector2> Corners(Node n)
    {
        var r = n.LocalRect;
        foreach (var c in Corners(r, Matrix3x2.Identity)) yield return c;
        foreach (var child in n.Children)
        {
            if (!child.ActiveSelf) continue;
            foreach (var c in Corners(child.LocalRect, child.LocalMatrix)) yield return c;
        }
    }

    private static IEnumerable<Vector2> Corners(Rect r, Matrix3x2 m)
    {
        yield return Vector2.Transform(r.Min, m);
        yield return Vector2.Transform(r.Max, m);
        yield return Vector2.Transform(new Vector2(r.X, r.YMax), m);
        yield return Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }
}
