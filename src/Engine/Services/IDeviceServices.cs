namespace PuzzleTrio.Engine.Services;

public readonly record struct DisplayMetrics(int WidthPx, int HeightPx, float WidthMm, float HeightMm);

/// <summary>What the game asks of the device beyond drawing and input.</summary>
public interface IDeviceServices
{
    /// <summary>Shares a message; on the desktop it goes to the clipboard. Returns false when that failed.</summary>
    bool ShareText(string title, string message);

    /// <summary>Opens a web address in the default browser, never through a shell. Only http(s) addresses are opened.</summary>
    bool OpenUrl(string url);

    DisplayMetrics Display { get; }

    /// <summary>True when a network is reachable.</summary>
    bool IsNetworkReachable { get; }

    /// <summary>The desktop's light or dark preference: true for dark, false for light, null when it says none.</summary>
    bool? PrefersDarkLook => null;
}

/// <summary>Test double: remembers what was shared and opened.</summary>
public sealed class FakeDeviceServices : IDeviceServices
{
    public List<(string Title, string Message)> Shared { get; } = new();
    public List<string> Opened { get; } = new();
    public DisplayMetrics Display { get; set; } = new(1080, 1920, 68, 121);
    public bool IsNetworkReachable { get; set; } = true;
    public bool? PrefersDarkLook { get; set; }

    public bool ShareText(string title, string message) { Shared.Add((title, message)); return true; }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)) return false;
        Opened.Add(url);
        return true;
    }
}
