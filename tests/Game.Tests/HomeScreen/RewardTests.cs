/*
 * Checks how diamonds and level-up rewards reach the player: the coin animation and counter, the
 * level-up dialog with its video offer, and the timed video button in the menubar. Experience goes
 * in through GM, the dialog opens on a following frame, and the payment is read back from
 * GM.Diamond. A reward must be paid once however the dialog ends, whether collected, closed with
 * Back or cut off by a quit. The amounts come from the fixture's player table.
 */
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.TapMerge;

namespace PuzzleTrio.Game.Tests.HomeScreen;

public class RewardTests
{
    /// <summary>
    /// The number of coins is the gain, capped at six: 3 diamonds send 3 coins and 10 send 6. The
    /// counter still has to end at the full gain.
    /// </summary>
    [Theory]
    [InlineData(10, 6)]
    [InlineData(3, 3)]
    public void Diamonds_fly_as_at_most_six_coins_and_the_counter_changes_when_the_last_arrives(int gain, int coins)
    {
        using var host = Start(beforeHome: SkipGuide);
        var layer = host.Get("MainScene/layer");
        var counter = host.Get("MainScene/top/gold/txtGold").GetComponent<Text>()!;

        GM.GetInstance().AddDiamond(gain);
        Assert.Equal(coins, layer.ChildCount);
        // After 0.9 seconds the coins are still under way, so the label shows the old value. 2.1
        // seconds in all is enough for the last one to land and leave the layer.
        host.Run(0.9f);
        Assert.Equal("0", counter.text);
        host.Run(1.2f);
        Assert.Equal(0, layer.ChildCount);
        Assert.Equal(gain.ToString(), counter.text);
    }

    [Fact]
    public void Spending_counts_the_label_down_without_coins()
    {
        using var host = Start(beforeHome: () => { SkipGuide(); Prefs.SetInt(GM.KEY_DIAMOND, 100); });
        var counter = host.Get("MainScene/top/gold/txtGold").GetComponent<Text>()!;
        GM.GetInstance().ConsumeGEM(65);
        Assert.Equal(0, host.Get("MainScene/layer").ChildCount);
        // The label counts down over a number of frames; forty are enough to get from 100 to 35.
        host.Frames(40);
        Assert.Equal("35", counter.text);
    }

    [Fact]
    public void Level_up_opens_one_dialog_that_pays_once()
    {
        using var host = Start(beforeHome: SkipGuide);
        var gm = GM.GetInstance();
        gm.AddExp(101); // level 1 → 2; reaching 2 pays 25
        host.Frame(); // the dialog opens on the frame after the experience, once no move animates
        var dlg = World.FindObjectOfType<LevelUp>();
        Assert.NotNull(dlg);
        host.Frame();
        Assert.Equal("+25", dlg!.m_txt_awards.text);
        Assert.Equal("x2", dlg.node.Find("btnVideo/Text")!.GetComponent<Text>()!.text);
        Assert.Equal("2", host.Get("MainScene/top/btnLevel/txtLevel").GetComponent<Text>()!.text);

        var collect = dlg.node.Find("btnCancel")!.GetComponent<Button>()!;
        collect.Click();
        // The dialog is still there for a moment after the first click, so a quick second click
        // must add nothing to the 25.
        collect.Click();
        Assert.Equal(25, gm.Diamond);
        host.Run(0.5f);
        Assert.Null(World.FindObjectOfType<LevelUp>());
    }

    [Fact]
    public void Two_level_ups_before_collecting_share_one_dialog_that_pays_both_levels()
    {
        using var host = Start(beforeHome: SkipGuide);
        var gm = GM.GetInstance();
        gm.AddExp(101); // → 2 (25)
        host.Frame();
        // The dialog for level 2 is still open. Its award grows by the 19 of level 3 to 25 + 19 =
        // 44, instead of a second dialog opening on top.
        gm.AddExp(151); // → 3 (19)
        host.Frame();
        Assert.Single(World.AllNodes(), n => n.GetComponent<LevelUp>() != null);
        var dlg = World.FindObjectOfType<LevelUp>()!;
        Assert.Equal("+44", dlg.m_txt_awards.text);
        dlg.OnClickCancel();
        Assert.Equal(44, gm.Diamond);
    }

