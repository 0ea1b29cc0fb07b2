/*
 * Checks a CachedLayer, which keeps its children as a picture and draws that instead of the
 * children. Open builds the scene, steps a frame and draws once, so each test starts with the
 * picture made and no damage pending. A test then changes something, calls Frame to work out the
 * damage, reads DrawList.DamageRects, and calls Draw. Layer.Redraws tells whether the picture was
 * made again or reused. Node positions have y up from the centre, while damage rectangles have y
 * down from the canvas's top left.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Engine.Tests.Rendering;

public class CachedLayerTests
{
    // A 300 × 300 layer at the canvas centre holding two cells, and a box outside it.
    private static (HeadlessHost host, CachedLayer layer, Image cell, Node other) Open()
    {
        var host = HeadlessHost.Create(persist: false);
        // Filled in by the scene factory, which runs inside host.Start, so they are set before
        // Open returns.
        CachedLayer layer = null!; Image cell = null!; Node other = null!;
        Scenes.Register("L", () =>
        {
            var root = new Node("Canvas");
            // Takes no pointer hits, so that a raycast between the cells finds nothing instead of
            // the background.
            new Node("bg", root) { SizeDelta = new Vector2(720, 1280) }.AddComponent<Image>().raycastTarget = false;
            var board = new Node("board", root) { SizeDelta = new Vector2(300, 300) };
            layer = board.AddComponent<CachedLayer>();
            cell = new Node("cell", board) { SizeDelta = new Vector2(100, 100), AnchoredPosition = new Vector2(-75, 75) }.AddComponent<Image>();
            new Node("cell2", board) { SizeDelta = new Vector2(100, 100), AnchoredPosition = new Vector2(75, -75) }.AddComponent<Image>();
            other = new Node("other", root) { SizeDelta = new Vector2(100, 100), AnchoredPosition = new Vector2(0, -500) };
            other.AddComponent<Image>();
        });
        host.Start("L");
        // Frame has to come before Draw, because it gathers what Draw then paints. This first draw
        // is the one that brings Redraws to 1.
        host.Frame();
        host.Draw();
        return (host, layer, cell, other);
    }

    [Fact]
    public void A_moving_layer_is_drawn_from_its_picture_and_damages_only_where_it_was_and_is()
    {
        var (host, layer, _, _) = Open();
        using var _h = host;
        Assert.Equal(1, layer.Redraws);
        layer.node.AnchoredPosition += new Vector2(0, -5);
        host.Frame();
        Assert.True(host.NeedsRedraw);
        Assert.False(DrawList.FullDamage);
        // Canvas top-left: the layer spans x 210..510, y 490..795 over both places; the box is at y 1090.
        Assert.Contains(DrawList.DamageRects, r => r.Contains(new Vector2(360, 500)) && r.Contains(new Vector2(360, 792)));
        Assert.DoesNotContain(DrawList.DamageRects, r => r.Contains(new Vector2(360, 1140)));
        host.Draw();
        // Moving the layer changes only where the picture goes, so the count stays at 1.
        Assert.Equal(1, layer.Redraws);
    }

    [Fact]
    public void A_change_inside_redraws_that_part_of_the_picture_once()
    {
        var (host, layer, cell, _) = Open();
        using var _h = host;
        cell.color = Color.FromRgb(255, 0, 0);
        host.Frame();
        Assert.True(host.NeedsRedraw);
        Assert.False(DrawList.FullDamage);
        // Cell centre: 360 - 75 = 285 across and 640 - 75 = 565 down. The other cell lies at 435,
        // 715, so damage to the whole layer would fail the next assert.
        Assert.Contains(DrawList.DamageRects, r => r.Contains(new Vector2(285, 565)));
        Assert.DoesNotContain(DrawList.DamageRects, r => r.Contains(new Vector2(435, 715))); // the other cell
        host.Draw();
        Assert.Equal(2, layer.Redraws);
        // A frame without changes must leave nothing to draw, or the picture would be made again
        // each time.
        host.Frame();
        Assert.False(host.NeedsRedraw);
        host.Draw();
        Assert.Equal(2, layer.Redraws);
    }

    [Fact]
    public void Pointer_hits_reach_what_is_inside_the_layer_where_it_really_is()
    {
        var (host, layer, cell, other) = Open();
        using var _h = host;
        Assert.Same(cell.node, DrawList.Raycast(new Vector2(-75, 75)));
        Assert.Null(DrawList.Raycast(new Vector2(-75, -75))); // between the cells: the layer itself takes nothing
        Assert.Same(other, DrawList.Raycast(new Vector2(0, -500)));
        layer.node.AnchoredPosition += new Vector2(0, 0.5f); // below a pixel: drawn where it was, hit where it is
        Assert.Same(cell.node, DrawList.Raycast(new Vector2(-75, 124.8f)));
    }

    [Theory]
    [InlineData(false, 3)] // the background, the layer and the marker
    [InlineData(true, 2)]  // the layer hides the background
    public void Over_an_opaque_layer_a_changed_region_draws_nothing_that_lies_beneath_it(bool opaque, int draws)
    {
        var (host, layer, _, _) = Open();
        using var _h = host;
        layer.opaque = opaque;
        // Added last under the canvas, so it is drawn above the layer. It sits in the gap between
        // the cells and stays there after moving 10 to the right.
        var marker = new Node("marker", World.Roots[0]) { SizeDelta = new Vector2(20, 20) };
        marker.AddComponent<Image>();
        host.Frame();
        // Uses up the damage from the new marker and from setting opaque, leaving only the move to
        // be measured.
        host.Draw();
        marker.AnchoredPosition = new Vector2(10, 0);
        host.Frame();
        Assert.True(host.NeedsRedraw);
        var renderer = new NullRenderer();
        // The count is reset for each region, so the expected number holds for every one
        // separately. The layer counts as one command because its picture is drawn, not its cells.
        foreach (var region in DrawList.DamageRects) { renderer.ResetCount(); host.RenderRegion(renderer, region); Assert.Equal(draws, renderer.Commands); }
        host.EndRegions();
    }
}
