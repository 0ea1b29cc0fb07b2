using System.Numerics;

namespace PuzzleTrio.Desktop;

/// <summary>
/// Where the design canvas sits in the window: scaled to fit with its aspect kept, centred, the rest
/// filled by bars. All in window pixels, top-left origin, y down.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float Width, float Height)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float canvasWidth, float canvasHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || canvasWidth <= 0 || canvasHeight <= 0)
            return new Letterbox(0, 0, 0, 0, 0);
        float scale = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        float w = canvasWidth * scale, h = canvasHeight * scale;
        return new Letterbox(scale, (windowWidth - w) / 2f, (windowHeight - h) / 2f, w, h);
    }

    /// <summary>A window point in canvas pixels (may fall outside the canvas when it is over a bar).</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        Scale <= 0 ? Vector2.Zero : new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    internal Vector2 CanvasToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);
}