    /// <summary>
    /// The multiplier is close to 40 divided by the reward: 40 / 10 = 4 and 40 / 1 = 40. For 25 the
    /// quotient is 1.6 and for 19 about 2.1, and both give 2.
    /// </summary>
    [Theory]
    [InlineData(10, 4)]
    [InlineData(25, 2)]
    [InlineData(19, 2)]
    [InlineData(1, 40)]
    public void The_video_multiplier_lifts_small_rewards_to_about_forty(int item, int multiple)
    {
        using var host = Start(beforeHome: SkipGuide);
        // Changes the reward for reaching level 2 before the experience is added, because the
        // dialog takes its amount from this row.
        PuzzleTrio.Game.Core.Configs.TPlayers["2"].Item = item;
        GM.GetInstance().AddExp(101);
        host.Frame();
        // One frame opens the dialog and the next lets it fill in its texts.
        host.Frame();
        var dlg = World.FindObjectOfType<LevelUp>()!;
        Assert.Equal(multiple, dlg.multiple);
        Assert.Equal("x" + multiple, dlg.node.Find("btnVideo/Text")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Without_a_video_the_video_offer_shows_unavailable_and_pays_nothing()
    {
        using var host = Start(beforeHome: SkipGuide);
        GM.GetInstance().AddExp(101);
        host.Frame();
        var dlg = World.FindObjectOfType<LevelUp>()!;
        host.Frame();
        var video = dlg.node.Find("btnVideo")!;
        Assert.True(video.GetComponent<Image>()!.alpha < 1f);
        Assert.True(video.Find("unavailable")!.ActiveSelf);
        // Calls the handler directly, so the refusal must come from the handler and not only from
        // a button that looks disabled. The dialog stays open, so the plain reward can still be
        // collected.
        dlg.OnClickVideo();
        Assert.Equal(0, GM.GetInstance().Diamond);
        Assert.NotNull(World.FindObjectOfType<LevelUp>());
    }

    /// <summary>
    /// Minutes and seconds both get two digits: 245 is 4 × 60 + 5 and reads 04:05.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(245, "04:05")]
    [InlineData(300, "05:00")]
    [InlineData(600, "10:00")]
    [InlineData(0, "00:00")]
    public void Countdown_text(int seconds, string shown) => Assert.Equal(shown, BtnVideo.UpdateTime(seconds));

    /// <summary>
    /// The lock lasts 300 seconds from the stored time. At 10:00 a use at 09:58 is 120 seconds old
    /// and leaves 180, while one at 09:50 is past the limit. Without a record the button is free.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0)]
    [InlineData("09:58", false, 180)]
    [InlineData("09:50", true, 0)]
    [InlineData("23:00", true, 0)] // a record from an earlier day that lies later in the day
    public void The_video_button_resumes_its_lock_from_the_stored_time(string? usedAt, bool free, int left)
    {
        // The host's clock starts at 10:00.
        using var host = Start(beforeHome: () =>
        {
            SkipGuide();
            if (usedAt != null) GM.GetInstance().SaveVideoTimeRecord(ShortTime(usedAt));
        });
        var btn = host.Get(Bar("btnAds")).GetComponent<BtnVideo>()!;
        Assert.Equal(free, btn.isActive);
        Assert.Equal(!free, host.Get(Bar("btnAds/time")).ActiveSelf);
        if (free) return;
        Assert.Equal(left, btn.myTime);
        Assert.Equal("03:00", host.Get(Bar("btnAds/time/Text")).GetComponent<Text>()!.text);
        // Two seconds more than the 180 that were left, so the countdown has surely ended.
        host.Run(182f);
        Assert.True(btn.isActive);
        Assert.False(host.Get(Bar("btnAds/time")).ActiveSelf);
    }

    [Fact]
    public void A_damaged_video_record_frees_the_button()
    {
        using var host = Start(beforeHome: () => { SkipGuide(); GM.GetInstance().SaveVideoTimeRecord("half past"); });
        Assert.True(host.Get(Bar("btnAds")).GetComponent<BtnVideo>()!.isActive);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void With_no_video_the_video_button_toasts_and_stays_free()
    {
        using var host = Start(beforeHome: SkipGuide);
        var btn = host.Get(Bar("btnAds")).GetComponent<BtnVideo>()!;
        host.Tap(Bar("btnAds"));
        Assert.True(btn.isActive);
        // "nil" is what GM gives when no use is recorded. A failed attempt must not start the
        // lock, or the player would wait for nothing.
        Assert.Equal("nil", GM.GetInstance().GetVideoTimeRecord());
        Assert.Single(Toasts());
        Assert.Equal(0, GM.GetInstance().Diamond);
    }

    [Fact]
    public void A_level_up_dialog_dismissed_with_back_pays_what_collect_pays()
    {
        using var host = Start(beforeHome: SkipGuide);
        var gm = GM.GetInstance();
        gm.AddExp(101); // → 2, pays 25
        host.Frame();
        host.Run(0.5f);
        // Back closes the dialog without a button, and the reward must still be paid.
        host.Back();
        host.Run(0.5f);
        Assert.Null(World.FindObjectOfType<LevelUp>());
        Assert.Equal(25, gm.Diamond);

        gm.AddExp(151); // → 3, pays 19 more
        host.Frame();
        host.Frame();
        var dlg = World.FindObjectOfType<LevelUp>()!;
        // The award shows 19 and not 44, so the 25 paid through Back were taken off what is owed.
        Assert.Equal("+19", dlg.m_txt_awards.text);
    }

    [Fact]
    public void A_level_up_left_open_by_a_quit_is_owed_and_offered_again_at_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-owed-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The guide is skipped only in this start; the later ones find the flag in the shared
            // directory.
            using (var host = Start(dir, beforeHome: SkipGuide))
            {
                GM.GetInstance().AddExp(101); // → 2, pays 25
                host.Frame();
                GM.GetInstance().AddExp(151); // → 3, pays 19
                host.Frame();
                host.Run(0.5f);
                Assert.NotNull(World.FindObjectOfType<LevelUp>());
            } // the player quits with the dialog open
            using (var host = Start(dir))
            {
                host.Run(0.5f);
                var dlg = World.FindObjectOfType<LevelUp>();
                Assert.NotNull(dlg);
                // Both unpaid levels, 25 + 19, were stored and come back as one sum, though no
                // experience is gained in this run.
                Assert.Equal("+44", dlg!.m_txt_awards.text);
                dlg.OnClickCancel();
                Assert.Equal(44, GM.GetInstance().Diamond);
            }
            using (var host = Start(dir))
            {
                host.Run(0.5f);
                Assert.Null(World.FindObjectOfType<LevelUp>()); // paid once, not again
                Assert.Equal(44, GM.GetInstance().Diamond);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_level_up_during_tap_merge_holds_the_board_until_the_dialog_is_collected()
    {
        using var host = Start(beforeHome: SkipGuide);
        host.Tap(Tile(2));
        host.Frames(3);
        var model = World.FindObjectOfType<M002>();
        Assert.NotNull(model);
        Assert.Equal(2, GM.GetInstance().GameId);
        Assert.False(model!.IsPuase);

        GM.GetInstance().AddExp(101);
        host.Frame();
        // The pause is set in the same frame that opens the dialog, so no move can slip in behind
        // it.
        Assert.True(model.IsPuase);
        host.Run(0.5f);
        World.FindObjectOfType<LevelUp>()!.OnClickCancel();
        // Checked without another frame: collecting releases the board itself, not the end of a
        // closing animation.
        Assert.False(model.IsPuase);
        Assert.Equal(25, GM.GetInstance().Diamond);
    }

    /// <summary>
    /// Turns a fixed 24-hour time into the current culture's short form, the form these tests store
    /// the record in, so they pass under any regional setting. The date only completes the parse
    /// and is dropped from the result.
    /// </summary>
    private static string ShortTime(string hhmm) =>
        DateTime.ParseExact("2026-03-02 " + hhmm, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)
            .ToString("t", System.Globalization.CultureInfo.CurrentCulture);
}
