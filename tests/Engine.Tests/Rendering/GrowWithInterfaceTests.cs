/*
 * Checks how nodes, texts and rows adapt when the interface scale is raised, within the room the
 * canvas or a list allows. The scale is the static Text.InterfaceScale, so each class sets it back
 * to 1 in Dispose, which xUnit calls after every test. Nodes are built directly, without a host or
 * frames. After a change of scale or text the tests call Apply or LayOut themselves and then read
 * the sizes.
 */
namespace PuzzleTrio.Engine.Tests.Rendering;

public class GrowWithInterfaceTests : IDisposable
{
    public void Dispose() => Text.InterfaceScale = 1f;

    /// <summary>
    /// Gives a box whose offset counts from the centre of a stretched canvas, so the room on a side
    /// is half the canvas less that offset.
    /// </summary>
    private static Node Box(float w, float h, float x = 0, float y = 0)
    {
        var canvas = new Node("canvas").Stretch();
        return new Node("box", canvas) { SizeDelta = new Vector2(w, h), AnchoredPosition = new Vector2(x, y) };
    }

    // The canvas is 720 x 1280; 16 is kept free at its edges.
    [Theory]
    [InlineData(200, 100, 0, 0, 1.5f, 1.5f)]       // room to spare: the whole scale
    [InlineData(400, 300, 0, 0, 2f, 1.72f)]        // as wide as the canvas allows
    [InlineData(300, 1000, 0, 0, 2f, 1.248f)]      // as tall as it allows
    [InlineData(200, 200, 200, 0, 2f, 1.44f)]      // off centre: the near edge stops it
    [InlineData(700, 200, 0, 0, 2f, 1f)]           // already past the room: never shrunk
    [InlineData(200, 100, 0, 0, 1f, 1f)]
    public void A_node_grows_by_the_scale_as_far_as_the_canvas_lets_it(float w, float h, float x, float y, float scale, float expected)
    {
        // Set before the component is added, because adding it already applies the growth; no call
        // to Apply follows here.
        Text.InterfaceScale = scale;
        var box = Box(w, h, x, y);
        box.AddComponent<GrowWithInterface>();
        // The limit is the free room divided by the size: (720 - 32) / 400 = 1.72 and (1280 - 32)
        // / 1000 = 1.248. Off centre the nearer side counts: (360 - 16 - 200) / 100 = 1.44.
        Assert.Equal(expected, box.LayoutScale, 3);
        var r = box.LocalRect;
        var max = box.LocalToCanvasPoint(r.Max);
        // Half the canvas less the free edge is 344 by 624, with 0.01 for rounding. A box that
        // stays at 1 is let off, since one 700 wide reaches 350 before any growth.
        Assert.True(MathF.Abs(max.X) <= 344.01f && MathF.Abs(max.Y) <= 624.01f || expected == 1f, $"{max}");
    }

    [Fact]
    public void A_pop_in_animating_the_scale_does_not_move_the_growth_and_the_growth_follows_the_setting()
    {
        Text.InterfaceScale = 2f;
        var box = Box(400, 300);
        var grow = box.AddComponent<GrowWithInterface>();
        // The animation uses LocalScale and the growth LayoutScale. They multiply on the way to
        // the canvas, 0.7 × 1.72 = 1.204, so neither overwrites the other.
        box.LocalScale = new Vector3(0.7f);
        grow.Apply();
        Assert.Equal(1.72f, box.LayoutScale, 3);
        Assert.Equal(0.7f * 1.72f, box.LossyScale.X, 3);
        Text.InterfaceScale = 1f;
        grow.Apply();
        Assert.Equal(1f, box.LayoutScale);
    }

