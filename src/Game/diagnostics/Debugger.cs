using System.Diagnostics;
using PuzzleTrio.Engine.Logging;
using EngineLog = PuzzleTrio.Engine.Logging.Log;

namespace PuzzleTrio.Game.Diagnostics;

/// <summary>Receives every line the engine logs.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogLevel type);

/// <summary>
/// The app's log and soft-assert facade. Safe from any thread: the ad SDK logs from its own
/// threads, and the only state here is the two switches.
/// </summary>
public static class Debugger
{
    public static readonly string assertPrefix = "[ASSERT] ";

    private static volatile bool enableLocalLog = true;
    private static volatile bool enableRemoteLog;

    public static bool EnableLocalLog
    {
        get => enableLocalLog;
        set => enableLocalLog = value;
    }

    public static bool EnableRemoteLog
    {
        get => enableRemoteLog;
        set => enableRemoteLog = value;
    }

    public static void Log(string message)
    {
        if (EnableLocalLog) EngineLog.Info(message);
    }

    public static void LogWarning(string message) => EngineLog.Warning(Cut(message));

    public static void LogError(string message) => EngineLog.Error(Cut(message));

    /// <summary>Longest warning or error line; the rest of a longer one is left out with its length.</summary>
    public const int MaxLine = 320;

    // A line can quote a stored value or a table row, which damage can make megabytes long.
    private static string Cut(string message) =>
        message.Length <= MaxLine ? message : string.Concat(message.AsSpan(0, MaxLine), $"... ({message.Length} chars)");

    /// <summary>Logs the failure with the caller's stack and carries on; never throws.</summary>
    public static void Assert(bool condition, string message)
    {
        if (condition) return;
        EngineLog.Assert(assertPrefix + message + "\n" + BuildStackTrace(2));
    }

    public static void Assert(bool condition)
    {
        if (condition) return;
        EngineLog.Assert(assertPrefix + BuildStackTrace(2));
    }

    /// <summary>The current stack, starting at this method, without its first skipLine lines.</summary>
    public static string BuildStackTrace(int skipLine)
    {
        var text = new StackTrace(0, true).ToString();
        for (int i = 0; i < skipLine; i++)
        {
            int nl = text.IndexOf('\n');
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
        return text;
    }

    public static bool Launch(object? param) => true;

    public static class Application
    {
        private static LogCallback? _logCallback;

        /// <summary>The handlers that receive engine log lines.</summary>
        public static LogCallback? logCallback => _logCallback;

        public static void AddLogCallback(LogCallback handler) => Swap(handler, add: true);

        public static void RemoveLogCallback(LogCallback handler) => Swap(handler, add: false);

        public static void RegisterLogCallback(LogCallback? handler, bool register)
        {
            if (handler == null)
            {
                LogError("PuzzleTrio.Game.Diagnostics.Debugger.Application::RegisterLogCallback - invalid handle, register : " + (register ? "True" : "False"));
                return;
            }
            Swap(handler, register);
            CallbackSink.Install();
        }

        private static void Swap(LogCallback handler, bool add)
        {
            LogCallback? seen, next;
            do
            {
                seen = Volatile.Read(ref _logCallback);
                next = add ? (LogCallback?)Delegate.Combine(seen, handler) : (LogCallback?)Delegate.Remove(seen, handler);
            } while (Interlocked.CompareExchange(ref _logCallback, next, seen) != seen);
        }

        // Hands every line that reaches the engine's log to the handler chain as well.
        private sealed class CallbackSink(ILogSink inner) : ILogSink
        {
            public ILogSink Inner { get; } = inner;

            public static void Install()
            {
                if (EngineLog.Sink is not CallbackSink) EngineLog.Sink = new CallbackSink(EngineLog.Sink);
            }

            public void Write(LogLevel level, string message)
            {
                Inner.Write(level, message);
                Volatile.Read(ref _logCallback)?.Invoke(message, "", level);
            }
        }
    }
}
