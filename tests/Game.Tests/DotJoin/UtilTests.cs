/*
 * Checks the small helpers the games lean on: pointer events on an element, colour parsing, the
 * dot-join palette, screen density and size, pixel lengths, dummy textures and touches. The
 * trigger tests drive a Stage, which owns a headless host and two elements that append their
 * events to one shared log, and compare that log with a script's expected text. The device tests
 * mostly call static helpers directly, and start a host where input, display metrics or log lines
 * are part of the result.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Util;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>
/// Runs short pointer scripts against two long-press triggers and compares the order of the events
/// they raise.
/// </summary>
public class TouchTriggerTests
{
    // Two elements side by side; every event either raises is written down as "A:down", "B:enter", ...
    private sealed class Stage : IDisposable
    {
        public readonly HeadlessHost Host = HeadlessHost.Create(persist: false);
        public readonly List<string> Log = new();
        /// <summary>
        /// Pointer positions that must agree with the layout below: the canvas centre is x 360, so
        /// offsets of -160 and 160 put the 200-wide elements at 200 and 520. Away, at y 1100, lies
        /// below both, which end at y 740.
        /// </summary>
        public readonly Vector2 A = new(200, 640), B = new(520, 640), Away = new(360, 1100);

        public Stage()
        {
            var root = new Node("Root").Stretch();
            Add(root, "A", new Vector2(-160, 0));
            Add(root, "B", new Vector2(160, 0));
            Host.Frame();
        }

        private void Add(Node root, string name, Vector2 pos)
        {
            var n = new Node(name, root) { SizeDelta = new Vector2(200, 200), AnchoredPosition = pos };
            n.AddComponent<Image>();
            var t = n.AddComponent<LongPressOrClickEventTrigger>();
            t.onClickDown += () => Log.Add(name + ":down");
            t.onClickUp += () => Log.Add(name + ":up");
            t.onClick += () => Log.Add(name + ":click");
            t.onLongPress += () => Log.Add(name + ":long@" + MathF.Round(Time.time, 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
            t.onEnter += () => Log.Add(name + ":enter");
            t.onExit += () => Log.Add(name + ":exit");
            t.onBeginDrag += () => Log.Add(name + ":drag");
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The element that was pressed keeps the drag and the up event even when the pointer ends on B
    /// or off both elements, and a click follows only a release on A before the long press has
    /// fired.
    /// </summary>
    public static TheoryData<string, string, string> Sequences => new()
    {
        // name, script, expected events after the first enter on A
        { "tap after half a second", "down A; wait 0.5; up A", "A:down A:up A:click" },
        { "held 1.5 s", "down A; wait 1.5; up A", "A:down A:long@T A:up" },
        { "slid off before 1 s", "down A; wait 0.5; move Away; wait 1; up Away", "A:down A:exit A:drag A:up" },
        { "slid onto B", "down A; move B; up B", "A:down A:exit B:enter A:drag A:up" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Pointer_sequences_raise_the_expected_events(string name, string script, string expected)
    {
        _ = name; // names the case in the test list
        using var s = new Stage();
        s.Host.PointerMove(s.A);
        // The move onto A has already logged its enter event, so the log is emptied to let the
        // expected texts begin with the press.
        s.Log.Clear();
        float pressedAt = 0;
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var w = step.Split(' ');
            // For a wait step the second word is a number, so the position falls back to default
            // and is not used.
            var at = w.Length > 1 ? w[1] switch { "A" => s.A, "B" => s.B, "Away" => s.Away, _ => default } : default;
            switch (w[0])
            {
                case "down": s.Host.PointerDown(at); pressedAt = Time.time; break;
                case "up": s.Host.PointerUp(at); break;
                case "move": s.Host.PointerMove(at); break;
                case "wait": s.Host.Run(float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        var log = string.Join(" ", s.Log);
        // The long-press entry carries the time it fired, which depends on the frame length. It is
        // checked as a range and then replaced by the fixed text A:long@T, so the whole log can be
        // compared as one string.
        var longAt = s.Log.FirstOrDefault(e => e.StartsWith("A:long@"));
        if (longAt != null)
        {
            // Fired once, in the first frame after the threshold.
            float t = float.Parse(longAt["A:long@".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // The event must not come before one second and may come at most one frame later; the
            // extra 0.01 covers the rounding of the logged time to two decimals.
            Assert.InRange(t - pressedAt, 1f, 1f + HeadlessHost.FrameTime + 0.01f);
            log = log.Replace(longAt, "A:long@T");
        }
        Assert.Equal(expected, log);
    }
}

public class DeviceUtilTests
{
    /// <summary>
    /// Digits may be three, four, six or eight, with alpha last: the single 8 in #f008 doubles to
    /// 88, which is 136 / 255 = 0.5333. Names are matched without regard to case. A wrong digit
    /// count, a non-hex digit, a missing # and null all give zero in all four channels, alpha
    /// included.
    /// </summary>
    [Theory]
    [InlineData("#ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("#F00", 1f, 0f, 0f, 1f)]
    [InlineData("#f008", 1f, 0f, 0f, 0.5333f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 0.502f)]
    [InlineData("#9b9b9b", 0.6078f, 0.6078f, 0.6078f, 1f)]
    [InlineData("teal", 0f, 0.502f, 0.502f, 1f)]
    [InlineData("Red", 1f, 0f, 0f, 1f)]
    [InlineData("#", 0f, 0f, 0f, 0f)]
    [InlineData("#12345", 0f, 0f, 0f, 0f)]
    [InlineData("#gggggg", 0f, 0f, 0f, 0f)]
    [InlineData("ff0000", 0f, 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData(null, 0f, 0f, 0f, 0f)]
    public void Colour_texts_parse_or_give_no_colour(string? text, float r, float g, float b, float a)
    {
        var c = ColorUtils.parseColorStr(text);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    [Fact]
    public void The_palette_has_seventeen_level_colours_and_nothing_outside()
    {
        Assert.Equal(ColorUtils.parseColorStr("#e05995"), DotJoinPalette.GetColor(2));
        Assert.Equal(ColorUtils.parseColorStr("#ffec4e"), DotJoinPalette.GetColor(17));
        // Distinct shows that no two level numbers from 1 to 17 share a colour, which would make
        // two lines look alike.
        Assert.Equal(17, Enumerable.Range(1, 17).Select(DotJoinPalette.GetColor).Distinct().Count());
        foreach (var no in new[] { 0, -1, 26, 1000 }) Assert.Equal(Color.Clear, DotJoinPalette.GetColor(no));
    }

    [Fact]
    public void UIntToColor_reads_alpha_from_the_top_byte()
    {
        var c = BMTool.UIntToColor(0x80FF0000);
        Assert.Equal((1f, 0f, 0f), (c.R, c.G, c.B));
        Assert.Equal(128 / 255f, c.A, 4);
    }

    /// <summary>
    /// The diagonal decides: 1600 / 320 = 5 and 2560 / 320 = 8 inches give about 9.4. A zero
    /// density on one axis makes the answer false instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 480f, 480f, false)]    // about 4.6 inches
    [InlineData(1600, 2560, 320f, 320f, true)]     // about 9.4 inches
    [InlineData(1600, 2560, 0f, 320f, false)]      // density unknown
    public void Tablets_are_screens_of_six_inches_or_more(int w, int h, float xdpi, float ydpi, bool tablet) =>
        Assert.Equal(tablet, BMTool.IsTablet(new ScreenMetrics(w, h, xdpi, ydpi)));

    [Fact]
    public void Display_metrics_come_from_the_device_and_an_unknown_density_reads_as_160()
    {
        using var host = HeadlessHost.Create(persist: false, device: new FakeDeviceServices { Display = new DisplayMetrics(1080, 1920, 0, 0) });
        Assert.Equal(160f, BMTool.GetScreenDPI());
        Assert.Contains(host.LogLines.Lines, l => l.Message.Contains("This device is not supported. Default DPI Return."));
        // At the fallback of 160 this screen would measure 6.75 by 12 inches and count as a
        // tablet, so the false result shows that the tablet check does not use the fallback.
        Assert.False(BMTool.IsTablet());

        // The last two numbers are millimetres: 68.58 mm is 2.7 inches, and 1080 / 2.7 = 400.
        // Swapping the services while the host runs also shows that the metrics are read again on
        // the next call.
        Device.Services = new FakeDeviceServices { Display = new DisplayMetrics(1080, 1920, 68.58f, 121.92f) };
        Assert.Equal(400f, BMTool.GetScreenDPI(), 1);
        Assert.Equal(1080, BMTool.DisplayMetrics.widthPixels);
    }

    [Fact]
    public void Pixel_lengths_convert_through_an_orthographic_camera()
    {
        using var host = HeadlessHost.Create(persist: false);
        // An orthographic size of 5 is half the view height, so 1000 pixels span 10 units and 100
        // pixels span 1.
        Assert.Equal(1f, BMTool.ConvertPixelToWorldLength(new Camera { orthographicSize = 5, pixelHeight = 1000 }, 100), 4);
        Assert.Equal(-1f, BMTool.ConvertPixelToWorldLength(null, 100));
        Assert.Contains(host.LogLines.Lines, l => l.Message.Contains("Camera is null"));
        BMTool.ConvertPixelToWorldLength(new Camera { orthographic = false, pixelHeight = 10 }, 1);
        Assert.Contains(host.LogLines.Lines, l => l.Message.Contains("Camera is not orthographic"));
    }

    [Fact]
    public void A_dummy_texture_is_one_colour_and_a_size_below_one_pixel_gives_none()
    {
        var red = Color.FromHex("#FF0000");
        var sprite = BMTool.CreateDummyTexture(3, 2, red)!;
        var bmp = sprite.Rasterize();
        Assert.Equal((3, 2), (bmp.Width, bmp.Height));
        Assert.Equal(red, bmp.Get(2, 1));
        using var host = HeadlessHost.Create(persist: false);
        Assert.Null(BMTool.CreateDummyTexture(0, 4, red));
    }

    [Fact]
    public void A_synthetic_touch_is_a_copy()
    {
        var tc = new TouchCreator { fingerId = 3, position = new Vector2(5, 6), phase = TouchPhase.Moved, tapCount = 2 };
        var t = tc.Create();
        // Changing the creator after Create must not reach the touch already made, so the
        // assertion expects the old position.
        tc.position = Vector2.Zero;
        Assert.Equal((3, new Vector2(5, 6), TouchPhase.Moved, 2), (t.fingerId, t.position, t.phase, t.tapCount));
    }

    [Fact]
    public void The_mouse_is_the_one_touch_while_pressed()
    {
        using var host = HeadlessHost.Create(persist: false);
        Assert.Empty(InputHelper.GetTouches());
        host.Enqueue(new InputEvent(InputEventKind.Down, new Vector2(100, 200)));
        host.Frame();
        var t = Assert.Single(InputHelper.GetTouches());
        Assert.Equal(TouchPhase.Began, t.phase);
        // Touch positions count y from the bottom while input events count it from the top: 1280 -
        // 200 = 1080.
        Assert.Equal(new Vector2(100, 1080), t.position);
        // Each call hands out a new collection, so a caller that keeps or changes one does not
        // affect the next.
        Assert.NotSame(InputHelper.GetTouches(), InputHelper.GetTouches());
    }
}
