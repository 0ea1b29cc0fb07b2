/*
 * Plays a drag-merge game up to a pause whose dialog is held back by an interstitial, and presses
 * return twice more during the ad. Closing the ad must release a single dialog. The test then
 * leaves through that dialog's home button, checks that the game was saved, and enters it again to
 * compare the board with the text taken before the pause.
 */
using PuzzleTrio.Engine.Hosting;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Promotion;

/// <summary>A pause dialog that waits behind its interstitial while the player keeps pressing.</summary>
public class PauseBehindAdTests
{
    [Fact]
    public void Return_pressed_again_while_the_pause_waits_behind_its_ad_opens_one_pause_and_the_game_stays_saved()
    {
        using var host = AdsFixture.Boot(zones: "DialogPause,IN,60", beforeHome: () => Prefs.SetInt(M003.KEY_GUIDE, 1));
        host.Tap(HeadlessHost.CenterOf(host.Get(Tile(4))));
        host.Run(2f);
        var g = World.FindObjectOfType<G003>()!;
        host.Drag(HeadlessHost.CenterOf(g.bloodList[0]!.node), HeadlessHost.CenterOf(g.blocks[0]!.node));
        // The board text is taken only once the move has settled, since a snapshot from the middle
        // of a move could not match the board after the return.
        Assert.True(host.RunUntil(() => !g.IsBusy, 10f));
        string board = g.Model.BoardToText();
        Assert.True(AdsFixture.InterstitialReady(host, "DialogPause"));

        var chooser = Chooser(host);
        host.Tap(chooser.m_btn_return.node.Path);
        host.Run(0.3f);
        Assert.NotNull(host.Find("AdOverlay/Interstitial"));
        // The ad on screen: presses reach the game underneath only through back and the return action.
        chooser.OnClickReturn();
        chooser.OnClickReturn();
        AdsFixture.CloseInterstitial(host, click: false);
        host.Run(0.5f);
        Assert.Single(DialogManager.GetInstance()!.Open, d => d.child.GetComponent<Pause>() != null);
        // The line above counts pause dialogs only; this one rules out a further dialog of another
        // kind.
        Assert.Single(DialogManager.GetInstance()!.Open);

        host.Tap(HeadlessHost.CenterOf(World.FindObjectOfType<Pause>()!.m_btn_home!.node));
        host.Run(3f);
        Assert.True(chooser.gamelist.ActiveInHierarchy);
        Assert.Null(World.FindObjectOfType<Pause>());
        Assert.True(GM.GetInstance().HasSavedGame(M003.GAME_ID));
        host.Tap(HeadlessHost.CenterOf(host.Get(Tile(4))));
        host.Run(1f);
        Assert.Equal(board, g.Model.BoardToText());
        Assert.Equal(0, World.ExceptionCount);
    }
}
