/*
 * Covers the text format of input scripts in both directions. ReplayScript.Parse turns lines into
 * a list of actions stamped with frame numbers, at 60 frames per second, or throws a
 * ReplayScriptException that names each bad line. InputRecorder writes live input events as text
 * that the same parser must accept. Loading from disk is tested with a named pipe, which must be
 * refused rather than read.
 */
using PuzzleTrio.Engine.Hosting;

namespace PuzzleTrio.Desktop.Tests;

/// <summary>
/// Most checks compare whole ScriptAction values, so frame, kind, position and text must all agree.
/// </summary>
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
    [InlineData("drag 1 2 3 4 86000", 1, "a drag may last at most 60 seconds")] // each frame is an action: a day of them fills the memory
    [InlineData("wait 86400\nwait 86400", 2, "past the last frame a script may reach")] // the frame number would wrap
    [InlineData("5184001 down 1 1", 1, "past the last frame a script may reach")]
    public void A_bad_line_is_named_by_its_number(string script, int line, string why)
    {
        var ex = Assert.Throws<ReplayScriptException>(() => ReplayScript.Parse(script, "s.txt"));
        Assert.Equal(line, ex.Line);
        Assert.Contains($"s.txt line {line}:", ex.Message);
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void A_huge_bad_line_is_refused_in_a_short_message()
    {
        var ex = Assert.Throws<ReplayScriptException>(() => ReplayScript.Parse("wait 1\n" + new string('z', 3_000_000) + "\ntap 1 1 1", "s.txt"));
        Assert.Equal(2, ex.Problems.Count);
        Assert.Contains("s.txt line 2: the line is 3000000 characters long", ex.Problems[0]);
        Assert.Contains("tap takes 2", ex.Problems[1]);
        // The three million characters are described by their count and must not be copied into
        // the message.
        Assert.All(ex.Problems, p => Assert.InRange(p.Length, 1, 300));
    }

    [Fact]
    public async Task A_script_that_is_a_pipe_is_refused_without_waiting_for_a_writer()
    {
        var dir = Directory.CreateTempSubdirectory("puzzletrio-pipe-");
        try
        {
            var pipe = Path.Combine(dir.FullName, "input.txt");
            // 0x1B6 is octal 666, read and write for everyone, before the process's umask is
            // applied.
            Assert.Equal(0, MkFifo(pipe, 0x1B6));
            // Opening a pipe for reading normally blocks until somebody opens it for writing, and
            // nobody does here. The load runs on another thread so that a block shows up as a
            // failed assertion instead of a hung test.
            var load = Task.Run(() => Assert.Throws<ReplayScriptException>(() => ReplayScript.Load(pipe)));
            Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) == load, "reading the pipe blocked");
            Assert.Contains("not a regular file", (await load).Message);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Returns 0 on success. It exists only in a Unix libc, so the pipe test can't run on Windows.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MkFifo(string path, uint mode);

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
        // 0.5 s * 60 puts the tap on frame 30. A tap becomes three actions: a move to the spot, a
        // press on the same frame and a release two frames later.
        Assert.Equal(new ScriptAction(30, ScriptActionKind.Move, new Vector2(100, 200)), a[0]);
        Assert.Equal(new ScriptAction(30, ScriptActionKind.Down, new Vector2(100, 200)), a[1]);
        Assert.Equal(new ScriptAction(32, ScriptActionKind.Up, new Vector2(100, 200)), a[2]);
        // The drag starts the frame after the tap ends and moves in even steps over 3 frames.
        var drag = a.Skip(3).Take(6).ToArray();
        // The drag lasts 0.05 s * 60 = 3 frames from its press on 33. Each step is a third of the
        // way, (20, 40), and the last move shares frame 36 with the release.
        Assert.Equal(new ScriptAction(33, ScriptActionKind.Down, Vector2.Zero), drag[1]);
        Assert.Equal([new Vector2(20, 40), new Vector2(40, 80), new Vector2(60, 120)], drag.Skip(2).Take(3).Select(d => d.Canvas));
        Assert.Equal(new ScriptAction(36, ScriptActionKind.Up, new Vector2(60, 120)), drag[5]);
        // The key name is lowercased, so BACK in the script matches "back".
        Assert.Equal(new ScriptAction(37, ScriptActionKind.Key, default, "back"), a[9]);
        // A key tap takes its frame, so two taps in a row are two presses.
        Assert.Equal(new ScriptAction(38, ScriptActionKind.Screenshot, default, "out dir/shot.png"), a[10]);
        // Screenshot, section and quit take up no time: all three stay on frame 38. The path keeps
        // its space, as the rest of the line is the file name.
        Assert.Equal(new ScriptAction(38, ScriptActionKind.Section, default, "levelup"), a[11]);
        Assert.Equal(new ScriptAction(38, ScriptActionKind.Quit, default), a[12]);
    }

    [Fact]
    public void A_recorded_script_replays_as_it_was_written()
    {
        var rec = new InputRecorder();
        rec.Record(3, new InputEvent(InputEventKind.Down, new Vector2(10.5f, 20)));
        rec.Record(4, new InputEvent(InputEventKind.Move, new Vector2(11, 21)));
        rec.Record(9, new InputEvent(InputEventKind.Up, new Vector2(11, 21)));
        // Down and up within one frame come back as a single Key action. The enter key below is
        // held from frame 10 to 12, so it has to stay a separate KeyDown and KeyUp.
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
