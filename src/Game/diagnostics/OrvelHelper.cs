using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace PuzzleTrio.Game.Diagnostics;

/// <summary>Where a diamond reward came from, as reported with it.</summary>
public enum BonusSource
{
    玩家赠送 = 1,
    Source2 = 2,
    Source3 = 3,
    Video = 4,
    Task = 5,
    Achive = 6,
    Game001 = 7,
    Game002 = 8,
    LevelUp = 9,
}

/// <summary>
/// The one door to analytics: level starts and finishes and diamond rewards go to the analytics
/// sink; named events go to the debug log. Remote delivery is prepared but sends nothing.
/// </summary>
public sealed class OrvelHelper : Component
{
    public const string KEY_LOG_QUEUE = "OrvelLogQueue";
    public const string KEY_CIELP = "Orvel.cielp";

    /// <summary>The analytics app key and channel; settings, replaced by the host where it has its own.</summary>
    public static string AppKey = "5c8e2f0a1b3d4e6f7a9b0c1d";
    public static string Channel = "desktop";

    private static readonly RunSlot<string> s_formatVersionSlot = new(() => "");
    public static string formatVersion { get => s_formatVersionSlot.Value; set => s_formatVersionSlot.Value = value; }
    private static readonly RunSlot<float> s_startTimeSlot = new();
    public static float startTime { get => s_startTimeSlot.Value; set => s_startTimeSlot.Value = value; }
    private static readonly RunSlot<string> s_stageNameSlot = new(() => "");
    public static string stageName { get => s_stageNameSlot.Value; set => s_stageNameSlot.Value = value; }
    private static readonly RunSlot<float> s_sessionStartTimeSlot = new();
    public static float sessionStartTime { get => s_sessionStartTimeSlot.Value; set => s_sessionStartTimeSlot.Value = value; }
    private static readonly RunSlot<string> s_prefixSlot = new(() => "");
    public static string prefix { get => s_prefixSlot.Value; set => s_prefixSlot.Value = value; }
    private static readonly RunSlot<string> s_adRevisionSlot = new(() => "");
    public static string adRevision { get => s_adRevisionSlot.Value; set => s_adRevisionSlot.Value = value; }
    private static readonly RunSlot<bool> s_loggingStageEventSlot = new();
    public static bool loggingStageEvent { get => s_loggingStageEventSlot.Value; set => s_loggingStageEventSlot.Value = value; }
    // Hosts are settings; nothing sends to them yet.
    public static string analyticsLogURL = "https://a.analytics.invalid/";
    public static string analytics2LogURL = "https://a2.analytics.invalid/";
    private static readonly RunSlot<string?> s_appIDSlot = new(), s_versionSlot = new(), s_osSlot = new(), s_deviceModelSlot = new(), s_storeTypeSlot = new();
    public static string? appID { get => s_appIDSlot.Value; set => s_appIDSlot.Value = value; }
    public static string? version { get => s_versionSlot.Value; set => s_versionSlot.Value = value; }
    public static string? OS { get => s_osSlot.Value; set => s_osSlot.Value = value; }
    public static string? deviceModel { get => s_deviceModelSlot.Value; set => s_deviceModelSlot.Value = value; }
    public static string? storeType { get => s_storeTypeSlot.Value; set => s_storeTypeSlot.Value = value; }

    public static string StageName => stageName;
    public static string Prefix { set => prefix = value; }
    public static string AdRevision { set => adRevision = value; }
    public static float ElapseTime => Time.time - sessionStartTime;

    protected override void Awake() => formatVersion = "2";

    protected override void Start()
    {
        Debugger.Log("OrvelHelper.Start");
        OnStartSession();
    }

    private static void OnStartSession()
    {
        Debugger.Log("OrvelHelper.onStartSession");
        Analytics.Start(AppKey, Channel);
#if DEBUG
        Analytics.SetLogEnabled(true);
#else
        Analytics.SetLogEnabled(false);
#endif
        sessionStartTime = Time.time;
    }

    public static void StartLevel(string level) => Analytics.StartLevel(level);
    public static void FinishLevel(string level) => Analytics.FinishLevel(level);
    public static void Bonus(double coin, BonusSource source) => Analytics.Bonus(coin, (int)source);
    public static void Bonus(double coin, int source) => Analytics.Bonus(coin, source);

