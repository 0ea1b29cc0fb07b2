/*
 * Sets a counter to the largest int, adds to it along one path for each theory row and checks that
 * it neither wraps round nor falls below zero. The diamond rows leave the switch with break and
 * share the closing asserts on the live and the stored total. Rows about other counters, or about
 * spending, check their own result and return early.
 */
using PuzzleTrio.Engine.Services;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.Spine;

/// <summary>Every counter of the profile at its top, then every way of adding to it: it stays at the top.</summary>
public class CounterTests
{
    private const int Top = int.MaxValue;

    /// <summary>
    /// Each name needs a case of its own in the switch below, because the closing asserts also hold
    /// when nothing has been paid.
    /// </summary>
    public static TheoryData<string> Payouts() => new()
    {
        "diamond+1", "task collect", "achievement collect", "achievement row", "level-up collect", "level-up video",
        "pass video", "owed video", "spend more than held", "experience", "task count", "achievement count",
        "drag-merge score", "tap-merge score",
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_counter_at_its_top_stays_there_and_none_goes_below_zero(string payout)
    {
        using var host = Start(beforeHome: SkipGuide);
        var gm = GM.GetInstance();
        gm.Diamond = Top;
        // The default of -7 is no value a counter may reach, so a missing key cannot pass for a
        // stored total.
        int Stored() => Prefs.GetInt(GM.KEY_DIAMOND, -7);
        switch (payout)
        {
            case "diamond+1": gm.AddDiamond(1); break;
            case "task collect":
                TaskData.GetInstance().Add(100101, 3, true);
                // The collect still reports its full pay of 10, although the total has no room for
                // it.
                Assert.Equal(10, TaskData.GetInstance().Collect(100101));
                break;
            case "achievement collect":
                AchiveData.GetInstance().Add(1, 1, true);
                Assert.Equal(5, AchiveData.GetInstance().Collect(1));
                break;
            case "achievement row":
                AchiveData.GetInstance().Add(1, 1, true);
                host.Tap(Bar("btnAch"));
                host.Run(0.5f);
                TopPopup()!.Find("listAchive/achive1")!.GetComponent<AchiveItem>()!.OnClickButton();
                break;
            case "level-up collect":
                gm.AddExp(101);
                // The reward is taken and paid inside one batch, so both land in the same commit.
                using (Prefs.Batch()) gm.AddDiamond(gm.TakeLevelUpReward());
                break;
            case "level-up video":
                gm.AddExp(101);
                // The largest possible payment on top of a full counter is the widest overflow an
                // addition can meet.
                VideoRewards.PayLevelUp(Top);
                break;
            case "pass video": VideoRewards.PayDiamonds(40, 40, 1); break;
            case "owed video":
                // The owed entry carries the same three numbers as the direct payment in the case
                // above, but reaches the total through the stored text.
                Prefs.SetString(RewardKeys.OwedVideo, "diamonds 40 40 1");
                VideoRewards.PayOwed();
                break;
            case "spend more than held":
                gm.Diamond = 5;
                // Spending 10 out of 5 ends at 0 rather than -5, in memory and in the store.
                gm.ConsumeGEM(10);
                Assert.Equal(0, gm.Diamond);
                Assert.Equal(0, Stored());
                return;
            case "experience":
                // 2,147,483,600 plus 80 is 33 more than an int can hold, so a plain addition would
                // turn negative. The exact result is left open; it must lie in range and match the
                // stored copy.
                gm.Exp = 2_147_483_600;
                gm.AddExp(80);
                Assert.InRange(gm.Exp, 0, Top);
                Assert.Equal(gm.Exp, Prefs.GetInt(GM.KEY_EXP, -7));
                return;
            case "task count":
                TaskData.GetInstance().Add(100101, Top, true);
                // The first Add fills the count to the top, and this one would wrap it.
                TaskData.GetInstance().Add(100101, 1, true);
                Assert.Equal(Top, TaskData.GetInstance().Get(100101).value);
                return;
            case "achievement count":
                AchiveData.GetInstance().Add(6, Top, true);
                AchiveData.GetInstance().Add(6, 1, true);
                Assert.Equal(Top, AchiveData.GetInstance().Get(6).value);
                return;
            case "drag-merge score":
                var drag = new M003(new Rng(3)) { Score = Top };
                drag.AddScore(5);
                Assert.Equal(Top, drag.Score);
                return;
            case "tap-merge score":
                var tap = new M002 { Score = Top };
                tap.AddScore(5);
                Assert.Equal(Top, tap.Score);
                return;
        }
        Assert.Equal(Top, gm.Diamond);
        Assert.Equal(Top, Stored());
        Assert.Equal(0, World.ExceptionCount);
    }
}
