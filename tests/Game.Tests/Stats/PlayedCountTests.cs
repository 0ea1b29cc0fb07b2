using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Stats;

namespace PuzzleTrio.Game.Tests.Stats;

/// <summary>The games a card says were played agree with the games the statistics page counts.</summary>
public class PlayedCountTests
{
    // Makes the first move of the game on screen and lets it play out.
    private static void FirstMove(PuzzleTrio.Engine.Hosting.HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => World.FindObjectOfType<M003>()?.IsStarted == true, 5f));
        host.Frames(2);
        var screen = World.FindObjectOfType<G003>()!;
        screen.OnClickBlock(screen.blocks[G003.GUIDE_CELL]!);
        host.Run(2f);
        Assert.Single(screen.Model.Replay!.Moves);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_merge_game_counts_on_its_card_at_its_first_move_even_when_it_was_opened_in_an_earlier_run(bool restart)
    {
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-played-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = StartFromSplash(dir, realGames: true))
            {
                if (!restart) { FirstMove(host); Assert.Equal(1, GameList.PlayCount(4)); }
                else Assert.True(host.RunUntil(() => World.FindObjectOfType<M003>()?.IsStarted == true, 5f));
            }
            if (restart)
            {
                // Opened and left untouched: the next run finds it saved, and its first move is still a game played.
                using var host = StartFromSplash(dir, realGames: true);
                Assert.True(host.RunUntil(() => host.Find("MainScene") != null, 5f));
                host.Frames(3);
                if (World.FindObjectOfType<G003>() == null) host.Tap(Tile(4));
                FirstMove(host);
                Assert.Equal(1, GameList.PlayCount(4));
                // The page counts the game in progress as the card does.
                Assert.Equal(1, StatsPage.AllGames(4, GameHistory.Read(4)));
                Assert.Contains("Played 1", GameList.StatsLine(4));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
