using System.Diagnostics;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Services;
using Raylib_cs;

namespace PuzzleTrio.Desktop;

/// <summary>Sharing goes to the clipboard; web addresses open in the default browser, never through a shell.</summary>
public sealed class DesktopDeviceServices : IDeviceServices
{
    public bool ShareText(string title, string message)
    {
        Raylib.SetClipboardText(message ?? "");
        return true;
    }

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"OpenUrl: not an http(s) address, not opened: {PuzzleTrio.Engine.Storage.StoreDamage.Preview(url)}");
            return false;
        }
        var psi = BrowserCommand(url);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"OpenUrl: cannot start {psi.FileName}: {ex.Message}");
            return false;
        }
    }

    /// <summary>True for an absolute http or https address (nothing else may reach the opener).</summary>
    public static bool IsWebAddress(string? url) =>
        url != null && Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);

    /// <summary>The platform's opener with the address as its single argument.</summary>
    public static ProcessStartInfo BrowserCommand(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // The address goes over as one argument (ArgumentList, no shell), so it cannot add commands.
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
        return psi;
    }

    public DisplayMetrics Display
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            return new DisplayMetrics(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m),
                Raylib.GetMonitorPhysicalWidth(m), Raylib.GetMonitorPhysicalHeight(m));
        }
    }

    public bool IsNetworkReachable => true;

    private Task<bool?>? _prefersDark;

    /// <summary>
    /// Starts asking the desktop for its look on a worker: reading it may start a small process, which
    /// took a frame's worth of time (10 ms) when the home screen asked for it as it was built.
    /// </summary>
    public void AskAhead() => _prefersDark ??= Task.Run(DesktopLookPreference.Read);

    /// <summary>Asked of the desktop once (ahead, or on first use).</summary>
    public bool? PrefersDarkLook
    {
        get
        {
            AskAhead();
            return _prefersDark!.GetAwaiter().GetResult();
        }
    }
}
