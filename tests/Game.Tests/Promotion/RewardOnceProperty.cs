using CsCheck;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Promotion;

public class RewardOnceProperty
{
    private static readonly SimAdEvent[] Kinds =
        [SimAdEvent.EarnedReward, SimAdEvent.Closed, SimAdEvent.ShowFailed, SimAdEvent.Opening, SimAdEvent.Loaded, SimAdEvent.LoadFailed];

    // Whatever the network says, in whatever order, late or twice: one answer per request, and
    // a reward exactly when one was earned before the show ended. One thread: the game is static.
    [Fact]
    public void One_answer_per_video_and_a_reward_only_when_earned_whatever_the_network_says()
    {
        Gen.Select(Gen.Int[0, Kinds.Length - 1], Gen.Int[0, 3]).Array[1, 8]
            .Sample(steps =>
            {
                using var host = AdsFixture.Boot(AdsFixture.Quick with { VideoLength = 100 });
                Assert.True(AdsFixture.VideoReady(host));
                int answers = 0, paid = 0;
                AdsFixture.Ads.ShowVideo("videoBox", rewarded => { answers++; if (rewarded) paid++; }, 0);
                Assert.True(AdsFixture.VideoOnScreen(host));
                var ad = AdsFixture.VideoUnit().admob!;

                bool ended = false, earnedBeforeEnd = false;
                foreach (var (kind, frames) in steps)
                {
                    var e = Kinds[kind];
                    if (!ended && e == SimAdEvent.EarnedReward) earnedBeforeEnd = true;
                    if (e is SimAdEvent.Closed or SimAdEvent.ShowFailed) ended = true;
                    ad.Emit(e);
                    host.Frames(frames + 1);
                }
                // The player closes whatever is still up, then every late thing lands.
                if (host.Find("AdOverlay/Video/btnClose") != null) host.Tap("AdOverlay/Video/btnClose");
                host.Run(AdMobNewVideoImpl.LostCloseGrace + 2);

                Assert.Equal(1, answers);
                Assert.Equal(earnedBeforeEnd ? 1 : 0, paid);
                Assert.False(AdsFixture.Ads.IsProcessingVideo);
                Assert.Equal(0, World.ExceptionCount);
            }, iter: 60, threads: 1);
    }
}
