/*
 * Covers the view of one block and the pool that owns such views. Label and colour are worked out
 * from the number alone. Create places a view at a board index, Free hides it and puts it in a
 * queue, and a later Create takes the view that was freed first. A click travels from the block to
 * the pool's Clicked callback only when the model's state lets it through, so the click test puts
 * a model on the root.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;

namespace PuzzleTrio.Game.Tests.TapMerge;

public class G00201Tests
{
    /// <summary>
    /// K counts units of 8192 and M units of 1 &lt;&lt; 23: 1 &lt;&lt; 22 is 512 * 8192, hence
    /// 512K, and 1 &lt;&lt; 30 is 128 units of M.
    /// </summary>
    [Theory]
    [InlineData(2, "2")]
    [InlineData(4096, "4096")]
    [InlineData(8192, "1K")]
    [InlineData(1 << 22, "512K")]
    [InlineData(1 << 23, "1M")]
    [InlineData(1 << 30, "128M")]
    public void Labels_stay_within_four_characters(int number, string label)
    {
        Assert.Equal(label, G00201.ExNumber(number));
    }

    /// <summary>
    /// 1024 is 2 to the 10th, so it takes entry 10 of 18 colours, but with 6 colours it stops at
    /// the last one, 5.
    /// </summary>
    [Theory]
    [InlineData(2, 18, 1)]
    [InlineData(4, 18, 2)]
    [InlineData(1024, 18, 10)]
    [InlineData(1024, 6, 5)]
    [InlineData(1, 18, 0)]
    public void A_number_takes_the_colour_of_its_exponent_or_the_last_one(int number, int colours, int entry)
    {
        Assert.Equal(entry, G00201.ColorEntry(number, colours));
    }

    [Fact]
    public void A_view_returned_twice_is_pooled_once_and_handed_out_again_oldest_first()
    {
        using var host = HeadlessHost.Create(persist: false);
        TapMergeTemplates.Register();
        var root = new Node("root");
        var pool = new G00201Pool();
        var a = pool.Create(2, 30, root)!;
        var b = pool.Create(4, 31, root)!;

        pool.Free(a);
        // The second call must add nothing, or one view would later be handed to two blocks.
        pool.Free(a);
        pool.Free(b);

        Assert.Equal(2, pool.Count);
        Assert.False(a.node.ActiveSelf);
        var again = pool.Create(8, 0, root)!;
        Assert.Same(a, again);
        Assert.True(again.node.ActiveSelf);
        Assert.Equal((8, 0), (again.Number, again.Index));
        Assert.Equal(G00201.CellPosition(0), again.node.AnchoredPosition);
    }

    [Fact]
    public void A_tapped_block_reports_only_while_a_prop_is_chosen_and_nothing_moves()
    {
        using var host = HeadlessHost.Create(persist: false);
        TapMergeTemplates.Register();
        var root = new Node("root");
        var model = root.AddComponent<M002>();
        host.Frame();
        var pool = new G00201Pool();
        var block = pool.Create(2, 30, root)!;
        int taps = 0;
        pool.Clicked = _ => taps++;

        // Not paused, then paused with a shot playing, then paused and still: the third click is
        // the one that counts.
        block.OnClick();
        model.IsPuase = true;
        model.IsPlaying = true;
        block.OnClick();
        model.IsPlaying = false;
        block.OnClick();

        Assert.Equal(1, taps);
    }
}
