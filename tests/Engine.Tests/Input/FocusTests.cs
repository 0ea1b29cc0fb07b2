/*
 * Plays key, pointer and pad input into a HeadlessHost and checks where the focus ring lands, what
 * gets pressed and how far a list scrolls. A screen test registers a builder for scene "T", starts
 * it and only then sends input, since the nodes come into being when Start has run the builder.
 * Results are read from the static Focus, from static counters or from a list handed to a
 * component. The counters outlive a host, so they are emptied whenever a scene is set up, and
 * tests that share them must not run side by side.
 */
using PuzzleTrio.Engine.Hosting;

namespace PuzzleTrio.Engine.Tests.Input;

/// <summary>The keyboard's focus ring over a small screen of buttons.</summary>
public class FocusTests
{
    // A 3 × 2 grid of buttons (a b c above, d e f below), 120 wide and 80 high, 200 apart across
    // and 160 apart down, around the canvas centre; each counts its presses.
    private static readonly Dictionary<string, int> Pressed = new();

    /// <summary>
    /// Starts the grid and runs one frame, so a test can send keys at once. The extra callback runs
    /// inside the scene builder after the six buttons exist, which puts its nodes later in the tree
    /// than theirs.
    /// </summary>
    private static HeadlessHost Open(Action<Node>? extra = null)
    {
        // The dictionary is static, so presses counted by an earlier test would otherwise show up
        // in this one.
        Pressed.Clear();
        var host = HeadlessHost.Create(persist: false);
        Scenes.Register("T", () =>
        {
            var root = new Node("Canvas");
            string[] names = ["a", "b", "c", "d", "e", "f"];
            for (int i = 0; i < names.Length; i++)
            {
                // The listener below captures this copy, made anew on each pass. Had it captured
                // i, it would read 6 after the loop and index past the end of names.
                string name = names[i];
                // Positions are offsets from the canvas centre with y up: i = 4 (e) gives column 4
                // % 3 - 1 = 0 and the lower row, so (0, -80).
                var n = new Node(name, root) { SizeDelta = new Vector2(120, 80), AnchoredPosition = new Vector2((i % 3 - 1) * 200, i < 3 ? 80 : -80) };
                n.AddComponent<Image>();
                // A name enters the dictionary only with its first press, so an empty dictionary
                // means that nothing was pressed at all.
                n.AddComponent<Button>().AddListener(() => Pressed[name] = Pressed.GetValueOrDefault(name) + 1);
            }
            extra?.Invoke(root);
        });
        host.Start("T");
        host.Frame();
        return host;
    }

    /// <summary>
    /// Null while no control is current, so comparing it with a name fails cleanly instead of
    /// throwing.
    /// </summary>
    private static string? At => Focus.CurrentNode?.Name;

    [Fact]
    public void The_first_key_shows_the_ring_on_the_first_control_and_presses_nothing()
    {
        using var host = Open();
        Assert.False(Focus.Visible);
        // Enter would press a focused control, but the ring is still hidden, so this key is spent
        // on showing it.
        host.Key(Keys.Enter);
        Assert.True(Focus.Visible);
        Assert.Equal("a", At);
        Assert.Empty(Pressed);
        Assert.True(Focus.Ring!.ActiveInHierarchy);
    }

    /// <summary>
    /// The first tab only shows the ring on a, so four tabs end on d. Backtab from a wraps round to
    /// f, while an arrow does not wrap: the third right has nothing beyond c and stays there. In
    /// the last case the path is a, b, e, b, a.
    /// </summary>
    [Theory]
    [InlineData(new[] { "tab", "tab", "tab", "tab" }, "d")]
    [InlineData(new[] { "tab", "backtab" }, "f")]
    [InlineData(new[] { "tab", "right", "right", "right" }, "c")]
    [InlineData(new[] { "tab", "down", "right" }, "e")]
    [InlineData(new[] { "tab", "right", "down", "up", "left" }, "a")]
    public void Tab_goes_in_reading_order_and_the_arrows_to_the_nearest_that_way(string[] keys, string lands)
    {
        using var host = Open();
        host.Keys(keys);
        Assert.Equal(lands, At);
    }

