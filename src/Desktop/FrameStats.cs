using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace PuzzleTrio.Desktop;

/// <summary>
/// The game's own frame times: update (the host's step), the frame's own work (input, update, building
/// and handing over the drawing) and whole-frame work (everything but the pacer's sleep; the rest of it
/// is showing the picture, which a software renderer does on the processor). Kept in fixed buffers so measuring allocates nothing per frame. A script can
/// mark named sections (the frames of a dialog's opening, say); each is summarised on its own.
/// </summary>
public sealed class FrameStats
{
    public const double BudgetMs = 1000.0 / 60;
    private const int Capacity = 1 << 20; // about five hours at 60 fps; later frames wrap around

    // Grown by doubling as the run goes on: a short run should not hold five hours' worth.
    private float[] _update = new float[4096];
    private float[] _work = new float[4096];
    private float[] _own = new float[4096];
    private long _frames;
    private long _over, _ownOver;
    private float _maxUpdate, _maxWork, _maxOwn, _maxPresent;
    private long _frameStart, _updateStart;
    private float _ownNow = -1;

    // Frame ranges [Start, End) by section name, in the order the names first appeared.
    private readonly List<(string Name, long Start, long End)> _sections = new();
    private string? _open;
    private long _openStart;

    public long Frames => _frames;

