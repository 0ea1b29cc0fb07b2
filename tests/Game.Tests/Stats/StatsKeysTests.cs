/*
 * Drives the home screen through KeyDriver, once with a pad and once without, and checks which
 * dialog is on top after each step: home to Stats, Stats to Replay, then back out one dialog at a
 * time.
 */
using PuzzleTrio.Game.Tests.Keyboard;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Stats;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Stats;

/// <summary>The statistics page and its replay are reached and left with the keys alone.</summary>
public class StatsKeysTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_keys_open_the_page_watch_the_best_game_and_leave_both(bool pad)
    {
        using var d = KeyDriver.Home(pad, () =>
        {
            HomeScreen.HomeFixture.SkipGuide();
            // A well-formed kept game with an empty move list, so its 25 end cells repeat the
            // starting ones and its start and end scores are both 0.
            Prefs.SetString(M003.KEY_REPLAY_BEST, "r1|c=1,2,3,4,5,2,3,4,5,1,3,4,5,1,2,4,5,1,2,3,5,1,2,3,4|t=1,1,1,1,1|s=0|b=0|m=|d=|e=1,2,3,4,5,2,3,4,5,1,3,4,5,1,2,4,5,1,2,3,5,1,2,3,4|es=0");
        });
        d.Choose("btnStats");
        Assert.Equal("Stats", DialogManager.GetInstance()?.Top?.Name);
        d.Choose("btnReplay");
        Assert.Equal("Replay", DialogManager.GetInstance()?.Top?.Name);
        d.Choose("speed4", 0.2f);
        Assert.Equal(4, DialogManager.GetInstance()!.Top!.GetComponent<ReplayView>()!.Speed);
        d.Back();
        d.Host.Run(1);
        Assert.Equal("Stats", DialogManager.GetInstance()?.Top?.Name);
        d.Back();
        d.Host.Run(1);
        Assert.Null(DialogManager.GetInstance()?.Top);
    }
}
