using System.Collections.Concurrent;
using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Engine.Tweening;

namespace PuzzleTrio.Engine.Hosting;

/// <summary>What a host starts with; anything left null gets a harmless default.</summary>
public sealed class HostOptions
{
    public IPrefs? Prefs { get; init; }
    public IResourceProvider? Resources { get; init; }
    public IClock? Clock { get; init; }
    public int? Seed { get; init; }
    public IDeviceServices? Device { get; init; }
    public ILogSink? Log { get; init; }
    /// <summary>Where play and reward events go (a file in the data folder on the desktop).</summary>
    public IAnalyticsSdk? Analytics { get; init; }
    public IAudioBackend? Audio { get; init; }
    /// <summary>The simulated ad network; a pumped one that never fills unless given.</summary>
    public Ads.SimAdNetwork? Ads { get; init; }
}

/// <summary>
/// Runs the frame loop: time, queued input, updates, routines, tweens, late updates, scene
/// changes and destruction. One host at a time owns the engine's static state.
/// </summary>
public class GameHost : IDisposable
{
    public const int CanvasWidth = 720;
    public const int CanvasHeight = 1280;

    private readonly ConcurrentQueue<InputEvent> _input = new();

    /// <summary>Code run once per frame before updates (the game's main-thread queue hooks in here).</summary>
    public static event Action? BeforeUpdate;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        ResetEngine();
        Engine.Prefs.Store = options.Prefs ?? new MemoryPrefs();
        Engine.Resources.Provider = options.Resources ?? new MemoryResources();
        Engine.Clock.Source = options.Clock ?? new SystemClock();
        Rand.Source = new Rng(options.Seed ?? Environment.TickCount);
        Engine.Device.Services = options.Device ?? new FakeDeviceServices();
        if (options.Log != null) Logging.Log.Sink = options.Log;
        Engine.Analytics.Sdk = options.Analytics ?? new RecordingAnalytics();
        if (options.Audio != null) Engine.Audio.Audio.Backend = options.Audio;
        Ads.SimAdNetwork.Current = AdNetwork = options.Ads ?? new Ads.SimAdNetwork(new Ads.AdNetworkSettings { Fill = 0 });
        _adFrame = AdNetwork.OnFrame;
    }

    // Made once: a frame allocates nothing to reach the network.
    private readonly Action _adFrame;

    public Ads.SimAdNetwork AdNetwork { get; }

    private static void ResetEngine()
    {
        // A host is one run: the game's per-run values start afresh with it.
        RunState.Begin();
        World.Reset();
        Scenes.Reset();
        Time.Reset();
        Input.Reset();
        EventSystem.Reset();
        Focus.Reset();
        Tweens.KillAll();
        Engine.Audio.Audio.Reset();
        BeforeUpdate = null;
        Application.Reset();
        DrawList.Invalidate();
        Text.InterfaceScale = 1f;
    }

    public bool QuitRequested => Application.QuitRequested;

    /// <summary>Loads the first scene at once.</summary>
    public void Start(string firstScene)
    {
        Scenes.LoadNow(firstScene);
        World.FlushDestroys();
    }

    /// <summary>Queues a window event; safe from any thread.</summary>
    public void Enqueue(InputEvent e) => _input.Enqueue(e);

    public static Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X, CanvasHeight - canvas.Y);

    /// <summary>One frame of realDt seconds.</summary>
    public void Step(float realDt)
    {
        Time.Advance(realDt);
        Input.BeginFrame();
        while (_input.TryDequeue(out var e))
        {
            var screen = CanvasToScreen(e.Canvas);
            switch (e.Kind)
            {
                case InputEventKind.Move: EventSystem.PointerMove(screen); break;
                case InputEventKind.Down: EventSystem.PointerDown(screen); break;
                case InputEventKind.Up: EventSystem.PointerUp(screen); break;
                case InputEventKind.Key when e.Key != null: Input.PressKey(e.Key); Focus.KeyPressed(); break;
                case InputEventKind.KeyUp when e.Key != null: Input.ReleaseKey(e.Key); break;
            }
        }
        Guard(_adFrame);
        Guard(BeforeUpdate);
        World.UpdateComponents();
        World.Routines.Tick();
        Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);
        Engine.Audio.Audio.Update();
        World.LateUpdateComponents();
        Guard(Focus.Step);
        Scenes.ApplyPending();
        World.FlushDestroys();
    }

    private static void Guard(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception ex) { World.ReportException(ex); }
    }

    /// <summary>
    /// True when the picture differs from the last <see cref="Render"/>; then
    /// <see cref="DrawList.FullDamage"/> or <see cref="DrawList.DamageRects"/> say where.
    /// </summary>
    public bool NeedsRedraw
    {
        get
        {
            DrawList.Build();
            DrawList.ComputeDamage();
            return DrawList.FullDamage || DrawList.DamageRects.Count > 0;
        }
    }

    /// <summary>Brings cached layers' pictures up to date; call before <see cref="Render"/> or the regions.</summary>
    public void RenderLayers(IRenderer renderer) => DrawList.RenderLayers(renderer);

    /// <summary>Draws the whole draw list and remembers it as what is on screen.</summary>
    public void Render(IRenderer renderer)
    {
        DrawList.Build();
        DrawList.Render(renderer);
        DrawList.Commit();
    }

    /// <summary>
    /// Draws what touches one damaged region (the renderer clips to it); call <see cref="EndRegions"/>
    /// once every region is drawn.
    /// </summary>
    public void RenderRegion(IRenderer renderer, Rect region) => DrawList.RenderRegion(renderer, region);

    public void EndRegions() => DrawList.Commit();

    public virtual void Dispose()
    {
        Application.RaiseQuitting();
        AdNetwork.Dispose();
        ResetEngine();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Asks the host to end the run (the game's exit).</summary>
public static class Application
{
    public static bool QuitRequested { get; private set; }
    public static void Quit() => QuitRequested = true;

    /// <summary>False while the window is in the background or minimised.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Raised when the window loses (false) or regains (true) the player's attention.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>The host reports the window's focus each frame; only changes are passed on.</summary>
    public static void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        var listeners = FocusChanged;
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<bool>)d)(focused); }
            catch (Exception e) { World.ReportException(e); }
        }
    }

    /// <summary>Raised once as the run ends (the window closes or the host goes), while the game is still whole.</summary>
    public static event Action? Quitting;

    internal static void RaiseQuitting()
    {
        var listeners = Quitting;
        Quitting = null;
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { World.ReportException(e); }
        }
    }

    internal static void Reset()
    {
        Quitting = null;
        QuitRequested = false;
        IsFocused = true;
        FocusChanged = null;
    }
}
