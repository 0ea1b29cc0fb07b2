/*
 * Wins a dot-join level through the fixture and looks for the "chapterMoment" node under the pass
 * dialog. One test wins the level that completes a chapter and checks the stars, sound and unlock
 * text; the other wins a level that does not, and expects no such node.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Tests.DotJoin;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Stats;

/// <summary>Completing a dot-join chapter has its moment on the pass dialog.</summary>
public class ChapterMomentTests
{
    [Fact]
    public void The_last_level_of_a_chapter_shows_its_stars_plays_a_sound_and_names_the_chapter_it_opened()
    {
        using var host = DotJoinFixture.Start(beforeHome: () =>
        {
            HomeScreen.HomeFixture.SkipGuide();
            // Scores are stored before the home screen starts, so the chapter lacks only the level
            // won below.
            GM.GetInstance().SaveG001ScoreRecord(0, 7);
            GM.GetInstance().SaveG001ScoreRecord(1, 1);
        });
        StatsPageTests.ShippedTexts();
        var screen = DotJoinFixture.OpenLevel(host, 1102);
        var pass = DotJoinFixture.Win(host, screen, moves: 3);
        var moment = pass.node.Find("chapterMoment");
        Assert.NotNull(moment);
        Assert.Contains("addstar", host.Sounds.Played);
        // One of its two levels solved perfectly: two stars of three.
        host.Run(1.5f);
        Assert.Equal(2, DotJoinRecords.Stars(DotJoinLevels.Chapter(1)!));
        Assert.Equal("Unlocked: Broken 0", moment!.Find("unlocked")!.GetComponent<Text>()!.text);
        // Read after the 1.5 seconds above, when the star has settled. The third star is at full
        // scale even though only two are earned.
        Assert.Equal(1f, moment.Find("star3")!.LocalScale.X, 3);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_level_that_does_not_complete_its_chapter_has_no_moment()
    {
        using var host = DotJoinFixture.Start(HomeScreen.HomeFixture.SkipGuide);
        StatsPageTests.ShippedTexts();
        var screen = DotJoinFixture.OpenLevel(host, 1001);
        var pass = DotJoinFixture.Win(host, screen);
        Assert.Null(pass.node.Find("chapterMoment"));
    }
}
