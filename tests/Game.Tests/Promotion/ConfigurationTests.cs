/*
 * Checks the rules of the ad configuration: finding zones and orders, validity, expiry and the
 * address. The lookups run on a small configuration made afresh for each case, while the expiry
 * and address tests need a headless host because they read stored preferences.
 */
using PuzzleTrio.Engine.Hosting;
using static PuzzleTrio.Game.Core.InterstitialZone;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Promotion;

public class ConfigurationTests
{
    /// <summary>
    /// The doubled "task" zone and the NONE zone are there for the lookup cases below. Changing a
    /// row or its order changes their expected intervals.
    /// </summary>
    private static Configuration Config() => new()
    {
        zoneList =
        [
            new() { Name = "level", When = WHEN.IN, Interval = 60 },
            new() { Name = "level", When = WHEN.OUT, Interval = 30 },
            new() { Name = "task", When = WHEN.IN, Interval = 10 },
            new() { Name = "task", When = WHEN.IN, Interval = 90 },
            new() { Name = "quiet", When = WHEN.NONE, Interval = 5 },
        ],
        order =
        [
            new() { adType = AdType.BANNER, adNetwork = "admob" },
            new() { adType = AdType.INTERSTITIAL, adNetwork = "other" },
        ],
    };

    /// <summary>
    /// A null interval means that no zone may be found. "Level" finds nothing because names are
    /// matched with regard to case.
    /// </summary>
    [Theory]
    [InlineData("level", true, 60)]
    [InlineData("level", false, 30)]
    [InlineData("Level", true, null)]
    [InlineData("task", true, 10)]   // the first in table order wins
    [InlineData("task", false, null)]
    [InlineData("quiet", true, null)] // a zone with When NONE is never found
    [InlineData("quiet", false, null)]
    [InlineData("", true, null)]
    public void Zone_lookup_by_name_and_enter_condition(string name, bool isEnter, int? interval)
    {
        var c = Config();
        // Both methods must agree: a zone that is found is also a match, and a missing one is not.
        Assert.Equal(interval, c.GetZoneByCondition(name, isEnter)?.Interval);
        Assert.Equal(interval != null, c.IsMatchCondition(name, isEnter));
    }

    /// <summary>
    /// A null network does not narrow the search: BANNER with null still finds the "admob" order.
    /// </summary>
    [Theory]
    [InlineData(AdType.VIDEO, null, 0)]
    [InlineData(AdType.BANNER, null, 1)]
    [InlineData(AdType.BANNER, "admob", 1)]
    [InlineData(AdType.INTERSTITIAL, "admob", 0)]
    [InlineData(AdType.INTERSTITIAL, "other", 1)]
    public void Orders_by_type_and_network_give_null_rather_than_an_empty_list(AdType type, string? network, int count)
    {
        var found = Config().GetOrdersByFilter(type, network);
        // No match is reported as null, so a caller has to test for null before reading Count.
        if (count == 0) Assert.Null(found);
        else Assert.Equal(count, found!.Count);
    }

    [Fact]
    public void A_configuration_without_a_list_is_not_valid_but_empty_lists_are()
    {
        Assert.True(new Configuration { zoneList = [], order = [] }.IsValidConfiguration());
        Assert.False(new Configuration { zoneList = [] }.IsValidConfiguration());
    }

    [Fact]
    public void Zone_text_form()
    {
        Assert.Equal("Zone (start) When (IN) Interval (120) Delay (0)", new InterstitialZone { Name = "start", When = WHEN.IN, Interval = 120 }.ToString());
    }

    /// <summary>
    /// The stored text is an expiry date, compared with a clock fixed at 10:00 on 2 March 2026. The
    /// 3rd is still ahead, so the configuration is up to date; the 1st has passed. A missing date
    /// is out of date without a log line, and unreadable text is out of date with one.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("2026-03-03 10:00:00", true, false)]
    [InlineData("2026-03-01 10:00:00", false, false)]
    [InlineData("next tuesday", false, true)]
    public void Server_configuration_expiry_reads_the_stored_date(string? stored, bool upToDate, bool logged)
    {
        using var host = HeadlessHost.Create(persist: false, now: new DateTime(2026, 3, 2, 10, 0, 0));
        if (stored != null) Prefs.SetString(AdSettings.KeyConfigurationExpiry, stored);
        Assert.Equal(upToDate, new Configuration().IsServerConfigurationUpToDate);
        Assert.Equal(logged, host.LogLines.Contains("AdManager.IsServerConfigurationUpToDate DateTime Parse error" + stored + ", error message : "));
    }

    [Fact]
    public void The_configuration_address_is_built_from_a_setting_and_never_requested()
    {
        using var host = HeadlessHost.Create(persist: false);
        Assert.Equal("http://ads.config.invalid/api/ad_manager3.php", Configuration.CONFIGURATION_URL);
        // A setting that is not a usable host name must leave the address as it was without any
        // setting.
        Prefs.SetString(AdSettings.KeyConfigurationHost, "bad host/..");
        Assert.Equal("http://ads.config.invalid/api/ad_manager3.php", Configuration.CONFIGURATION_URL);
    }
}
