/*
 * Plays one rewarded video from ready to its end and checks that it answers true once, clears the
 * processing flag and raises no exception.
 */
namespace PuzzleTrio.Game.Tests.Promotion;

public class SmokeTests
{
    [Fact]
    public void A_video_watched_to_the_end_reports_a_reward_once()
    {
        using var host = AdsFixture.Boot();
        Assert.True(AdsFixture.VideoReady(host));
        var results = new List<bool>();
        AdsFixture.Ads.ShowVideo("videoBox", results.Add, 0);
        AdsFixture.WatchToEnd(host);
        Assert.Equal([true], results);
        Assert.False(AdsFixture.Ads.IsProcessingVideo);
        Assert.Equal(0, World.ExceptionCount);
    }
}
