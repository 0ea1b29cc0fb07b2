/*
 * Checks what happens to the result panel when an interstitial sits between the continue panel and
 * the result. The game is seeded and run to the continue panel, the click there brings up the ad,
 * and the ad is closed either over the ended board or after the player has gone home. The outcome
 * is then read from the open dialogs, the home list and the saved profile.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Tests.Promotion;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.TapMerge;

/// <summary>The result panel waits behind its interstitial; the player may have left the ended board by the time the ad closes.</summary>
public class ResultBehindAdTests
{
    private const string NearlyOver = "2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .";

    /// <summary>
    /// With false the panel must open and the home list stay hidden; with true it is the reverse.
    /// The saved game must be gone and the record unchanged in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_result_panel_opens_only_over_the_ended_board_it_belongs_to(bool leftForHome)
    {
        using var host = AdsFixture.Boot(zones: "G00200,IN,60", beforeHome: () =>
        {
            Prefs.SetInt(M002.KEY_GUIDE, 1);
            var m = new M002();
            m.LoadText(NearlyOver);
            m.SetNext(16);
            GM.GetInstance().SaveGame(2, m.FormatSaved(), m.FormatTray(), 0f, -100f);
            GM.GetInstance().SetSavedGameID(M002.GAME_ID);
        });
        Assert.True(AdsFixture.InterstitialReady(host, "G00200"));
        host.Tap(HeadlessHost.CenterOf(host.Get(Tile(2))));
        host.Run(1f);
        var screen = World.FindObjectOfType<G002>()!;
        screen.Model.IsStart = true;
        Assert.True(host.RunUntil(() => World.FindObjectOfType<Finish>() != null, 20f), "no continue panel");
        // Read before the game is finished off, so the last assertion can show that ending it left
        // the record alone.
        int best = GM.GetInstance().GetScoreRecord(M002.GAME_ID);

        World.FindObjectOfType<Finish>()!.OnClickAgain();
        Assert.True(host.RunUntil(() => host.Find("AdOverlay/Interstitial") != null, 3), "no interstitial before the result");
        // The ad closes late: by then the player may have gone home.
        if (leftForHome) GlobalEventHandle.EmitDoGoHome();
        AdsFixture.CloseInterstitial(host, click: false);
        host.Run(1f);

        // Searches the whole list of open dialogs, so a result panel lying under another popup
        // would count as shown too.
        bool shown = DialogManager.GetInstance()!.Open.Any(d => d.child.GetComponent<G00200>() != null);
        Assert.Equal(!leftForHome, shown);
        Assert.Equal(leftForHome, Chooser(host).gamelist.ActiveInHierarchy);
        Assert.False(GM.GetInstance().HasSavedGame(M002.GAME_ID));
        Assert.Equal(best, GM.GetInstance().GetScoreRecord(M002.GAME_ID));
        Assert.Equal(0, World.ExceptionCount);
    }
}
