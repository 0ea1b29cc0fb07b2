using Vornik.Config;
using Vornik.ReadWriteCsv;

namespace Vornik.Promotion;

/// <summary>One ad order: the table columns. Its unit and state machine are added by the ad code.</summary>
public partial class Order
{
    public AdManager.AdType adType;
    public string adNetwork = "";
    public string primaryKey = "";
    public List<string> placementID = new();
    public string label = "";

    public static Order FromRow(CsvRow r) => new()
    {
        adType = ConfigField.Enum<AdManager.AdType>(r, 0, nameof(adType)),
        adNetwork = ConfigField.Text(r, 1, nameof(adNetwork)),
        primaryKey = ConfigField.Text(r, 2, nameof(primaryKey)),
        placementID = ConfigField.Text(r, 3, nameof(placementID)).Split('#').ToList(),
    };
}
