namespace PuzzleTrio.Engine.Logging;

public enum LogLevel { Info, Warning, Error, Assert }

/// <summary>Where log lines end up. Implementations must be safe to call from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Keeps lines in memory; used by tests and the headless host.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    public bool Contains(string fragment) { lock (_lines) return _lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal)); }
    public void Clear() { lock (_lines) _lines.Clear(); }
}

/// <summary>Sends each line to several sinks.</summary>
public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink
{
    public void Write(LogLevel level, string message) { foreach (var s in sinks) s.Write(level, message); }
}

/// <summary>The engine's log facade. Safe from any thread.</summary>
public static class Log
{
    private static volatile ILogSink _sink = new MemoryLogSink();

    public static ILogSink Sink { get => _sink; set => _sink = value ?? new MemoryLogSink(); }

    public static void Info(string message) => _sink.Write(LogLevel.Info, message);
    public static void Warning(string message) => _sink.Write(LogLevel.Warning, message);
    public static void Error(string message) => _sink.Write(LogLevel.Error, message);
    public static void Assert(string message) => _sink.Write(LogLevel.Assert, message);
}
