using System.Globalization;

namespace PuzzleTrio.Game.Core;

/// <summary>One interstitial rule: where, on entering or leaving, and how often.</summary>
public class InterstitialZone
{
    public enum WHEN
    {
        NONE = 0,
        IN = 1,
        OUT = 2,
    }

    public string Name = "";
    public WHEN When;
    /// <summary>Seconds since the last full-screen ad before this zone may show one.</summary>
    public int Interval;
    /// <summary>No column fills it.</summary>
    public int Delay;

    public static InterstitialZone FromRow(CsvRow r) => new()
    {
        Name = ConfigField.Text(r, 0, nameof(Name)),
        When = ConfigField.Enum<WHEN>(r, 1, nameof(When)),
        Interval = ConfigField.Int(r, 2, nameof(Interval)),
    };

    public bool IsStatusMatch(string condition, WHEN when) => Name == condition && When == when;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Zone ({Name}) When ({When}) Interval ({Interval}) Delay ({Delay})");
}
