/*
 * Starts the built game as a child process and drives it with synthetic X input, then judges it
 * from outside by its exit code, its error output and its log file. One test closes the
 * folder-in-use notice by key or click. The other reads the window's place from the log, maps
 * canvas points to screen points through Letterbox, clicks them and compares the logged presses
 * with the targets. Both need an X display, and both end the child in a finally block before the
 * temporary folder goes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace PuzzleTrio.Desktop.Tests;

/// <summary>
/// The real mouse path, end to end: the X server is told to move and click (XTest), the game turns the
/// window point into a canvas point and the check scene logs where the press landed.
/// </summary>
[Collection(Alone.Name)]
public partial class RealMouseTests
{
    private static partial class X
    {
        /// <summary>
        /// A null name makes Xlib take the display from the DISPLAY variable. The result is 0 when
        /// no connection could be made, so callers check it before any other call.
        /// </summary>
        [LibraryImport("libX11.so.6")] public static partial nint XOpenDisplay(nint name);
        [LibraryImport("libX11.so.6")] public static partial int XCloseDisplay(nint display);
        /// <summary>
        /// Requests wait in a client-side buffer, so nothing reaches the server until this is
        /// called or the buffer is flushed some other way.
        /// </summary>
        [LibraryImport("libX11.so.6")] public static partial int XFlush(nint display);
        [LibraryImport("libX11.so.6")] public static partial byte XKeysymToKeycode(nint display, nuint keysym);
        /// <summary>
        /// Coordinates are screen pixels, not window ones. Screen -1 means the screen the pointer
        /// is on, and delay is in milliseconds.
        /// </summary>
        [LibraryImport("libXtst.so.6")] public static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
        [LibraryImport("libXtst.so.6")] public static partial int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);
        [LibraryImport("libXtst.so.6")] public static partial int XTestFakeKeyEvent(nint display, uint keycode, int press, nuint delay);
        [LibraryImport("libX11.so.6")] public static partial int XDisplayWidth(nint display, int screen);
        [LibraryImport("libX11.so.6")] public static partial int XDisplayHeight(nint display, int screen);
    }

    [FakeMouseTheory]
    [InlineData("key")]
    [InlineData("click")]
    public void The_folder_in_use_notice_closes_on_a_key_or_a_click(string how)
    {
        using var dir = new TempDir();
        // The test itself holds the folder's lock while the game starts, which is what makes the
        // game show the notice.
        Assert.True(PuzzleTrio.Engine.Storage.DataFolderLock.TryAcquire(dir.Path, out var held, out _));
        using (held)
        {
            // DOTNET_HOST_PATH is used only if it is set and the file exists; otherwise "dotnet"
            // is looked up on the PATH.
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet")
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PuzzleTrio.dll"));
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dir.Path);
            // Far longer than the test waits: only the key or the click can close it in time.
            psi.Environment["PUZZLETRIO_NOTICE_SECONDS"] = "120";
            using var game = Process.Start(psi)!;
            // Both streams are drained from the start, because a child that fills a redirected
            // pipe blocks on its next write.
            var stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            var display = X.XOpenDisplay(0);
            Assert.NotEqual(0, display);
            try
            {
                // The window opens in the middle of the screen; until it is there the presses land on nothing.
                int cx = X.XDisplayWidth(display, 0) / 2, cy = X.XDisplayHeight(display, 0) / 2;
                // 0x20 is the keysym of the space bar. XTest wants a keycode, which depends on the
                // keyboard map, so it is looked up.
                uint space = X.XKeysymToKeycode(display, 0x20);
                var deadline = DateTime.UtcNow.AddSeconds(40);
                while (!game.HasExited && DateTime.UtcNow < deadline)
                {
                    X.XTestFakeMotionEvent(display, -1, cx, cy, 0);
                    // Each press is paired with a release 30 ms later, so that no key or button
                    // stays down for the next round.
                    if (how == "key") { X.XTestFakeKeyEvent(display, space, 1, 0); X.XTestFakeKeyEvent(display, space, 0, 30); }
                    else { X.XTestFakeButtonEvent(display, 1, 1, 0); X.XTestFakeButtonEvent(display, 1, 0, 30); }
                    X.XFlush(display);
                    // Serves as the pause between attempts too: it returns at once when the game
                    // ends, or after 300 ms, and then the press is repeated.
                    game.WaitForExit(300);
                }
                Assert.True(game.HasExited, $"the notice did not close on a {how}");
                // Exit code 1 tells a refused start from a normal quit, which a key or click might
                // otherwise have caused.
                Assert.Equal(1, game.ExitCode);
                Assert.Contains("already running", stderr.Result);
            }
            finally
            {
                // Runs after a failed assertion as well. The child must be gone before the lock
                // and the temporary folder are released.
                X.XCloseDisplay(display);
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }
    }

    private const nuint KeysymF11 = 0xFFC8;

    /// <summary>
    /// These patterns are tied to the wording of the game's log lines, so a change of wording there
    /// shows up here as a timeout. Positions may be negative, sizes may not.
    /// </summary>
    [GeneratedRegex(@"Window at (-?\d+),(-?\d+) size (\d+)x(\d+)")] private static partial Regex WindowLine();
    [GeneratedRegex(@"Window size (\d+)x(\d+) \(full screen\)")] private static partial Regex FullScreenLine();
    [GeneratedRegex(@"pointer down at canvas (-?\d+),(-?\d+)")] private static partial Regex PressLine();
    [GeneratedRegex(@"First frame shown")] private static partial Regex FirstFrameLine();

    public static TheoryData<int, int, bool> Windows => new()
    {
        { 540, 960, false },  // the default: the canvas fills the window
        { 800, 900, false },  // bars left and right
        { 540, 960, true },   // full screen on the virtual monitor
    };

    [FakeMouseTheory]
    [MemberData(nameof(Windows))]
    public void A_click_lands_on_the_canvas_point_under_the_pointer(int width, int height, bool fullScreen)
    {
        using var dir = new TempDir();
        var log = Path.Combine(dir.Path, "log.txt");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        // Numbers are written in the invariant culture so that the command line doesn't vary with
        // the machine's locale.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "PuzzleTrio.dll"), "--scene", DrawCheckScene.Name,
                     "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture),
                     "--quit-after", "30", "--data-dir", dir.Path })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        var display = X.XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            // The logged geometry is used rather than the requested size, since the window may be
            // placed or sized differently from what was asked.
            var w = WindowLine().Match(WaitFor(log, WindowLine(), game));
            int wx = Int(w, 1), wy = Int(w, 2), ww = Int(w, 3), wh = Int(w, 4);
            WaitFor(log, FirstFrameLine(), game);
            Thread.Sleep(300);
            if (fullScreen)
            {
                uint f11 = X.XKeysymToKeycode(display, KeysymF11);
                X.XTestFakeMotionEvent(display, -1, wx + ww / 2, wy + wh / 2, 0);
                X.XTestFakeKeyEvent(display, f11, 1, 0);
                X.XTestFakeKeyEvent(display, f11, 0, 50);
                X.XFlush(display);
                // The full-screen line carries only a size, so the origin is taken as 0,0 and
                // replaces the windowed position.
                var f = FullScreenLine().Match(WaitFor(log, FullScreenLine(), game));
                (wx, wy, ww, wh) = (0, 0, Int(f, 1), Int(f, 2));
                Thread.Sleep(500);
            }

            // The canvas is 720 by 1280. At 540x960 the scale is 0.75 and no bars remain; at
            // 800x900 the height limits it to about 0.703, and the canvas is some 506 pixels wide.
            var box = Letterbox.Fit(ww, wh, 720, 1280);
            (float X, float Y)[] targets = [(360, 640), (40, 60), (700, 1240)];
            // The centre alone would hide a wrong scale, so two points near opposite corners are
            // clicked as well.
            foreach (var (cx, cy) in targets)
            {
                var p = box.CanvasToWindow(new Vector2(cx, cy));
                // The letterbox gives a point within the window; adding the window's origin makes
                // it a screen point, rounded because X takes whole pixels.
                X.XTestFakeMotionEvent(display, -1, wx + (int)MathF.Round(p.X), wy + (int)MathF.Round(p.Y), 0);
                X.XTestFakeButtonEvent(display, 1, 1, 50);
                X.XTestFakeButtonEvent(display, 1, 0, 100);
                X.XFlush(display);
                Thread.Sleep(400);
            }
            // The log may lag behind the clicks, so it is read again from the start until all
            // three presses are there or 20 seconds pass.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            List<(int X, int Y)> presses;
            do
            {
                presses = PressLine().Matches(ReadShared(log)).Select(m => (Int(m, 1), Int(m, 2))).ToList();
                if (presses.Count >= targets.Length) break;
                Thread.Sleep(100);
            } while (DateTime.UtcNow < deadline);

            // The count must match exactly: a press logged twice fails as surely as a lost one,
            // and the comparison below pairs presses with targets by order.
            Assert.Equal(targets.Length, presses.Count);
            // Within a window pixel or two, whatever the scale.
            float tolerance = 1.5f / box.Scale + 1;
            // The tolerance is in canvas units, so it grows as the scale shrinks: at 0.75 it is
            // 1.5 / 0.75 + 1 = 3.
            for (int i = 0; i < targets.Length; i++)
            {
                Assert.InRange(presses[i].X, targets[i].X - tolerance, targets[i].X + tolerance);
                Assert.InRange(presses[i].Y, targets[i].Y - tolerance, targets[i].Y + tolerance);
            }
        }
        finally
        {
            X.XCloseDisplay(display);
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Polls the log until the pattern appears and returns the whole text, which the caller matches
    /// again for its numbers. Fails at once with the log if the game has ended, and after 30
    /// seconds otherwise.
    /// </summary>
    private static string WaitFor(string log, Regex pattern, Process game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            var text = ReadShared(log);
            if (pattern.IsMatch(text)) return text;
            // The message is built on every pass, even when the check holds, and ExitCode throws
            // while the process still runs; hence the inner test of HasExited.
            Assert.False(game.HasExited, $"the game ended early (exit {(game.HasExited ? game.ExitCode : 0)}):\n{text}");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no '{pattern}' in the game's log");
    }

    private static string ReadShared(string path)
    {
        // Before the game has created its log, an empty text simply means "no match yet" to the
        // polling callers.
        if (!File.Exists(path)) return "";
        // The game still has the log open for writing, so the reader has to allow other writers or
        // the open could fail on Windows-style sharing.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }
}