    [Fact]
    public void Grown_taller_it_takes_in_height_what_the_width_left_of_the_scale_and_gives_it_back_at_100()
    {
        Text.InterfaceScale = 2f;
        var box = Box(400, 300);
        var text = new Node("t", box) { SizeDelta = new Vector2(300, 40), AnchoredPosition = new Vector2(0, 100) };
        text.AddComponent<Text>().text = "a";
        var icon = new Node("icon", box) { SizeDelta = new Vector2(50, 50), AnchoredPosition = new Vector2(0, -100) };
        var grow = box.AddComponent<GrowWithInterface>();
        // Set after the component has applied itself once, so a second Apply is needed for it to
        // count.
        grow.taller = true;
        grow.Apply();
        // 1.72 as wide as the canvas allows; 2 / 1.72 taller on top of it.
        float v = 2f / box.LayoutScale;
        Assert.Equal(1.72f, box.LayoutScale, 3);
        // With v = 1.163 the box becomes 349 high and the text 46.5, and the text's offset grows
        // to 116.3.
        Assert.Equal((300 * v, 40 * v, 100 * v), (box.SizeDelta.Y, text.SizeDelta.Y, text.AnchoredPosition.Y), new Near());
        // An icon is moved along but not stretched: its height stays 50 while its offset grows
        // like the text's.
        Assert.Equal((50f, -100 * v), (icon.SizeDelta.Y, icon.AnchoredPosition.Y), new Near());
        Text.InterfaceScale = 1f;
        grow.Apply();
        // Compared without a tolerance: going back to 1 must restore the design sizes exactly,
        // with no rounding left over from the growth.
        Assert.Equal((300f, 40f, 100f, -100f), (box.SizeDelta.Y, text.SizeDelta.Y, text.AnchoredPosition.Y, icon.AnchoredPosition.Y));
    }

    /// <summary>
    /// Compares tuples of floats to within 0.01 in each part, since the expected values are
    /// products with a rounded factor.
    /// </summary>
    private sealed class Near : IEqualityComparer<(float, float, float)>, IEqualityComparer<(float, float)>
    {
        private static bool Eq(float a, float b) => MathF.Abs(a - b) < 0.01f;
        public bool Equals((float, float, float) a, (float, float, float) b) => Eq(a.Item1, b.Item1) && Eq(a.Item2, b.Item2) && Eq(a.Item3, b.Item3);
        public bool Equals((float, float) a, (float, float) b) => Eq(a.Item1, b.Item1) && Eq(a.Item2, b.Item2);
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode((float, float, float) o) => 0;
        public int GetHashCode((float, float) o) => 0;
    }

    [Fact]
    public void A_text_in_a_grown_node_grows_only_by_what_is_left_of_the_scale()
    {
        Text.InterfaceScale = 2f;
        var box = Box(400, 300);
        box.AddComponent<GrowWithInterface>();
        var t = new Node("t", box) { SizeDelta = new Vector2(300, 100) }.AddComponent<Text>();
        t.fontSize = 10;
        // The node already carries 1.72 of the scale, which leaves 10 × 2 / 1.72 = 11.63 for the
        // text, resolved to the whole size 11. Without the node's share it is the full 20.
        t.text = "abcd";
        // 2 / 1.72 of the design size on the node, twice it on the screen.
        Assert.Equal(11f, t.ResolvedFontSize);
        box.LayoutScale = 1f;
        Assert.Equal(20f, t.ResolvedFontSize);
    }

    [Fact]
    public void A_list_that_is_its_own_viewport_keeps_its_offset_in_range_and_says_when_it_moves()
    {
        var list = Box(100, 200);
        var scroll = list.AddComponent<DragScroll>();
        // The list is both view and content, so scrolling must not move the node itself; only the
        // offset and the event tell others about it.
        scroll.content = list;
        scroll.ContentHeight = 500;
        int moved = 0;
        scroll.Scrolled += () => moved++;
        scroll.Offset = 120;
        scroll.Offset = 120;
        // Setting the same value a second time raises no event.
        Assert.Equal((120f, 1), (scroll.Offset, moved));
        scroll.Offset = 900;
        // The furthest offset is the content less the view, 500 - 200 = 300. Values past either
        // end are clamped and still count as a move if the offset changes.
        Assert.Equal(300f, scroll.Offset);
        scroll.Offset = -5;
        Assert.Equal((0f, 3), (scroll.Offset, moved));
        Assert.Equal(Vector2.Zero, list.AnchoredPosition);
    }
}

public class SameTextSizeTests : IDisposable
{
    public void Dispose() => Text.InterfaceScale = 1f;

    /// <summary>
    /// Builds a one-line label that may shrink from size 10 down to 6 to fit its width.
    /// </summary>
    private static Text Label(Node parent, string text, float width)
    {
        var t = new Node("t", parent) { SizeDelta = new Vector2(width, 40) }.AddComponent<Text>();
        t.fontSize = 10;
        t.bestFit = true;
        t.wrap = false;
        t.minFontSize = 6;
        t.text = text;
        return t;
    }

