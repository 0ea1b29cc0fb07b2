using System.Globalization;
using System.Numerics;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;

namespace PuzzleTrio.Desktop;

/// <summary>
/// A replayable list of pointer actions. Lines (one action each, '#' starts a comment), canvas pixels
/// from the top-left, y down, times in seconds of game time at 60 frames a second:
/// <code>
/// wait 1.5
/// tap 360 900
/// drag 100 600 500 600 0.4
/// down X Y / move X Y / up X Y
/// key back                (a key pressed and let go, taking one frame: back, up, down, left, right, tab, backtab,
///                          enter, space, undo, h, r, prev, next, 1 to 9)
/// keydown enter / keyup enter   (a key held from one line to the other)
/// screenshot shots/home.png
/// section levelup          (frame statistics of the frames from here are also reported on their own)
/// section end              (ends the open section)
/// quit                     (ends the run after this frame)
/// 120 down 360 640        (frame-numbered form, as written by --record)
/// </code>
/// </summary>
public sealed class ReplayScript
{
    public const float FrameTime = 1f / 60f;
    public const float DefaultDragSeconds = 0.3f;
    public const int TapFrames = 2;
    private const float MaxSeconds = 24 * 3600;
    /// <summary>The longest script: a day of frames, so every frame number fits and none wraps.</summary>
    public const int MaxFrames = (int)(MaxSeconds * 60);
    /// <summary>The longest drag: each of its frames is an action of its own.</summary>
    private const float MaxDragSeconds = 60;
    /// <summary>The longest line read; a recorded line is a few dozen characters.</summary>
    public const int MaxLineChars = 1000;

    public IReadOnlyList<ScriptAction> Actions { get; }

    private ReplayScript(List<ScriptAction> actions) => Actions = actions;

    /// <summary>Largest script read: an hour of recorded input is a few megabytes.</summary>
    public const long MaxBytes = 32L << 20;

    /// <summary>Reads a script file; one past <see cref="MaxBytes"/> is refused before it fills the memory.</summary>
    public static ReplayScript Load(string path)
    {
        var name = Path.GetFileName(path);
        // A pipe or a device would block the start or never end: only a regular file is read.
        if (!OutsideFile.TryCheck(path, long.MaxValue, out var refusal) && File.Exists(path))
            throw new ReplayScriptException(name, 0, refusal!);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        // Pipes and devices have no length: read up to one byte past the limit and look.
        if (file.CanSeek && file.Length > MaxBytes) throw TooLarge(name, file.Length);
        var bytes = new MemoryStream();
        var buffer = new byte[1 << 16];
        int n;
        while ((n = file.Read(buffer, 0, buffer.Length)) > 0)
        {
            bytes.Write(buffer, 0, n);
            if (bytes.Length > MaxBytes) throw TooLarge(name, null);
        }
        bytes.Position = 0;
        using var reader = new StreamReader(bytes, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd(), name);
    }

    private static ReplayScriptException TooLarge(string name, long? length) =>
        new(name, 0, $"{name} is {(length is { } l ? $"{l / (1 << 20)} MB" : "larger than that")}; a script may be at most {MaxBytes >> 20} MB");

