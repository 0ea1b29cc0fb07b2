using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Engine;

/// <summary>Something drawn in the node's rectangle. Raycast targets receive pointer events.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color color { get => _color; set { if (_color != value) { _color = value; World.Touch(); } } }
    public float alpha { get => _color.A; set => color = _color.WithAlpha(value); }
    public bool raycastTarget { get; set; } = true;

    /// <summary>Draws into the canvas; <paramref name="toCanvas"/> maps local pixels to canvas pixels (centre origin, y up).</summary>
    internal abstract void Draw(IRenderer r, in Matrix3x2 toCanvas, float groupAlpha);

    /// <summary>Changes whenever what this graphic draws changes, apart from its place and group alpha.</summary>
    internal virtual int ContentHash() => HashCode.Combine(_color, node.Size);

    /// <summary>Where drawing may touch, in local pixels (text can overflow its rectangle).</summary>
    internal virtual Rect DrawBounds() => node.LocalRect;

    /// <summary>True when the graphic looks the same turned to any angle about the centre of its bounds.</summary>
    internal virtual bool SameAtAnyAngle => false;

    internal static DrawQuad QuadFor(in Matrix3x2 m, Rect local)
    {
        // Decompose the affine map: scale and rotation from the basis, pivot from the translation.
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float sx = ax.Length(), sy = ay.Length();
        float rot = MathF.Atan2(m.M12, m.M11);
        var pivotCanvas = m.Translation;
        var size = new Vector2(local.Width * sx, local.Height * sy);
        // Origin: from the rect's top-left (y down) to the node's pivot (local 0,0).
        var origin = new Vector2(-local.X * sx, local.YMax * sy);
        var pivot = new Vector2(World.CanvasSize.X / 2 + pivotCanvas.X, World.CanvasSize.Y / 2 - pivotCanvas.Y);
        return new DrawQuad(pivot, size, origin, -rot * (180f / MathF.PI));
    }
}

public enum ImageShape { Rect, Rounded, Circle }

/// <summary>A coloured rectangle, rounded panel, circle or sprite, with an optional fill amount.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private float _fill = 1f;

    public Sprite? sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; World.Touch(); } } }
    public ImageShape shape { get; set; } = ImageShape.Rect;
    public float cornerRadius { get; set; } = 16f;
    public FillMethod fillMethod { get; set; } = FillMethod.None;
    /// <summary>0 fills from the left/bottom, 1 from the right/top.</summary>
    public int fillOrigin { get; set; }
    public float fillAmount { get => _fill; set { var v = Math.Clamp(value, 0f, 1f); if (_fill != v) { _fill = v; World.Touch(); } } }

    internal override int ContentHash() =>
        HashCode.Combine(base.ContentHash(), _sprite, shape, cornerRadius, fillMethod, fillOrigin, _fill);

    // A partly filled image is cut along an edge, and that cut turns with it.
    internal override bool SameAtAnyAngle =>
        _sprite is { SameAtAnyAngle: true, Border.IsEmpty: true } && (fillMethod == FillMethod.None || _fill >= 1f);

    internal override void Draw(IRenderer r, in Matrix3x2 m, float groupAlpha)
    {
        var c = color;
        if (groupAlpha < 1f) c = c.WithAlpha(c.A * groupAlpha);
        if (c.A <= 0.001f) return;
        var rect = node.LocalRect;
        var uv = new Rect(0, 0, 1, 1);
        if (fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            if (_fill <= 0f) return;
            (rect, uv) = Crop(rect, fillMethod, fillOrigin, _fill);
        }
        var q = QuadFor(m, rect);
        if (_sprite != null) { r.DrawSprite(_sprite, q, uv, c); return; }
        switch (shape)
        {
            case ImageShape.Circle: r.DrawEllipse(q, c, fillMethod == FillMethod.Radial360 ? _fill : 1f); break;
            case ImageShape.Rounded:
                var s = MathF.Min(q.Size.X / MathF.Max(rect.Width, 1e-3f), q.Size.Y / MathF.Max(rect.Height, 1e-3f));
                r.DrawRoundedRect(q, cornerRadius * s, c); break;
            default: r.DrawRect(q, c); break;
        }
    }

    private static (Rect, Rect) Crop(Rect rect, FillMethod m, int origin, float f)
    {
        if (m == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            return origin == 0
                ? (new Rect(rect.X, rect.Y, w, rect.Height), new Rect(0, 0, f, 1))
                : (new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Rect(1 - f, 0, f, 1));
        }
        float h = rect.Height * f;
        // uv has y down: the bottom part of the sprite is uv.y from 1-f to 1.
        return origin == 0
            ? (new Rect(rect.X, rect.Y, rect.Width, h), new Rect(0, 1 - f, 1, f))
            : (new Rect(rect.X, rect.YMax - h, rect.Width, h), new Rect(0, 0, 1, f));
    }
}

/// <summary>Multiplies the alpha of everything below and can block input to it.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set { var v = Math.Clamp(value, 0f, 1f); if (_alpha != v) { _alpha = v; World.Touch(); } } }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}

/// <summary>Draws the subtree above everything with a lower order (and receives input first).</summary>
public sealed class SortingOverride : Component
{
    private int _order;
    public int sortingOrder { get => _order; set { _order = value; World.Touch(); } }
}

/// <summary>Clips the subtree's drawing and input to this node's rectangle.</summary>
public sealed class RectMask : Component { }
