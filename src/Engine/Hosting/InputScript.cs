using System.Globalization;
using System.Text;

namespace PuzzleTrio.Engine.Hosting;

/// <summary>Key is a tap (pressed and let go in one frame); KeyDown and KeyUp a hold.</summary>
public enum ScriptActionKind { Down, Move, Up, Key, Screenshot, Section, Quit, KeyDown, KeyUp }

/// <summary>One line of an input script: at frame Frame, do Kind (canvas px top-left, y down).</summary>
public readonly record struct ScriptAction(int Frame, ScriptActionKind Kind, Vector2 Canvas, string? Argument = null);

/// <summary>
/// The written form of script actions: "FRAME down X Y", "FRAME move X Y", "FRAME up X Y",
/// "FRAME key NAME", "FRAME keydown NAME", "FRAME keyup NAME", "FRAME screenshot FILE", "FRAME section NAME", "FRAME quit". The desktop's replay reads them back.
/// </summary>
public static class InputScript
{
    public static string Format(ScriptAction a) => a.Kind switch
    {
        ScriptActionKind.Key => $"{a.Frame} key {a.Argument}",
        ScriptActionKind.KeyDown => $"{a.Frame} keydown {a.Argument}",
        ScriptActionKind.KeyUp => $"{a.Frame} keyup {a.Argument}",
        ScriptActionKind.Screenshot => $"{a.Frame} screenshot {a.Argument}",
        ScriptActionKind.Section => $"{a.Frame} section {a.Argument}",
        ScriptActionKind.Quit => $"{a.Frame} quit",
        _ => string.Create(CultureInfo.InvariantCulture, $"{a.Frame} {a.Kind.ToString().ToLowerInvariant()} {a.Canvas.X:0.##} {a.Canvas.Y:0.##}"),
    };
}

/// <summary>Writes a session's input as a script that replays it.</summary>
public sealed class InputRecorder
{
    private readonly StringBuilder _text = new("# recorded input: FRAME action args (canvas px, top-left, y down)\n");
    private Vector2 _lastMove = new(float.NaN);

    // A key that went down this frame: written as a tap when it comes up in the same frame, else as a hold.
    private readonly List<string> _downs = new();
    private int _downFrame = -1;

    public void Record(int frame, InputEvent e)
    {
        if (e.Kind == InputEventKind.KeyUp && frame == _downFrame && e.Key != null && _downs.Remove(e.Key))
        {
            Write(new ScriptAction(frame, ScriptActionKind.Key, default, e.Key));
            return;
        }
        if (frame != _downFrame) FlushDowns();
        if (e.Kind == InputEventKind.Key && e.Key != null)
        {
            _downFrame = frame;
            _downs.Add(e.Key);
            return;
        }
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
            default: a = new ScriptAction(frame, ScriptActionKind.KeyUp, default, e.Key); break;
        }
        Write(a);
    }

    private void FlushDowns()
    {
        foreach (var k in _downs) Write(new ScriptAction(_downFrame, ScriptActionKind.KeyDown, default, k));
        _downs.Clear();
    }

    private void Write(ScriptAction a) => _text.Append(InputScript.Format(a)).Append('\n');

    public string Text { get { FlushDowns(); return _text.ToString(); } }
}
