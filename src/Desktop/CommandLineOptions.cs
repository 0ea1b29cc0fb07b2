using System.CommandLine;
using System.Globalization;

namespace PuzzleTrio.Desktop;

/// <summary>What the player (or a test) asked for on the command line, checked.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinWidth = 360, MinHeight = 640;
    public const int MaxSide = 16384;
    public const float DefaultScreenshotAfter = 3f;

    public required string DataDir { get; init; }
    public int? Seed { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>True when the size came from the command line (then the remembered size is not used).</summary>
    public bool SizeGiven { get; init; }
    public string? Screenshot { get; init; }
    public float? After { get; init; }
    public string? InputFile { get; init; }
    public ReplayScript? Input { get; init; }
    public string? Record { get; init; }
    public int? Frames { get; init; }
    public float? QuitAfter { get; init; }
    /// <summary>Starts this scene instead of the splash (for looking at one screen).</summary>
    public string? Scene { get; init; }
    /// <summary>Prints frame-time figures at exit.</summary>
    public bool FrameStats { get; init; }
    /// <summary>Paces a scripted run at 60 frames a second in real time (otherwise it runs as fast as it draws).</summary>
    public bool Realtime { get; init; }
    /// <summary>The ad network's settings named on the command line (over the data folder's ads.txt).</summary>
    public string? Ads { get; init; }
    /// <summary>No interstitial and no banner this run; rewarded videos stay on offer.</summary>
    public bool NoAds { get; init; }

    /// <summary>Runs driven by a script, a frame count or a screenshot step a fixed 1/60 s so they repeat exactly.</summary>
    public bool FixedStep => Input != null || Record != null || Frames != null || Screenshot != null;

    /// <summary>The per-user data folder of this platform.</summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "PuzzleTrio");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "PuzzleTrio");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "PuzzleTrio");
    }
}