    [Theory]
    [InlineData(Keys.Enter)]
    [InlineData(Keys.Space)]
    public void Enter_and_space_press_the_focused_control_once(string key)
    {
        using var host = Open();
        // Tab shows the ring on a and Right moves it to b. Comparing the whole dictionary also
        // proves that a was not pressed on the way.
        host.Keys(Keys.Tab, Keys.Right, key);
        Assert.Equal(new Dictionary<string, int> { ["b"] = 1 }, Pressed);
    }

    [Fact]
    public void A_disabled_or_hidden_control_is_skipped()
    {
        using var host = Open();
        host.Get("Canvas/b").GetComponent<Button>()!.interactable = false;
        host.Get("Canvas/c").SetActive(false);
        // With b and c out of the ring, the three tabs land on a, d and e.
        host.Keys(Keys.Tab, Keys.Tab, Keys.Tab);
        Assert.Equal("e", At);
        Assert.DoesNotContain(Focus.LiveControls(), c => c.node.Name is "b" or "c");
    }

    [Fact]
    public void A_mask_over_the_screen_takes_the_ring_to_its_own_button_and_gives_it_back_when_it_goes()
    {
        using var host = Open();
        host.Keys(Keys.Tab, Keys.Right, Keys.Down);
        Assert.Equal("e", At);
        // A popup: a full-canvas mask that takes taps, with one button of its own.
        var mask = new Node("Mask") { SizeDelta = new Vector2(720, 1280) };
        mask.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        var ok = new Node("ok", mask) { SizeDelta = new Vector2(200, 90) };
        ok.AddComponent<Image>();
        ok.AddComponent<Button>().AddListener(() => Pressed["ok"] = 1);
        // One frame without any key is enough for the ring to move to the popup.
        host.Frame();
        Assert.Equal("ok", At);
        // With ok as the only live control, each of these keys has nowhere else to go, and none
        // reaches the grid underneath.
        host.Keys(Keys.Tab, Keys.Left, Keys.Up, Keys.BackTab);
        Assert.Equal("ok", At);
        Assert.Equal(["ok"], Focus.LiveControls().Select(c => c.node.Name));
        host.Key(Keys.Enter);
        Node.Destroy(mask);
        // Destroy takes effect at the end of a frame, so the second frame is the first to run
        // without the mask, and the ring can return to e.
        host.Frames(2);
        Assert.Equal("e", At);
        Assert.Equal(new Dictionary<string, int> { ["ok"] = 1 }, Pressed);
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_the_next_key_brings_it_back_where_it_was()
    {
        using var host = Open();
        host.Keys(Keys.Tab, Keys.Right);
        // The point lies in the canvas corner, away from the buttons, so it is the movement itself
        // that hides the ring and not a hover.
        host.PointerMove(new Vector2(10, 10));
        Assert.False(Focus.Visible);
        Assert.False(Focus.Ring!.ActiveSelf);
        Assert.False(Focus.UsingKeys);
        // From b this key would lead to e. While the ring is hidden it only brings it back, so the
        // current control is still b.
        host.Key(Keys.Down);
        Assert.True(Focus.Visible);
        Assert.Equal("b", At);
    }

    [Fact]
    public void A_screen_that_takes_a_key_keeps_it_from_the_ring()
    {
        using var host = Open(root => root.AddComponent<TakesArrows>());
        // Tab shows the ring on a. The component uses up both Rights, so the ring stays on a and
        // the count reaches 2.
        host.Keys(Keys.Tab, Keys.Right, Keys.Right);
        Assert.Equal("a", At);
        Assert.Equal(2, TakesArrows.Taken);
    }

    private sealed class TakesArrows : Component
    {
        /// <summary>
        /// Static so that the test can read it without finding the component; Awake resets it for
        /// each new scene.
        /// </summary>
        public static int Taken;
        protected override void Awake() => Taken = 0;
        /// <summary>
        /// UseKey reports the press and also withholds it from the ring. The name is written in
        /// full because plain Input here would mean the enclosing namespace.
        /// </summary>
        protected override void Update() { if (PuzzleTrio.Engine.Input.UseKey(Keys.Right)) Taken++; }
    }

    [Fact]
    public void The_ring_surrounds_its_control_and_stays_inside_the_canvas()
    {
        using var host = Open(root =>
        {
            // The button covers canvas x 0..100 and y 0..60, right in the top-left corner, so a
            // ring with a gap around it would stick out on two sides. It is created last yet comes
            // first in reading order.
            var edge = new Node("edge", root) { SizeDelta = new Vector2(100, 60), AnchoredPosition = new Vector2(-310, 610) };
            edge.AddComponent<Image>();
            edge.AddComponent<Button>();
        });
        host.Key(Keys.Tab);
        Assert.Equal("edge", At);
        var r = Focus.RingRect;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= 720 && r.YMax <= 1280, r.ToString());
        host.Keys(Keys.Tab, Keys.Tab);
        Assert.Equal("b", At);
        // b spans canvas x 300..420, y 520..600 (top-left, y down): the ring keeps a gap around it.
        r = Focus.RingRect;
        Assert.True(r.X < 300 - Focus.RingGap && r.XMax > 420 + Focus.RingGap && r.Y < 520 - Focus.RingGap && r.YMax > 600 + Focus.RingGap, r.ToString());
    }
}

