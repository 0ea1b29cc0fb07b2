using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Promotion;

/// <summary>
/// The ad ids and switches, as stored settings with fixed defaults (none of them is a secret, and
/// none is hard-wired into the code that uses it). A damaged stored value reads as its default.
/// Every store key of the ad side is here, and so is every read under them.
/// </summary>
public static class AdSettings
{
    public const string KeyAppId = "Ads.appId";
    public const string KeySampleAppId = "Ads.sampleAppId";
    public const string KeyTestDevice = "Ads.testDeviceId";
    public const string KeyConfigurationHost = "Ads.configurationHost";
    /// <summary>1: interstitials and banners on (rewarded videos are always offered).</summary>
    public const string KeyInterstitialsAndBanners = "Ads.interstitialsAndBanners";
    /// <summary>Until when a served ad configuration would hold; nothing writes it.</summary>
    public const string KeyConfigurationExpiry = "VornikAdconfExpireDate";

    public const string DefaultAppId = "local-app-7302915846210937~5128463097";
    public const string DefaultSampleAppId = "local-app-1000000000000001~1000000001";
    public const string DefaultTestDevice = "5E1F0C9A2B7D4E3F8A6C0B1D2E3F4A5B";
    public const string DefaultConfigurationHost = "ads.config.invalid";

    /// <summary>Set for one run by the command line (--no-ads): a calm session.</summary>
    private static readonly RunSlot<bool> s_noAdsThisRun = new();
    public static bool NoAdsThisRun { get => s_noAdsThisRun.Value; set => s_noAdsThisRun.Value = value; }

    public static string AppId => Read(KeyAppId, DefaultAppId, IsAppId);
    public static string SampleAppId => Read(KeySampleAppId, DefaultSampleAppId, IsAppId);
    public static string TestDeviceId => Read(KeyTestDevice, DefaultTestDevice, IsDeviceId);
    public static string ConfigurationHost => Read(KeyConfigurationHost, DefaultConfigurationHost, s => Uri.CheckHostName(s) != UriHostNameType.Unknown);

    /// <summary>False for a calm session: no interstitial and no banner.</summary>
    public static bool InterstitialsAndBanners
    {
        get
        {
            if (NoAdsThisRun) return false;
            var v = Prefs.GetInt(KeyInterstitialsAndBanners, 1);
            return v != 0;
        }
    }

    /// <summary>The stored expiry text of a served configuration; null when there is none.</summary>
    public static string? ConfigurationExpiry => Prefs.HasKey(KeyConfigurationExpiry) ? Prefs.GetString(KeyConfigurationExpiry, "") : null;

    private static string Read(string key, string fallback, Func<string, bool> valid)
    {
        var v = Prefs.GetString(key, fallback);
        if (valid(v)) return v;
        PuzzleTrio.Game.Diagnostics.Debugger.LogWarning($"AdSettings {key} holds \"{v}\", using {fallback}");
        return fallback;
    }

    private static bool IsAppId(string s) => SimAdNetwork.IsAppIdForm(s);

    private static bool IsDeviceId(string s) => s.Length == 32 && s.All(c => char.IsAsciiDigit(c) || (c >= 'A' && c <= 'F'));
}
