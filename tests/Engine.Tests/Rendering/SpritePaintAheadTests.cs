using PuzzleTrio.Engine.Rendering;
using Xunit;

namespace PuzzleTrio.Engine.Tests.Rendering;

public class SpritePaintAheadTests
{
    [Fact]
    public async Task Painting_ahead_paints_each_sprite_once_and_a_broken_painter_spoils_no_other()
    {
        int calls = 0;
        var gate = new ManualResetEventSlim();
        Sprites.Register("Sprites/test_slow", () => new Sprite("test_slow", 4, 4, b =>
        {
            Interlocked.Increment(ref calls);
            gate.Wait(TimeSpan.FromSeconds(5)); // the main thread asks while the worker still paints
            b.Set(1, 1, new Color(1, 0, 0));
        }));
        Sprites.Register("Sprites/test_broken", () => new Sprite("test_broken", 4, 4, _ => throw new InvalidOperationException("bad art")));
        Sprites.Register("Sprites/test_drawn", () => new Sprite("test_drawn", 2, 2, b => b.Set(0, 0, new Color(0, 1, 0))));
        var drawn = Sprites.Load("Sprites/test_drawn")!;
        drawn.Rasterize();
        drawn.ReleasePixels(); // already uploaded: not painted again

        var work = Sprites.PaintAhead();
        var slow = Sprites.Load("Sprites/test_slow")!;
        var asked = Task.Run(slow.Rasterize);
        gate.Set();
        await work;
        var bmp = await asked;

        Assert.Equal(1, calls);
        Assert.Same(bmp, slow.Rasterize());
        Assert.Equal(1f, bmp.Get(1, 1).R);
        Assert.Throws<InvalidOperationException>(() => Sprites.Load("Sprites/test_broken")!.Rasterize());
    }
}
