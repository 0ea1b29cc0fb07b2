
namespace PuzzleTrio.Game.Core;

/// <summary>The kind of an ad unit.</summary>
public enum AdType
{
    NONE = 0,
    INTERSTITIAL = 1,
    BANNER = 2,
    VIDEO = 3,
}

/// <summary>One row of the ad order table: which kind of unit, on which network, under which ids.</summary>
public sealed class TOrder
{
    public AdType adType;
    public string adNetwork = "";
    public string primaryKey = "";
    public List<string> placementID = new();

    public static TOrder FromRow(CsvRow r) => new()
    {
        adType = ConfigField.Enum<AdType>(r, 0, nameof(adType)),
        adNetwork = ConfigField.Text(r, 1, nameof(adNetwork)),
        primaryKey = ConfigField.Text(r, 2, nameof(primaryKey)),
        placementID = ConfigField.Text(r, 3, nameof(placementID)).Split('#').ToList(),
    };
}
