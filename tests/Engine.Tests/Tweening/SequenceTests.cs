/*
 * Plays tween sequences on a headless host one frame at a time and checks values, callback order
 * and loop counts at chosen moments. The expected numbers rest on 60 frames a second, so a step of
 * 0.5 seconds ends at frame 30. Linear easing makes each midpoint plain arithmetic. Time and
 * Tweens are static, so each test creates its host before any node or tween and disposes it at the
 * end.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Tweening;

namespace PuzzleTrio.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Positions are built up from fractional frame times, so most are compared with this small
    /// margin.
    /// </summary>
    private const float Tol = 1e-3f;

    [Fact]
    public void Append_join_insert_interval_and_callbacks_run_in_timeline_order()
    {
        using var host = HeadlessHost.Create(persist: false);
        var a = new Node("a");
        var b = new Node("b");
        var c = new Node("c");
        var log = new List<string>();
        void Mark(string s) => log.Add($"{s}@{Time.frameCount}");
        // Append adds at the end of the timeline, Join starts together with the step appended
        // last, and Insert takes an absolute time without moving later steps. The total is 0.5 +
        // 0.5 + 0.5 = 1.5 seconds, or 90 frames.
        Tweens.Sequence()
            .Append(a.DoLocalMoveX(100, 0.5f).SetEase(Ease.Linear))          // 0.0 – 0.5
            .AppendCallback(() => Mark($"x={a.LocalPosition.X:0}"))          // 0.5
            .Append(a.DoLocalMoveY(50, 0.5f).SetEase(Ease.Linear))           // 0.5 – 1.0
            .Join(b.DoScale(2f, 0.25f).SetEase(Ease.Linear))                 // 0.5 – 0.75
            .AppendInterval(0.5f)                                            // to 1.5
            .AppendCallback(() => Mark("end"))                               // 1.5
            .Insert(0.25f, c.DoLocalRotate(90, 0.5f).SetEase(Ease.Linear))   // 0.25 – 0.75
            .InsertCallback(0.1f, () => Mark("early"))
            .OnComplete(() => Mark("done"));

        // Frame 15 is 0.25 seconds: x is halfway at 50, and the inserted rotation is only about to
        // begin. The callback at 0.1 seconds ran on frame 6.
        host.Frames(15);
        Assert.Equal(50f, a.LocalPosition.X, Tol);
        Assert.Equal(0f, c.LocalRotation);
        Assert.Equal(["early@6"], log);
        // Frame 45 is 0.75 seconds: y is halfway through its step at 25, while the joined scale
        // and the rotation have just finished.
        host.Frames(30);
        Assert.Equal(["early@6", "x=100@30"], log);
        Assert.Equal(25f, a.LocalPosition.Y, Tol);
        Assert.Equal(2f, b.LocalScale.X, Tol);
        Assert.Equal(90f, c.LocalRotation, Tol);
        host.Frames(15);
        Assert.Equal(50f, a.LocalPosition.Y, Tol);
        host.Frames(30);
        // Both fall on frame 90, and the last callback step must run before the sequence reports
        // completion.
        Assert.Equal(["early@6", "x=100@30", "end@90", "done@90"], log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Later_steps_start_from_where_earlier_steps_left_the_value()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("heart") { LocalScale = new Vector3(0.2f) };
        Tweens.Sequence()
            .Append(n.DoScale(1.1f, 0.5f).SetEase(Ease.Linear))
            .Append(n.DoScale(1f, 0.3f).SetEase(Ease.Linear));
        host.Frames(30);
        Assert.Equal(1.1f, n.LocalScale.X, Tol);
        // Nine of the second step's 18 frames take the scale from 1.1 halfway to 1, which is 1.05.
        // Had that step noted its start when it was built, it would run from 0.2 and read 0.6
        // here.
        host.Frames(9);
        Assert.Equal(1.05f, n.LocalScale.X, Tol);
        host.Frames(9);
        Assert.Equal(1f, n.LocalScale.X, Tol);
    }

    [Fact]
    public void Restart_loops_rewind_the_steps_and_call_callbacks_every_loop()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        int starts = 0, ends = 0;
        var seq = Tweens.Sequence()
            .AppendCallback(() => starts++)
            .Append(n.DoLocalMoveX(100, 0.5f).SetEase(Ease.Linear))
            .Append(n.DoLocalMoveY(100, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => ends++)
            .SetLoops(3);
        host.Frames(75); // a quarter into the second loop
        // A loop is 60 frames, so frame 75 is 15 frames into the second: two starts, one end, x
        // halfway again and y rewound to 0.
        Assert.Equal((2, 1), (starts, ends));
        Assert.Equal(50f, n.LocalPosition.X, Tol);
        Assert.Equal(0f, n.LocalPosition.Y, Tol);
        // Frame 180 is the end of the third and last loop, so the end values stay and the sequence
        // is no longer active.
        host.Frames(105);
        Assert.Equal((3, 3), (starts, ends));
        Assert.Equal(new Vector3(100, 100, 0), n.LocalPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Yoyo_sequences_play_back_to_the_start_and_endless_pulses_keep_going()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        Tweens.Sequence()
            .Append(n.DoLocalMoveX(100, 0.5f).SetEase(Ease.Linear))
            .Append(n.DoLocalMoveY(100, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        host.Frames(75); // on the way back, a quarter in: y is coming down
        Assert.Equal(100f, n.LocalPosition.X, Tol);
        Assert.Equal(50f, n.LocalPosition.Y, Tol);
        // Frame 105: y returned to 0 at frame 90, and x is now 15 frames into its own way back.
        // Steps are undone in reverse order.
        host.Frames(30);
        Assert.Equal(50f, n.LocalPosition.X, Tol);
        Assert.Equal(0f, n.LocalPosition.Y, Tol);
        host.Frames(15);
        Assert.Equal(Vector3.Zero, n.LocalPosition);
        Assert.Equal(0, Tweens.ActiveCount);

        // A pulse between 1.1 and 1 that never ends.
        var p = new Node("pulse") { LocalScale = new Vector3(1.1f) };
        Tweens.Sequence().Append(p.DoScale(1f, 0.5f).SetEase(Ease.Linear)).Append(p.DoScale(1.1f, 0.5f).SetEase(Ease.Linear)).SetLoops(-1);
        // Ten full loops of 60 frames, then 15 more: halfway through the first step from 1.1 to 1.
        host.Frames(600 + 15);
        Assert.Equal(1.05f, p.LocalScale.X, Tol);
        Assert.True(Tweens.IsTweening(p));
    }

    [Fact]
    public void Delayed_call_and_nested_sequences()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        var log = new List<int>();
        Tweens.DelayedCall(0.25f, () => log.Add(Time.frameCount));
        // The minus sign tells this callback's entry from the delayed call's. The inner sequence
        // starts at 0.5 seconds and lasts 0.25, so it logs -45.
        var inner = Tweens.Sequence().Append(n.DoLocalMoveX(10, 0.25f).SetEase(Ease.Linear)).AppendCallback(() => log.Add(-Time.frameCount));
        Tweens.Sequence().AppendInterval(0.5f).Append(inner);
        // Counts the delayed call and the outer sequence. The nested one is no longer counted by
        // itself.
        Assert.Equal(2, Tweens.ActiveCount);
        host.Frames(45);
        Assert.Equal([15, -45], log);
        Assert.Equal(10f, n.LocalPosition.X, Tol);
    }

    [Fact]
    public void A_tween_cannot_join_two_sequences_or_join_after_it_started()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        var t = n.DoLocalMoveX(10, 1);
        var s1 = Tweens.Sequence().Append(t);
        // The tween already belongs to the first sequence, so this append is refused and the
        // second sequence keeps a duration of 0.
        var s2 = Tweens.Sequence().Append(t);
        Assert.Equal(1f, s1.Duration);
        Assert.Equal(0f, s2.Duration);
        var running = n.DoScale(2f, 1);
        // One frame is enough to start the tween, after which a sequence may not take it over. It
        // must keep running by itself, with the refusal logged.
        host.Frame();
        Tweens.Sequence().Append(running);
        Assert.True(running.IsActive);
        Assert.True(host.LogLines.Contains("one sequence"));
    }
}
