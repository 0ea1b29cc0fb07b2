/*
 * Checks tweens by running them frame by frame against a headless host and comparing values,
 * callbacks and active counts with figures worked out by hand. Those figures rest on a frame
 * lasting 1/60 s, so Frames(30) is half a second. Linear easing is set wherever a value is read
 * midway, because only then does half the time mean half the distance. Tweens, Time and World are
 * static, so a test creates its host before it starts a tween, and the using declaration disposes
 * it when the scope ends. The last test drives Tweens.Update directly to measure allocation.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Tweening;

namespace PuzzleTrio.Engine.Tests.Tweening;

public class TweenValueTests
{
    /// <summary>
    /// Absorbs the rounding of summed frame times. Checks written without it demand the exact end
    /// value, so a tween has to land on its target and not merely near it.
    /// </summary>
    private const float Tol = 1e-3f;

    /// <summary>
    /// One table row: Make starts a tween of one second on a fresh widget, Read picks the single
    /// float to watch, and Half and End are its expected values after 30 and 60 frames.
    /// </summary>
    private sealed record Case(string Name, Func<Node, Tweener> Make, Func<Node, float> Read, float Half, float End);

    /// <summary>
    /// Builds a node that every row in the table can use: an Image and a CanvasGroup on the node
    /// itself, and a Text on a child that rows look up by the name "label". Renaming the child
    /// breaks the textFade row.
    /// </summary>
    private static Node Widget()
    {
        var parent = new Node("Canvas");
        var n = new Node("w", parent);
        n.AddComponent<Image>();
        new Node("label", n).AddComponent<Text>();
        n.AddComponent<CanvasGroup>();
        return n;
    }

    /// <summary>
    /// Half is the midpoint between the widget's initial value and End, so it also pins the initial
    /// value: size expects 200 on the way to 300 and thus starts at 100, and textFade expects 0.6
    /// on the way to 0.2 and thus starts at 1. Rotate expects 150 on the way to 300, which rules
    /// out taking the shorter way round.
    /// </summary>
    private static readonly Case[] Shortcuts =
    [
        new("move", n => n.DoMove(new Vector3(2, 0, 0), 1), n => n.Position.X, 1f, 2f),
        new("moveY", n => n.DoMoveY(-1, 1), n => n.Position.Y, -0.5f, -1f),
        new("localMove", n => n.DoLocalMove(new Vector3(0, 200, 0), 1), n => n.LocalPosition.Y, 100f, 200f),
        new("anchorPos", n => n.DoAnchorPos(new Vector2(-80, 0), 1), n => n.AnchoredPosition.X, -40f, -80f),
        new("scale", n => n.DoScale(3f, 1), n => n.LocalScale.Y, 2f, 3f),
        new("rotate", n => n.DoRotate(300, 1), n => n.LocalRotation, 150f, 300f),
        new("imageFade", n => n.GetComponent<Image>()!.DoFade(0, 1), n => n.GetComponent<Image>()!.color.A, 0.5f, 0f),
        new("textFade", n => n.Find("label")!.GetComponent<Text>()!.DoFade(0.2f, 1), n => n.Find("label")!.GetComponent<Text>()!.alpha, 0.6f, 0.2f),
        new("groupFade", n => n.GetComponent<CanvasGroup>()!.DoFade(0, 1), n => n.GetComponent<CanvasGroup>()!.alpha, 0.5f, 0f),
        new("fill", n => n.GetComponent<Image>()!.DoFillAmount(0, 1), n => n.GetComponent<Image>()!.fillAmount, 0.5f, 0f),
        new("colour", n => n.GetComponent<Image>()!.DoColor(new Color(0, 0, 1), 1), n => n.GetComponent<Image>()!.color.R, 0.5f, 0f),
        new("size", n => n.DoSizeDelta(new Vector2(300, 100), 1), n => n.SizeDelta.X, 200f, 300f),
    ];

    [Fact]
    public void Shortcuts_reach_halfway_at_half_time_and_the_end_value_at_the_end()
    {
        foreach (var c in Shortcuts)
        {
            // Declared inside the loop so that each row gets a host of its own, disposed before
            // the next row starts.
            using var host = HeadlessHost.Create(persist: false);
            var n = Widget();
            int completed = 0;
            var t = c.Make(n).SetEase(Ease.Linear).OnComplete(() => completed++);
            host.Frames(30);
            // Compared by hand instead of with Assert.Equal so that the failure message can name
            // the row.
            Assert.True(MathF.Abs(c.Read(n) - c.Half) < Tol, $"{c.Name} at 0.5 s: {c.Read(n)}");
            Assert.True(Tweens.IsTweening(t.Node!), c.Name);
            host.Frames(30);
            Assert.True(MathF.Abs(c.Read(n) - c.End) < Tol, $"{c.Name} at 1 s: {c.Read(n)}");
            Assert.Equal(1, completed);
            Assert.False(t.IsActive);
            Assert.False(Tweens.IsTweening(t.Node!));
            Assert.Equal(0, Tweens.ActiveCount);
            // Runs past the end to show that a finished tween does not call OnComplete a second
            // time.
            host.Frames(5);
            Assert.Equal(1, completed);
            Assert.Equal(0, World.ExceptionCount);
        }
    }

    [Fact]
    public void Generic_tweens_drive_any_value_and_start_from_where_it_is_when_they_begin()
    {
        using var host = HeadlessHost.Create(persist: false);
        float f = 10;
        var v = new Vector2(0, 0);
        var col = Color.Black;
        Tweens.To(() => f, x => f = x, 20, 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => v, x => v = x, new Vector2(4, -4), 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => col, x => col = x, Color.White, 0.5f).SetEase(Ease.Linear);
        // From 0 to 20 the value at half time is 10. Had the tween kept the 10 that f held when it
        // was created, the value would be 15 and the check below would fail.
        f = 0; // changed before the first frame: the tween starts from here
        host.Frames(15);
        Assert.Equal(10f, f, Tol);
        Assert.Equal(2f, v.X, Tol);
        Assert.Equal(0.5f, col.G, Tol);
        host.Frames(15);
        Assert.Equal(20f, f, Tol);
        Assert.Equal(new Vector2(4, -4), v);
        Assert.Equal(Color.White, col);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one_and_back_curves_overshoot()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.True(MathF.Abs(Easing.Evaluate(e, 0)) < 1e-5f, $"{e}(0)");
            Assert.True(MathF.Abs(Easing.Evaluate(e, 1) - 1) < 1e-5f, $"{e}(1)");
        }
        // Each extreme starts on the side it has to move away from, so a curve that never
        // overshoots leaves maxOutBack at 1 and minInBack at 0, both outside their ranges.
        float maxOutBack = 0, minInBack = 0, minBounce = 1, maxBounce = 0;
        for (int i = 0; i <= 100; i++)
        {
            float t = i / 100f;
            maxOutBack = MathF.Max(maxOutBack, Easing.Evaluate(Ease.OutBack, t));
            minInBack = MathF.Min(minInBack, Easing.Evaluate(Ease.InBack, t));
            minBounce = MathF.Min(minBounce, Easing.Evaluate(Ease.OutBounce, t));
            maxBounce = MathF.Max(maxBounce, Easing.Evaluate(Ease.OutBounce, t));
        }
        Assert.InRange(maxOutBack, 1.05f, 1.15f);
        Assert.InRange(minInBack, -0.15f, -0.05f);
        // The range is a single point: the bounce has to touch exactly 0 among the samples and
        // never dip below it.
        Assert.InRange(minBounce, 0f, 0f);
        Assert.InRange(maxBounce, 0.999f, 1.0001f);
        Assert.True(Easing.Evaluate(Ease.OutSine, 0.5f) > 0.5f && Easing.Evaluate(Ease.InSine, 0.5f) < 0.5f);
    }

    [Fact]
    public void Out_back_scale_overshoots_then_settles_on_the_end()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("pop") { LocalScale = new Vector3(0.2f) };
        n.DoScale(1f, 0.5f).SetEase(Ease.OutBack);
        float max = 0;
        // The peak falls between start and end, so it has to be sampled after every frame. The
        // travel is 0.8 from 0.2, so an overshoot of 5 to 15 percent puts the peak between 1.04
        // and 1.12, above the 1.03 asked for below.
        for (int i = 0; i < 30; i++) { host.Frame(); max = MathF.Max(max, n.LocalScale.X); }
        Assert.True(max > 1.03f, $"peak {max}");
        Assert.Equal(Vector3.One, n.LocalScale);
    }

    /// <summary>
    /// Active says whether the tween should still be running after Frames; when it is false,
    /// OnComplete must have run exactly once.
    /// </summary>
    private sealed record LoopCase(string Name, int Loops, LoopType Type, int Frames, float Expected, bool Active);

    [Fact]
    public void Loops_restart_yoyo_and_run_for_ever()
    {
        // 0 → 100 over 1 s, linear; values read after the given number of frames.
        LoopCase[] cases =
        [
            new("restart mid second loop", 3, LoopType.Restart, 75, 25, true),
            new("restart end", 3, LoopType.Restart, 180, 100, false),
            new("yoyo on the way back", 2, LoopType.Yoyo, 75, 75, true),
            new("yoyo ends at the start", 2, LoopType.Yoyo, 120, 0, false),
            new("yoyo odd count ends at the end", 3, LoopType.Yoyo, 180, 100, false),
            new("endless restart", -1, LoopType.Restart, 615, 25, true),
            new("endless yoyo, forward loop", -1, LoopType.Yoyo, 615, 25, true),
            new("endless yoyo, backward loop", -1, LoopType.Yoyo, 675, 75, true),
        ];
        // A loop is 60 frames. 75 frames are 1.25 loops, which gives 25 for Restart and 75 for
        // Yoyo on its way back. 615 frames are 10.25 loops, and loop index 10 is even, so Yoyo
        // runs forward; 675 are 11.25, and index 11 is odd, so it runs backward.
        foreach (var c in cases)
        {
            using var host = HeadlessHost.Create(persist: false);
            float v = 0;
            int done = 0;
            // OnComplete belongs to the whole run and not to a single loop, so three loops still
            // count as one completion.
            var t = Tweens.To(() => v, x => v = x, 100, 1).SetEase(Ease.Linear).SetLoops(c.Loops, c.Type).OnComplete(() => done++);
            host.Frames(c.Frames);
            Assert.True(MathF.Abs(v - c.Expected) < 0.05f, $"{c.Name}: {v}");
            Assert.Equal(c.Active, t.IsActive);
            Assert.Equal(c.Active ? 0 : 1, done);
        }
    }

    [Fact]
    public void A_delay_holds_the_value_and_the_start_is_read_when_the_delay_ends()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        int started = 0;
        n.DoLocalMoveX(100, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        // 24 frames are 0.4 s, still inside the delay of 0.5 s, so OnStart must not have run yet.
        host.Frames(24);
        Assert.Equal(0, started);
        n.LocalPosition = new Vector3(50, 0, 0); // moved during the delay: the tween starts here
        // These six frames use up the delay exactly: the tween has started but not moved. From 50
        // to 100 it then passes 75 after another 15 frames.
        host.Frames(6);
        Assert.Equal(1, started);
        Assert.Equal(50f, n.LocalPosition.X, Tol);
        host.Frames(15);
        Assert.Equal(75f, n.LocalPosition.X, Tol);
        host.Frames(15);
        Assert.Equal(100f, n.LocalPosition.X, Tol);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped_and_scaled_ones_wait()
    {
        using var host = HeadlessHost.Create(persist: false);
        Time.timeScale = 0;
        var paused = new Node("paused");
        var real = new Node("real");
        paused.DoLocalMoveX(100, 0.5f).SetEase(Ease.Linear);
        real.DoLocalMoveX(100, 0.5f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        host.Frames(15);
        Assert.Equal(0f, paused.LocalPosition.X);
        Assert.Equal(50f, real.LocalPosition.X, Tol);
        // At double speed 15 frames give the scaled tween its full 0.5 s, while the unscaled one
        // gets only the 0.25 s it still needs. Both therefore end on the same frame.
        Time.timeScale = 2;
        host.Frames(15);
        Assert.Equal(100f, paused.LocalPosition.X, Tol);
        Assert.Equal(100f, real.LocalPosition.X, Tol);
    }

    [Fact]
    public void Relative_adds_to_the_start_and_from_shows_the_given_value_at_once()
    {
        using var host = HeadlessHost.Create(persist: false);
        var a = new Node("a") { LocalPosition = new Vector3(10, 0, 0) };
        var b = new Node("b") { LocalScale = Vector3.One };
        var c = new Node("c") { AnchoredPosition = new Vector2(0, 40) };
        // Relative turns the argument into an offset, so the end is 10 + 5 = 15.
        a.DoLocalMoveX(5, 0.5f).SetRelative().SetEase(Ease.Linear);
        b.DoScale(0f, 0.5f).SetEase(Ease.Linear).From();
        // From swaps the ends, and with Relative the given value is an offset from the current
        // one: it starts at 40 - 100 = -60 and returns to 40.
        c.DoAnchorPosY(-100, 0.5f).SetRelative().From().SetEase(Ease.Linear);
        // Read before any frame has run, because From has to apply its start value during the
        // call; otherwise the end state would be visible for a moment.
        Assert.Equal(Vector3.Zero, b.LocalScale);
        Assert.Equal(-60f, c.AnchoredPosition.Y);
        host.Frames(30);
        Assert.Equal(15f, a.LocalPosition.X, Tol);
        Assert.Equal(Vector3.One, b.LocalScale);
        Assert.Equal(40f, c.AnchoredPosition.Y, Tol);
    }

    [Fact]
    public void Jumps_rise_between_landings_and_land_on_the_target()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("j");
        // Two hops share one second, so each takes 30 frames and peaks after 15, while X moves
        // evenly across both.
        n.DoLocalJump(new Vector3(200, 0, 0), 50, 2, 1).SetEase(Ease.Linear);
        host.Frames(15); // top of the first hop
        Assert.Equal(50f, n.LocalPosition.X, Tol);
        Assert.Equal(50f, n.LocalPosition.Y, Tol);
        host.Frames(15); // first landing
        Assert.Equal(100f, n.LocalPosition.X, Tol);
        Assert.Equal(0f, n.LocalPosition.Y, 0.01f);
        host.Frames(30);
        Assert.Equal(new Vector3(200, 0, 0), n.LocalPosition);

        var w = new Node("world");
        w.DoJump(new Vector3(1, 1, 0), 0.5f, 1, 0.5f).SetEase(Ease.Linear);
        host.Frames(15);
        Assert.Equal(1f, w.Position.Y, Tol); // halfway up (0.5) plus the hop (0.5)
        host.Frames(15);
        Assert.Equal(new Vector3(1, 1, 0), w.Position);
    }

    [Fact]
    public void Zero_duration_tweens_land_at_once_and_complete()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        int done = 0;
        n.DoLocalMoveX(30, 0).OnComplete(() => done++);
        // A negative duration has to behave like zero, and endless loops must not keep such a
        // tween alive, or the active count below would not reach 0.
        n.DoScale(2f, -1).SetLoops(-1);
        host.Frame();
        Assert.Equal(30f, n.LocalPosition.X);
        Assert.Equal(2f, n.LocalScale.X);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = HeadlessHost.Create(persist: false);
        var n = new Node("n");
        var img = n.AddComponent<Image>();
        float f = 0;
        n.DoMove(new Vector3(1, 1, 0), 5).SetLoops(-1, LoopType.Yoyo);
        img.DoFade(0, 10).OnUpdate(() => f += 1);
        n.DoLocalJump(new Vector3(10, 0, 0), 5, 3, 4);
        Tweens.Sequence().Append(n.DoScale(2f, 1)).AppendCallback(() => f -= 1).Append(n.DoRotate(90, 1)).SetLoops(-1);
        // Warm-up: the first updates may allocate once as tweens begin, so they run before the
        // counter is read.
        for (int i = 0; i < 10; i++) Tweens.Update(1 / 60f, 1 / 60f);
        // Counts only the current thread, which is why the updates are called directly here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The window of 300 updates also covers the end of the four-second jump, the sequence's
        // callback, its switch to the rotation and its restart, so these steps must not allocate
        // either.
        for (int i = 0; i < 300; i++) Tweens.Update(1 / 60f, 1 / 60f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // The 310 updates add up to about 5.2 s, so the jump is gone. The move, the fade and the
        // sequence remain, and the sequence counts as one whatever it contains.
        Assert.Equal(3, Tweens.ActiveCount);
    }
}
