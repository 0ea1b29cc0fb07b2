/*
 * Runs tweens on a headless host, stepping frames of 1/60 s, to check that a time scale set on a
 * node reaches tweens on its descendants and those bound to it, while other nodes keep normal
 * speed. It also checks that unusable scales are rejected.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Tweening;

namespace PuzzleTrio.Engine.Tests.Tweening;

public class TweenTimeScaleTests
{
    [Fact]
    public void Tweens_under_a_scaled_node_run_that_much_faster_and_the_rest_of_the_scene_does_not()
    {
        using var host = HeadlessHost.Create(persist: false);
        var root = new Node("replay");
        var deep = new Node("piece", new Node("board", root));
        var outside = new Node("game");
        Tweens.SetTimeScale(root, 4f);
        var inner = deep.DoLocalMove(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear);
        var outer = outside.DoMove(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear);
        // A sequence made in a callback later, bound to the scaled node itself, is scaled too.
        Tween? later = null;
        // SetTarget ties the sequence to the scaled root, so its 0.5 s interval passes in 0.125 s.
        Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => later = root.DoScale(2f, 2f)).SetTarget(root);
        host.Frames(15); // 0.25 s
        // One second at four times the speed takes 0.25 s, exactly the 15 frames run.
        Assert.False(inner.IsActive);
        Assert.Equal(100f, deep.LocalPosition.X, 3);
        Assert.Equal(25f, outside.Position.X, 1);
        host.Frames(30); // 0.75 s: the later 2 s tween started at 0.125 s and has run 0.625 × 4
        Assert.NotNull(later);
        Assert.False(later!.IsActive);
        Assert.True(outer.IsActive);

        Tweens.SetTimeScale(root, 1f);
        // Half a second passes below: at the old scale this tween would have ended after 0.25 s.
        var slow = deep.DoMove(Vector3.Zero, 1f);
        host.Frames(30);
        Assert.True(slow.IsActive);
        Assert.Equal(1f, Tweens.TimeScaleOf(deep));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_is_not_a_positive_number_is_refused(float scale)
    {
        using var host = HeadlessHost.Create(persist: false);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.SetTimeScale(new Node("n"), scale));
    }
}
