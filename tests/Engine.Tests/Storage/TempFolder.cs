/*
 * Holds two disposable helpers for tests: a uniquely named temporary folder, and a swap of the
 * static log sink for one in memory that lasts until Dispose.
 */
using PuzzleTrio.Engine.Logging;

namespace PuzzleTrio.Engine.Tests;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "puzzletrio-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use leaves the folder behind and does not fail the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Routes the engine log into memory for one test.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the old sink before it is
    /// replaced.
    /// </summary>
    private readonly ILogSink _previous = Log.Sink;
    public MemoryLogSink Sink { get; } = new();

    public LogCapture() => Log.Sink = Sink;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => Sink.Lines;

    public void Dispose() => Log.Sink = _previous;
}
