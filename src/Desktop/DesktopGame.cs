using System.Numerics;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Game;
using System.Runtime.InteropServices;
using Raylib_cs;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.Stats;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Desktop;

/// <summary>Error lines also go to stderr, so a player starting from a terminal sees them.</summary>
public sealed class StderrErrorSink(TextWriter error) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level < LogLevel.Error) return;
        try { lock (error) error.WriteLine($"PuzzleTrio {level.ToString().ToUpperInvariant()}: {message}"); }
        catch (IOException) { }
    }
}

/// <summary>The window and its frame loop around the engine's host.</summary>
public static class DesktopGame
{
    public const string Title = "PuzzleTrio";
    public const string NoDisplayMessage = "no display: run under xvfb-run or set DISPLAY";
    private const float MaxFrameTime = 0.1f;
    private const int RefreshFrames = 30;
    private static volatile bool _interrupted;
    // The frame log, where inputs are noted beside the frame they arrived in.
    private static FrameDetail? _log;
    private const string PrefWindowWidth = "Desktop.WindowWidth", PrefWindowHeight = "Desktop.WindowHeight";
    private const string PrefWindowX = "Desktop.WindowX", PrefWindowY = "Desktop.WindowY";

    // When the process started, on the clock of Environment.TickCount64 (worked out beside the window opening).
    private static long _startedAt;

    public static int Run(DesktopOptions o, TextWriter err)
    {
        if (!DataFolderLock.TryAcquire(o.DataDir, out var folderLock, out var lockMessage))
        {
            err.WriteLine($"PuzzleTrio: {lockMessage}");
            NoticeWindow.Show(lockMessage, o, err);
            return DesktopCommandLine.ExitFailed;
        }
        using var heldLock = folderLock;
        using var fileLog = new FileLogSink(o.DataDir);
        Log.Sink = new TeeLogSink(fileLog, new StderrErrorSink(err));

        // Without a display the native window code ends the process outright; say why instead.
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            err.WriteLine($"PuzzleTrio: {NoDisplayMessage}");
            Log.Warning(NoDisplayMessage);
            return DesktopCommandLine.ExitFailed;
        }

        RaylibLog.Install();
        // Opening the window is most of the start (a tenth of a second under a software renderer), and
        // little else needs it: the store, the fonts' glyphs, the sound device and the first log line
        // (its clock and time zone take a while to set up) are made on a worker meanwhile.
        var groundwork = Task.Run(() => Groundwork.Lay(o));
        try
        {
            return Loop(o, groundwork, err);
        }
        catch (Exception ex)
        {
            Log.Error($"The game stopped on an error: {ex}");
            return DesktopCommandLine.ExitFailed;
        }
        finally
        {
            try { groundwork.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { } // it failed before it held anything; Loop reported it
        }
    }

    /// <summary>What the game needs that does not need the window.</summary>
    private sealed class Groundwork : IDisposable
    {
        public required FolderResources Resources { get; init; }
        public required RaylibFonts Fonts { get; init; }
        public required IAudioBackend Audio { get; init; }
        public required SqlitePrefs Prefs { get; init; }
        public required Bitmap Icon { get; init; }

        public static Groundwork Lay(DesktopOptions o)
        {
            Log.Info($"PuzzleTrio starting: data folder {o.DataDir}" + (o.Seed is { } s ? $", seed {s}" : ""));
            _startedAt = Environment.TickCount64 - ProcessAgeMs();
            var resources = ShippedContent.Open();
            var fonts = new RaylibFonts(resources.FilePath);
            IAudioBackend? audio = null;
            try
            {
                // The splash title's glyphs, rasterised while the window opens.
                fonts.Prepare(null, RaylibFonts.BaseSize);
                audio = RaylibAudioBackend.Open();
                return new Groundwork { Resources = resources, Fonts = fonts, Audio = audio, Prefs = new SqlitePrefs(o.DataDir), Icon = PuzzleTrio.Game.Kit.AppIcon.Paint(64) };
            }
            catch
            {
                fonts.Dispose();
                (audio as IDisposable)?.Dispose();
                throw;
            }
        }

