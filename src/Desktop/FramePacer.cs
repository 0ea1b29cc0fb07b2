using System.Diagnostics;

namespace PuzzleTrio.Desktop;

/// <summary>
/// Holds the loop to a frame rate by sleeping, never spinning: an idle game should leave the CPU alone.
/// A frame that runs late does not make the next ones hurry to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _next;
    private long _last;

    /// <summary>Seconds since the previous call (the first call: 0).</summary>
    public double Tick()
    {
        long now = _clock.ElapsedTicks;
        double dt = _last == 0 ? 0 : (now - _last) / (double)Stopwatch.Frequency;
        _last = now;
        return dt;
    }

    /// <summary>Sleeps until the next frame is due at <paramref name="fps"/> frames a second (0 or less: no wait).</summary>
    public void Wait(int fps)
    {
        long now = _clock.ElapsedTicks;
        if (fps <= 0) { _next = now; return; }
        long period = Stopwatch.Frequency / fps;
        _next += period;
        if (_next < now - period) _next = now; // fell well behind: start afresh
        long remaining = _next - now;
        if (remaining <= 0) return;
        int ms = (int)(remaining * 1000 / Stopwatch.Frequency);
        if (ms > 0) Thread.Sleep(ms);
    }
}
