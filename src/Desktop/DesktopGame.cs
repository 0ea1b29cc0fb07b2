using System.Numerics;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Game;
using Raylib_cs;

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
    private const string PrefWindowWidth = "Desktop.WindowWidth", PrefWindowHeight = "Desktop.WindowHeight";
    private const string PrefWindowX = "Desktop.WindowX", PrefWindowY = "Desktop.WindowY";

    public static int Run(DesktopOptions o, TextWriter err)
    {
        if (!DataFolderLock.TryAcquire(o.DataDir, out var folderLock, out var lockMessage))
        {
            err.WriteLine($"PuzzleTrio: {lockMessage}");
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

        using var prefs = new SqlitePrefs(o.DataDir);
        Log.Info($"PuzzleTrio starting: data folder {o.DataDir}" + (o.Seed is { } s ? $", seed {s}" : ""));
        try
        {
            return Loop(o, prefs, err);
        }
        catch (Exception ex)
        {
            Log.Error($"The game stopped on an error: {ex}");
            return DesktopCommandLine.ExitFailed;
        }
    }

    private static int Loop(DesktopOptions o, SqlitePrefs prefs, TextWriter err)
    {
        int width = o.Width, height = o.Height;
        bool remember = !o.SizeGiven && !o.FixedStep;
        if (remember)
        {
            width = Math.Clamp(prefs.GetInt(PrefWindowWidth, width), DesktopOptions.MinWidth, DesktopOptions.MaxSide);
            height = Math.Clamp(prefs.GetInt(PrefWindowHeight, height), DesktopOptions.MinHeight, DesktopOptions.MaxSide);
        }

        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            err.WriteLine("PuzzleTrio: the window could not be opened (see log.txt in the data folder)");
            return DesktopCommandLine.ExitFailed;
        }
        try
        {
            Raylib.SetWindowMinSize(DesktopOptions.MinWidth, DesktopOptions.MinHeight);
            if (remember && prefs.HasKey(PrefWindowX) && prefs.HasKey(PrefWindowY))
                Raylib.SetWindowPosition(prefs.GetInt(PrefWindowX), prefs.GetInt(PrefWindowY));
            // Escape is the back key, not "close the window".
            Raylib.SetExitKey(KeyboardKey.Null);

            var resources = FolderResources.NextToExecutable();
            using var fonts = new RaylibFonts(resources.FilePath);
            using var renderer = new RaylibRenderer(fonts);
            var audio = RaylibAudioBackend.Open();
            try
            {
                using var host = new GameHost(new HostOptions
                {
                    Prefs = prefs,
                    Resources = resources,
                    Seed = o.Seed,
                    Device = new DesktopDeviceServices(),
                    Log = Log.Sink,
                });
                Text.Measurer = new RaylibTextMeasurer(fonts);
                GameBoot.Register();
                DrawCheckScene.Register();
                var first = o.Scene ?? (Scenes.Exists("Splash") ? "Splash" : Scenes.Exists("Home") ? "Home" : null);
                if (first != null && Scenes.Exists(first)) host.Start(first);
                else if (first != null)
                {
                    err.WriteLine($"PuzzleTrio: there is no scene named '{first}'");
                    return DesktopCommandLine.ExitUsage;
                }
                else Log.Warning("No Splash or Home scene registered; showing an empty canvas");

                int code = Frames(o, host, renderer, audio, err);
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
                (audio as IDisposable)?.Dispose();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Frames(DesktopOptions o, GameHost host, RaylibRenderer renderer, IAudioBackend audio, TextWriter err)
    {
        Raylib.SetTargetFPS(Time.targetFrameRate);
        int targetFps = Time.targetFrameRate;
        var script = o.Input;
        int next = 0;
        var recorded = o.Record != null ? new List<ScriptAction>() : null;
        int frame = 0;
        double elapsed = 0;
        Vector2 lastPointer = new(float.NaN);
        bool screenshotDone = false;
        int fontsVersion = -1, lastW = -1, lastH = -1;
        int exit = DesktopCommandLine.ExitOk;
        var pendingShots = new List<string>();
        // Some displays (a bare X server) never focus the window; only a window that had focus can lose it.
        bool hadFocus = false;

        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            if (Time.targetFrameRate != targetFps && Time.targetFrameRate > 0)
            {
                targetFps = Time.targetFrameRate;
                Raylib.SetTargetFPS(targetFps);
            }
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                Raylib.ToggleBorderlessWindowed();

            bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            hadFocus |= focused;
            // A scripted run ignores the real window, as it ignores the real mouse.
            if (hadFocus && script == null) Application.SetFocused(focused);

            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            var box = Letterbox.Fit(sw, sh, GameHost.CanvasWidth, GameHost.CanvasHeight);
            bool quitAfterFrame = false;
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
                        case ScriptActionKind.Key: SendKey(host, recorded, frame, a.Text!); break;
                        case ScriptActionKind.Screenshot: pendingShots.Add(a.Text!); break;
                        case ScriptActionKind.Quit: quitAfterFrame = true; break;
                    }
                }
            }
            else
            {
                var p = box.WindowToCanvas(Raylib.GetMousePosition());
                if (p != lastPointer) { lastPointer = p; Send(host, recorded, frame, InputEventKind.Move, p); }
                if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Send(host, recorded, frame, InputEventKind.Down, p);
                if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Send(host, recorded, frame, InputEventKind.Up, p);
                if (Raylib.IsKeyPressed(KeyboardKey.Escape)) SendKey(host, recorded, frame, "back");
            }

            float dt = o.FixedStep ? InputScript.FrameTime : Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
            host.Step(dt);
            audio.Update();
            frame++;
            elapsed += dt;

            if (host.NeedsRedraw || fontsVersion != Fonts.Version || sw != lastW || sh != lastH)
            {
                renderer.RenderCanvas(host);
                fontsVersion = Fonts.Version; lastW = sw; lastH = sh;
            }

            bool last = (o.Frames is { } n && frame >= n)
                        || (o.After is { } after && elapsed >= after - 1e-6)
                        || (o.QuitAfter is { } qa && elapsed >= qa - 1e-6)
                        || quitAfterFrame;
            if (last && o.Screenshot != null && !screenshotDone) { pendingShots.Add(o.Screenshot); screenshotDone = true; }

            Raylib.BeginDrawing();
            renderer.Present(box);
            foreach (var shot in pendingShots)
                if (!SaveScreenshot(shot, err) && shot == o.Screenshot) exit = DesktopCommandLine.ExitFailed;
            Raylib.EndDrawing();

            if (last) break;
        }

        if (recorded != null && o.Record != null)
        {
            try
            {
                WriteFile(o.Record, System.Text.Encoding.UTF8.GetBytes(InputScript.Format(recorded)));
                Log.Info($"Input recorded to {o.Record} ({recorded.Count} actions)");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Cannot write the input record '{o.Record}': {ex.Message}");
                exit = DesktopCommandLine.ExitFailed;
            }
        }
        return exit;
    }

    private static void Send(GameHost host, List<ScriptAction>? recorded, int frame, InputEventKind kind, Vector2 canvas)
    {
        host.Enqueue(new InputEvent(kind, canvas));
        if (recorded == null) return;
        // Over a bar the pointer is off the canvas; a script keeps to the canvas.
        var p = Vector2.Clamp(canvas, Vector2.Zero, new Vector2(GameHost.CanvasWidth, GameHost.CanvasHeight));
        var k = kind switch { InputEventKind.Down => ScriptActionKind.Down, InputEventKind.Up => ScriptActionKind.Up, _ => ScriptActionKind.Move };
        recorded.Add(new ScriptAction(frame, k, p));
    }

    private static void SendKey(GameHost host, List<ScriptAction>? recorded, int frame, string key)
    {
        host.Enqueue(new InputEvent(InputEventKind.Key, default, key));
        recorded?.Add(new ScriptAction(frame, ScriptActionKind.Key, default, key));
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
}
