using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Frontend;

public class PainterTests
{
    private static void Art(Painter p)
    {
        p.Shadow(Shapes.Circle(p.Center, 90), new Vector2(0, 6), 8, new Color(0, 0, 0, 0.3f));
        p.Fill(Shapes.Circle(p.Center, 90), new Color(0.9f, 0.4f, 0.2f, 0.8f));
    }

    [Fact]
    public void Painting_a_sprite_leaves_no_working_buffer_behind_and_paints_the_same_each_time()
    {
        var first = new Bitmap(256, 256);
        Painter.Paint(first, Art); // borrows the buffer the next ones reuse
        var again = new Bitmap(256, 256);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Painter.Paint(again, Art);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Its own float buffer would be a megabyte on the large-object heap for every sprite: enough of
        // them set off full collections in the frame a game opens.
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated painting one sprite");
        // A reused buffer starts clear: nothing of the last picture shows through.
        Assert.Equal(first.Pixels, again.Pixels);
        var corner = again.Get(0, 0);
        Assert.Equal(0f, corner.A);
    }
}
