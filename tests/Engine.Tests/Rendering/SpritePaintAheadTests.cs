/*
 * Checks how sprites get their pixels: painted on a worker ahead of use, painted when asked for,
 * packed into words, or handed to an upload. The first tests register painters in the static
 * Sprites registry, run Sprites.PaintAhead, then load sprites to see what was painted and how
 * often. That registry is shared between tests, so paths carry names of their own. The later tests
 * build Sprite objects directly and compare bytes, bitmap identity and allocated memory.
 */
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
            // The count is atomic because a worker and an asking thread could both paint; a second
            // painting would make it 2.
            Interlocked.Increment(ref calls);
            gate.Wait(TimeSpan.FromSeconds(5)); // the main thread asks while the worker still paints
            b.Set(1, 1, new Color(1, 0, 0));
        }));
        // The exception must not escape the worker's pass: awaiting work below does not throw, and
        // the fault surfaces when this sprite itself is rasterized.
        Sprites.Register("Sprites/test_broken", () => new Sprite("test_broken", 4, 4, _ => throw new InvalidOperationException("bad art")));
        Sprites.Register("Sprites/test_drawn", () => new Sprite("test_drawn", 2, 2, b => b.Set(0, 0, new Color(0, 1, 0))));
        var drawn = Sprites.Load("Sprites/test_drawn")!;
        drawn.Rasterize();
        drawn.ReleasePixels(); // already uploaded: not painted again

        var work = Sprites.PaintAhead();
        var slow = Sprites.Load("Sprites/test_slow")!;
        // Asked from another thread because the painter holds until the gate opens; asking here
        // could block before gate.Set is reached.
        var asked = Task.Run(slow.Rasterize);
        gate.Set();
        await work;
        var bmp = await asked;

        Assert.Equal(1, calls);
        Assert.Same(bmp, slow.Rasterize());
        Assert.Equal(1f, bmp.Get(1, 1).R);
        Assert.Throws<InvalidOperationException>(() => Sprites.Load("Sprites/test_broken")!.Rasterize());
    }

    [Fact]
    public async Task Art_left_for_first_use_is_painted_ahead_only_once_its_folder_opens()
    {
        var painted = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Painters record their path from whichever thread runs them, hence the concurrent bag; a
        // path painted twice would appear twice.
        void Art(string path) => Sprites.Register(path, () => new Sprite(path, 2, 2, _ => painted.Add(path)));
        Art("Sprites/test_front/panel");
        Art("test_game/board");
        Art("test_game/line");
        Sprites.PaintOnFirstUse("test_game/");

        await Sprites.PaintAhead();
        Assert.Contains("Sprites/test_front/panel", painted);
        Assert.DoesNotContain("test_game/line", painted);

        Sprites.Load("test_game/board"); // the game opens
        // Loading the board gives no task to await for its neighbour, so this polls, with up to
        // 200 delays of 10 ms.
        for (int i = 0; i < 200 && !painted.Contains("test_game/line"); i++) await Task.Delay(10);
        Assert.Contains("test_game/line", painted);
        Assert.Single(painted, p => p == "test_game/line");
    }

    // Pixels as words: the patterns where runs start, end and meet literals.
    public static TheoryData<string, uint[]> Patterns => new()
    {
        { "empty", [] },
        { "one pixel", [7] },
        { "all clear", Enumerable.Repeat(0u, 100).ToArray() },
        { "all different", Enumerable.Range(1, 50).Select(i => (uint)i).ToArray() },
        { "runs of two stay literal", [1, 1, 2, 2, 3, 3] },
        { "a run of three between literals", [1, 2, 5, 5, 5, 3, 4] },
        { "runs back to back", [9, 9, 9, 8, 8, 8, 8, 0xFFFF_FFFF, 0xFFFF_FFFF, 0xFFFF_FFFF] },
        { "ends in a run", [1, 2, 3, 3, 3] },
        { "top bit set in pixels", [0x8000_0001, 0x8000_0001, 0x8000_0001, 0x8000_0002] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Packed_pixels_unpack_to_the_same_bytes_and_never_grow_past_one_word(string _, uint[] words)
    {
        var rgba = new byte[words.Length * 4];
        Buffer.BlockCopy(words, 0, rgba, 0, rgba.Length);
        var packed = PixelRuns.Pack(rgba);
        var back = new byte[rgba.Length];
        PixelRuns.Unpack(packed, back);
        Assert.Equal(rgba, back);
        // The bound allows one word beyond the pixel count: 50 different pixels may take 51 words,
        // an empty picture one.
        Assert.True(packed.Length <= words.Length + 1, $"{packed.Length} words for {words.Length} pixels");
    }

    [Fact]
    public void A_sprite_painted_ahead_draws_the_same_pixels_as_one_painted_when_drawn()
    {
        // Fills a disc around (8, 6): row 0 stays clear, since 36 is not below 30, while row 6 is
        // filled from x = 3 to 13. So the picture has both clear runs and differing neighbours.
        static void Paint(Bitmap b)
        {
            for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++)
                if ((x - 8) * (x - 8) + (y - 6) * (y - 6) < 30) b.Set(x, y, new Color(x / 16f, 0.5f, y / 12f, 0.8f));
        }
        var ahead = new Sprite("ahead", 16, 12, Paint);
        ahead.PaintAhead();
        var direct = new Sprite("direct", 16, 12, Paint);
        Assert.Equal(direct.Rasterize().Pixels, ahead.Rasterize().Pixels);
        Assert.Same(ahead.Rasterize(), ahead.Rasterize());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_upload_sees_the_painted_pixels_and_leaves_no_bitmap_of_its_own(bool paintedAhead)
    {
        static void Paint(Bitmap b)
        {
            for (int y = 0; y < b.Height; y += 3)
            for (int x = 0; x < b.Width; x += 5) b.Set(x, y, new Color(x / 256f, 0.25f, y / 256f, 1f));
        }
        var want = new Sprite("want", 256, 256, Paint).Rasterize().Pixels;
        // The buffer may be longer than the picture, so just 256 × 256 × 4 = 262,144 bytes are
        // compared; a mismatch gives null, which fails the NotNull checks.
        byte[]? Upload(Sprite s) => s.UploadOnce(b => b.Pixels.AsSpan(0, b.Width * b.Height * 4).SequenceEqual(want) ? Array.Empty<byte>() : null);
        // Painting ahead happens here, before the allocation count starts, so the measurement
        // covers the upload alone.
        Sprite Make() { var s = new Sprite("art", 256, 256, Paint); if (paintedAhead) s.PaintAhead(); return s; }
        Assert.NotNull(Upload(Make())); // the first borrows its buffer

        var sprite = Make();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.NotNull(Upload(sprite));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A bitmap of its own would be 256 KiB on the large-object heap, which fills up and sets off full collections.
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated for one upload");
        // Uploaded: nothing is kept, and asking again paints afresh rather than handing out freed pixels.
        Assert.Equal(want, sprite.Rasterize().Pixels);
    }
}
