using System.Globalization;

namespace PuzzleTrio.Engine.Ads;

/// <summary>Faults the simulated network can be told to make, to see that the game survives them.</summary>
[Flags]
public enum AdFault
{
    None = 0,
    /// <summary>A full-screen ad fails to show.</summary>
    Show = 1,
    /// <summary>The close (and reward) event arrives twice.</summary>
    Double = 2,
    /// <summary>Events arrive seconds late, a reward possibly after the close.</summary>
    Late = 4,
    /// <summary>An old ad object raises an event after it was destroyed.</summary>
    Stray = 8,
    /// <summary>The close event never arrives.</summary>
    Lost = 16,
}

/// <summary>
/// How the simulated network behaves: fill rate, load latency, faults, and how long its ads last.
/// Written as "fill=0.9,latency=0.8,fail=show+double,rate=0.3" (the same text in the data
/// folder's ads.txt and after --ads).
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>Chance that a load is filled.</summary>
    public double Fill { get; init; } = 0.9;
    /// <summary>Seconds from a request to its answer.</summary>
    public double Latency { get; init; } = 0.8;
    public AdFault Faults { get; init; }
    /// <summary>Chance that each listed fault strikes a given show.</summary>
    public double FaultRate { get; init; } = 0.3;
    /// <summary>Seconds a rewarded video plays before it pays.</summary>
    public double VideoLength { get; init; } = 15;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public double CloseAfter { get; init; } = 3;

    public static AdNetworkSettings Default { get; } = new();

    /// <summary>Reads the text form; on a fault returns false with a message saying what is wrong.</summary>
    public static bool TryParse(string? text, out AdNetworkSettings settings, out string error) =>
        TryParse(text, Default, out settings, out error);

    /// <summary>Reads the text form over a baseline: keys not named keep the baseline's values.</summary>
    public static bool TryParse(string? text, AdNetworkSettings baseline, out AdNetworkSettings settings, out string error)
    {
        settings = baseline;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        var s = baseline;
        foreach (var raw in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = raw.IndexOf('=');
            if (eq <= 0) { error = $"'{raw}' is not key=value"; return false; }
            var key = raw[..eq].Trim().ToLowerInvariant();
            var value = raw[(eq + 1)..].Trim();
            switch (key)
            {
                case "fill": if (!Number(value, 0, 1, out var f)) { error = $"fill={value} must be a number from 0 to 1"; return false; } s = s with { Fill = f }; break;
                case "latency": if (!Number(value, 0, 60, out var l)) { error = $"latency={value} must be 0 to 60 seconds"; return false; } s = s with { Latency = l }; break;
                case "rate": if (!Number(value, 0, 1, out var r)) { error = $"rate={value} must be a number from 0 to 1"; return false; } s = s with { FaultRate = r }; break;
                case "video": if (!Number(value, 1, 600, out var v)) { error = $"video={value} must be 1 to 600 seconds"; return false; } s = s with { VideoLength = v }; break;
                case "close": if (!Number(value, 0, 60, out var c)) { error = $"close={value} must be 0 to 60 seconds"; return false; } s = s with { CloseAfter = c }; break;
                case "fail":
                    var faults = AdFault.None;
                    foreach (var name in value.Split('+', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (name.Equals("none", StringComparison.OrdinalIgnoreCase)) continue;
                        if (name.Equals("all", StringComparison.OrdinalIgnoreCase)) { faults |= AdFault.Show | AdFault.Double | AdFault.Late | AdFault.Stray | AdFault.Lost; continue; }
                        if (!Enum.TryParse<AdFault>(name, true, out var one) || !Enum.IsDefined(one) || int.TryParse(name, out _))
                        {
                            error = $"fail={value}: '{name}' is not one of show, double, late, stray, lost, all, none";
                            return false;
                        }
                        faults |= one;
                    }
                    s = s with { Faults = faults };
                    break;
                default:
                    error = $"unknown setting '{key}' (known: fill, latency, fail, rate, video, close)";
                    return false;
            }
        }
        settings = s;
        return true;
    }

    public const string FileName = "ads.txt";
    /// <summary>The largest ads.txt read; the settings fit in a line.</summary>
    public const long MaxFileBytes = 64 << 10;

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// The data folder's ads.txt (the same text, "#" starts a comment, lines join with ","). A
    /// missing file gives the defaults; a damaged one gives the defaults and a message.
    /// </summary>
    public static AdNetworkSettings FromFolder(string dataDir, out string? problem)
    {
        problem = null;
        var path = System.IO.Path.Combine(dataDir, FileName);
        if (!File.Exists(path) && !IsLink(path) && !Directory.Exists(path)) return Default;
        // A few lines of settings: a file past the cap (or a pipe, a device) is refused unread.
        if (!Services.OutsideFile.TryReadText(path, MaxFileBytes, out var text, out var refusal))
        {
            problem = $"{refusal}; using the default ad settings";
            return Default;
        }
        var lines = text.ReplaceLineEndings("\n").Split('\n').Select(l => { int h = l.IndexOf('#'); return (h >= 0 ? l[..h] : l).Trim(); }).Where(l => l.Length > 0);
        if (TryParse(string.Join(",", lines), out var s, out var error)) return s;
        problem = $"{path}: {Services.OutsideFile.Clip(error, 200)}; using the default ad settings";
        return Default;
    }

    private static bool Number(string text, double min, double max, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value >= min && value <= max;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"fill={Fill},latency={Latency},fail={(Faults == AdFault.None ? "none" : Faults.ToString().Replace(", ", "+").ToLowerInvariant())},rate={FaultRate},video={VideoLength},close={CloseAfter}");
}
