using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Tests.Spine;
using static PuzzleTrio.Game.Tests.DotJoin.DotJoinFixture;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>
/// How a level ends (won, started again, left, followed by the next), and a paid hint, reach the
/// store in one commit each: a kill lands before it or after it, never between the saved-game slot
/// and the board or between a hint and its price.
/// </summary>
public class LevelEndTests
{
    // The level's own keys: the saved-game slot and the kept board.
    private static bool OfTheLevel(string key) => key is GM.KEY_GAME_ID or GM.KEY_OLD_SCORE
        || key.StartsWith(DotJoinKeys.OLD_GAME_PREFIX, StringComparison.Ordinal) || key.StartsWith(DotJoinKeys.UNDO_PREFIX, StringComparison.Ordinal)
        || key.StartsWith(DotJoinKeys.TIME_PREFIX, StringComparison.Ordinal);

    // What each end must write together.
    private static string[] KeysOf(string end) => end switch
    {
        "hint" => [GM.KEY_DIAMOND, RewardKeys.Ledger, DotJoinKeys.OldGame(1002)],
        "win" => [GM.KEY_G001_RECORD_PREFIX + "0", GM.KEY_DIAMOND, DotJoinKeys.Best(1002), DotJoinKeys.LAST],
        "restart" => [GM.KEY_GAME_ID, GM.KEY_OLD_SCORE, DotJoinKeys.OldGame(1002)],
        "next" => [GM.KEY_GAME_ID, GM.KEY_OLD_SCORE],
        "home" or "menu" or "close the pass" => [GM.KEY_GAME_ID],
        _ => throw new ArgumentException(end),
    };

    [Theory]
    [InlineData("hint")]
    [InlineData("win")]
    [InlineData("restart")]
    [InlineData("next")]
    [InlineData("home")]
    [InlineData("menu")]
    [InlineData("close the pass")]
    public void Each_end_of_a_level_and_a_paid_hint_is_one_commit(string end)
    {
        using var host = Start(() => { SkipGuide(); Prefs.SetInt(GM.KEY_DIAMOND, 2 * M0011.HintCousnme); });
        var screen = OpenLevel(host, 1002, []);
        // A paid hint, so a restart has a board to keep.
        host.Tap(HeadlessHost.CenterOf(host.Get(screen.node.Path + "/m_panel_area/m_game_body/btnHint")));
        Pass? pass = end is "next" or "close the pass" ? Win(host, screen) : null;
        var log = CommitLog.Install();

        switch (end)
        {
            case "hint": screen.OnClickHint(); break;
            case "win": screen.Model.ApplyWin(3); break;
            case "restart": host.Tap(HeadlessHost.CenterOf(host.Get(screen.node.Path + "/m_panel_area/m_game_body/btnRefresh"))); break;
            case "next": Press(host, pass!.m_btn_next); break;
            case "home": screen.GoHome(); break;
            case "menu": host.Tap(HeadlessHost.CenterOf(host.Get(screen.node.Path + "/m_panel_area/m_game_body/btnMenu"))); break;
            case "close the pass": Press(host, pass!.m_btn_close); break;
        }
        host.Run(0.5f);

        // The catalogue opening behind a leave keeps its first chapters open in commits of its own.
        var ours = log.Commits.Where(c => c.Any(k => OfTheLevel(k) || KeysOf(end).Contains(k))).ToList();
        var commit = Assert.Single(ours);
        Assert.All(KeysOf(end), k => Assert.Contains(k, commit));
        Assert.Equal(end is "home" or "menu" or "close the pass" ? 0 : 1, GM.GetInstance().GetSavedGameID());
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData("0:7 1:1", 1102, 1, 2, 2)]      // the chapter's last level, first time: its stars and the chapter it opened
    [InlineData("0:7 1:2", 1102, -1, 0, -1)]    // passed before: no moment
    [InlineData("0:7 10:1", 1152, 10, 1, -1)]   // the last chapter of its kind opens none
    [InlineData("", 1001, -1, 0, -1)]           // not a chapter's last level
    public void The_win_records_the_chapter_it_completes(string records, int level, int chapter, int stars, int unlocked)
    {
        using var host = Start(() =>
        {
            SkipGuide();
            foreach (var r in records.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                GM.GetInstance().SaveG001ScoreRecord(int.Parse(r.Split(':')[0]), int.Parse(r.Split(':')[1]));
        });
        var screen = OpenLevel(host, level);

        var done = screen.Model.ApplyWin(3)!.ChapterDone;

        Assert.Equal(chapter, done?.Chapter.ID ?? -1);
        Assert.Equal(stars, done?.Stars ?? 0);
        Assert.Equal(unlocked, done?.Unlocked?.ID ?? -1);
    }

    [Fact]
    public void A_level_that_cannot_be_read_says_so_and_leaves_the_open_level_and_its_slot_as_they_were()
    {
        using var host = Start(SkipGuide);
        var screen = OpenLevel(host, 1001);
        var log = CommitLog.Install();

        Assert.False(screen.Model.StartNewGame(1202));
        host.Frames(2);

        Assert.Contains(Language.GetText(DotJoinText.CANNOT_OPEN), Toasts());
        Assert.Equal(1001, screen.Model.CheckPoint);
        Assert.Equal(1001, GM.GetInstance().GetScore(M0011.GAME_ID));
        Assert.Empty(log.Commits);
    }
}
