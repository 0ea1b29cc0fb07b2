/*
 * Checks which parts of the canvas are marked for redrawing after a change, and when a frame needs
 * no drawing at all. Frame works out the damage, which is read from NeedsRedraw and the static
 * DrawList, and Draw paints it and so clears it. A test therefore paints the pending first
 * picture, makes one change, runs a frame and looks at the damage. Nodes are placed from the
 * canvas centre with y up, while damage rectangles count from the top left with y down: node
 * (-200, 400) is canvas (160, 240).
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Engine.Tests.Rendering;

public class DamageTests
{
    // Two boxes far apart and a label; canvas 720 × 1280, centre origin for nodes.
    private static (HeadlessHost host, Node a, Node b, Text label) Open()
    {
        var host = HeadlessHost.Create(persist: false);
        // Filled in by the scene builder during Start; null until then.
        Node a = null!, b = null!; Text label = null!;
        Scenes.Register("T", () =>
        {
            var root = new Node("Canvas");
            new Node("bg", root) { SizeDelta = new Vector2(720, 1280) }.AddComponent<Image>();
            a = new Node("a", root) { SizeDelta = new Vector2(100, 100), AnchoredPosition = new Vector2(-200, 400) };
            a.AddComponent<Image>();
            b = new Node("b", root) { SizeDelta = new Vector2(100, 100), AnchoredPosition = new Vector2(200, -400) };
            b.AddComponent<Image>();
            var t = new Node("label", root) { SizeDelta = new Vector2(200, 40), AnchoredPosition = new Vector2(0, 0) };
            label = t.AddComponent<Text>();
            label.text = "12";
        });
        host.Start("T");
        // Runs a frame without drawing, so the scene is handed over with its first, whole redraw
        // still to be painted.
        host.Frame();
        return (host, a, b, label);
    }

    /// <summary>
    /// Paints what is pending and insists that there was something. Damage checked afterwards then
    /// comes from the test's own change and not from the first picture.
    /// </summary>
    private static void Rendered(HeadlessHost host) { Assert.True(host.NeedsRedraw); host.Draw(); }

    [Fact]
    public void The_first_frame_is_whole_and_an_unchanged_frame_needs_nothing()
    {
        var (host, _, _, _) = Open();
        // The host comes out of a tuple, which cannot be declared with using, so a second variable
        // takes care of disposing it.
        using var _h = host;
        Assert.True(host.NeedsRedraw);
        Assert.True(DrawList.FullDamage);
        host.Draw();
        host.Frame();
        Assert.False(host.NeedsRedraw);
    }

    [Fact]
    public void A_slide_below_a_pixel_a_frame_redraws_once_per_pixel_crossed_and_is_hit_where_it_really_is()
    {
        var (host, a, _, _) = Open();
        using var _h = host;
        Rendered(host);
        var redrawn = new List<int>();
        for (int f = 1; f <= 12; f++)
        {
            // A quarter of a pixel down each frame makes a whole pixel on every fourth, so nothing
            // needs painting on the frames between.
            a.AnchoredPosition += new Vector2(0, -0.25f);
            host.Frame();
            if (host.NeedsRedraw) { redrawn.Add(f); host.Draw(); }
        }
        Assert.Equal([4, 8, 12], redrawn);
        // Pointer hits follow the real place: 3.25 px down while it is still drawn 3 px down, its
        // bottom edge is at 346.75, below the drawn one at 347.
        a.AnchoredPosition += new Vector2(0, -0.25f);
        host.Frame();
        Assert.False(host.NeedsRedraw);
        // Raycast takes centre-based coordinates with y up, unlike the damage rectangles. The
        // point 346.9 lies inside the real box but just below the drawn one, so a hit proves that
        // the unrounded place is used.
        Assert.Same(a, DrawList.Raycast(new Vector2(-200, 346.9f)));
    }

    [Theory]
    [InlineData("turn")]
    [InlineData("squash")]
    public void A_turn_or_squash_below_a_pixel_a_frame_redraws_when_a_corner_has_moved_a_pixel(string how)
    {
        // The 100 px box's corners move about 0.17 px a frame either way: a whole pixel every sixth frame.
        var (host, a, _, _) = Open();
        using var _h = host;
        Rendered(host);
        var redrawn = new List<int>();
        for (int f = 1; f <= 18; f++)
        {
            // A corner is 50 px from the centre on each axis. Turning by 0.2 degrees shifts it by
            // 50 × 0.0035 = 0.175 px, and so does a scale step of 0.0035. Five frames give 0.87 px
            // and six give 1.05, hence the redraw on the sixth.
            if (how == "turn") a.LocalRotation += 0.2f;
            else a.LocalScale = new Vector3(1 + 0.0035f * f, 1 - 0.0035f * f, 1);
            host.Frame();
            if (host.NeedsRedraw) { redrawn.Add(f); host.Draw(); }
        }
        Assert.Equal([6, 12, 18], redrawn);
    }

    [Fact]
    public void Moving_one_box_damages_where_it_was_and_where_it_is_and_nothing_else()
    {
        var (host, a, _, _) = Open();
        using var _h = host;
        Rendered(host);
        a.AnchoredPosition += new Vector2(300, 0); // from x 110..210 to 410..510 (top-left canvas), y 190..290
        host.Frame();
        Assert.True(host.NeedsRedraw);
        Assert.False(DrawList.FullDamage);
        var rects = DrawList.DamageRects;
        // Old and new place stay two rectangles. One merged rectangle would also repaint the
        // untouched strip between them.
        Assert.Equal(2, rects.Count);
        // The box's top is at 190, so this leaves room for a margin of up to 10 around it.
        Assert.All(rects, r => Assert.InRange(r.Y, 180, 200));
        Assert.Contains(rects, r => r.Contains(new Vector2(160, 240)));
        Assert.Contains(rects, r => r.Contains(new Vector2(460, 240)));
        Assert.DoesNotContain(rects, r => r.Contains(new Vector2(560, 1040))); // b, untouched
        host.Draw();
        host.Frame();
        Assert.False(host.NeedsRedraw);
    }

    [Fact]
    public void A_region_drawn_over_from_outside_is_redrawn_once_on_the_next_frame()
    {
        // A diagnostic overlay drawn over the window leaves its pixels there until the scene repaints them.
        var (host, _, _, _) = Open();
        using var _h = host;
        Rendered(host);
        // Reports a rectangle in canvas coordinates as dirty although no node has changed. It
        // takes effect with the next frame.
        DrawList.Touch(new Rect(0, 0, 150, 60));
        host.Frame();
        Assert.True(host.NeedsRedraw);
        Assert.False(DrawList.FullDamage);
        // Two opposite corners in the same rectangle show that the whole touched area is covered.
        Assert.Contains(DrawList.DamageRects, r => r.Contains(new Vector2(1, 1)) && r.Contains(new Vector2(149, 59)));
        Assert.DoesNotContain(DrawList.DamageRects, r => r.Contains(new Vector2(460, 640)));
        host.Draw();
        host.Frame();
        Assert.False(host.NeedsRedraw);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("color")]
    [InlineData("size")]
    public void A_change_of_content_damages_that_graphic(string what)
    {
        var (host, a, _, label) = Open();
        using var _h = host;
        Rendered(host);
        switch (what)
        {
            case "text": label.text = "1,024"; break;
            case "color": a.GetComponent<Image>()!.color = Color.FromRgb(255, 0, 0); break;
            case "size": a.SizeDelta = new Vector2(140, 140); break;
        }
        host.Frame();
        Assert.True(host.NeedsRedraw);
        Assert.False(DrawList.FullDamage);
        // The label's centre for the text case, the centre of a for the other two.
        var point = what == "text" ? new Vector2(360, 640) : new Vector2(160, 240);
        Assert.Contains(DrawList.DamageRects, r => r.Contains(point));
    }

    [Theory]
    // Points (canvas, top-left): a's place 160,240; b's 560,1040; the label's 360,640.
    [InlineData("vanish", 160, 240, 560, 1040)]
    [InlineData("appear", 160, 240, 560, 1040)]
    [InlineData("reorder", 560, 1040, 160, 240)]
    public void Something_appearing_vanishing_or_changing_place_in_the_order_damages_only_its_own_region(string what, float x, float y, float untouchedX, float untouchedY)
    {
        var (host, a, _, label) = Open();
        using var _h = host;
        Rendered(host);
        switch (what)
        {
            case "vanish": a.SetActive(false); break;
            // A child without an offset sits at its parent's centre, so the new box appears at
            // 160,240, inside a.
            case "appear": new Node("new", a) { SizeDelta = new Vector2(40, 40) }.AddComponent<Image>(); break;
            // The children are bg, a, b and label, at 0 to 3. Moving the label to 2 pushes b to 3,
            // and the damage is expected at b's place although b itself was not touched.
            case "reorder": label.node.SetSiblingIndex(2); break; // now drawn before b
        }
        host.Frame();
        Assert.True(host.NeedsRedraw);
        Assert.False(DrawList.FullDamage);
        Assert.Contains(DrawList.DamageRects, r => r.Contains(new Vector2(x, y)));
        Assert.DoesNotContain(DrawList.DamageRects, r => r.Contains(new Vector2(untouchedX, untouchedY)));
        host.Draw();
        host.Frame();
        Assert.False(host.NeedsRedraw);
    }

    [Fact]
    public void Changes_covering_most_of_the_canvas_redraw_it_whole()
    {
        var (host, _, _, _) = Open();
        using var _h = host;
        Rendered(host);
        // The scene's root is the first root in the world, and the background is its first child.
        World.Roots[0].Children[0].SetActive(false); // the full-canvas background
        host.Frame();
        Assert.True(host.NeedsRedraw);
        Assert.True(DrawList.FullDamage);
    }

    // Canvas 720 x 1280: a panel of 620 x 800 (a dialog popping in) is 54 % of it; the boxes stay apart.
    [Theory]
    [InlineData(new[] { 620f, 800f }, false)]            // one region over half the canvas: drawn clipped, fewer pixels
    [InlineData(new[] { 700f, 1200f }, true)]            // one region of nearly all of it: whole
    [InlineData(new[] { 420f, 580f, 420f, 580f }, true)] // two regions over half of it: one whole pass
    [InlineData(new[] { 300f, 400f, 300f, 400f }, false)]
    public void One_large_change_is_drawn_in_its_region_and_several_over_half_the_canvas_whole(float[] sizes, bool whole)
    {
        var (host, a, b, _) = Open();
        using var _h = host;
        // Two panels 580 high need room: centred at 300 and -330 they cover 10..590 and -620..-40,
        // which leaves 50 between them. A single panel stays in the middle.
        a.AnchoredPosition = new Vector2(0, sizes.Length > 2 ? 300 : 0);
        b.AnchoredPosition = new Vector2(0, -330);
        Rendered(host);
        a.SizeDelta = new Vector2(sizes[0], sizes[1]);
        if (sizes.Length > 2) b.SizeDelta = new Vector2(sizes[2], sizes[3]);
        host.Frame();
        Assert.True(host.NeedsRedraw);
        // Shares of the canvas in the four cases: 54 % in one region, 91 % in one, 53 % in two and
        // 26 % in two. The first and third are nearly equal, so the number of regions counts as
        // well as the area.
        Assert.Equal(whole, DrawList.FullDamage);
        // Sizes come in pairs, so half their count is the number of panels, and each must keep a
        // rectangle of its own.
        if (!whole) Assert.Equal(sizes.Length / 2, DrawList.DamageRects.Count);
    }

    [Theory]
    [InlineData(true, 1f, 0)]   // a round glow looks the same at any angle: turning it redraws nothing
    [InlineData(true, 0.5f, 12)] // half filled, the cut turns with it
    [InlineData(false, 1f, 12)]
    public void A_turning_image_redraws_only_when_its_picture_changes_with_the_angle(bool round, float fill, int redraws)
    {
        var (host, a, _, _) = Open();
        using var _h = host;
        var img = a.GetComponent<Image>()!;
        img.sprite = new Sprite("glow", 8, 8, _ => { }) { SameAtAnyAngle = round };
        // The fill method matters only below a full amount: at 0.5 the image ends in a straight
        // cut, which shows the angle even on a round sprite.
        img.fillMethod = FillMethod.Vertical;
        img.fillAmount = fill;
        a.AnchoredPosition += new Vector2(0.3f, 0.3f); // turned about a place off the pixel grid
        host.Frame();
        // Paints the new sprite and place first, so that the count below starts from an unchanged
        // picture.
        Rendered(host);
        int redrawn = 0;
        for (int f = 1; f <= 12; f++)
        {
            // At 7.5 degrees a corner of the box moves more than 6 px, so a picture that depends
            // on the angle is due on each of the 12 frames.
            a.LocalRotation += 7.5f;
            host.Frame();
            if (host.NeedsRedraw) { redrawn++; host.Draw(); }
        }
        Assert.Equal(redraws, redrawn);
    }
}