/// <summary>
/// Focus inside a DragScroll: rows outside the view still count as live controls, and moving onto
/// one scrolls it in.
/// </summary>
public class FocusScrollTests
{
    [Fact]
    public void A_control_scrolled_out_of_its_list_is_reached_and_scrolled_into_view()
    {
        using var host = HeadlessHost.Create(persist: false);
        // Assigned by the scene builder, so it can be used only after Start.
        DragScroll scroll = null!;
        Scenes.Register("T", () =>
        {
            // A 300 × 250 view over a list of six rows 100 high: two and a half show.
            var view = new Node("view") { SizeDelta = new Vector2(300, 250) };
            view.AddComponent<Image>().color = new Color(1, 1, 1, 0.1f);
            view.AddComponent<RectMask>();
            var content = new Node("content", view) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
            for (int i = 0; i < 6; i++)
            {
                // Rows hang from the top of the content, 90 high in slots of 100. Row 4 covers
                // 405..495 below the top, well outside the 250 of the view until it is scrolled.
                var row = new Node("row" + i, content) { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), SizeDelta = new Vector2(280, 90), AnchoredPosition = new Vector2(0, -50 - 100 * i) };
                row.AddComponent<Image>();
                row.AddComponent<Button>();
            }
            scroll = view.AddComponent<DragScroll>();
            scroll.content = content;
            scroll.ContentHeight = 600;
        });
        host.Start("T");
        host.Frame();
        Assert.Equal(6, Focus.LiveControls().Count);
        host.Keys(Keys.Tab, Keys.Down, Keys.Down, Keys.Down, Keys.Down);
        Assert.Equal("row4", Focus.CurrentNode?.Name);
        Assert.True(scroll.Offset > 0);
        // The row is whole inside the view, and a tap on it reaches it.
        var view = HeadlessHost.CenterOf(scroll.node);
        var row = HeadlessHost.CenterOf(Focus.CurrentNode!);
        // Half the view is 125 and half a row is 45, so centres at most 80 apart mean that no part
        // of the row is cut off.
        Assert.InRange(MathF.Abs(row.Y - view.Y), 0, 125 - 45);
        // CenterOf gives canvas coordinates while RaycastAt expects screen ones, hence the
        // conversion.
        Assert.Equal(Focus.CurrentNode, EventSystem.RaycastAt(GameHost.CanvasToScreen(row)));
        host.Keys(Keys.Up, Keys.Up, Keys.Up, Keys.Up);
        Assert.Equal("row0", Focus.CurrentNode?.Name);
        // Row 0 starts 5 below the top of the content, so an offset up to 5 would already show it
        // whole; the list must nevertheless return to its very start.
        Assert.Equal(0, scroll.Offset, 3);
    }

    [Fact]
    public void Tab_reaches_a_row_scrolled_out_past_the_canvas_edge()
    {
        using var host = HeadlessHost.Create(persist: false);
        DragScroll scroll = null!;
        Scenes.Register("T", () =>
        {
            // The view sits just above a bar at the canvas's foot: its later rows lie under the bar and
            // past the canvas's edge, as a grown chooser's last tiles do.
            var view = new Node("view") { SizeDelta = new Vector2(300, 200), AnchoredPosition = new Vector2(0, -415) };
            var bar = new Node("bar") { SizeDelta = new Vector2(120, 60), AnchoredPosition = new Vector2(0, -600) };
            bar.AddComponent<Image>();
            bar.AddComponent<Button>();
            view.AddComponent<Image>().color = new Color(1, 1, 1, 0.1f);
            view.AddComponent<RectMask>();
            var content = new Node("content", view) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
            for (int i = 0; i < 6; i++)
            {
                // Slots of 300 exceed the view's 200, so no row fits whole. The view covers canvas
                // y 955..1155, and row 1's centre lies at 1405 before scrolling, below the bar's
                // at 1240. Sorted by bare position, the bar would come before row 1.
                var row = new Node("row" + i, content) { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), SizeDelta = new Vector2(280, 290), AnchoredPosition = new Vector2(0, -150 - 300 * i) };
                row.AddComponent<Image>();
                row.AddComponent<Button>();
            }
            scroll = view.AddComponent<DragScroll>();
            scroll.content = content;
            scroll.ContentHeight = 1800;
        });
        host.Start("T");
        host.Frame();
        Assert.Equal(7, Focus.LiveControls().Count);
        // Row by row, each scrolled in on its turn, and only then the bar below the list.
        foreach (var name in new[] { "row0", "row1", "row2", "row3", "row4", "row5", "bar" })
        {
            host.Key(Keys.Tab);
            Assert.Equal(name, Focus.CurrentNode?.Name);
        }
        Assert.True(scroll.Offset > 0);
    }
}