/// <summary>
/// The command line. Exit codes: 0 done, 1 could not run (folder in use, no display), 2 wrong usage.
/// </summary>
public static class DesktopCommandLine
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;
    // Marks a script's bad line among the problems ("--input play.txt line 3: ...").
    private const string ScriptLine = "--input script ";

    /// <summary>The scenes --scene can start.</summary>
    public static readonly string[] SceneNames = [PuzzleTrio.Game.GameBoot.SplashScene, PuzzleTrio.Game.GameBoot.HomeScene, DrawCheckScene.Name, JoinCheckScene.Name, JoinCheckScene.Name12, JoinCheckScene.NameLevel];

    // Typed options parse here, so a bad value reads "--seed 'abc' is not a whole number" rather than a type name.
    private static Option<int?> Whole(string name, string description, string helpName) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
            r.AddError($"{name} '{text}' is not a whole number");
            return null;
        },
    };

    private static Option<float?> Seconds(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "SECONDS",
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
            r.AddError($"{name} '{text}' is not a number of seconds");
            return null;
        },
    };

    private sealed class Definition
    {
        public readonly Option<string> DataDir = new("--data-dir") { Description = "Folder for progress, settings and the log (default: the per-user data folder)", HelpName = "DIR" };
        public readonly Option<int?> Seed = Whole("--seed", "Fixes every random draw", "N");
        public readonly Option<int?> Width = Whole("--width", $"Window width in pixels (default {DesktopOptions.DefaultWidth})", "PX");
        public readonly Option<int?> Height = Whole("--height", $"Window height in pixels (default {DesktopOptions.DefaultHeight})", "PX");
        public readonly Option<string> Window = new("--window") { Description = "Window size as WxH, e.g. 540x960", HelpName = "WxH" };
        public readonly Option<string> Screenshot = new("--screenshot") { Description = "Save a PNG of the window to FILE and exit (after --after seconds, or after --frames)", HelpName = "FILE" };
        public readonly Option<float?> After = Seconds("--after", $"Seconds to run before --screenshot, counted in frames of 1/60 s (default {DesktopOptions.DefaultScreenshotAfter})");
        public readonly Option<string> Input = new("--input") { Description = "Replay an input script (wait, tap, drag, down/move/up, key, screenshot)", HelpName = "FILE" };
        public readonly Option<string> Record = new("--record") { Description = "Write this session's input as a script to FILE", HelpName = "FILE" };
        public readonly Option<int?> Frames = Whole("--frames", "Run N frames, then exit", "N");
        public readonly Option<float?> QuitAfter = Seconds("--quit-after", "Exit after this many seconds of play (frames of 1/60 s in scripted runs)");
        public readonly Option<string> Scene = new("--scene") { Description = $"Start this scene instead of the splash: {string.Join(", ", SceneNames)}", HelpName = "NAME" };
        public readonly Option<bool> FrameStats = new("--frame-stats") { Description = "Print frames, p50/p99/max of update and frame time and frames over 16.7 ms at exit (F3 shows them live)" };
        public readonly Option<bool> Realtime = new("--realtime") { Description = "Play a scripted run (--input, --frames, --screenshot) at 60 frames a second instead of as fast as it draws" };
        public readonly Option<string> Ads = new("--ads") { Description = "Simulated ad network: fill=0..1, latency=SECONDS, fail=show+double+late+stray+lost (or all, none), rate=0..1, video=SECONDS, close=SECONDS", HelpName = "SETTINGS" };
        public readonly Option<bool> NoAds = new("--no-ads") { Description = "No interstitials and no banner this run (rewarded videos stay on offer)" };
        public readonly RootCommand Root = new("PuzzleTrio: three puzzle games behind one home screen.");

        public Definition()
        {
            foreach (var o in new Option[] { DataDir, Seed, Width, Height, Window, Screenshot, After, Input, Record, Frames, QuitAfter, Scene, FrameStats, Realtime, Ads, NoAds })
                Root.Options.Add(o);
        }
    }

    /// <summary>
    /// Parses and checks args. Returns null with an exit code when the run ends here
    /// (help printed: 0; wrong usage: 2, with the message and usage on <paramref name="error"/>).
    /// </summary>
    public static DesktopOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var d = new Definition();
        var result = d.Root.Parse(args);
        exitCode = ExitOk;

        if (result.Errors.Count == 0 && result.Action != null)
        {
            // --help (or another built-in action): let it print and stop.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        var problems = result.Errors.Select(e => e.Message).ToList();
        DesktopOptions? options = null;
        if (problems.Count == 0) options = Check(d, result, problems);
        if (problems.Count == 0) return options;

        foreach (var p in problems) error.WriteLine($"PuzzleTrio: {p}");
        exitCode = ExitUsage;
        // A script's bad lines are about the script, not the options: they need no usage beside them.
        if (problems.All(p => p.StartsWith(ScriptLine, StringComparison.Ordinal))) return null;
        error.WriteLine();
        d.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
        return null;
    }

    // The nearest folder of the file that exists must take a new file; nothing is left behind.
    private static bool CannotWrite(string file, out string why)
    {
        why = "";
        string? dir;
        try
        {
            var full = Path.GetFullPath(file);
            if (Directory.Exists(full)) { why = "it is a folder"; return true; }
            dir = Path.GetDirectoryName(full);
            while (dir != null && !Directory.Exists(dir))
            {
                if (File.Exists(dir)) { why = $"'{dir}' is a file, not a folder"; return true; }
                dir = Path.GetDirectoryName(dir);
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            why = e.Message;
            return true;
        }
        if (dir == null) return false;
        var probe = Path.Combine(dir, $".puzzletrio-write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the folder '{dir}' cannot be written ({e.Message})";
            return true;
        }
    }

    private static DesktopOptions? Check(Definition d, ParseResult r, List<string> problems)
    {
        var dataDir = r.GetValue(d.DataDir);
        if (dataDir != null && string.IsNullOrWhiteSpace(dataDir)) problems.Add("--data-dir needs a folder");

        int? width = r.GetValue(d.Width), height = r.GetValue(d.Height);
        var window = r.GetValue(d.Window);
        if (window != null)
        {
            if (width != null || height != null) problems.Add("use either --window or --width/--height, not both");
            var parts = window.Split('x', 'X');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            {
                width = w; height = h;
            }
            else problems.Add($"--window '{window}' is not WIDTHxHEIGHT, e.g. 540x960");
        }
        if (width is { } ww && (ww < DesktopOptions.MinWidth || ww > DesktopOptions.MaxSide))
            problems.Add($"--width {ww} is out of range ({DesktopOptions.MinWidth} to {DesktopOptions.MaxSide})");
        if (height is { } hh && (hh < DesktopOptions.MinHeight || hh > DesktopOptions.MaxSide))
            problems.Add($"--height {hh} is out of range ({DesktopOptions.MinHeight} to {DesktopOptions.MaxSide})");

        var shot = r.GetValue(d.Screenshot);
        var after = r.GetValue(d.After);
        var frames = r.GetValue(d.Frames);
        var quitAfter = r.GetValue(d.QuitAfter);
        if (shot != null && string.IsNullOrWhiteSpace(shot)) problems.Add("--screenshot needs a file name");
        if (after != null && shot == null) problems.Add("--after only goes with --screenshot");
        if (after != null && frames != null) problems.Add("use either --after or --frames to say when to take the screenshot");
        if (after is { } a && (!float.IsFinite(a) || a < 0 || a > 3600)) problems.Add($"--after {a} is out of range (0 to 3600 seconds)");
        if (frames is { } f && f < 1) problems.Add($"--frames {f} must be at least 1");
        if (quitAfter is { } q && (!float.IsFinite(q) || q <= 0)) problems.Add($"--quit-after {q} must be a positive number of seconds");

        var inputFile = r.GetValue(d.Input);
        ReplayScript? script = null;
        if (inputFile != null)
        {
            try { script = ReplayScript.Load(inputFile); }
            catch (ReplayScriptException ex) { problems.AddRange(ex.Problems.Select(p => ScriptLine + p)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problems.Add($"--input cannot read '{inputFile}': {ex.Message}");
            }
        }
        var scene = r.GetValue(d.Scene);
        if (scene != null && !SceneNames.Contains(scene, StringComparer.Ordinal))
            problems.Add($"--scene '{scene}' is not a scene; the scenes are {string.Join(", ", SceneNames)}");

        var record = r.GetValue(d.Record);
        if (record != null && string.IsNullOrWhiteSpace(record)) problems.Add("--record needs a file name");
        // Found out before the run, not after minutes of it.
        foreach (var (name, file) in new[] { ("--screenshot", shot), ("--record", record) })
            if (!string.IsNullOrWhiteSpace(file) && CannotWrite(file, out var why)) problems.Add($"{name} cannot write '{file}': {why}");

        var ads = r.GetValue(d.Ads);
        if (ads != null && !PuzzleTrio.Engine.Ads.AdNetworkSettings.TryParse(ads, out _, out var adsError))
            problems.Add($"--ads {adsError}");

        if (problems.Count > 0) return null;
        return new DesktopOptions
        {
            DataDir = Path.GetFullPath(dataDir ?? DesktopOptions.DefaultDataDir()),
            Seed = r.GetValue(d.Seed),
            Width = width ?? DesktopOptions.DefaultWidth,
            Height = height ?? DesktopOptions.DefaultHeight,
            SizeGiven = width != null || height != null,
            Screenshot = shot,
            After = shot != null && frames == null ? after ?? DesktopOptions.DefaultScreenshotAfter : null,
            InputFile = inputFile,
            Input = script,
            Record = record,
            Frames = frames,
            QuitAfter = quitAfter,
            Scene = scene,
            FrameStats = r.GetValue(d.FrameStats),
            Realtime = r.GetValue(d.Realtime),
            Ads = ads,
            NoAds = r.GetValue(d.NoAds),
        };
    }
}
