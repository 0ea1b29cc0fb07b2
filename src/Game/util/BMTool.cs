using System.Globalization;
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Util;

/// <summary>The screen as the device reports it: pixels and dots per inch on each axis (0 when unknown).</summary>
public readonly record struct ScreenMetrics(int widthPixels, int heightPixels, float xdpi, float ydpi)
{
    /// <summary>Reads the display through the engine's device services; physical sizes of 0 give 0 dpi.</summary>
    public static ScreenMetrics From(DisplayMetrics d) => new(d.WidthPx, d.HeightPx,
        d.WidthMm > 0 ? d.WidthPx / (d.WidthMm / 25.4f) : 0f,
        d.HeightMm > 0 ? d.HeightPx / (d.HeightMm / 25.4f) : 0f);
}

/// <summary>What <see cref="BMTool.ConvertPixelToWorldLength"/> needs of a camera.</summary>
public sealed class Camera
{
    public bool orthographic { get; set; } = true;
    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;
    public int pixelHeight { get; set; }
}

/// <summary>Screen density, tablet detection and small conversions.</summary>
public static class BMTool
{
    public const float DefaultDpi = 160f;
    public const float TabletInches = 6f;

    private static readonly RunSlot<(ScreenMetrics Metrics, IDeviceServices? From)> s_metrics = new();

    /// <summary>The display's metrics, fetched once per device service and kept.</summary>
    public static ScreenMetrics DisplayMetrics
    {
        get
        {
            var services = Device.Services;
            var kept = s_metrics.Value;
            if (!ReferenceEquals(kept.From, services))
            {
                kept = (ScreenMetrics.From(services.Display), services);
                s_metrics.Value = kept;
            }
            return kept.Metrics;
        }
    }

    /// <summary>The vertical density; 160 (logged) when the device cannot tell.</summary>
    public static float GetScreenDPI()
    {
        float dpi = DisplayMetrics.ydpi;
        if (!(dpi > 0) || float.IsInfinity(dpi))
        {
            Debugger.LogWarning("This device is not supported. Default DPI Return.");
            dpi = DefaultDpi;
        }
        Debugger.Log("GetScreenDPI ====== " + dpi.ToString(CultureInfo.InvariantCulture));
        return dpi;
    }

    public static bool IsTablet() => IsTablet(DisplayMetrics);

    /// <summary>A screen of 6 inches or more across its diagonal; unknown densities are no tablet.</summary>
    public static bool IsTablet(ScreenMetrics m)
    {
        if (!(m.xdpi > 0) || !(m.ydpi > 0)) return false;
        return DiagonalInches(m) >= TabletInches;
    }

    public static float DiagonalInches(ScreenMetrics m) =>
        new Vector2(m.widthPixels / m.xdpi, m.heightPixels / m.ydpi).Length();

    /// <summary>World units covered by a length in screen pixels; −1 without a usable camera.</summary>
    public static float ConvertPixelToWorldLength(Camera? camera, float pixel)
    {
        Debugger.Assert(camera != null, "Camera is null");
        if (camera == null) return -1f;
        Debugger.Assert(camera.orthographic, "Camera is not orthographic");
        if (camera.pixelHeight <= 0) return -1f;
        return 2f * camera.orthographicSize / camera.pixelHeight * pixel;
    }

    /// <summary>A sprite of one colour, rasterised at once; null (asserted) for a size below one pixel.</summary>
    public static Sprite? CreateDummyTexture(int width, int height, Color color)
    {
        Debugger.Assert(width > 0 && height > 0, "CreateDummyTexture size must be positive");
        if (width <= 0 || height <= 0) return null;
        var sprite = new Sprite("dummy", width, height, b =>
        {
            for (int y = 0; y < b.Height; y++)
                for (int x = 0; x < b.Width; x++) b.Set(x, y, color);
        });
        sprite.Rasterize();
        return sprite;
    }

    /// <summary>0xAARRGGBB to a colour.</summary>
    public static Color UIntToColor(uint color) => Color.FromRgb(
        (byte)(color >> 16), (byte)(color >> 8), (byte)color, (byte)(color >> 24));
}
