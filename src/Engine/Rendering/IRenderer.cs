namespace PuzzleTrio.Engine.Rendering;

/// <summary>
/// Where a widget lands on the design canvas: canvas pixels with the origin at the top-left and
/// y growing downward (the backend's convention). <see cref="Pivot"/> is the canvas point the
/// rectangle turns about; <see cref="Origin"/> is that point measured from the rectangle's
/// top-left corner; <see cref="Rotation"/> is in degrees, clockwise on screen.
/// </summary>
public readonly record struct DrawQuad(Vector2 Pivot, Vector2 Size, Vector2 Origin, float Rotation)
{
    /// <summary>The unrotated rectangle's top-left corner on the canvas.</summary>
    public Vector2 TopLeft => Pivot - Origin;
}

/// <summary>How much of a shape or sprite to draw: horizontal/vertical crop or a radial sector.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A backend draws what the engine's draw pass hands it, in order. Coordinates are design-canvas
/// pixels (see <see cref="DrawQuad"/>); the backend maps the canvas to the window.
/// </summary>
public interface IRenderer
{
    void DrawRect(in DrawQuad quad, Color color);
    void DrawRoundedRect(in DrawQuad quad, float cornerRadius, Color color);
    /// <summary>An ellipse filling the quad; with fillAmount below 1 only the sector from 12 o'clock clockwise.</summary>
    void DrawEllipse(in DrawQuad quad, Color color, float fillAmount = 1f);
    /// <summary>Draws <paramref name="uv"/> (0..1, top-left origin) of the sprite. Sprites with a border are drawn nine-sliced.</summary>
    void DrawSprite(Sprite sprite, in DrawQuad quad, Rect uv, Color tint);
    /// <summary>One line of text; topLeft is the top-left of the line box before rotation about pivot.</summary>
    void DrawText(string text, string font, float size, float spacing, in DrawQuad quad, Color color);
    /// <summary>Clips later draws to a canvas rectangle (x, y top-left, y down) until the matching pop.</summary>
    void PushClip(Rect canvasRect);
    void PopClip();
    /// <summary>Draws a layer's picture (made by <see cref="RenderLayer"/>) as one quad.</summary>
    void DrawLayer(ILayerPicture layer, in DrawQuad quad, Color tint);
    /// <summary>Makes or refreshes a layer's picture from its content; called before the frame is drawn.</summary>
    void RenderLayer(ILayerPicture layer);
}

/// <summary>Measures text the way the backend will draw it.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, string font, float size, float spacing);
}

/// <summary>Headless estimate: Latin glyphs half the size wide, CJK glyphs full width.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, string font, float size, float spacing)
    {
        float w = 0;
        int n = 0;
        foreach (var r in text.EnumerateRunes())
        {
            w += r.Value >= 0x2E80 ? size : size * 0.55f;
            n++;
        }
        if (n > 1) w += spacing * (n - 1);
        return new Vector2(w, size);
    }
}

/// <summary>Records nothing; lets the draw pass run headless.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Commands { get; private set; }
    public void ResetCount() => Commands = 0;
    public void DrawRect(in DrawQuad quad, Color color) => Commands++;
    public void DrawRoundedRect(in DrawQuad quad, float cornerRadius, Color color) => Commands++;
    public void DrawEllipse(in DrawQuad quad, Color color, float fillAmount = 1f) => Commands++;
    public void DrawSprite(Sprite sprite, in DrawQuad quad, Rect uv, Color tint) => Commands++;
    public void DrawText(string text, string font, float size, float spacing, in DrawQuad quad, Color color) => Commands++;
    public void PushClip(Rect canvasRect) { }
    public void PopClip() { }
    public void DrawLayer(ILayerPicture layer, in DrawQuad quad, Color tint) => Commands++;
    public void RenderLayer(ILayerPicture layer)
    {
        var regions = layer.ChangedRegions;
        layer.BackendHandle = this;
        if (regions == null) layer.DrawContent(this);
        else foreach (var r in regions) layer.DrawContent(this, r);
    }
}
