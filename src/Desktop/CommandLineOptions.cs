/*
 * Turns the command line into a checked DesktopOptions, or into messages and an exit code. Parse
 * deals with help and version first, then Read splits the arguments by the Specs table into a
 * Given, and Check relates those values, tests files and ranges and builds the record. Both steps
 * append to one list of problems instead of stopping at the first, so the user sees several
 * mistakes at once; Check runs only if Read found none. The same table feeds the help text.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using PuzzleTrio.Game.App;

namespace PuzzleTrio.Desktop;

/// <summary>What the player (or a test) asked for on the command line, checked.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinWidth = 360, MinHeight = 640;
    /// <summary>
    /// Both limits are inclusive, and this one applies to width and height alike.
    /// </summary>
    public const int MaxSide = 16384;
    public const float DefaultScreenshotAfter = 3f;

    /// <summary>
    /// Check fills this with a full path, so a later change of the current directory does not move
    /// the folder.
    /// </summary>
    public required string DataDir { get; init; }
    /// <summary>
    /// Null means that no seed was given, which differs from a seed of 0.
    /// </summary>
    public int? Seed { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>True when the size came from the command line (then the remembered size is not used).</summary>
    public bool SizeGiven { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Set only when a screenshot is timed in seconds; null when there is no screenshot or when
    /// Frames decides the moment.
    /// </summary>
    public float? After { get; init; }
    public string? InputFile { get; init; }
    /// <summary>
    /// The script parsed from InputFile. Check has already loaded it, so the run need not read the
    /// file again.
    /// </summary>
    public ReplayScript? Input { get; init; }
    public string? Record { get; init; }
    public int? Frames { get; init; }
    /// <summary>
    /// When given, Check has made sure it is finite and above zero.
    /// </summary>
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
    /// <summary>The interface scale in percent for this run (100 to 200), over the stored setting.</summary>
    public int? Scale { get; init; }
    /// <summary>A merge-game replay file to watch once the home screen is up (read as outside text, bounded).</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Runs driven by a script, a frame count or a screenshot step a fixed 1/60 s so they repeat exactly.</summary>
    public bool FixedStep => Input != null || Record != null || Frames != null || Screenshot != null;

    /// <summary>The per-user data folder of this platform.</summary>
    public static string DefaultDataDir()
    {
        // Each platform has its own parent folder; the path is only put together here, not
        // created.
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "PuzzleTrio");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "PuzzleTrio");
        // An absolute value such as /data/me gives /data/me/PuzzleTrio; an unset or empty one
        // falls back to .local/share under the home folder.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "PuzzleTrio");
    }
}

/// <summary>
/// The command line. Exit codes: 0 done, 1 could not run (folder in use, no display), 2 wrong usage.
/// Parsed by hand: a general command-line library cost a tenth of the start-up in loading and compiling.
/// </summary>
public static class DesktopCommandLine
{
    /// <summary>
    /// Parse itself sets only ExitOk or ExitUsage.
    /// </summary>
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;
    // Marks a script's bad line among the problems ("--input play.txt line 3: ...").
    private const string ScriptLine = "--input script ";
    private const string Description = "PuzzleTrio: three puzzle games behind one home screen.";

    /// <summary>The keys, as the pause dialog lists them (script names in brackets).</summary>
    public const string KeysHelp = """
        Keys (the mouse is the finger; every screen also works without it):
          arrows, Tab, Shift+Tab   move the focus ring over the buttons (up down left right tab backtab)
          Enter, Space             press what the ring is on (enter space)
          Escape                   back (back)
          Dot Join                 arrows move the cursor; Enter picks up a dot and lets go, arrows draw;
                                   H hint (h), R restart (r), Ctrl+Z undo (undo)
          Tap Merge                1-5 shoot into that column, arrows aim, Space shoots (1 2 3 4 5)
          Drag Merge               arrows move the cursor over the board, Enter drops, 1-3 choose a prop
          Gamepad                  d-pad or left stick move, A presses, B back; the shoulders (prev next) switch
                           props in Drag Merge and step through the buttons elsewhere, as Tab does
          Alt+Enter, F11           full screen

        """;

    /// <summary>The scenes --scene can start.</summary>
    public static readonly string[] SceneNames = [PuzzleTrio.Game.App.GameBoot.SplashScene, PuzzleTrio.Game.App.GameBoot.HomeScene, DrawCheckScene.Name, JoinCheckScene.Name, JoinCheckScene.Name12, JoinCheckScene.NameLevel];

    /// <summary>
    /// Decides how Read treats a value: Whole and Seconds are converted there, Text is stored as
    /// typed and examined in Check, and a Flag can stand without a value.
    /// </summary>
    private enum Kind { Text, Whole, Seconds, Flag }

    /// <summary>
    /// HelpName is the placeholder shown in angle brackets in the help; it is null for flags, which
    /// are listed by name alone.
    /// </summary>
    private sealed record Spec(string Name, Kind Kind, string? HelpName, string Description);

    /// <summary>
    /// Must stay below SceneNames: static fields are initialised in the order they are written, and
    /// the --scene entry joins that array, which would still be null if it came later. A new option
    /// needs an entry here and also a line in Check that fetches it by the same name, since a name
    /// that was never stored just reads as not given.
    /// </summary>
    private static readonly Spec[] Specs =
    [
        new("--data-dir", Kind.Text, "DIR", "Folder for progress, settings and the log (default: the per-user data folder)"),
        new("--seed", Kind.Whole, "N", "Fixes every random draw"),
        new("--width", Kind.Whole, "PX", $"Window width in pixels (default {DesktopOptions.DefaultWidth})"),
        new("--height", Kind.Whole, "PX", $"Window height in pixels (default {DesktopOptions.DefaultHeight})"),
        new("--window", Kind.Text, "WxH", "Window size as WxH, e.g. 540x960"),
        new("--screenshot", Kind.Text, "FILE", "Save a PNG of the window to FILE and exit (after --after seconds, or after --frames)"),
        new("--after", Kind.Seconds, "SECONDS", $"Seconds to run before --screenshot, counted in frames of 1/60 s (default {DesktopOptions.DefaultScreenshotAfter})"),
        new("--input", Kind.Text, "FILE", "Replay an input script (wait, tap, drag, down/move/up, key/keydown/keyup NAME, screenshot)"),
        new("--record", Kind.Text, "FILE", "Write this session's input as a script to FILE"),
        new("--frames", Kind.Whole, "N", "Run N frames, then exit"),
        new("--quit-after", Kind.Seconds, "SECONDS", "Exit after this many seconds of play (frames of 1/60 s in scripted runs)"),
        new("--scene", Kind.Text, "NAME", $"Start this scene instead of the splash: {string.Join(", ", SceneNames)}"),
        new("--frame-stats", Kind.Flag, null, "Print frames, p50/p99/max of update and frame time and frames over 16.7 ms at exit (F3 shows them live)"),
        new("--realtime", Kind.Flag, null, "Play a scripted run (--input, --frames, --screenshot) at 60 frames a second instead of as fast as it draws"),
        new("--ads", Kind.Text, "SETTINGS", "Simulated ad network: fill=0..1, latency=SECONDS, fail=show+double+late+stray+lost (or all, none), rate=0..1, video=SECONDS, close=SECONDS"),
        new("--no-ads", Kind.Flag, null, "No interstitials and no banner this run (rewarded videos stay on offer)"),
        new("--replay", Kind.Text, "FILE", "Watch a merge-game replay file (the text of a kept best game, either merge game) once the home screen is up"),
        new("--scale", Kind.Text, "PERCENT", "Interface scale this run, 100 to 200 (dialogs, bars, tiles, rows and texts grow; lists scroll; default: the stored setting)"),
    ];

    /// <summary>
    /// These and the version name are not in Specs, so Find does not know them; WriteHelp adds
    /// their rows itself.
    /// </summary>
    private static readonly string[] HelpNames = ["-?", "-h", "--help"];
    private const string VersionName = "--version";

    /// <summary>
    /// Names must match exactly, including case; an unknown one gives null.
    /// </summary>
    private static Spec? Find(string name)
    {
        foreach (var s in Specs) if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Lets Read notice a missing value: in "--seed --width 400" the second word is an option, so
    /// --seed is reported instead of swallowing it.
    /// </summary>
    private static bool IsOptionName(string token) => Find(token) != null || token == VersionName || HelpNames.Contains(token);

    /// <summary>What the options said, before the checks that relate them.</summary>
    private sealed class Given
    {
        public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> Wholes = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Seconds = new(StringComparer.Ordinal);
        public readonly HashSet<string> Flags = new(StringComparer.Ordinal);

        /// <summary>
        /// The getters return null for an option that was not given, so Check can tell "absent"
        /// from a given 0 or an empty text.
        /// </summary>
        public string? Text(string name) => Texts.TryGetValue(name, out var v) ? v : null;
        public int? Whole(string name) => Wholes.TryGetValue(name, out var v) ? v : null;
        public float? Second(string name) => Seconds.TryGetValue(name, out var v) ? v : null;
        public bool Flag(string name) => Flags.Contains(name);
    }

    /// <summary>
    /// Parses and checks args. Returns null with an exit code when the run ends here
    /// (help printed: 0; wrong usage: 2, with the message and usage on <paramref name="error"/>).
    /// </summary>
    public static DesktopOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = ExitOk;
        // Help wins wherever it stands, even beside wrong options, and is printed before anything
        // else is looked at.
        if (args.Any(a => HelpNames.Contains(a)))
        {
            WriteHelp(output);
            return null;
        }

        var problems = new List<string>();
        var given = new Given();
        // The version is printed only when asked for alone. With other arguments that is the sole
        // problem reported, because Read is skipped.
        if (args.Contains(VersionName))
        {
            if (args.Length == 1)
            {
                output.WriteLine(Version());
                return null;
            }
            problems.Add($"{VersionName} option cannot be combined with other arguments.");
        }
        else Read(args, given, problems);

        DesktopOptions? options = null;
        // Check needs values that were all read properly, so it is skipped after a reading
        // problem. It can add problems of its own, which is why the count is tested again
        // afterwards.
        if (problems.Count == 0) options = Check(given, problems);
        if (problems.Count == 0) return options;

        foreach (var p in problems) error.WriteLine($"PuzzleTrio: {p}");
        exitCode = ExitUsage;
        // A script's bad lines are about the script, not the options: they need no usage beside them.
        if (problems.All(p => p.StartsWith(ScriptLine, StringComparison.Ordinal))) return null;
        error.WriteLine();
        WriteHelp(error);
        return null;
    }

    /// <summary>
    /// Walks the arguments once, moving i on by an extra step whenever the next word is taken as a
    /// value. A bad argument adds a problem and the loop goes on with the rest.
    /// </summary>
    private static void Read(string[] args, Given given, List<string> problems)
    {
        // Holds the options that have had their value. Flags leave the loop body earlier and never
        // enter it, so they may be repeated.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            var token = args[i];
            string? inline = null;
            var spec = Find(token);
            if (spec == null)
            {
                // --name=value and --name:value
                int cut = token.IndexOfAny(['=', ':']);
                // Only the first = or : separates, so "--ads=fill=0.5" gives the option --ads and
                // the value "fill=0.5". "--data-dir=" gives an empty value, not null, so the next
                // word is not taken in its place.
                if (cut > 0 && Find(token[..cut]) is { } named) { spec = named; inline = token[(cut + 1)..]; }
            }
            if (spec == null)
            {
                problems.Add($"Unrecognized command or argument '{token}'.");
                continue;
            }

            string? value = inline;
            if (spec.Kind == Kind.Flag)
            {
                // A flag may say true or false, as --frame-stats=false or --frame-stats false.
                if (value == null && i + 1 < args.Length && bool.TryParse(args[i + 1], out _)) value = args[++i];
                // A flag without a value counts as true. A word that follows it is taken only if
                // it reads as true or false; otherwise it stays for the next round.
                bool on = true;
                if (value != null && !bool.TryParse(value, out on))
                {
                    problems.Add($"Unrecognized command or argument '{value}'.");
                    continue;
                }
                // The last mention decides: "--no-ads --no-ads=false" leaves the flag off.
                if (on) given.Flags.Add(spec.Name); else given.Flags.Remove(spec.Name);
                continue;
            }

            if (value == null)
            {
                // The next word is the value unless it is another option ("-3" is a value).
                if (i + 1 < args.Length && !IsOptionName(args[i + 1])) value = args[++i];
                else
                {
                    problems.Add($"Required argument missing for option: '{spec.Name}'.");
                    continue;
                }
            }
            // Tested after the value has been taken, so the value of a repeated option is not
            // reported a second time as a stray argument.
            if (!seen.Add(spec.Name))
            {
                problems.Add($"Option '{spec.Name}' expects a single argument but 2 were provided.");
                continue;
            }
            switch (spec.Kind)
            {
                case Kind.Whole:
                    // Accepts digits with an optional sign, so "-5" passes here and its range is
                    // left to Check. "1,000", " 5" and numbers too large for an int are reported
                    // as not whole.
                    if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var w)) given.Wholes[spec.Name] = w;
                    else problems.Add($"{spec.Name} '{value}' is not a whole number");
                    break;
                case Kind.Seconds:
                    // The invariant culture makes "1.5" mean the same on every machine. This also
                    // lets NaN through, which Check turns away.
                    if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) given.Seconds[spec.Name] = f;
                    else problems.Add($"{spec.Name} '{value}' is not a number of seconds");
                    break;
                default:
                    given.Texts[spec.Name] = value;
                    break;
            }
        }
    }

    private static string Version()
    {
        var asm = typeof(DesktopCommandLine).Assembly;
        // Prefers the informational version, then the plain assembly version, then "0" when
        // neither is present.
        return asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
               ?? asm.GetName().Version?.ToString() ?? "0";
    }

    private static void WriteHelp(TextWriter w)
    {
        var rows = new List<(string Left, string Right)>();
        foreach (var s in Specs) rows.Add((s.HelpName != null ? $"{s.Name} <{s.HelpName}>" : s.Name, s.Description));
        rows.Add((string.Join(", ", HelpNames), "Show help and usage information"));
        rows.Add((VersionName, "Show version information"));
        // Pads the left column to the longest entry plus two spaces. That entry is "--quit-after
        // <SECONDS>" with 22 characters, so descriptions start 24 characters after the indent.
        int width = rows.Max(r => r.Left.Length) + 2;
        var text = new StringBuilder();
        text.Append("Description:\n  ").Append(Description).Append("\n\nUsage:\n  PuzzleTrio [options]\n\nOptions:\n");
        foreach (var (left, right) in rows) text.Append("  ").Append(left.PadRight(width)).Append(right).Append('\n');
        text.Append('\n').Append(KeysHelp);
        w.WriteLine(text.ToString());
    }

    // The nearest folder of the file that exists must take a new file; nothing is left behind.
    private static bool CannotWrite(string file, out string why)
    {
        // Stays empty whenever the answer is false; each path that returns true sets a reason to
        // show the user.
        why = "";
        string? dir;
        try
        {
            var full = Path.GetFullPath(file);
            if (Directory.Exists(full)) { why = "it is a folder"; return true; }
            dir = Path.GetDirectoryName(full);
            // Climbs to the first folder that exists: for out/a/shot.png with only out present, it
            // stops at out. Missing folders are no problem in themselves, but a file in the place
            // of one is, since no folder can be made beneath it.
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
        // No folder above the file exists, so there is nothing to probe and no problem is
        // reported.
        if (dir == null) return false;
        var probe = Path.Combine(dir, $".puzzletrio-write-test-{Environment.ProcessId}");
        try
        {
            // Creating a real file asks the system itself whether writing is allowed. CreateNew
            // never overwrites an existing file, and DeleteOnClose removes the probe as soon as
            // the using ends.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the folder '{dir}' cannot be written ({e.Message})";
            return true;
        }
    }

    /// <summary>
    /// Runs through all the checks even after one fails, then returns null if any problem was
    /// added. Files are touched here too: the input script is loaded and the output folders are
    /// probed.
    /// </summary>
    private static DesktopOptions? Check(Given r, List<string> problems)
    {
        var dataDir = r.Text("--data-dir");
        if (dataDir != null && string.IsNullOrWhiteSpace(dataDir)) problems.Add("--data-dir needs a folder");

        // These stay null when not given, so the range checks below pass over them and SizeGiven
        // can be worked out at the end.
        int? width = r.Whole("--width"), height = r.Whole("--height");
        var window = r.Text("--window");
        if (window != null)
        {
            // After this conflict the window text is still parsed, so a malformed size is reported
            // in the same run.
            if (width != null || height != null) problems.Add("use either --window or --width/--height, not both");
            var parts = window.Split('x', 'X');
            // NumberStyles.None allows digits only: "540x960" passes, while "540x", "-540x960" and
            // "540 x 960" fail.
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            {
                width = w; height = h;
            }
            else problems.Add($"--window '{window}' is not WIDTHxHEIGHT, e.g. 540x960");
        }
        // Covers sizes from --window as well, since those were copied into the same variables; the
        // message names --width in both cases.
        if (width is { } ww && (ww < DesktopOptions.MinWidth || ww > DesktopOptions.MaxSide))
            problems.Add($"--width {ww} is out of range ({DesktopOptions.MinWidth} to {DesktopOptions.MaxSide})");
        if (height is { } hh && (hh < DesktopOptions.MinHeight || hh > DesktopOptions.MaxSide))
            problems.Add($"--height {hh} is out of range ({DesktopOptions.MinHeight} to {DesktopOptions.MaxSide})");

        var shot = r.Text("--screenshot");
        var after = r.Second("--after");
        var frames = r.Whole("--frames");
        var quitAfter = r.Second("--quit-after");
        if (shot != null && string.IsNullOrWhiteSpace(shot)) problems.Add("--screenshot needs a file name");
        if (after != null && shot == null) problems.Add("--after only goes with --screenshot");
        if (after != null && frames != null) problems.Add("use either --after or --frames to say when to take the screenshot");
        // NaN fails every comparison, so without the IsFinite test it would slip past both bounds.
        // Zero is allowed here.
        if (after is { } a && (!float.IsFinite(a) || a < 0 || a > 3600)) problems.Add($"--after {a} is out of range (0 to 3600 seconds)");
        if (frames is { } f && f < 1) problems.Add($"--frames {f} must be at least 1");
        // Unlike --after, zero is refused.
        if (quitAfter is { } q && (!float.IsFinite(q) || q <= 0)) problems.Add($"--quit-after {q} must be a positive number of seconds");

        var inputFile = r.Text("--input");
        ReplayScript? script = null;
        if (inputFile != null)
        {
            // A script can have several bad lines; each becomes a problem of its own with the
            // prefix that Parse looks for. A file that cannot be read at all gets no such prefix,
            // so the usage is printed after its message.
            try { script = ReplayScript.Load(inputFile); }
            catch (ReplayScriptException ex) { problems.AddRange(ex.Problems.Select(p => ScriptLine + p)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problems.Add($"--input cannot read '{inputFile}': {ex.Message}");
            }
        }
        var scene = r.Text("--scene");
        if (scene != null)
        {
            // "home" means Home: the name is taken as the scene list spells it.
            var known = SceneNames.FirstOrDefault(n => string.Equals(n, scene.Trim(), StringComparison.OrdinalIgnoreCase));
            if (known == null) problems.Add($"--scene '{scene}' is not a scene; the scenes are {string.Join(", ", SceneNames)}");
            // From here on the name has the spelling of SceneNames, so " HOME " also finds its
            // scene. An unknown name leaves null, but the problem just added stops the run.
            scene = known;
        }

        var record = r.Text("--record");
        // A blank name is reported here and then passed over by the write test below, so it gives
        // one message, not two.
        if (record != null && string.IsNullOrWhiteSpace(record)) problems.Add("--record needs a file name");
        // Found out before the run, not after minutes of it.
        foreach (var (name, file) in new[] { ("--screenshot", shot), ("--record", record) })
            if (!string.IsNullOrWhiteSpace(file) && CannotWrite(file, out var why)) problems.Add($"{name} cannot write '{file}': {why}");

        var ads = r.Text("--ads");
        // Only tests the text. The parsed settings are dropped, and the options carry the text
        // itself.
        if (ads != null && !PuzzleTrio.Engine.Ads.AdNetworkSettings.TryParse(ads, out _, out var adsError))
            problems.Add($"--ads {adsError}");

        int? scale = null;
        if (r.Text("--scale") is { } scaleText)
        {
            // The option is of kind Text so that a percent sign may follow: "150", "150%" and "
            // 150% " all give 150. "99" and "1.5" are refused.
            var digits = scaleText.Trim().TrimEnd('%');
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var pc) && pc is >= 100 and <= 200) scale = pc;
            else problems.Add($"--scale '{scaleText}' is not a percent from 100 to 200");
        }

        // Past this line every given value has passed its checks, so the record can be filled
        // without further tests.
        if (problems.Count > 0) return null;
        // Defaults go in only now, after the nulls have served to tell what was given.
        // "--screenshot a.png" alone gives After = 3; adding "--frames 120" leaves After null and
        // Frames = 120.
        return new DesktopOptions
        {
            DataDir = Path.GetFullPath(dataDir ?? DesktopOptions.DefaultDataDir()),
            Seed = r.Whole("--seed"),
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
            FrameStats = r.Flag("--frame-stats"),
            Realtime = r.Flag("--realtime"),
            Ads = ads,
            NoAds = r.Flag("--no-ads"),
            Scale = scale,
            ReplayFile = r.Text("--replay"),
        };
    }
}
