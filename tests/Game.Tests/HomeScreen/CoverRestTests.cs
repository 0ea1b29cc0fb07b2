/*
 * Checks that the tile covers rock at first, come to rest after GameList.CoverSettleAfter seconds
 * without input, and start again on the next pointer event. Motion is measured by stepping frames
 * and comparing rotations, so each measurement also moves the host's clock forward and has to fit
 * into the waiting times around it.
 */
using PuzzleTrio.Engine.Hosting;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Frontend;

namespace PuzzleTrio.Game.Tests.HomeScreen;

public class CoverRestTests
{
    private static Node Cover(HeadlessHost host, int tile) => host.Get(Tile(tile) + "/cover");

    // How far the cover turns over the next second of frames.
    private static float Swing(HeadlessHost host, int tile)
    {
        // Starting at the opposite extremes lets the first frame set both bounds. The result is a
        // range, so a cover standing still at any angle gives 0; tests that need it upright check
        // LocalRotation as well.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            host.Frame();
            float r = Cover(host, tile).LocalRotation;
            min = MathF.Min(min, r); max = MathF.Max(max, r);
        }
        return max - min;
    }

    [Fact]
    public void Covers_come_to_rest_without_input_while_the_video_button_keeps_calling()
    {
        using var host = Start(beforeHome: SkipGuide);
        var chooser = Chooser(host);
        // The wait ends 1.2 seconds before the covers settle and Swing then uses about one second,
        // so the measurement finishes with roughly 0.2 seconds to spare. The 1.5 seconds further
        // down carry the clock well past the limit.
        host.Run(GameList.CoverSettleAfter - 1.2f);
        Assert.False(chooser.CoversAtRest);
        Assert.True(Swing(host, 1) > 1f, "the covers rock at first");

        host.Run(1.5f);
        for (int t = 1; t <= 4; t++) Assert.Equal(0f, Cover(host, t).LocalRotation);
        Assert.True(chooser.CoversAtRest);
        Assert.Equal(0f, Swing(host, 3));
        // The video button's own call for attention is not a decoration and stays.
        var video = host.Get(Bar("btnAds"));
        // Count pulls the sequence, so each of the 30 items steps one frame before reading the
        // scale. A still button would give a single distinct value.
        var scales = Enumerable.Range(0, 30).Select(_ => { host.Frame(); return video.LocalScale.X; }).Distinct().Count();
        Assert.True(scales > 5, "the video button should keep moving");
    }

    public static TheoryData<string> Wakers => new() { "move", "tap", "press" };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void The_next_pointer_move_or_press_sets_them_rocking_again(string how)
    {
        using var host = Start(beforeHome: SkipGuide);
        host.Run(GameList.CoverSettleAfter + 1f);
        Assert.Equal(0f, Cover(host, 2).LocalRotation);

        var spot = new Vector2(360, 200); // the top of the list: nothing there opens anything
        switch (how)
        {
            case "move": host.PointerMove(spot); break;
            case "tap": host.Tap(spot); break;
            case "press": host.PointerDown(spot); break;
        }
        // Read before any further run, so the input itself has to clear the rest state.
        Assert.False(Chooser(host).CoversAtRest);
        host.Run(1f);
        float swing = MathF.Abs(Cover(host, 2).LocalRotation);
        Assert.True(swing > GameList.CoverSwing * 0.8f, $"after a second the cover should be near the end of its swing, is at {swing}");
        Assert.True(Swing(host, 2) > 1f);
        Assert.Null(TopPopup());
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Input_now_and_then_keeps_them_rocking()
    {
        using var host = Start(beforeHome: SkipGuide);
        // Each wait stops one second short of settling, and the move after it must restart the
        // count. The x position changes every round, so the pointer really moves.
        for (int i = 0; i < 4; i++)
        {
            host.Run(GameList.CoverSettleAfter - 1f);
            host.PointerMove(new Vector2(300 + i, 200));
        }
        Assert.False(Chooser(host).CoversAtRest);
        Assert.True(Swing(host, 4) > 1f);
    }
}
