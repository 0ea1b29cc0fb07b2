using PuzzleTrio.Engine;

namespace PuzzleTrio.Game.Diagnostics;

/// <summary>
/// A rate-limited queue of log messages meant for a remote error report. Nothing feeds it
/// and nothing sends it; only the filters are live.
/// </summary>
public static class TraceListener
{
    public static readonly string KEY_LAST_EventLog = "debuger_EventLog";

    /// <summary>Host of the error-report addresses; set from the app's settings, empty when none.</summary>
    public static string ErrorReportHost { get; set; } = "";

    public static string postURL => ErrorReportHost.Length == 0 ? "" : "https://" + ErrorReportHost + "/faultbin/errlog.php";
    public static string postRemoteURL => ErrorReportHost.Length == 0 ? "" : "https://" + ErrorReportHost + "/faultbin/errlog2.php";

    public static readonly Filter[] filters =
    [
        new(5, 2, FilterType.Duplicate),
        new(5, 5, FilterType.Duration),
        new(20, 10, FilterType.Duration),
        new(80, 15, FilterType.Duration),
        new(320, 20, FilterType.Duration),
        new(320, 0, FilterType.Duration),
    ];

    private static readonly RunSlot<List<EventLog>> s_queueMsg = new(() => new());
    private static readonly RunSlot<Dictionary<string, string>> s_defaultTable = new(() => new());
    public static List<EventLog> queueMsg => s_queueMsg.Value;
    public static Dictionary<string, string> defaultTable => s_defaultTable.Value;

    // Listeners may attach; no request is ever made, so they never fire.
    private static readonly RunSlot<Action<string>?> s_request = new(), s_response = new();
    public static event Action<string>? wwwRequestCallback { add => s_request.Value += value; remove => s_request.Value -= value; }
    public static event Action<string>? wwwResponseCallback { add => s_response.Value += value; remove => s_response.Value -= value; }

    // Real time since start-up; tests substitute their own.
    private static readonly RunSlot<Func<float>> s_now = new(() => () => Time.realtimeSinceStartup);
    internal static Func<float> Now { get => s_now.Value; set => s_now.Value = value; }

    public static void Init(object? param) { }

    /// <summary>Queues the message unless a filter refuses it.</summary>
    public static bool FilterPolicyAdd(EventLog item)
    {
        lock (queueMsg)
        {
            foreach (var f in filters)
                if (f.IsFiltered(queueMsg, item)) return false;
            queueMsg.Add(item);
            return true;
        }
    }

    public static void FilterPolicyRemove()
    {
        lock (queueMsg)
            foreach (var f in filters) f.Remove(queueMsg);
    }
}
