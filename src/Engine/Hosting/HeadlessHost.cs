using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Engine.Hosting;

/// <summary>
/// A host without a window: fixed frame time, a fake clock, pointer actions by node path, a pumped
/// ad network that fills nothing unless one is given, and
/// (unless told otherwise) a temporary data folder that goes away on dispose. Tests and tools
/// stand on this.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float FrameTime = 1f / 60f;

    private readonly string? _tempDir;
    private readonly SqlitePrefs? _sqlite;

    public MemoryLogSink LogLines { get; }
    public ManualClock ManualClock { get; }
    public string? DataDir { get; }
    public NullRenderer Renderer { get; } = new();
    /// <summary>Every clip played and stopped, with its time, volume and voice.</summary>
    public RecordingAudioBackend Sounds { get; }

    /// <summary>Wraps the store of every host made from now on (tools that watch what is written).</summary>
    public static Func<IPrefs, IPrefs>? WrapStore { get; set; }

    private HeadlessHost(HostOptions options, MemoryLogSink log, ManualClock clock, string? dataDir, string? tempDir, SqlitePrefs? sqlite)
        : base(options)
    {
        LogLines = log; ManualClock = clock; DataDir = dataDir; _tempDir = tempDir; _sqlite = sqlite;
        Sounds = (RecordingAudioBackend)options.Audio!;
    }

    /// <summary>
    /// A fresh host. dataDir null: a temporary folder with a real SQLite store. persist false:
    /// an in-memory store. Resources default to the Content folder next to the running assembly.
    /// </summary>
    public static HeadlessHost Create(string? dataDir = null, bool persist = true, int seed = 1,
        DateTime? now = null, IResourceProvider? resources = null, IDeviceServices? device = null,
        Ads.SimAdNetwork? ads = null)
    {
        var log = new MemoryLogSink();
        var clock = new ManualClock(now ?? new DateTime(2026, 3, 2, 10, 0, 0));
        string? temp = null;
        SqlitePrefs? sqlite = null;
        IPrefs prefs;
        if (persist)
        {
            if (dataDir == null)
            {
                temp = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "puzzletrio-test-" + Guid.NewGuid().ToString("N")[..12]);
                Directory.CreateDirectory(temp);
                dataDir = temp;
            }
            Directory.CreateDirectory(dataDir);
            // The store logs while it opens; route that to this host's sink.
            Logging.Log.Sink = log;
            prefs = sqlite = new SqlitePrefs(dataDir);
        }
        else prefs = new MemoryPrefs();
        if (WrapStore != null) prefs = WrapStore(prefs);
        var options = new HostOptions
        {
            Prefs = prefs,
            Resources = resources ?? FolderResources.NextToExecutable(),
            Clock = clock,
            Seed = seed,
            Device = device ?? new FakeDeviceServices(),
            Log = log,
            Audio = new RecordingAudioBackend(),
            Ads = ads,
        };
        return new HeadlessHost(options, log, clock, dataDir, temp, sqlite);
    }

    /// <summary>
    /// Compiles every method of the assemblies before timing starts, so a measured frame is the
    /// work it does and not the first call of a path reached late (a first chain, a first panel).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Reaches every method of whole assemblies: for tools and benchmarks, never in a trimmed game")]
    public static void Precompile(params System.Reflection.Assembly[] assemblies)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var asm in assemblies)
            foreach (var type in asm.GetTypes())
            {
                if (type.IsGenericTypeDefinition) continue;
                foreach (var m in type.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters) continue;
                    try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException) { }
                }
            }
    }

    // ---- time ----

    public void Frame() => Step(FrameTime);

    public void Frames(int n) { for (int i = 0; i < n; i++) Step(FrameTime); }

    /// <summary>Runs frames for this many game seconds; the fake clock moves along.</summary>
    public void Run(float seconds)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
        for (int i = 0; i < n; i++)
        {
            ManualClock.Advance(TimeSpan.FromSeconds(FrameTime));
            Step(FrameTime);
        }
    }

    /// <summary>Runs frames until the condition holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int n = (int)(maxSeconds / FrameTime);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            ManualClock.Advance(TimeSpan.FromSeconds(FrameTime));
            Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Draws into a counting renderer so draw-list code runs as it would in the window.</summary>
    public int Draw() { Renderer.ResetCount(); RenderLayers(Renderer); Render(Renderer); return Renderer.Commands; }

    // ---- nodes ----

    public Node? Find(string path) => World.Find(path);

    public Node Get(string path) => World.Find(path) ?? throw new InvalidOperationException($"no node at {path}; roots: {string.Join(", ", World.RootNodes.Select(r => r.Name))}");

    /// <summary>The first node with that name, preferring a visible one.</summary>
    public static Node? FindByName(string name)
    {
        Node? hidden = null;
        foreach (var n in World.AllNodes())
        {
            if (n.Name != name) continue;
            if (n.ActiveInHierarchy) return n;
            hidden ??= n;
        }
        return hidden;
    }

    /// <summary>The visible node whose text shows exactly this (after language lookup), or null.</summary>
    public static Node? FindByText(string text)
    {
        foreach (var n in World.AllNodes())
            if (n.ActiveInHierarchy && n.GetComponent<Text>() is { } t && t.isActiveAndEnabled && t.text == text) return n;
        return null;
    }

    /// <summary>Taps the visible text (a button's label taps the button under it).</summary>
    public void TapText(string text) => Tap(CenterOf(FindByText(text) ?? throw new InvalidOperationException($"no visible text \"{text}\"")));

    /// <summary>The node's centre in canvas pixels from the top-left, y down.</summary>
    public static Vector2 CenterOf(Node node)
    {
        var c = node.LocalToCanvasPoint(node.LocalRect.Center);
        return new Vector2(c.X + CanvasWidth / 2f, CanvasHeight / 2f - c.Y);
    }

    // ---- pointer (canvas pixels, top-left, y down) ----

    public void PointerMove(Vector2 canvas) { Enqueue(new InputEvent(InputEventKind.Move, canvas)); Frame(); }
    public void PointerDown(Vector2 canvas) { Enqueue(new InputEvent(InputEventKind.Down, canvas)); Frame(); }
    public void PointerUp(Vector2 canvas) { Enqueue(new InputEvent(InputEventKind.Up, canvas)); Frame(); }

    public void Tap(Vector2 canvas)
    {
        PointerMove(canvas);
        PointerDown(canvas);
        PointerUp(canvas);
    }

    /// <summary>Taps the centre of the node at path (throws when there is none: a test error).</summary>
    public void Tap(string path) => Tap(CenterOf(Get(path)));

    /// <summary>Presses at from, slides in steps to to, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        PointerMove(from);
        PointerDown(from);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        PointerUp(to);
    }

    // ---- keys and gamepad (names as in Keys) ----

    /// <summary>Presses and releases the key within one frame.</summary>
    public void Key(string name)
    {
        Enqueue(new InputEvent(InputEventKind.Key, default, name));
        Enqueue(new InputEvent(InputEventKind.KeyUp, default, name));
        Frame();
    }

    /// <summary>Taps each key in turn, one frame each.</summary>
    public void Keys(params string[] names) { foreach (var n in names) Key(n); }

    /// <summary>Holds the key down from this frame until <see cref="KeyUp"/>.</summary>
    public void KeyDown(string name) { Enqueue(new InputEvent(InputEventKind.Key, default, name)); Frame(); }
    public void KeyUp(string name) { Enqueue(new InputEvent(InputEventKind.KeyUp, default, name)); Frame(); }

    private readonly PadInput _pad = new();

    /// <summary>Presses and releases a gamepad button, as the desktop reads a pad.</summary>
    public void Pad(PadButton button)
    {
        _pad.Frame(button, [button], [], FrameTime, Enqueue);
        Frame();
        _pad.Frame(null, [], [button], FrameTime, Enqueue);
        Frame();
    }

    /// <summary>Holds a direction on the pad (d-pad or stick) for this many seconds, then lets go.</summary>
    public void PadHold(PadButton direction, float seconds)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds / FrameTime));
        for (int i = 0; i < n; i++) { _pad.Frame(direction, [], [], FrameTime, Enqueue); Frame(); }
        _pad.Frame(null, [], [], FrameTime, Enqueue);
        Frame();
    }

    public void Back() => Key("back");

    public override void Dispose()
    {
        base.Dispose();
        _sqlite?.Dispose();
        if (_tempDir != null)
        {
            try { Directory.Delete(_tempDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
