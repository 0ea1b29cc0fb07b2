using Raylib_cs;
using Style = PuzzleTrio.Game.Kit.Style;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Desktop;

/// <summary>
/// A small window that tells a desktop player why the game will not open (the data folder is in use or
/// cannot be written). Without it a second double-click shows nothing; the console is not seen there.
/// It closes on a key, a click or after <see cref="Lifetime"/> seconds.
/// </summary>
internal static class NoticeWindow
{
    public const int Width = 480, Height = 220;
    public const float Lifetime = 8f;
    private const int Pad = 24, TitleSize = 30, BodySize = 20, HintSize = 18;

    /// <summary>
    /// Shows <paramref name="message"/> until dismissed. Scripted runs keep their own limits: --frames N shows it for
    /// N frames and --screenshot saves its picture and closes. Skipped (false) where there is no display.
    /// </summary>
    public static bool Show(string message, DesktopOptions o, TextWriter err)
    {
        if (!HasDisplay()) return false;
        RaylibLog.Install();
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, DesktopGame.Title);
        if (!Raylib.IsWindowReady()) return false;
        try
        {
            Raylib.SetTargetFPS(30);
            var lines = Wrap(message, Width - 2 * Pad);
            // A long folder name takes more lines: the window grows to hold them.
            int height = Math.Max(Height, Pad + TitleSize + 12 + lines.Count * (BodySize + 6) + 12 + HintSize + Pad);
            if (height != Height) Raylib.SetWindowSize(Width, height);
            int frame = 0;
            int? frames = o.Frames ?? (o.Screenshot != null ? 2 : null);
            double until = Raylib.GetTime() + LifetimeSetting();
            while (!Raylib.WindowShouldClose())
            {
                frame++;
                bool last = frames is { } n ? frame >= n : Raylib.GetTime() >= until;
                Raylib.BeginDrawing();
                Draw(lines, height);
                if (last && o.Screenshot != null) SaveShot(o.Screenshot, err);
                Raylib.EndDrawing();
                if (last || (frames == null && Dismissed())) break;
            }
            return true;
        }
        finally { Raylib.CloseWindow(); }
    }

    // PUZZLETRIO_NOTICE_SECONDS changes how long it stays (the window tests use it).
    private static float LifetimeSetting() =>
        float.TryParse(Environment.GetEnvironmentVariable("PUZZLETRIO_NOTICE_SECONDS"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : Lifetime;

    private static bool HasDisplay() => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static bool Dismissed() => Raylib.GetKeyPressed() != 0
        || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right);

    private static void Draw(List<string> lines, int height)
    {
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(Style.Panel));
        Raylib.DrawRectangle(0, 0, Width, 8, RaylibRenderer.ToRaylib(Style.PanelHeaderBottom));
        var ink = RaylibRenderer.ToRaylib(Style.Ink);
        int y = Pad;
        Raylib.DrawText(DesktopGame.Title, Pad, y, TitleSize, ink);
        y += TitleSize + 12;
        foreach (var l in lines) { Raylib.DrawText(l, Pad, y, BodySize, ink); y += BodySize + 6; }
        Raylib.DrawText("Press any key or click to close.", Pad, height - Pad - HintSize, HintSize, RaylibRenderer.ToRaylib(Style.InkMuted));
    }

    // Word wrap to the window's width in the default font; a word longer than a line (a path) is cut.
    internal static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var w = word;
            string candidate = line.Length == 0 ? w : line + " " + w;
            if (Raylib.MeasureText(candidate, BodySize) <= width) { line = candidate; continue; }
            if (line.Length > 0) lines.Add(line);
            while (Raylib.MeasureText(w, BodySize) > width)
            {
                int cut = w.Length - 1;
                while (cut > 1 && Raylib.MeasureText(w[..cut], BodySize) > width) cut--;
                lines.Add(w[..cut]);
                w = w[cut..];
            }
            line = w;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    private static void SaveShot(string path, TextWriter err)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, RaylibRenderer.CaptureWindowPng());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            err.WriteLine($"PuzzleTrio: cannot save the screenshot '{path}': {ex.Message}");
        }
    }
}
