/*
 * Checks what Debugger passes to the log and to registered callbacks. The constructor points the
 * static Log.Sink at a fresh MemoryLogSink, each test calls Debugger and then reads what was
 * recorded or returned, and Dispose puts the static state back. Stack trace text is checked by the
 * method name on its first line.
 */
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Tests.Diagnostics;

public class DebuggerTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public DebuggerTests() => Log.Sink = _log;

    /// <summary>
    /// Log.Sink and EnableLocalLog are static, so a value left here would carry over into tests
    /// that run later.
    /// </summary>
    public void Dispose()
    {
        Debugger.EnableLocalLog = true;
        Log.Sink = new MemoryLogSink();
    }

    [Fact]
    public void Failed_assert_logs_message_and_caller_then_returns()
    {
        Debugger.Assert(false, "x");
        Debugger.Assert(true, "never");

        // Single also proves that the passing assert wrote nothing.
        var entry = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Assert, entry.Level);
        Assert.StartsWith("[ASSERT] x\n", entry.Message);
        // The trace starts at the caller, not inside the logger.
        var firstFrame = entry.Message.Split('\n')[1];
        Assert.Contains(nameof(Failed_assert_logs_message_and_caller_then_returns), firstFrame);
    }

    [Fact]
    public void Local_switch_silences_info_only()
    {
        Debugger.EnableLocalLog = false;
        Debugger.Log("info");
        Debugger.LogWarning("warn");
        Debugger.LogError("err");
        Assert.Equal([(LogLevel.Warning, "warn"), (LogLevel.Error, "err")], _log.Lines);
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive()
    {
        // 500 lines from each of 8 workers make 4000 distinct texts, so the two counts reveal a
        // lost line and one that was overwritten or doubled.
        const int threads = 8, each = 500;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < each; i++)
            {
                if (i % 2 == 0) Debugger.Log($"t{t} {i}"); else Debugger.LogWarning($"t{t} {i}");
            }
        });
        Assert.Equal(threads * each, _log.Lines.Count);
        Assert.Equal(threads * each, _log.Lines.Select(l => l.Message).Distinct().Count());
    }

    [Fact]
    public void Log_callbacks_see_engine_lines_until_removed()
    {
        var seen = new List<string>();
        LogCallback handler = (c, _, _) => seen.Add(c);

        Debugger.Application.RegisterLogCallback(handler, true);
        Debugger.LogError("one");
        Debugger.Application.RegisterLogCallback(handler, false);
        Debugger.LogError("two");
        // A null handler is logged as invalid instead of throwing.
        Debugger.Application.RegisterLogCallback(null, true);

        Assert.Equal(["one"], seen);
        Assert.True(_log.Contains("one") && _log.Contains("two"));
        Assert.True(_log.Contains("RegisterLogCallback - invalid handle, register : True"));
    }

    [Fact]
    public void Stack_trace_skip_drops_whole_lines()
    {
        // Skip 0 keeps BuildStackTrace itself as the first line, and skip 1 starts at its caller.
        var full = Debugger.BuildStackTrace(0);
        var skipped = Debugger.BuildStackTrace(1);
        Assert.Contains(nameof(Debugger.BuildStackTrace), full.Split('\n')[0]);
        Assert.Contains(nameof(Stack_trace_skip_drops_whole_lines), skipped.Split('\n')[0]);
    }
}