    public static void logEvent(string eventName, params object?[] ps)
    {
        var request = new StringBuilder("&e=").Append(EscapeQueryValue(eventName));
        var debug = new StringBuilder("OrvelHelper.logEvent:").Append(eventName);
        for (int i = 0; i < ps.Length; i++)
        {
            string text = TextOf(ps[i]);
            request.AppendFormat(CultureInfo.InvariantCulture, "&v{0}={1}", i + 1, EscapeQueryValue(text));
            debug.AppendFormat(CultureInfo.InvariantCulture, " v{0}:{1}", i + 1, text);
        }
        // The request is shaped for remote delivery, which sends nothing yet (see SendLog): nothing to schedule.
        _ = request;
        LogEventToFirebase(eventName, ps);
        Debugger.Log(debug.ToString());
    }

    /// <summary>
    /// A query value percent-encoded as UTF-8, every character but letters, digits and "-_.~"; a lone
    /// surrogate is sent as U+FFFD. (The framework's escaping would load the whole address library
    /// for this one call.)
    /// </summary>
    public static string EscapeQueryValue(string text)
    {
        var sb = new StringBuilder(text.Length);
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.IsAscii && (char.IsAsciiLetterOrDigit((char)rune.Value) || rune.Value is '-' or '_' or '.' or '~'))
            {
                sb.Append((char)rune.Value);
                continue;
            }
            int n = rune.EncodeToUtf8(utf8);
            for (int i = 0; i < n; i++) sb.Append('%').Append("0123456789ABCDEF"[utf8[i] >> 4]).Append("0123456789ABCDEF"[utf8[i] & 15]);
        }
        return sb.ToString();
    }

    public static string TextOf(object? p) => p switch
    {
        null => "",
        string s => s,
        Enum e => e.ToString(),
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => p.ToString() ?? "",
    };

    public static void logItemBuy(string item, int count, int total, string where) { }
    public static void logItemEarn(string item, int count, int total, string where) { }
    public static void logItemUse(string item, int count, int total, string where) { }

    public static void startStageEvent(string stage) => startTime = Time.time;

    public static void endStageEvent(int state, int starCount)
    {
        float now = Time.time;
        Debugger.Log("OrvelHelper.endStageEvent : " + stageName + " T:" + now.ToString(CultureInfo.InvariantCulture)
            + "(" + (now - startTime).ToString(CultureInfo.InvariantCulture) + ")");
        Debugger.Assert(loggingStageEvent, "First, call startStageEvent ");
        if (!loggingStageEvent) return;
        loggingStageEvent = false;
        logEvent("clearinfo", state != 0 ? "1" : "0", (now - startTime).ToString(CultureInfo.InvariantCulture), stageName,
            state != 0 ? starCount.ToString(CultureInfo.InvariantCulture) : "-1");
        stageName = "";
        Prefs.DeleteKey(KEY_CIELP);
    }

    /// <summary>Would deliver one request; sends nothing for now.</summary>
    public static IEnumerator SendLog(string URL, string param, bool writeQueue)
    {
        yield return null;
    }

    public static IEnumerator SendLogQueue()
    {
        yield return null;
    }

    public static string? PopLogQueue()
    {
        string queue = Prefs.GetString(KEY_LOG_QUEUE, "");
        if (queue.Length == 0) return null;
        Debugger.Log("OrvelLogQueue:" + queue);
        int bar = queue.IndexOf('|');
        return bar < 0 ? queue : queue[..bar];
    }

    public static void DeleteLogQueue(string log)
    {
        string queue = Prefs.GetString(KEY_LOG_QUEUE, "");
        if (queue.Length == 0) return;
        Prefs.SetString(KEY_LOG_QUEUE, queue.Replace(log + "|", ""));
    }

    public static string EncodeWithKey(string text, string key)
    {
        var bytes = new byte[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            int k = key.Length == 0 ? 0 : key[i % key.Length];
            bytes[i] = (byte)((text[i] ^ k) & 0xFF);
        }
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Shapes an event for an outside analytics service; nothing is delivered.</summary>
    public static Dictionary<string, string> LogEventToFirebase(string eventName, params object?[] ps)
    {
        var map = new Dictionary<string, string>();
        for (int i = 0; i < ps.Length; i++) map["v" + (i + 1).ToString(CultureInfo.InvariantCulture)] = TextOf(ps[i]);
        string os = RuntimeInformation.OSDescription;
        if (os.StartsWith("Android", StringComparison.Ordinal))
        {
            int cut = os.IndexOf(" (", StringComparison.Ordinal);
            if (cut >= 0) os = os[..cut];
        }
        OS = os;
        return map;
    }
}