    // Size 10 with the stand-in measurer: 5.5 units a Latin character; a grown line keeps 4 % of its box as air.
    [Theory]
    [InlineData(1f, "ab", "abcdefghij", 10f)]    // the long word fits at the design size: all stay there
    [InlineData(1f, "ab", "abcdefghijkl", 9f)]   // it fits only smaller: its neighbour comes down with it
    [InlineData(2f, "ab", "abcdef", 17f)]        // at twice the scale the short one grows only as far as the long one can
    public void A_row_of_labels_takes_the_largest_size_every_one_of_them_fits(float scale, string shortWord, string longWord, float size)
    {
        Text.InterfaceScale = scale;
        var row = new Node("row").Stretch();
        var a = Label(row, shortWord, 60);
        var b = Label(row, longWord, 60);
        var same = row.AddComponent<SameTextSize>().Add(a).Add(b);
        same.Apply();
        // A character takes 0.55 of the font size. Twelve of them need 66 at size 10 but 59.4 at
        // 9, which fits in 60. At double scale the limit is 57.6: six characters take 56.1 at 17
        // and 59.4 at 18.
        Assert.Equal((size, size), (a.ResolvedFontSize, b.ResolvedFontSize));
        // The long word no longer holds the row back, so applying again must start from the design
        // size and not from the last result.
        b.text = "x";
        same.Apply();
        Assert.True(a.ResolvedFontSize >= size, "a shorter neighbour lets the row grow again");
    }
}

public class GrowingRowsTests : IDisposable
{
    public void Dispose() => Text.InterfaceScale = 1f;

    [Fact]
    public void Rows_grow_taller_with_their_text_boxes_keep_their_spacing_in_step_and_scroll_once_past_the_list()
    {
        // A list 300 tall: a row of 100 ten below its top, a second 30 under it, each with a text and an icon.
        var list = new Node("list", new Node("canvas").Stretch()) { SizeDelta = new Vector2(200, 300) };
        var rows = new List<Node>();
        foreach (var y in new[] { 90f, -40f })
        {
            var row = new Node("row", list) { SizeDelta = new Vector2(200, 100), AnchoredPosition = new Vector2(0, y) };
            new Node("txt", row) { SizeDelta = new Vector2(150, 30), AnchoredPosition = new Vector2(10, 20) }.AddComponent<Text>().text = "x";
            new Node("icon", row) { SizeDelta = new Vector2(40, 40), AnchoredPosition = new Vector2(-70, -20) };
            rows.Add(row);
        }
        var grow = list.AddComponent<GrowingRows>();
        grow.Bind(rows);
        // At scale 1 binding moves nothing, and the rows use 10 + 100 + 30 + 100 = 240 of the 300,
        // so there is nothing to scroll.
        Assert.Equal((90f, -40f, 0f), (rows[0].AnchoredPosition.Y, rows[1].AnchoredPosition.Y, grow.Scroll!.MaxOffset));

        Text.InterfaceScale = 2f;
        grow.LayOut();
        var txt = rows[1].Find("txt")!;
        var icon = rows[1].Find("icon")!;
        // The space above and the rows doubled.
        Assert.Equal((200f, 150f - 20 - 200 - 60 - 100), (rows[1].SizeDelta.Y, rows[1].AnchoredPosition.Y));
        // Only heights and vertical offsets double. Widths and x stay, and the icon keeps its size
        // but moves from -20 to -40.
        Assert.Equal((new Vector2(150, 60), new Vector2(10, 40)), (txt.SizeDelta, txt.AnchoredPosition));
        Assert.Equal((new Vector2(40, 40), new Vector2(-70, -40)), (icon.SizeDelta, icon.AnchoredPosition));
        // The content is now 480 high in a list of 300, which leaves 180 to scroll.
        Assert.Equal(2 * (10 + 100 + 30 + 100) - 300f, grow.Scroll.MaxOffset);
        grow.Scroll.Offset = 50;
        // An offset moves the rows up by the same amount, from -230 to -180.
        Assert.Equal(150f - 20 - 200 - 60 - 100 + 50, rows[1].AnchoredPosition.Y);
    }
}
