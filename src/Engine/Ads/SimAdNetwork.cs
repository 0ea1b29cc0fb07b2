using PuzzleTrio.Engine.Logging;

namespace PuzzleTrio.Engine.Ads;

/// <summary>
/// The local ad network: it fills requests by chance after a latency and raises its events on its
/// own worker thread, as a real network library does. Nothing leaves the computer. Tests use the
/// pumped form, whose events are raised when the host pumps it, on the host's clock.
/// </summary>
public sealed class SimAdNetwork : IDisposable
{
    /// <summary>The network the host runs; set by the host.</summary>
    public static SimAdNetwork? Current { get; internal set; }

    private readonly object _gate = new();
    private readonly List<(double Due, long Seq, Action Raise)> _queue = new();
    private long _seq;
    private readonly Random _random;
    private readonly Func<double> _now;
    private readonly Thread? _worker;
    private volatile bool _disposed;
    private int _handlerFaults;

    /// <param name="threaded">true: events come from a worker thread; false: from <see cref="Pump"/>.</param>
    /// <param name="now">seconds; the host's real time since start-up unless given.</param>
    public SimAdNetwork(AdNetworkSettings? settings = null, int seed = 1, bool threaded = false, Func<double>? now = null)
    {
        Settings = settings ?? AdNetworkSettings.Default;
        _random = new Random(seed);
        _now = now ?? (() => Time.realtimeSinceStartup);
        if (threaded)
        {
            _worker = new Thread(WorkerLoop) { IsBackground = true, Name = "ad network" };
            _worker.Start();
        }
    }

    public AdNetworkSettings Settings { get; set; }
    internal int? WorkerThreadId => _worker?.ManagedThreadId;
    public bool IsInitialized { get; private set; }
    public string? AppId { get; private set; }
    /// <summary>What the network draws in the window (banner strip, full-screen ads).</summary>
    public AdOverlay Overlay { get; } = new();
    /// <summary>Exceptions thrown by event handlers (they are logged, never passed on).</summary>
    public int HandlerFaults => Volatile.Read(ref _handlerFaults);

    /// <summary>"local-app-" + 16 digits + "~" + 10 digits (checked by hand: a regular expression would load its engine).</summary>
    public static bool IsAppIdForm(string id)
    {
        const string prefix = "local-app-";
        if (id.Length != prefix.Length + 27 || !id.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var rest = id.AsSpan(prefix.Length);
        return rest[16] == '~' && !rest[..16].ContainsAnyExceptInRange('0', '9') && !rest[17..].ContainsAnyExceptInRange('0', '9');
    }

    /// <summary>Starts the network for an app id of the form "local-app-" + 16 digits + "~" + 10 digits; done gets whether it was accepted.</summary>
    public bool Initialize(string appId, Action<bool>? done = null)
    {
        bool ok = appId != null && IsAppIdForm(appId);
        if (ok) { IsInitialized = true; AppId = appId; }
        else Log.Warning($"SimAdNetwork.Initialize the app id '{appId}' is not of the network's form");
        if (done != null) Post(0, () => done(ok));
        return ok;
    }

    // ---- randomness and faults (main thread and worker may both ask) ----

    internal double Roll() { lock (_random) return _random.NextDouble(); }

    internal bool Strikes(AdFault fault) => (Settings.Faults & fault) != 0 && Roll() < Settings.FaultRate;

    internal double LateBy() => 2 + Roll() * 4;

    internal double Latency => Settings.Latency * (0.5 + Roll());

    // ---- event delivery ----

    /// <summary>Raises the event after delay seconds, on the worker thread (or at the next pump).</summary>
    internal void Post(double delay, Action raise)
    {
        if (_disposed) return;
        lock (_gate)
        {
            _queue.Add((_now() + Math.Max(0, delay), _seq++, raise));
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Raises every event that is due now, on the calling thread (the pumped form).</summary>
    public void Pump()
    {
        if (_worker != null) return;
        TakeDue(_pumped);
        foreach (var raise in _pumped) Raise(raise);
        _pumped.Clear();
    }

    // Reused so that a quiet frame allocates nothing.
    private readonly List<Action> _pumped = new();

    private void TakeDue(List<Action> due)
    {
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            double now = _now();
            _queue.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
            int n = 0;
            while (n < _queue.Count && _queue[n].Due <= now) due.Add(_queue[n++].Raise);
            _queue.RemoveRange(0, n);
        }
    }

    private void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception e)
        {
            Interlocked.Increment(ref _handlerFaults);
            Log.Error("SimAdNetwork an event handler failed: " + e);
        }
    }

    private void WorkerLoop()
    {
        var due = new List<Action>();
        while (!_disposed)
        {
            due.Clear();
            TakeDue(due);
            foreach (var raise in due) Raise(raise);
            if (due.Count > 0) continue;
            lock (_gate) { if (!_disposed) Monitor.Wait(_gate, WaitMs()); }
        }
    }

    // Asleep until the next event is due or one is posted (Post pulses): a quiet network costs no
    // CPU. Called under the gate, so a post made since the queue was read is counted here.
    private int WaitMs()
    {
        if (_queue.Count == 0) return Timeout.Infinite;
        double first = double.MaxValue;
        foreach (var e in _queue) first = Math.Min(first, e.Due);
        // A bound in case the clock given is not the wall clock.
        return (int)Math.Clamp(Math.Ceiling((first - _now()) * 1000), 1, 250);
    }

    /// <summary>The host calls this once a frame on the main thread, after input and before updates.</summary>
    internal void OnFrame()
    {
        Overlay.BeforeFrame();
        Pump();
    }

    public void Dispose()
    {
        _disposed = true;
        lock (_gate) { _queue.Clear(); Monitor.PulseAll(_gate); }
        _worker?.Join(500);
        if (ReferenceEquals(Current, this)) Current = null;
    }

    // ---- ad objects ----

    public SimBanner CreateBanner(string unitId, bool onBottom) => new(this, unitId, onBottom);
    public SimInterstitial CreateInterstitial(string unitId) => new(this, unitId);
    public SimRewarded CreateRewarded(string unitId) => new(this, unitId);
}
