using System.Diagnostics;
using System.Globalization;

namespace PuzzleTrio.Desktop;

/// <summary>
/// The game's own frame times: update (the host's step) and whole-frame work (everything but the
/// pacer's sleep). Kept in fixed buffers so measuring allocates nothing per frame.
/// </summary>
public sealed class FrameStats
{
    public const double BudgetMs = 1000.0 / 60;
    private const int Capacity = 1 << 20; // about five hours at 60 fps; later frames wrap around

    // Grown by doubling as the run goes on: a short run should not hold five hours' worth.
    private float[] _update = new float[4096];
    private float[] _work = new float[4096];
    private long _frames;
    private long _over;
    private float _maxUpdate, _maxWork;
    private long _frameStart, _updateStart;

    public long Frames => _frames;

    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();
    public void BeginUpdate() => _updateStart = Stopwatch.GetTimestamp();

    public void EndUpdate()
    {
        float ms = (float)Stopwatch.GetElapsedTime(_updateStart).TotalMilliseconds;
        int i = Slot(); // first: it may swap the buffers
        _update[i] = ms;
        if (ms > _maxUpdate) _maxUpdate = ms;
    }

    public void EndFrame()
    {
        float ms = (float)Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        int i = Slot();
        _work[i] = ms;
        if (ms > _maxWork) _maxWork = ms;
        if (ms > BudgetMs) _over++;
        _frames++;
    }

    private int Slot()
    {
        int i = (int)(_frames % Capacity);
        if (i >= _work.Length)
        {
            int size = Math.Min(_work.Length * 2, Capacity);
            Array.Resize(ref _update, size);
            Array.Resize(ref _work, size);
        }
        return i;
    }

    /// <summary>The last <paramref name="window"/> frames (all of them when 0), as p50/p99/max.</summary>
    public Summary Summarise(int window = 0)
    {
        int n = (int)Math.Min(_frames, Capacity);
        if (window > 0) n = Math.Min(n, window);
        var u = Last(_update, n);
        var w = Last(_work, n);
        bool whole = window == 0;
        return new Summary(
            whole ? _frames : n,
            Percentile(u, 0.50), Percentile(u, 0.99), whole ? _maxUpdate : Max(u),
            Percentile(w, 0.50), Percentile(w, 0.99), whole ? _maxWork : Max(w),
            whole ? _over : w.Count(x => x > BudgetMs));
    }

    private float[] Last(float[] source, int n)
    {
        var copy = new float[n];
        long end = _frames;
        for (int i = 0; i < n; i++) copy[i] = source[(end - n + i) % Capacity];
        Array.Sort(copy);
        return copy;
    }

    private static float Percentile(float[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static float Max(float[] sorted) => sorted.Length == 0 ? 0 : sorted[^1];

    public readonly record struct Summary(
        long Frames, float UpdateP50, float UpdateP99, float UpdateMax,
        float WorkP50, float WorkP99, float WorkMax, long Over)
    {
        /// <summary>One key=value line per figure, milliseconds.</summary>
        public string ToLines()
        {
            var c = CultureInfo.InvariantCulture;
            return string.Join('\n',
                $"frames={Frames}",
                string.Format(c, "update_p50_ms={0:0.000}", UpdateP50),
                string.Format(c, "update_p99_ms={0:0.000}", UpdateP99),
                string.Format(c, "update_max_ms={0:0.000}", UpdateMax),
                string.Format(c, "frame_p50_ms={0:0.000}", WorkP50),
                string.Format(c, "frame_p99_ms={0:0.000}", WorkP99),
                string.Format(c, "frame_max_ms={0:0.000}", WorkMax),
                $"frames_over_16_7ms={Over}");
        }

        public string ToOverlay() => string.Format(CultureInfo.InvariantCulture,
            "update p50 {0:0.00} p99 {1:0.00} max {2:0.00} ms\nframe  p50 {3:0.00} p99 {4:0.00} max {5:0.00} ms\nover 16.7 ms: {6} of {7}",
            UpdateP50, UpdateP99, UpdateMax, WorkP50, WorkP99, WorkMax, Over, Frames);
    }
}
