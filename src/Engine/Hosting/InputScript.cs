using System.Globalization;
using System.Text;

namespace PuzzleTrio.Engine.Hosting;

public enum ScriptActionKind { Down, Move, Up, Key, Screenshot }

/// <summary>One line of an input script: at frame Frame, do Kind (canvas px top-left, y down).</summary>
public readonly record struct ScriptAction(int Frame, ScriptActionKind Kind, Vector2 Canvas, string? Argument = null);

/// <summary>
/// Plain-text input scripts: "FRAME down X Y", "FRAME move X Y", "FRAME up X Y",
/// "FRAME key NAME", "FRAME screenshot FILE", '#' comments. Replays run at a fixed 1/60 s step,
/// so a script and a seed always give the same game.
/// </summary>
public static class InputScript
{
    /// <summary>Parses the whole script; on the first bad line returns null and a message naming it.</summary>
    public static List<ScriptAction>? Parse(string text, out string? error)
    {
        var actions = new List<ScriptAction>();
        error = null;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int lastFrame = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string? why = ParseLine(parts, out var action);
            if (why == null && action.Frame < lastFrame) why = $"frame {action.Frame} comes before frame {lastFrame}";
            if (why != null)
            {
                error = $"line {i + 1}: {why}: \"{lines[i].Trim()}\"";
                return null;
            }
            lastFrame = action.Frame;
            actions.Add(action);
        }
        return actions;
    }

    private static string? ParseLine(string[] p, out ScriptAction action)
    {
        action = default;
        if (p.Length < 2) return "expected FRAME ACTION ...";
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame)) return "the frame must be a whole number ≥ 0";
        switch (p[1].ToLowerInvariant())
        {
            case "down" or "move" or "up":
                if (p.Length != 4) return $"{p[1]} takes X Y";
                if (!TryCoord(p[2], out float x) || !TryCoord(p[3], out float y)) return "X and Y must be numbers";
                var kind = p[1].ToLowerInvariant() switch { "down" => ScriptActionKind.Down, "move" => ScriptActionKind.Move, _ => ScriptActionKind.Up };
                action = new ScriptAction(frame, kind, new Vector2(x, y));
                return null;
            case "key":
                if (p.Length != 3) return "key takes one NAME";
                action = new ScriptAction(frame, ScriptActionKind.Key, default, p[2]);
                return null;
            case "screenshot":
                if (p.Length != 3) return "screenshot takes one FILE (no spaces)";
                action = new ScriptAction(frame, ScriptActionKind.Screenshot, default, p[2]);
                return null;
            default:
                return $"unknown action {p[1]} (down, move, up, key, screenshot)";
        }
    }

    private static bool TryCoord(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    public static string Format(ScriptAction a) => a.Kind switch
    {
        ScriptActionKind.Key => $"{a.Frame} key {a.Argument}",
        ScriptActionKind.Screenshot => $"{a.Frame} screenshot {a.Argument}",
        _ => string.Create(CultureInfo.InvariantCulture, $"{a.Frame} {a.Kind.ToString().ToLowerInvariant()} {a.Canvas.X:0.##} {a.Canvas.Y:0.##}"),
    };
}

/// <summary>Writes a session's input as a script that replays it.</summary>
public sealed class InputRecorder
{
    private readonly StringBuilder _text = new("# recorded input: FRAME action args (canvas px, top-left, y down)\n");
    private Vector2 _lastMove = new(float.NaN);

    public void Record(int frame, InputEvent e)
    {
        ScriptAction a;
        switch (e.Kind)
        {
            case InputEventKind.Move:
                if (e.Canvas == _lastMove) return;
                _lastMove = e.Canvas;
                a = new ScriptAction(frame, ScriptActionKind.Move, e.Canvas);
                break;
            case InputEventKind.Down: a = new ScriptAction(frame, ScriptActionKind.Down, e.Canvas); break;
            case InputEventKind.Up: a = new ScriptAction(frame, ScriptActionKind.Up, e.Canvas); break;
            default: a = new ScriptAction(frame, ScriptActionKind.Key, default, e.Key); break;
        }
        _text.Append(InputScript.Format(a)).Append('\n');
    }

    public string Text => _text.ToString();
}
