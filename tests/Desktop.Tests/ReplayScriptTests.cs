using PuzzleTrio.Engine.Hosting;

namespace PuzzleTrio.Desktop.Tests;

public class ReplayScriptTests
{
    [Theory]
    [InlineData("wait 1\ntap 100", 2, "tap takes 2")]
    [InlineData("# a comment\n\nfly 1 2", 3, "unknown action 'fly'")]
    [InlineData("wait soon", 1, "not a number of seconds")]
    [InlineData("wait -1", 1, "out of range")]
    [InlineData("tap 800 10", 1, "outside the canvas")]
    [InlineData("tap 10 NaN", 1, "not a number")]
    [InlineData("drag 1 2 3", 1, "drag takes 4 or 5")]
    [InlineData("key", 1, "key takes 1")]
    [InlineData("key escape", 1, "there is no key 'escape'")]
    [InlineData("5 keyup", 1, "keyup takes 1")]
    [InlineData("screenshot", 1, "needs a file")]
    [InlineData("10 down 1 1\n5 up 1 1", 2, "comes before frame 10")]
    [InlineData("10 wait 1", 1, "unknown action 'wait' after a frame number")]
    [InlineData("12", 1, "must be followed by an action")]
    [InlineData("section", 1, "section takes 1")]
    [InlineData("section level up", 1, "section takes 1")]
    [InlineData("section a=b", 1, "cannot name a section")]
    [InlineData("quit now", 1, "quit takes 0")]
    public void A_bad_line_is_named_by_its_number(string script, int line, string why)
    {
        var ex = Assert.Throws<ReplayScriptException>(() => ReplayScript.Parse(script, "s.txt"));
        Assert.Equal(line, ex.Line);
        Assert.Contains($"s.txt line {line}:", ex.Message);
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void Waits_taps_and_drags_land_on_frames_at_60_per_second()
    {
        var s = ReplayScript.Parse("""
            wait 0.5        # frame 30
            tap 100 200
            drag 0 0 60 120 0.05
            key BACK
            screenshot out dir/shot.png
            section levelup
            quit
            """);
        var a = s.Actions;
        Assert.Equal(new ScriptAction(30, ScriptActionKind.Move, new Vector2(100, 200)), a[0]);
        Assert.Equal(new ScriptAction(30, ScriptActionKind.Down, new Vector2(100, 200)), a[1]);
        Assert.Equal(new ScriptAction(32, ScriptActionKind.Up, new Vector2(100, 200)), a[2]);
        // The drag starts the frame after the tap ends and moves in even steps over 3 frames.
        var drag = a.Skip(3).Take(6).ToArray();
        Assert.Equal(new ScriptAction(33, ScriptActionKind.Down, Vector2.Zero), drag[1]);
        Assert.Equal([new Vector2(20, 40), new Vector2(40, 80), new Vector2(60, 120)], drag.Skip(2).Take(3).Select(d => d.Canvas));
        Assert.Equal(new ScriptAction(36, ScriptActionKind.Up, new Vector2(60, 120)), drag[5]);
        Assert.Equal(new ScriptAction(37, ScriptActionKind.Key, default, "back"), a[9]);
        Assert.Equal(new ScriptAction(37, ScriptActionKind.Screenshot, default, "out dir/shot.png"), a[10]);
        Assert.Equal(new ScriptAction(37, ScriptActionKind.Section, default, "levelup"), a[11]);
        Assert.Equal(new ScriptAction(37, ScriptActionKind.Quit, default), a[12]);
    }

    [Fact]
    public void A_recorded_script_replays_as_it_was_written()
    {
        var rec = new InputRecorder();
        rec.Record(3, new InputEvent(InputEventKind.Down, new Vector2(10.5f, 20)));
        rec.Record(4, new InputEvent(InputEventKind.Move, new Vector2(11, 21)));
        rec.Record(9, new InputEvent(InputEventKind.Up, new Vector2(11, 21)));
        rec.Record(9, new InputEvent(InputEventKind.Key, default, "back"));
        rec.Record(9, new InputEvent(InputEventKind.KeyUp, default, "back"));
        rec.Record(10, new InputEvent(InputEventKind.Key, default, "enter"));
        rec.Record(12, new InputEvent(InputEventKind.KeyUp, default, "enter"));
        var s = ReplayScript.Parse(rec.Text);
        Assert.Equal(
            [
                new ScriptAction(3, ScriptActionKind.Down, new Vector2(10.5f, 20)),
                new ScriptAction(4, ScriptActionKind.Move, new Vector2(11, 21)),
                new ScriptAction(9, ScriptActionKind.Up, new Vector2(11, 21)),
                new ScriptAction(9, ScriptActionKind.Key, default, "back"),
                new ScriptAction(10, ScriptActionKind.KeyDown, default, "enter"),
                new ScriptAction(12, ScriptActionKind.KeyUp, default, "enter"),
            ], s.Actions);
    }
}