public class PadTests
{
    [Fact]
    public void A_held_direction_presses_at_once_then_after_a_pause_then_steadily()
    {
        // Update is called once a frame with the held button or null, and returns a button only on
        // frames that count as a press.
        var repeat = new PadRepeat();
        var presses = new List<int>();
        for (int frame = 0; frame < 60; frame++)
            if (repeat.Update(PadButton.Down, 1f / 60) != null) presses.Add(frame);
        // 0 s, then 0.35 s, then every 0.09 s (5 or 6 frames).
        Assert.Equal([0, 21], presses.Take(2));
        // Pairs each press from the third on with the one before it. A gap of 0.09 s is 5.4 frames
        // at 60 a second, so it falls on 5 or 6.
        Assert.All(presses.Skip(2).Zip(presses.Skip(1)), p => Assert.InRange(p.First - p.Second, 5, 6));
        // One press at frame 0, one at 21, and seven repeats in the 38 frames left (7 × 5.4 =
        // 37.8).
        Assert.Equal(9, presses.Count);
        // Letting go clears the hold, so the next direction presses at once instead of waiting out
        // a pause.
        Assert.Null(repeat.Update(null, 1f / 60));
        Assert.Equal(PadButton.Left, repeat.Update(PadButton.Left, 1f / 60));
    }

    /// <summary>
    /// The axis that leans further decides, and y grows downwards: (-0.6, 0.5) is Left, (0.1, 0.7)
    /// is Down. With neither axis far enough out the answer is null.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.3f, null)]
    [InlineData(0.9f, 0.1f, PadButton.Right)]
    [InlineData(-0.6f, 0.5f, PadButton.Left)]
    [InlineData(0.1f, 0.7f, PadButton.Down)]
    [InlineData(0f, -1f, PadButton.Up)]
    public void The_stick_leans_one_way_past_half(float x, float y, PadButton? way) => Assert.Equal(way, GamePad.StickDirection(x, y));

    [Fact]
    public void The_pad_reaches_the_game_as_its_keys()
    {
        using var host = HeadlessHost.Create(persist: false);
        var seen = new List<string>();
        Scenes.Register("T", () => new Node("Canvas").AddComponent<Listener>().Seen = seen);
        host.Start("T");
        host.Pad(PadButton.A);
        host.Pad(PadButton.B);
        host.Pad(PadButton.RightShoulder);
        // Half a second holds the presses at 0, 0.35 and 0.44 s; the next would come at 0.53 s.
        // That makes three ups.
        host.PadHold(PadButton.Up, 0.5f);
        Assert.Equal(["enter", "back", "next", "up", "up", "up"], seen);
    }

    private sealed class Listener : Component
    {
        /// <summary>
        /// The test replaces this list with its own, so it can read the keys without a reference to
        /// the component.
        /// </summary>
        public List<string> Seen = new();
        protected override void Update()
        {
            foreach (var k in Keys.All) if (PuzzleTrio.Engine.Input.GetKeyDown(k)) Seen.Add(k);
        }
    }
}