    /// <summary>
    /// Parses the whole script; bad lines throw one <see cref="ReplayScriptException"/> naming every one
    /// of them (the first few when there are many), and nothing is kept.
    /// </summary>
    public static ReplayScript Parse(string text, string sourceName = "script")
    {
        var actions = new List<ScriptAction>();
        var bad = new List<ReplayScriptException>();
        int cursor = 0; // frame the next relative action lands on
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length > MaxLineChars)
            {
                bad.Add(new LineContext(sourceName, i + 1, line).Fail($"the line is {line.Length} characters long; at most {MaxLineChars}"));
                continue;
            }
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var ctx = new LineContext(sourceName, i + 1, lines[i].Trim());
            try
            {
                if (int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                {
                    if (words.Length < 2) throw ctx.Fail("a frame number must be followed by an action (down, move, up, key, keydown, keyup, screenshot, section or quit)");
                    if (frame < cursor) throw ctx.Fail($"frame {frame} comes before frame {cursor} of an earlier line");
                    cursor = frame;
                    if (frame > MaxFrames) throw ctx.Fail($"frame {frame} is past the last frame a script may reach ({MaxFrames}, a day)");
                    cursor = frame;
                    cursor = Action(ctx, words.AsSpan(1), cursor, actions, framed: true);
                }
                else
                {
                    int next = Action(ctx, words, cursor, actions, framed: false);
                    if (next > MaxFrames) throw ctx.Fail($"the script reaches frame {next}, past the last frame a script may reach ({MaxFrames}, a day)");
                    cursor = next;
                }
            }
            catch (ReplayScriptException e)
            {
                bad.Add(e);
            }
        }
        if (bad.Count > 0) throw ReplayScriptException.Of(bad);
        return new ReplayScript(actions);
    }

    private static int Action(LineContext ctx, ReadOnlySpan<string> w, int at, List<ScriptAction> actions, bool framed)
    {
        var verb = w[0].ToLowerInvariant();
        var args = w[1..];
        switch (verb)
        {
            case "wait" when !framed:
                Expect(ctx, verb, args, 1, 1, "wait SECONDS");
                return at + Frames(Seconds(ctx, args[0]));
            case "down" or "move" or "up":
                Expect(ctx, verb, args, 2, 2, $"{verb} X Y");
                var kind = verb switch { "down" => ScriptActionKind.Down, "move" => ScriptActionKind.Move, _ => ScriptActionKind.Up };
                actions.Add(new ScriptAction(at, kind, Point(ctx, args[0], args[1])));
                return at;
            case "tap" when !framed:
            {
                Expect(ctx, verb, args, 2, 2, "tap X Y");
                var p = Point(ctx, args[0], args[1]);
                actions.Add(new ScriptAction(at, ScriptActionKind.Move, p));
                actions.Add(new ScriptAction(at, ScriptActionKind.Down, p));
                actions.Add(new ScriptAction(at + TapFrames, ScriptActionKind.Up, p));
                return at + TapFrames + 1;
            }
            case "drag" when !framed:
            {
                Expect(ctx, verb, args, 4, 5, "drag X1 Y1 X2 Y2 [SECONDS]");
                var a = Point(ctx, args[0], args[1]);
                var b = Point(ctx, args[2], args[3]);
                float seconds = args.Length == 5 ? Seconds(ctx, args[4]) : DefaultDragSeconds;
                if (seconds > MaxDragSeconds) throw ctx.Fail($"a drag may last at most {MaxDragSeconds} seconds");
                int n = Math.Max(1, Frames(seconds));
                actions.Add(new ScriptAction(at, ScriptActionKind.Move, a));
                actions.Add(new ScriptAction(at, ScriptActionKind.Down, a));
                for (int f = 1; f <= n; f++) actions.Add(new ScriptAction(at + f, ScriptActionKind.Move, Vector2.Lerp(a, b, f / (float)n)));
                actions.Add(new ScriptAction(at + n, ScriptActionKind.Up, b));
                return at + n + 1;
            }
            case "key" or "keydown" or "keyup":
            {
                Expect(ctx, verb, args, 1, 1, $"{verb} NAME");
                var name = args[0].ToLowerInvariant();
                if (!Keys.All.Contains(name)) throw ctx.Fail($"there is no key '{args[0]}' (keys: {string.Join(", ", Keys.All)})");
                var k = verb switch { "key" => ScriptActionKind.Key, "keydown" => ScriptActionKind.KeyDown, _ => ScriptActionKind.KeyUp };
                actions.Add(new ScriptAction(at, k, default, name));
                // Two taps of a key must land on two frames to count twice; a recorded line keeps its frame.
                return k == ScriptActionKind.Key && !framed ? at + 1 : at;
            }
            case "section":
            {
                Expect(ctx, verb, args, 1, 1, "section NAME (or section end)");
                // The name becomes the start of the report's keys: keep it to what a key can hold.
                if (!IsSectionName(args[0])) throw ctx.Fail($"'{args[0]}' cannot name a section (letters, digits, '-' and '_')");
                actions.Add(new ScriptAction(at, ScriptActionKind.Section, default, args[0]));
                return at;
            }
            case "quit":
                Expect(ctx, verb, args, 0, 0, "quit");
                actions.Add(new ScriptAction(at, ScriptActionKind.Quit, default));
                return at;
            case "screenshot":
                if (args.Length == 0) throw ctx.Fail("screenshot needs a file: screenshot FILE");
                actions.Add(new ScriptAction(at, ScriptActionKind.Screenshot, default, string.Join(' ', args.ToArray())));
                return at;
            default:
                throw ctx.Fail(framed
                    ? $"unknown action '{w[0]}' after a frame number (expected down, move, up, key, keydown, keyup, screenshot, section or quit)"
                    : $"unknown action '{w[0]}' (expected wait, tap, drag, down, move, up, key, keydown, keyup, screenshot, section or quit)");
        }
    }

    private static void Expect(LineContext ctx, string verb, ReadOnlySpan<string> args, int min, int max, string usage)
    {
        if (args.Length < min || args.Length > max) throw ctx.Fail($"{verb} takes {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} or {max}")} value(s): {usage}");
    }

    /// <summary>The section name that ends the open section instead of starting one.</summary>
    public const string EndSection = "end";

    private static bool IsSectionName(string s) =>
        s.Length <= 40 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static int Frames(float seconds) => (int)MathF.Round(seconds / FrameTime);

    private static float Seconds(LineContext ctx, string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw ctx.Fail($"'{s}' is not a number of seconds");
        if (v < 0 || v > MaxSeconds) throw ctx.Fail($"{s} seconds is out of range (0 to {MaxSeconds})");
        return v;
    }

    private static Vector2 Point(LineContext ctx, string xs, string ys)
    {
        float x = Coordinate(ctx, xs, "X", 720), y = Coordinate(ctx, ys, "Y", 1280);
        return new Vector2(x, y);
    }

    private static float Coordinate(LineContext ctx, string s, string axis, float max)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw ctx.Fail($"{axis} '{s}' is not a number");
        if (v < 0 || v > max) throw ctx.Fail($"{axis} {s} is outside the canvas (0 to {max})");
        return v;
    }

    private readonly record struct LineContext(string Source, int Line, string Text)
    {
        public ReplayScriptException Fail(string why) => new(Source, Line, $"{Source} line {Line}: {why} (\"{OutsideFile.Clip(Text.Trim())}\")");
    }
}

public sealed class ReplayScriptException(string scriptName, int line, string message) : Exception(message)
{
    private const int MostShown = 20;

    /// <summary>The script and line of the first bad line.</summary>
    public string ScriptName { get; } = scriptName;
    public int Line { get; } = line;
    /// <summary>One message per bad line, in order (at most twenty, then a count of the rest).</summary>
    public IReadOnlyList<string> Problems { get; private init; } = [message];

    internal static ReplayScriptException Of(List<ReplayScriptException> bad)
    {
        var problems = bad.Take(MostShown).Select(b => b.Message).ToList();
        if (bad.Count > MostShown) problems.Add($"{bad[0].ScriptName}: {bad.Count - MostShown} more bad lines");
        return new ReplayScriptException(bad[0].ScriptName, bad[0].Line, string.Join(Environment.NewLine, problems)) { Problems = problems };
    }
}