    /// <summary>The per-frame breakdown, when one was asked for (null otherwise).</summary>
    public FrameDetail? Detail { get; init; }

    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        Detail?.Begin(_frameStart);
    }

    public void BeginUpdate()
    {
        _updateStart = Stopwatch.GetTimestamp();
        Detail?.Mark(FramePhase.Input);
    }

    public void EndUpdate()
    {
        float ms = (float)Stopwatch.GetElapsedTime(_updateStart).TotalMilliseconds;
        int i = Slot(); // first: it may swap the buffers
        _update[i] = ms;
        if (ms > _maxUpdate) _maxUpdate = ms;
        Detail?.Mark(FramePhase.Update);
    }

    /// <summary>The frame's own work ends here: what is left is showing the picture.</summary>
    public void EndOwnWork() => _ownNow = (float)Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        float ms = (float)Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
        int i = Slot();
        _work[i] = ms;
        if (ms > _maxWork) _maxWork = ms;
        if (ms > BudgetMs) _over++;
        float own = _ownNow < 0 ? ms : Math.Min(_ownNow, ms);
        _ownNow = -1;
        _own[i] = own;
        if (own > _maxOwn) _maxOwn = own;
        if (own > BudgetMs) _ownOver++;
        if (ms - own > _maxPresent) _maxPresent = ms - own;
        Detail?.End(_frames, _open, now);
        _frames++;
    }

    /// <summary>Leaves time spent on the measuring itself (saving a screenshot) out of this frame's work.</summary>
    public void Exclude(long ticks)
    {
        _frameStart += ticks;
        Detail?.Exclude(ticks);
    }

    /// <summary>
    /// Starts a measured section with the frame now being worked on (it ends the one open). Frames of
    /// sections sharing a name are pooled.
    /// </summary>
    public void BeginSection(string name)
    {
        EndSection();
        _open = name;
        _openStart = _frames;
    }

    /// <summary>Ends the open section (if any) before the frame now being worked on.</summary>
    public void EndSection()
    {
        if (_open == null) return;
        if (_frames > _openStart) _sections.Add((_open, _openStart, _frames));
        _open = null;
    }

    private int Slot()
    {
        int i = (int)(_frames % Capacity);
        if (i >= _work.Length)
        {
            int size = Math.Min(_work.Length * 2, Capacity);
            Array.Resize(ref _update, size);
            Array.Resize(ref _work, size);
            Array.Resize(ref _own, size);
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
        var o = Last(_own, n);
        var p = LastPresent(n);
        bool whole = window == 0;
        return new Summary(
            whole ? _frames : n,
            Percentile(u, 0.50), Percentile(u, 0.99), whole ? _maxUpdate : Max(u),
            Percentile(w, 0.50), Percentile(w, 0.99), whole ? _maxWork : Max(w),
            whole ? _over : w.Count(x => x > BudgetMs),
            Percentile(o, 0.50), Percentile(o, 0.99), whole ? _maxOwn : Max(o),
            whole ? _ownOver : o.Count(x => x > BudgetMs),
            Percentile(p, 0.50), Percentile(p, 0.99), whole ? _maxPresent : Max(p));
    }

    // The time spent showing the picture in each of the last n frames, sorted.
    private float[] LastPresent(int n)
    {
        var copy = new float[n];
        long end = _frames;
        for (int i = 0; i < n; i++)
        {
            long f = (end - n + i) % Capacity;
            copy[i] = _work[f] - _own[f];
        }
        Array.Sort(copy);
        return copy;
    }

    /// <summary>Each section's frames (the open one up to now), by name in the order first started.</summary>
    public IReadOnlyList<(string Name, Summary Summary)> SummariseSections()
    {
        var ranges = new List<(string Name, long Start, long End)>(_sections);
        if (_open != null && _frames > _openStart) ranges.Add((_open, _openStart, _frames));
        var result = new List<(string, Summary)>();
        foreach (var name in ranges.Select(r => r.Name).Distinct())
        {
            var u = new List<float>();
            var w = new List<float>();
            var o = new List<float>();
            foreach (var r in ranges.Where(r => r.Name == name))
            {
                // Frames that wrapped out of the buffers are no longer there to count.
                for (long f = Math.Max(r.Start, _frames - Capacity); f < r.End; f++)
                {
                    u.Add(_update[f % Capacity]);
                    w.Add(_work[f % Capacity]);
                    o.Add(_own[f % Capacity]);
                }
            }
            var ps = w.Zip(o, (whole, own) => whole - own).ToArray();
            var us = u.ToArray();
            var ws = w.ToArray();
            var os = o.ToArray();
            Array.Sort(us);
            Array.Sort(ws);
            Array.Sort(os);
            Array.Sort(ps);
            result.Add((name, new Summary(ws.Length,
                Percentile(us, 0.50), Percentile(us, 0.99), Max(us),
                Percentile(ws, 0.50), Percentile(ws, 0.99), Max(ws),
                ws.Count(x => x > BudgetMs),
                Percentile(os, 0.50), Percentile(os, 0.99), Max(os), os.Count(x => x > BudgetMs),
                Percentile(ps, 0.50), Percentile(ps, 0.99), Max(ps))));
        }
        return result;
    }

    /// <summary>What --frame-stats prints: the whole run, then each section with its name before every key.</summary>
    public string Report()
    {
        var sb = new StringBuilder(Summarise().ToLines());
        foreach (var (name, s) in SummariseSections()) sb.Append('\n').Append(s.ToLines(name + "."));
        return sb.ToString();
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
        float WorkP50, float WorkP99, float WorkMax, long Over,
        float OwnP50 = 0, float OwnP99 = 0, float OwnMax = 0, long OwnOver = 0,
        float PresentP50 = 0, float PresentP99 = 0, float PresentMax = 0)
    {
        /// <summary>One key=value line per figure, milliseconds; <paramref name="prefix"/> goes before each key.</summary>
        public string ToLines(string prefix = "")
        {
            var c = CultureInfo.InvariantCulture;
            return string.Join('\n',
                $"{prefix}frames={Frames}",
                string.Format(c, "{0}update_p50_ms={1:0.000}", prefix, UpdateP50),
                string.Format(c, "{0}update_p99_ms={1:0.000}", prefix, UpdateP99),
                string.Format(c, "{0}update_max_ms={1:0.000}", prefix, UpdateMax),
                string.Format(c, "{0}frame_p50_ms={1:0.000}", prefix, WorkP50),
                string.Format(c, "{0}frame_p99_ms={1:0.000}", prefix, WorkP99),
                string.Format(c, "{0}frame_max_ms={1:0.000}", prefix, WorkMax),
                $"{prefix}frames_over_16_7ms={Over}",
                string.Format(c, "{0}own_p50_ms={1:0.000}", prefix, OwnP50),
                string.Format(c, "{0}own_p99_ms={1:0.000}", prefix, OwnP99),
                string.Format(c, "{0}own_max_ms={1:0.000}", prefix, OwnMax),
                $"{prefix}own_over_16_7ms={OwnOver}",
                string.Format(c, "{0}present_p50_ms={1:0.000}", prefix, PresentP50),
                string.Format(c, "{0}present_p99_ms={1:0.000}", prefix, PresentP99),
                string.Format(c, "{0}present_max_ms={1:0.000}", prefix, PresentMax));
        }

        public string ToOverlay() => string.Format(CultureInfo.InvariantCulture,
            "update p50 {0:0.00} p99 {1:0.00} max {2:0.00} ms\nown    p50 {8:0.00} p99 {9:0.00} max {10:0.00} ms\nframe  p50 {3:0.00} p99 {4:0.00} max {5:0.00} ms\nover 16.7 ms: {6} of {7}",
            UpdateP50, UpdateP99, UpdateMax, WorkP50, WorkP99, WorkMax, Over, Frames, OwnP50, OwnP99, OwnMax);
    }
}

/// <summary>The parts of a frame the breakdown times, in the order a frame does them.</summary>
public enum FramePhase { Input, Update, Render, Present, Swap }

/// <summary>
/// Where each frame's time went (input, update, canvas drawing, present, swap) with the
/// collections and bytes allocated during it, written as one CSV line per frame at exit. For finding
/// what puts a frame over budget; asked for with PUZZLETRIO_FRAME_LOG=FILE.
/// </summary>
public sealed class FrameDetail
{
    public const string Variable = "PUZZLETRIO_FRAME_LOG";
    private const int Phases = 5;

