using System.Runtime.InteropServices;

namespace PuzzleTrio.Desktop;

/// <summary>
/// Shows parts of the window's back buffer on screen without swapping buffers (GLX_MESA_copy_sub_buffer).
/// A back buffer that is never swapped keeps the last picture, so a frame can redraw and show only what
/// changed. Offered only where the picture is drawn by the processor: there the copy of a whole canvas
/// into the window each frame was most of the work, while on a graphics card swapping costs nothing.
/// </summary>
internal sealed unsafe partial class WindowCopy
{
    private const int GlRenderer = 0x1F01;
    private readonly nint _display, _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;

    private WindowCopy(nint display, nint drawable, nint copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The GL renderer's name, as the driver gives it (empty when unknown).</summary>
    public static string RendererName { get; private set; } = "";

    /// <summary>For the window of the current GL context, or null where the copy is not offered.</summary>
    public static WindowCopy? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            RendererName = Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "";
            if (display == 0 || drawable == 0 || !IsSoftware(RendererName)) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!HasExtension(extensions, "GLX_MESA_copy_sub_buffer")) return null;
            nint copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == 0 ? null : new WindowCopy(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    public static bool HasExtension(string list, string name) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name);

    /// <summary>Shows a rectangle of window pixels (top-left origin, y down) of a window <paramref name="windowHeight"/> tall.</summary>
    public void Show(int x, int y, int width, int height, int windowHeight)
    {
        if (width <= 0 || height <= 0) return;
        _copy(_display, _drawable, x, windowHeight - (y + height), width, height);
    }

    [LibraryImport("libGL.so.1")] private static partial nint glXGetCurrentDisplay();
    [LibraryImport("libGL.so.1")] private static partial nint glXGetCurrentDrawable();
    [LibraryImport("libGL.so.1")] private static partial nint glXQueryExtensionsString(nint display, int screen);
    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)] private static partial nint glXGetProcAddressARB(string name);
    [LibraryImport("libGL.so.1")] private static partial nint glGetString(int name);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(nint display);
}
