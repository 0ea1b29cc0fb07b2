/*
 * Checks how tweens end early: by Kill on a target, by Kill with completion, by destroying a node
 * or widget, or from inside a callback. Each test starts tweens on a headless host, steps some
 * frames at 60 a second, ends some of them and then steps further to show what still moves. The
 * count returned by Kill, the active count and the exception count show that nothing was missed,
 * run twice or broken for the others.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Tweening;

namespace PuzzleTrio.Engine.Tests.Tweening;

public class TweenKillTests
{
    private const float Tol = 1e-3f;

    [Fact]
    public void Kill_by_target_stops_its_tweens_where_they_are_and_leaves_others()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        var img = n.AddComponent<Image>();
        var other = new Node("other");
        int done = 0;
        n.DoLocalMoveX(100, 1).SetEase(Ease.Linear).OnComplete(() => done++);
        img.DoFade(0, 1).SetEase(Ease.Linear).OnComplete(() => done++);
        other.DoLocalMoveX(100, 1).SetEase(Ease.Linear);
        host.Frames(30);

        // Kill returns how many tweens it stopped. Killing the widget takes only its fade and
        // leaves the node's move, so each call here stops one and the repeat finds none.
        Assert.Equal(1, Tweens.Kill(img));
        Assert.True(Tweens.IsTweening(n)); // the move is still on
        Assert.Equal(1, Tweens.Kill(n));
        Assert.Equal(0, Tweens.Kill(n));
        // By now the other node's move has finished, while the killed ones still show their frame
        // 30 values: half of 100, and half of the fade from 1 to 0.
        host.Frames(60);
        Assert.Equal(50f, n.LocalPosition.X, Tol);
        Assert.Equal(0.5f, img.alpha, Tol);
        Assert.Equal(0, done);
        Assert.Equal(100f, other.LocalPosition.X, Tol);
    }

    [Fact]
    public void Killing_a_node_takes_the_tweens_on_its_widgets()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        var img = n.AddComponent<Image>();
        var group = n.AddComponent<CanvasGroup>();
        img.DoFillAmount(0, 1);
        group.DoFade(0, 1);
        n.DoScale(2f, 1);
        // One tween on the image, one on the canvas group and one on the node itself: a node's
        // Kill reaches the components attached to it.
        Assert.Equal(3, Tweens.Kill(n));
        Assert.False(Tweens.IsTweening(img));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_fires_completion_once()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        var log = new List<string>();
        // The delay of two seconds is far from over at frame 10, yet completing must still move
        // the node to 100 and call back.
        n.DoLocalMoveX(100, 1).SetDelay(2).OnComplete(() => log.Add("move"));
        n.DoScale(3f, 1).SetLoops(-1, LoopType.Yoyo).OnComplete(() => log.Add("pulse"));
        var m = new Node("m");
        // SetTarget lets Kill find the sequence through the node. It counts as one, because its
        // steps are not counted separately.
        Tweens.Sequence()
            .Append(m.DoLocalMoveY(10, 1))
            .AppendCallback(() => log.Add("seq step"))
            .Append(m.DoLocalMoveY(20, 1))
            .SetTarget(m)
            .OnComplete(() => log.Add("seq"));
        host.Frames(10);

        Assert.Equal(2, Tweens.Kill(n, complete: true));
        Assert.Equal(1, Tweens.Kill(m, complete: true)); // the sequence; its steps go with it
        Assert.Equal(100f, n.LocalPosition.X);
        Assert.Equal(3f, n.LocalScale.X, Tol); // the endless yoyo ends its current (forward) loop
        Assert.Equal(20f, m.LocalPosition.Y);
        // Completing the sequence also runs the callback between its steps, before its own
        // completion, although that step had not been reached.
        Assert.Equal(["move", "pulse", "seq step", "seq"], log);
        // Two more seconds would reveal a completion that fires again or an endless loop that is
        // still alive.
        host.Frames(120);
        Assert.Equal(4, log.Count);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_completion_fired_by_kill_may_kill_other_tweens()
    {
        using var host = HeadlessHost.Create(persist: false);
        var a = new Node("a");
        var b = new Node("b");
        var c = new Node("c");
        // This callback and the one on the move change the set of tweens while Kill is still
        // working through it: one removes a tween, the other adds one.
        a.DoScale(2f, 1).OnComplete(() => Tweens.Kill(b));
        b.DoScale(2f, 1);
        a.DoLocalMoveX(10, 1).OnComplete(() => c.DoScale(3f, 1));
        c.DoScale(2f, 1);
        // Counts only the two tweens on a. The one on b, killed by the callback, is not included.
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.False(Tweens.IsTweening(b));
        Assert.Equal(2, Tweens.ActiveCount); // c's first tween and the one made in the callback
        host.Frames(60);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Destroying_the_node_stops_its_tweens_silently_and_sequences_still_call_back()
    {
        using var host = HeadlessHost.Create(persist: false);
        var parent = new Node("board");
        var cell = new Node("cell", parent);
        var img = new Node("icon", cell).AddComponent<Image>();
        var survivor = new Node("survivor");
        var log = new List<string>();
        cell.DoLocalMoveX(100, 1).OnComplete(() => log.Add("move"));
        img.DoFade(0, 1).OnComplete(() => log.Add("fade"));
        // One step belongs to the node that is destroyed and the other to a node that stays. The
        // sequence must go on to its callback at 0.5 seconds even so.
        Tweens.Sequence()
            .Append(cell.DoScale(2f, 0.5f))
            .Join(survivor.DoScale(2f, 0.5f))
            .AppendCallback(() => log.Add("settled"));
        host.Frames(10);

        // The cell and its icon lie under this parent, so destroying it ends their tweens without
        // a completion call.
        Node.Destroy(parent); // at the end of the frame
        host.Frames(60);
        Assert.Equal(["settled"], log);
        Assert.Equal(2f, survivor.LocalScale.X, Tol);
        Assert.False(Tweens.IsTweening(cell));
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Destroying_just_the_widget_stops_its_tween()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        var img = n.AddComponent<Image>();
        img.DoFade(0, 1).SetEase(Ease.Linear);
        n.DoLocalMoveX(100, 1).SetEase(Ease.Linear);
        host.Frames(29);
        // The fade gets one more frame before the widget goes, 29 + 1 = 30, and so stops at 0.5.
        // The move on the node runs all 60 frames to 100.
        Component.Destroy(img); // goes at the end of the next frame
        host.Frames(31);
        Assert.Equal(0.5f, img.alpha, Tol);
        Assert.Equal(100f, n.LocalPosition.X, Tol);
    }

    [Fact]
    public void A_tween_made_in_a_callback_starts_moving_on_the_next_frame()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        Tweener? second = null;
        n.DoLocalMoveX(60, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => second = n.DoLocalMoveX(0, 0.5f).SetEase(Ease.Linear));
        host.Frames(30);
        Assert.NotNull(second);
        // The first tween ended on frame 30 and its callback made this one, which must not advance
        // in that same frame.
        Assert.False(second!.IsStarted);
        Assert.Equal(60f, n.LocalPosition.X, Tol);
        // Fifteen of 30 frames bring x from 60 halfway to 0. The start value is where the first
        // tween left it.
        host.Frames(15);
        Assert.Equal(30f, n.LocalPosition.X, Tol);
        host.Frames(15);
        Assert.Equal(0f, n.LocalPosition.X, Tol);
    }

    [Fact]
    public void A_callback_that_kills_its_own_target_or_throws_does_not_break_the_others()
    {
        using var host = HeadlessHost.Create(persist: false);
        var a = new Node("a");
        var b = new Node("b");
        int updates = 0;
        // The tween is killed from its own update on the fifth frame, so the count must stay at 5
        // for the rest of the run.
        a.DoLocalMoveX(100, 1).OnUpdate(() => { if (++updates == 5) Tweens.Kill(a); });
        // Throws on frame 12, when the end value has already been set. The exception is counted
        // once, and the unrelated tween on c still reaches its end.
        b.DoLocalMoveX(100, 0.2f).OnComplete(() => throw new InvalidOperationException("boom"));
        var c = new Node("c");
        c.DoLocalMoveX(100, 0.5f).SetEase(Ease.Linear);
        host.Frames(30);
        Assert.Equal(5, updates);
        Assert.Equal(1, World.ExceptionCount);
        Assert.Equal(100f, c.LocalPosition.X, Tol);
        Assert.Equal(100f, b.LocalPosition.X, Tol);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        var probe = n.AddComponent<Probe>();
        host.Frames(40);
        // The tween takes 30 frames. The expected 31 allows one more, as the tween is made by a
        // routine started from Start.
        Assert.Equal(31, probe.DoneAt);
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Stays at -1 if the routine never gets past its wait, which cannot be mistaken for a
        /// frame number.
        /// </summary>
        public int DoneAt = -1;
        protected override void Start() => StartRoutine(Run());
        private System.Collections.IEnumerator Run()
        {
            yield return node.DoScale(2f, 0.5f).WaitForCompletion();
            DoneAt = Time.frameCount;
        }
    }
}
