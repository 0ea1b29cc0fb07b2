/*
 * Builds the ad configuration from the Configs tables and answers lookups on it. GetConfig turns
 * each order row into a fresh Order, takes the zone table, checks that both lists exist and only
 * then hands the object out. The lookups afterwards search those two lists and answer null when a
 * list is missing or nothing in it matches.
 */
using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Promotion;

/// <summary>The ad orders and interstitial zones the scheduler works from, built from the tables.</summary>
public class Configuration
{
    public const int ADMANAGER_VERSION = 3;
    public const int DEFAULT_INTERVAL = 100;

    /// <summary>The maker's ad-configuration address. Never requested: the tables are the configuration.</summary>
    public static string CONFIGURATION_URL => "http://" + AdSettings.ConfigurationHost + "/api/ad_manager3.php";

    public string? appID;
    public string? country;
    public int revision;
    public float bannerOffset;
    public uint bannerColor;
    public List<Order>? order;
    public List<InterstitialZone>? zoneList;
    public InterstitialZone? defaultZone;
    public string? fbTestDeviceHash, admobTestDeviceHash;

    public static Configuration? GetConfig()
    {
        var c = new Configuration { order = Configs.TOrders.Select(Order.From).ToList() };
        c.UpdateZoneList();
        bool valid = c.IsValidConfiguration();
        Debugger.Assert(valid, "Configuration.LoadFromJson Configuration is not Valid");
        if (!valid) return null;
        // Nothing in this method sets revision, so the text stored here is "0".
        OrvelHelper.AdRevision = c.revision.ToString(CultureInfo.InvariantCulture);
        return c;
    }

    public void UpdateZoneList() => zoneList = Configs.TInterstitialZones;

    /// <summary>
    /// Checks for null only: empty lists pass, and the lookups then simply find nothing.
    /// </summary>
    public bool IsValidConfiguration()
    {
        Debugger.Assert(zoneList != null, "Configuration.IsValidConfiguration zoneList is null");
        Debugger.Assert(order != null, "Configuration.IsValidConfiguration order is null");
        if (zoneList != null && order != null) return true;
        OrvelHelper.logEvent("AdManager.Configuration.IsValidConfiguration fail", "", "");
        return false;
    }

    /// <summary>
    /// The first zone in list order that matches both the name and the direction wins, so row order
    /// decides when several would match.
    /// </summary>
    public InterstitialZone? GetZoneByCondition(string zone, bool isEnter)
    {
        if (zoneList == null) return null;
        var when = isEnter ? InterstitialZone.WHEN.IN : InterstitialZone.WHEN.OUT;
        foreach (var z in zoneList)
            if (z.IsStatusMatch(zone, when)) return z;
        return null;
    }

    public bool IsMatchCondition(string zoneName, bool isEnter) => GetZoneByCondition(zoneName, isEnter) != null;

    /// <summary>
    /// A null networkFilter accepts every network. No match gives null rather than an empty list,
    /// so one null check covers both cases. The list is new but its Order objects are the ones held
    /// here, so a state change on them is seen by everyone using this configuration.
    /// </summary>
    public List<Order>? GetOrdersByFilter(AdType typeFilter, string? networkFilter)
    {
        if (order == null) return null;
        var found = order.Where(o => o.adType == typeFilter && (networkFilter == null || o.adNetwork == networkFilter)).ToList();
        return found.Count == 0 ? null : found;
    }

    /// <summary>
    /// True only while the clock is strictly before the stored time; at the exact moment of expiry
    /// it is already false. A missing entry, or text that does not parse as a date, also gives
    /// false.
    /// </summary>
    public bool IsServerConfigurationUpToDate
    {
        get
        {
            if (AdSettings.ConfigurationExpiry is not { } stored) return false;
            try
            {
                return Clock.Now < DateTime.Parse(stored, CultureInfo.InvariantCulture);
            }
            catch (FormatException e)
            {
                Debugger.LogError("AdManager.IsServerConfigurationUpToDate DateTime Parse error" + stored + ", error message : " + e.Message);
                return false;
            }
        }
    }
}
