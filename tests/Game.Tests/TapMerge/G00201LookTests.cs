/*
 * Checks two links of the tile look: every palette entry, reached through the number 1 << e,
 * yields a rim with enough contrast to white, and a view that is given a number puts that same rim
 * on its text.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Games.TapMerge;

namespace PuzzleTrio.Game.Tests.TapMerge;

public class G00201LookTests
{
    [Fact]
    public void Every_tile_colour_gets_a_rim_that_keeps_its_white_number_readable()
    {
        using var host = HeadlessHost.Create();
        for (int e = 0; e < G00201Template.Palette.Length; e++)
        {
            int number = 1 << e;
            var tile = G00201.ColorOf(number, G00201Template.Palette);
            float rim = G00201.Contrast(Color.White, G00201.OutlineOf(tile));
            Assert.True(rim >= 4.5f, $"{number}: white on its rim has contrast {rim:0.0}");
        }

        var view = G00201Template.BuildBlock(null).GetComponent<G00201>()!;
        view.setNum(8);
        Assert.Equal(G00201.OutlineOf(G00201.ColorOf(8, G00201Template.Palette)), view.txt_number!.outlineColor);
    }
}