    /// <summary>Frames kept: about five hours at 60 fps; a longer run's later frames are counted, not kept.</summary>
    public const int MaxRows = 1 << 20;

    private readonly List<Row> _rows = new(1 << 12);
    private readonly int _maxRows;

    public FrameDetail(int maxRows = MaxRows) => _maxRows = maxRows;

    /// <summary>Frames past <see cref="MaxRows"/> that were left out.</summary>
    public long Dropped { get; private set; }
    private readonly long[] _at = new long[Phases];
    private long _start, _excluded;
    private int _gc0, _gc1, _gc2;
    private long _allocated;
    private int _damage;
    private string? _damageAt;
    private string? _inputs;
    private long _filled;

    private readonly record struct Row(long Frame, string? Section, long Start, float Input, float Update, float Render, float Present,
        float Swap, float Total, int Gc0, int Gc1, int Gc2, long Allocated, int Damage, string? DamageAt, string? Inputs, long Filled);

    /// <summary>The breakdown when PUZZLETRIO_FRAME_LOG names a file, else null.</summary>
    public static FrameDetail? FromEnvironment(out string? path)
    {
        path = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrWhiteSpace(path) ? null : new FrameDetail();
    }

    internal void Exclude(long ticks) => _excluded += ticks;

    internal void Begin(long now)
    {
        _start = now;
        _excluded = 0;
        Array.Fill(_at, now);
        _gc0 = GC.CollectionCount(0);
        _gc1 = GC.CollectionCount(1);
        _gc2 = GC.CollectionCount(2);
        _allocated = GC.GetAllocatedBytesForCurrentThread();
        _damage = 0;
        _damageAt = null;
        _inputs = null;
        _filled = 0;
    }

    /// <summary>Pixels this frame asked the rasteriser to fill (see the renderer).</summary>
    public void Filled(long pixels) => _filled = pixels;

    /// <summary>
    /// An input this frame handed to the game (a key's name, "down", "up", "drag"), so the log shows how
    /// many frames passed before its effect was drawn.
    /// </summary>
    public void Input(string what) => _inputs = _inputs == null ? what : _inputs + " " + what;

    /// <summary>What this frame redrew: canvas pixels (-1 for all of it) and where the largest part was.</summary>
    public void Redrew(bool whole, IReadOnlyList<PuzzleTrio.Engine.Rect> regions)
    {
        if (whole) { _damage = -1; return; }
        float area = 0, largest = 0;
        foreach (var r in regions)
        {
            area += r.Width * r.Height;
            if (r.Width * r.Height <= largest) continue;
            largest = r.Width * r.Height;
            _damageAt = string.Create(CultureInfo.InvariantCulture, $"{r.X:0} {r.Y:0} {r.Width:0}x{r.Height:0}");
        }
        _damage = (int)area;
    }

    /// <summary>The phase just finished; phases not marked take no time.</summary>
    public void Mark(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp() - _excluded;
        for (int p = (int)phase; p < Phases; p++) _at[p] = now;
    }

    internal void End(long frame, string? section, long now)
    {
        now -= _excluded;
        if (_rows.Count >= _maxRows) { Dropped++; return; }
        double Ms(long a, long b) => Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
        _rows.Add(new Row(frame, section, _start,
            (float)Ms(_start, _at[0]), (float)Ms(_at[0], _at[1]), (float)Ms(_at[1], _at[2]), (float)Ms(_at[2], _at[3]),
            (float)Ms(_at[3], _at[4]),
            (float)Ms(_start, now),
            GC.CollectionCount(0) - _gc0, GC.CollectionCount(1) - _gc1, GC.CollectionCount(2) - _gc2,
            GC.GetAllocatedBytesForCurrentThread() - _allocated, _damage, _damageAt, _inputs, _filled));
    }

    public string ToCsv()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("frame,section,input_ms,update_ms,render_ms,present_ms,swap_ms,other_ms,total_ms,gc0,gc1,gc2,allocated_bytes,start_ticks,redrawn_px,largest_redrawn,inputs,filled_px\n");
        foreach (var r in _rows)
        {
            float other = r.Total - r.Input - r.Update - r.Render - r.Present - r.Swap;
            sb.Append(string.Format(c, "{0},{1},{2:0.000},{3:0.000},{4:0.000},{5:0.000},{6:0.000},{7:0.000},{8:0.000},{9},{10},{11},{12},{13},{14},{15},{16},{17}\n",
                r.Frame, r.Section, r.Input, r.Update, r.Render, r.Present, r.Swap, other, r.Total, r.Gc0, r.Gc1, r.Gc2, r.Allocated, r.Start, r.Damage, r.DamageAt, r.Inputs, r.Filled));
        }
        return sb.ToString();
    }
}