        // Fonts hold textures: they go while the window is still open (see Loop); this frees the rest.
        public void Dispose()
        {
            Fonts.Dispose();
            (Audio as IDisposable)?.Dispose();
            Prefs.Dispose();
        }
    }

    private static unsafe void SetIcon(Bitmap icon)
    {
        fixed (byte* p = icon.Pixels)
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    private static int Loop(DesktopOptions o, Task<Groundwork> groundwork, TextWriter err)
    {
        bool remember = !o.SizeGiven && !o.FixedStep;

        // On macOS the window is measured in points and needs the flag for a full-resolution picture.
        // Elsewhere the window library is DPI aware by itself and sizes are real pixels; raylib's own
        // scaling there goes wrong after a resize, so the window is enlarged by hand instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (OperatingSystem.IsMacOS() ? ConfigFlags.HighDpiWindow : 0));
        Raylib.InitWindow(o.Width, o.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            err.WriteLine("PuzzleTrio: the window could not be opened (see log.txt in the data folder)");
            return DesktopCommandLine.ExitFailed;
        }
        RaylibFonts? fonts = null;
        try
        {
            var ground = groundwork.GetAwaiter().GetResult();
            fonts = ground.Fonts;
            var (prefs, resources, audio) = (ground.Prefs, ground.Resources, ground.Audio);
            Raylib.SetWindowMinSize(DesktopOptions.MinWidth, DesktopOptions.MinHeight);
            SetIcon(ground.Icon);
            // Scripted runs keep the exact size asked for, so their pictures compare across machines.
            if (remember && !RestoreWindow(prefs)) FitToDisplayScale(o);
            var at = Raylib.GetWindowPosition();
            Log.Info($"Window at {(int)at.X},{(int)at.Y} size {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
            // Escape is the back key, not "close the window".
            Raylib.SetExitKey(KeyboardKey.Null);

            using var renderer = new RaylibRenderer(fonts);
            try
            {
                var adSettings = AdNetworkSettings.FromFolder(o.DataDir, out var adProblem);
                if (adProblem != null) Log.Warning(adProblem);
                if (o.Ads != null && AdNetworkSettings.TryParse(o.Ads, adSettings, out var fromLine, out _)) adSettings = fromLine;
                Log.Info($"Ad network (simulated, local): {adSettings}" + (o.NoAds ? "; no interstitials or banner this run" : ""));
                var device = new DesktopDeviceServices();
                device.AskAhead();
                using var host = new GameHost(new HostOptions
                {
                    Prefs = prefs,
                    Resources = resources,
                    Seed = o.Seed,
                    Device = device,
                    Analytics = new FileAnalyticsSink(o.DataDir),
                    Log = Log.Sink,
                    Audio = audio,
                    // Scripted runs pump the network on the frame clock so they repeat exactly.
                    Ads = new SimAdNetwork(adSettings, o.Seed ?? Environment.TickCount, threaded: !o.FixedStep),
                });
                Text.Measurer = new RaylibTextMeasurer(fonts);
                Fonts.Preparer = fonts.Prepare;
                PuzzleTrio.Game.Promotion.AdSettings.NoAdsThisRun = o.NoAds;
                GameBoot.Register();
                if (o.Scale is { } scale) PuzzleTrio.Game.Kit.Style.UiScaleThisRun = scale;
                DrawCheckScene.Register();
                JoinCheckScene.Register();
                var first = o.Scene ?? (Scenes.Exists("Splash") ? "Splash" : Scenes.Exists("Home") ? "Home" : null);
                if (first != null && Scenes.Exists(first)) host.Start(first);
                else if (first != null)
                {
                    err.WriteLine($"PuzzleTrio: there is no scene named '{first}'");
                    return DesktopCommandLine.ExitUsage;
                }
                else Log.Warning("No Splash or Home scene registered; showing an empty canvas");

                int code = Frames(o, host, renderer, fonts, err);
                if (remember && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    prefs.SetInt(PrefWindowWidth, Raylib.GetScreenWidth());
                    prefs.SetInt(PrefWindowHeight, Raylib.GetScreenHeight());
                    var pos = Raylib.GetWindowPosition();
                    prefs.SetInt(PrefWindowX, (int)pos.X);
                    prefs.SetInt(PrefWindowY, (int)pos.Y);
                }
                return code;
            }
            finally
            {
                Text.Measurer = new ApproximateTextMeasurer();
                Fonts.Preparer = null;
            }
        }
        finally
        {
            fonts?.Dispose();
            Raylib.CloseWindow();
        }
    }

    // How long the process has run. On Linux from /proc: the process class is a large library to load for
    // one number.
    private static long ProcessAgeMs()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var stat = File.ReadAllText("/proc/self/stat");
                // Fields after the command name (which may hold spaces); the start time is the 22nd field,
                // in clock ticks of 1/100 s since boot.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                long startTicks = long.Parse(fields[19], System.Globalization.CultureInfo.InvariantCulture);
                double uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
                return (long)(uptime * 1000) - startTicks * 10;
            }
            catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException) { }
        }
        return (long)(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    private static PosixSignalRegistration? OnSignal(PosixSignal signal)
    {
        try { return PosixSignalRegistration.Create(signal, QuitGently); }
        catch (PlatformNotSupportedException) { return null; }
    }

    private static void QuitGently(PosixSignalContext c)
    {
        c.Cancel = true;
        _interrupted = true;
    }

    /// <summary>Window pixels per screen unit beyond what the window library already applies.</summary>
    private static readonly bool FullRedraw = Environment.GetEnvironmentVariable("PUZZLETRIO_FULL_REDRAW") == "1";

    public static float ExtraDpiScale => OperatingSystem.IsMacOS() ? Raylib.GetWindowScaleDPI().X : 1f;

    // On a 150 % display a 540 x 960 pixel window would look small: grow the default size by the scale.
    private static void FitToDisplayScale(DesktopOptions o)
    {
        if (OperatingSystem.IsMacOS() || o.SizeGiven) return;
        float scale = Raylib.GetWindowScaleDPI().X;
        if (scale <= 1.01f) return;
        int m = Raylib.GetCurrentMonitor();
        int w = Math.Min((int)MathF.Round(o.Width * scale), Raylib.GetMonitorWidth(m));
        int h = Math.Min((int)MathF.Round(o.Height * scale), Raylib.GetMonitorHeight(m) * 9 / 10);
        Raylib.SetWindowSize(Math.Max(w, DesktopOptions.MinWidth), Math.Max(h, DesktopOptions.MinHeight));
    }

    // The size and place of the last run, if it still fits on a monitor.
    private static bool RestoreWindow(SqlitePrefs prefs)
    {
        if (!prefs.HasKey(PrefWindowWidth) || !prefs.HasKey(PrefWindowHeight)) return false;
        int m = Raylib.GetCurrentMonitor();
        int mw = Math.Max(Raylib.GetMonitorWidth(m), DesktopOptions.MinWidth), mh = Math.Max(Raylib.GetMonitorHeight(m), DesktopOptions.MinHeight);
        int w = Math.Clamp(prefs.GetInt(PrefWindowWidth), DesktopOptions.MinWidth, mw);
        int h = Math.Clamp(prefs.GetInt(PrefWindowHeight), DesktopOptions.MinHeight, mh);
        Raylib.SetWindowSize(w, h);
        if (prefs.HasKey(PrefWindowX) && prefs.HasKey(PrefWindowY))
        {
            int x = prefs.GetInt(PrefWindowX), y = prefs.GetInt(PrefWindowY);
            // A window placed on a monitor that is gone would open out of sight.
            if (x > -w / 2 && y >= 0 && x < mw - 40 && y < mh - 40) Raylib.SetWindowPosition(x, y);
        }
        return true;
    }

    private static int Frames(DesktopOptions o, GameHost host, RaylibRenderer renderer, RaylibFonts fonts, TextWriter err)
    {
        // Ctrl+C or a polite kill ends the run like closing the window (window size saved, store closed).
        using var onInterrupt = OnSignal(PosixSignal.SIGINT);
        using var onTerminate = OnSignal(PosixSignal.SIGTERM);
        // raylib's own pacing ends each frame in a busy wait; ours sleeps.
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer();
        var stats = new FrameStats { Detail = FrameDetail.FromEnvironment(out var detailPath) };
        _log = stats.Detail;
        bool overlay = false;
        string overlayText = "";
        // A run driven by a script, a frame count or a screenshot steps 1/60 s a frame whatever the wall
        // clock says, so waiting only slows it; a player (also one being recorded) gets real time.
        bool pace = o.Realtime || (o.Input == null && o.Frames == null && o.Screenshot == null);
        int sinceWhole = int.MaxValue, redraws = 0, presents = 0;
        var script = o.Input;
        int next = 0;
        var recorded = o.Record != null ? new InputRecorder() : null;
        int frame = 0;
        double elapsed = 0;
        Vector2 lastPointer = new(float.NaN);
        var keys = new DesktopKeys { Log = _log };
        bool screenshotDone = false, reportSize = false, scriptQuit = false;
        int fontsVersion = -1, lastW = -1, lastH = -1;
        int exit = DesktopCommandLine.ExitOk;
        var pendingShots = new List<string>();
        // Some displays (a bare X server) never focus the window; only a window that had focus can lose it.
        bool hadFocus = false;

        _interrupted = false;
        bool replayShown = o.ReplayFile == null;
        while (!host.QuitRequested && !_interrupted)
        {
            if (!replayShown) replayShown = ShowReplayFile(o.ReplayFile!);
            double realDt = pacer.Tick();
            stats.BeginFrame();
            // The window's events are read here, after the wait for this frame's turn rather than before
            // it: a key pressed or a click made during the wait is answered in this frame, not the next.
            Raylib.PollInputEvents();
            if (Raylib.WindowShouldClose()) break;
            // Once the first frame is up, off the way to it: the splash gives this two seconds.
            if (frame == 1)
            {
                _ = Sprites.PaintAhead();
                fonts.Prepare(Fonts.Current);
#if !PRECOMPILED
                // Precompiled builds skip it: their code is already machine code, and loading every type
                // and method of both assemblies ahead cost 2.6 MiB at the peak for under a millisecond
                // on a first dialog (measured).
                _ = JitWarmer.Start(typeof(GameBoot).Assembly, typeof(GameHost).Assembly);
#endif
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay = !overlay;
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            {
                Raylib.ToggleBorderlessWindowed();
                reportSize = true;
            }

            bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            hadFocus |= focused;
            // A scripted run ignores the real window, as it ignores the real mouse.
            if (hadFocus && script == null) Application.SetFocused(focused);

            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            if (reportSize && (sw != lastW || sh != lastH))
            {
                Log.Info($"Window size {sw}x{sh}" + (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? " (full screen)" : ""));
                reportSize = false;
            }
            var box = Letterbox.Fit(sw, sh, GameHost.CanvasWidth, GameHost.CanvasHeight);
            pendingShots.Clear();

            if (script != null && next < script.Actions.Count)
            {
                // While a script plays the real mouse is ignored, so the run repeats exactly.
                for (; next < script.Actions.Count && script.Actions[next].Frame <= frame; next++)
                {
                    var a = script.Actions[next];
                    switch (a.Kind)
                    {
                        case ScriptActionKind.Down: Send(host, recorded, frame, InputEventKind.Down, a.Canvas); break;
                        case ScriptActionKind.Move: Send(host, recorded, frame, InputEventKind.Move, a.Canvas); break;
                        case ScriptActionKind.Up: Send(host, recorded, frame, InputEventKind.Up, a.Canvas); break;
                        case ScriptActionKind.Key:
                            SendKey(host, recorded, frame, InputEventKind.Key, a.Argument!);
                            SendKey(host, recorded, frame, InputEventKind.KeyUp, a.Argument!);
                            break;
                        case ScriptActionKind.KeyDown: SendKey(host, recorded, frame, InputEventKind.Key, a.Argument!); break;
                        case ScriptActionKind.KeyUp: SendKey(host, recorded, frame, InputEventKind.KeyUp, a.Argument!); break;
                        case ScriptActionKind.Screenshot: pendingShots.Add(a.Argument!); break;
                        case ScriptActionKind.Section:
                            if (string.Equals(a.Argument, ReplayScript.EndSection, StringComparison.OrdinalIgnoreCase)) stats.EndSection();
                            else stats.BeginSection(a.Argument!);
                            break;
                        case ScriptActionKind.Quit: scriptQuit = true; break;
                    }
                    // A picture shows the game before the lines after it: those wait for the next frame.
                    if (a.Kind == ScriptActionKind.Screenshot) { next++; break; }
                }
            }
            else
            {
                var p = box.WindowToCanvas(Raylib.GetMousePosition());
                if (p != lastPointer) { lastPointer = p; Send(host, recorded, frame, InputEventKind.Move, p); }
                if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Send(host, recorded, frame, InputEventKind.Down, p);
                if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Send(host, recorded, frame, InputEventKind.Up, p);
                keys.Read((float)Math.Min(realDt, MaxFrameTime), host, recorded, frame);
            }

            float dt = o.FixedStep ? ReplayScript.FrameTime : (float)Math.Min(realDt, MaxFrameTime);
            stats.BeginUpdate();
            var sceneBefore = Scenes.Current;
            host.Step(dt);
            stats.EndUpdate();
            frame++;
            elapsed += dt;

            // A minimised window has no size: keep the last picture and draw again once it is back.
            bool visible = box.Scale > 0 && !Raylib.IsWindowMinimized();
            bool sharper = visible && renderer.FitResolution(box.Scale * ExtraDpiScale);
            if (visible) renderer.Place(box, sw, sh);
            // Asked every visible frame: it works out the damaged regions. PUZZLETRIO_FULL_REDRAW=1 draws
            // every frame whole, to check the partial redraw against.
            if (FullRedraw) DrawList.Invalidate();
            bool last = scriptQuit || (o.Frames is { } n && frame >= n)
                        || (o.After is { } after && elapsed >= after - 1e-6)
                        || (o.QuitAfter is { } qa && elapsed >= qa - 1e-6);
            if (last && o.Screenshot != null && !screenshotDone) { pendingShots.Add(o.Screenshot); screenshotDone = true; }
            // A frame that built a new scene has spent its time building it: the window keeps the old
            // picture one frame more, and the next frame draws the new scene after its first update.
            // Apart, the two halves of a scene change each fit a frame.
            bool hold = presents > 0 && pendingShots.Count == 0 && !ReferenceEquals(sceneBefore, Scenes.Current);
            bool needsRedraw = visible && !hold && host.NeedsRedraw;
            bool changed = visible && !hold && (sharper || needsRedraw || fontsVersion != Fonts.Version || sw != lastW || sh != lastH);
            if (changed)
            {
                stats.Detail?.Redrew(DrawList.FullDamage, DrawList.DamageRects);
                long filled = renderer.Filled;
                renderer.RenderCanvas(host);
                stats.Detail?.Filled(renderer.Filled - filled);
                redraws++;
                fontsVersion = Fonts.Version; lastW = sw; lastH = sh;
            }
            stats.Detail?.Mark(FramePhase.Render);
            stats.EndOwnWork();

            // Showing the picture is most of an idle frame's cost under a software renderer, so an
            // unchanged picture is not shown again, only refreshed whole now and then in case the window
            // was uncovered; input is still read every frame.
            if (overlay && stats.Frames % 15 == 0) overlayText = stats.Summarise(120).ToOverlay();
            bool refresh = visible && !hold && sinceWhole >= RefreshFrames;
            if (changed || overlay || pendingShots.Count > 0 || refresh)
            {
                Raylib.BeginDrawing();
                renderer.Present(box);
                stats.Detail?.Mark(FramePhase.Present);
                if (overlay) { var (x, y, w, h) = DrawOverlay(overlayText); renderer.DrewOver(x, y, w, h); }
                long shotsFrom = System.Diagnostics.Stopwatch.GetTimestamp();
                foreach (var shot in pendingShots)
                    if (!SaveScreenshot(shot, err) && shot == o.Screenshot) exit = DesktopCommandLine.ExitFailed;
                if (pendingShots.Count > 0) stats.Exclude(System.Diagnostics.Stopwatch.GetTimestamp() - shotsFrom);
                sinceWhole = renderer.EndPresent(refresh) ? 0 : sinceWhole + 1;
                if (presents++ == 0) Log.Info($"First frame shown after {Environment.TickCount64 - _startedAt} ms; {renderer.PresentMode}");
            }
            else sinceWhole++;
            stats.Detail?.Mark(FramePhase.Swap);

            stats.EndFrame();
            if (last) break;
            if (pace) pacer.Wait(Time.targetFrameRate);
        }
        if (o.FrameStats) Console.Out.WriteLine(stats.Report());
        if (stats.Detail != null && detailPath != null)
        {
            if (stats.Detail.Dropped > 0) Log.Info($"Frame breakdown: the first {FrameDetail.MaxRows} frames are kept, {stats.Detail.Dropped} later ones left out.");
            try { WriteFile(detailPath, System.Text.Encoding.UTF8.GetBytes(stats.Detail.ToCsv())); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"Cannot write the frame breakdown '{detailPath}': {ex.Message}");
            }
        }

        Log.Info($"Ran {frame} frames ({elapsed:0.##} s played): {redraws} drawn, {presents} shown");
        if (recorded != null && o.Record != null)
        {
            try
            {
                WriteFile(o.Record, System.Text.Encoding.UTF8.GetBytes(recorded.Text));
                Log.Info($"Input recorded to {o.Record}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Cannot write the input record '{o.Record}': {ex.Message}");
                exit = DesktopCommandLine.ExitFailed;
            }
        }
        return exit;
    }

    // Drawn over the window after the canvas, so it never enters the game's picture or its damage regions.
    private static (int X, int Y, int W, int H) DrawOverlay(string text)
    {
        const int size = 16, pad = 6;
        int lines = 1, widest = 0;
        foreach (var line in text.Split('\n'))
        {
            widest = Math.Max(widest, Raylib.MeasureText(line, size));
            lines++;
        }
        int width = widest + 2 * pad, height = (lines - 1) * (size + 2) + 2 * pad;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 190));
        int y = pad;
        foreach (var line in text.Split('\n'))
        {
            Raylib.DrawText(line, pad, y, size, Raylib_cs.Color.RayWhite);
            y += size + 2;
        }
        return (0, 0, width, height);
    }

    private static void Send(GameHost host, InputRecorder? recorded, int frame, InputEventKind kind, Vector2 canvas)
    {
        host.Enqueue(new InputEvent(kind, canvas));
        if (_log != null && (kind != InputEventKind.Move || Engine.Input.GetMouseButton(0))) _log.Input(kind switch
        {
            InputEventKind.Down => "down", InputEventKind.Up => "up", _ => "drag",
        });
        // Over a bar the pointer is off the canvas; a script keeps to the canvas.
        var p = Vector2.Clamp(canvas, Vector2.Zero, new Vector2(GameHost.CanvasWidth, GameHost.CanvasHeight));
        recorded?.Record(frame, new InputEvent(kind, p));
    }

    private static void SendKey(GameHost host, InputRecorder? recorded, int frame, InputEventKind kind, string key)
    {
        var e = new InputEvent(kind, default, key);
        host.Enqueue(e);
        if (kind == InputEventKind.Key) _log?.Input(key);
        recorded?.Record(frame, e);
    }

    private static bool SaveScreenshot(string path, TextWriter err)
    {
        try
        {
            WriteFile(path, RaylibRenderer.CaptureWindowPng());
            Log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            err.WriteLine($"PuzzleTrio: cannot save the screenshot '{path}': {ex.Message}");
            Log.Warning($"Cannot save the screenshot '{path}': {ex.Message}");
            return false;
        }
    }

    private static void WriteFile(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(full, bytes);
    }

    // The file is outside input: read bounded, and a refusal or a foreign text is said on the replay's own page.
    private static bool ShowReplayFile(string path)
    {
        if (!ReplayView.CanOpen) return false;
        string? text = null;
        if (!OutsideFile.TryReadText(path, ReplayText.MaxChars, out var read, out var refusal))
            Log.Warning($"--replay {refusal}");
        else text = read;
        ReplayView.OpenText(text, refusal);
        return true;
    }
}
