/*
 * Tests the bookkeeping kept beside reward payments, in which an entry compares what was earned
 * with what was paid. One test goes through the real level-up dialog and its video; the others
 * call `RewardLedger` directly on a bare host without persistence. They read the book back to find
 * double payments, unpaid rewards, and totals that survive the dropping of old entries. The last
 * one stores damaged text first and checks that a payment still succeeds.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.Promotion;

/// <summary>The reward ledger: written beside each payment, bounded, and never in the way of a payment when damaged.</summary>
public class RewardLedgerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // tapped in the frame the dialog appears, before it has set its offer up
    public void A_level_up_video_watched_to_its_end_is_earned_and_paid_in_full(bool atOnce)
    {
        using var host = AdsFixture.Boot();
        Assert.True(AdsFixture.VideoReady(host));
        // One point above the first level's requirement, enough to bring up the level-up dialog.
        GM.GetInstance().AddExp(PuzzleTrio.Game.Core.Configs.TPlayers["1"].Exp + 1);
        Assert.True(host.RunUntil(() => HeadlessHost.FindByName("DialogLevelup") is { ActiveInHierarchy: true }, 3));
        var dialog = HeadlessHost.FindByName("DialogLevelup")!;
        if (atOnce) dialog.GetComponent<LevelUp>()!.OnClickVideo();
        else
        {
            host.Run(0.5f);
            host.Tap(HeadlessHost.CenterOf(dialog.Find("btnVideo")!));
        }
        AdsFixture.WatchToEnd(host);
        host.Run(1f);

        var book = RewardLedger.Read();
        var level = Assert.Single(book.Entries, e => e.Kind == RewardLedger.LevelUp);
        var video = Assert.Single(book.Entries, e => e.Kind == RewardLedger.LevelUpVideo);
        // The level's own reward and the video's are separate entries, and both must balance for
        // nothing to remain owed.
        Assert.Equal(level.Earned, level.Paid);
        Assert.True(video.Earned > 0);
        Assert.Equal(video.Earned, video.Paid);
        Assert.Empty(book.Owed);
    }

    [Fact]
    public void A_second_payment_for_one_collect_shows_as_paid_twice()
    {
        using var host = HeadlessHost.Create(persist: false);
        RewardLedger.Collect(RewardLedger.Task, "7_20260302", 20);
        Assert.False(RewardLedger.Read().Entries.Single().Over);
        // Same kind and key as before, so this counts as a repeat and not as a new reward. The
        // excess is the whole second payment, 20.
        RewardLedger.Collect(RewardLedger.Task, "7_20260302", 20);
        var e = RewardLedger.Read().Entries.Single();
        Assert.True(e.Over);
        Assert.Equal(20, RewardLedger.Read().Of(RewardLedger.Task).Over);
    }

    [Fact]
    public void A_video_given_up_unpaid_counts_as_short_and_stays_in_the_totals_after_the_window_rolls_on()
    {
        using var host = HeadlessHost.Create(persist: false);
        RewardLedger.Earn(RewardLedger.Video, "v1", 10);
        Assert.Single(RewardLedger.Read().Owed);
        // Giving up closes the open entry without a payment, which turns the 10 owed into 10
        // short.
        RewardLedger.GiveUp(RewardLedger.Video, "v1");
        Assert.True(RewardLedger.Read().Entries.Single().Short);
        // The key repeats, yet each `CollectNew` counts as a payment of its own. Three windows'
        // worth pushes old entries out, so the video's 10 must be found in the totals while the
        // entry list stays bounded.
        for (int i = 0; i < 3 * RewardLedger.Window; i++) RewardLedger.CollectNew(RewardLedger.Hint, "c1", 1);
        var book = RewardLedger.Read();
        Assert.True(book.Entries.Count <= RewardLedger.Window + RewardLedger.MaxOpen);
        Assert.Equal(10, book.Of(RewardLedger.Video).Short);
        Assert.Equal(3 * RewardLedger.Window, book.Of(RewardLedger.Hint).Paid);
    }

    /// <summary>
    /// Covers an empty text, a different header number, missing fields, a negative amount, a
    /// non-numeric field and plain noise.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ledger 2\n")]
    [InlineData("ledger 1\ne 1 task a 10\n")]
    [InlineData("ledger 1\ne 1 task a -10 0 o\n")]
    [InlineData("ledger 1\ntotal task 1 2 3\n")]
    [InlineData("ledger 1\ne x task a 1 1 c\n")]
    [InlineData("\u0000\u0001 noise")]
    public void A_damaged_ledger_starts_over_and_the_payment_still_goes_through(string stored)
    {
        using var host = HeadlessHost.Create(persist: false);
        Prefs.SetString(RewardKeys.Ledger, stored);
        int before = GM.GetInstance().Diamond;
        // Puts the diamonds and their ledger entry into one batch of preference writes, so the
        // damaged ledger is met in the middle of a payment.
        using (Prefs.Batch())
        {
            GM.GetInstance().AddDiamond(20);
            RewardLedger.Collect(RewardLedger.Achievement, "s101", 20);
        }
        Assert.Equal(before + 20, GM.GetInstance().Diamond);
        var e = Assert.Single(RewardLedger.Read().Entries);
        // A single entry with 20 earned and 20 paid shows that nothing from the damaged text was
        // carried over.
        Assert.Equal((20L, 20L), (e.Earned, e.Paid));
        // Empty text is left out, as only a non-empty damaged ledger has to be reported in the
        // log.
        if (stored.Length > 0) Assert.Contains(host.LogLines.Lines, l => l.Message.Contains(RewardKeys.Ledger));
    }
}
