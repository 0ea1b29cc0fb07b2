/*
 * Checks the stored history of finished merge games, the dot-join records of recent levels, and
 * the Stats page and replay dialog that show them. Storage tests write through GameHistory or
 * DotJoinRecords and read back, with damaged text put straight into Prefs. Page tests seed Prefs,
 * tap the statistics button on the home screen and look up nodes by path. Where a screen must only
 * read, Prefs.Store is wrapped in a CountingStore after the seeding, so that it counts only the
 * writes made from then on.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Tests.DragMerge;
using PuzzleTrio.Game.Tests.Spine;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.Stats;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Stats;

/// <summary>The compact history of merge games and the statistics page that shows it.</summary>
public class StatsPageTests
{
    private const string StatsButton = "MainScene/panel_content/gamelist/GameContral/list/btnStats";
    /// <summary>
    /// The date of TestGame.Morning, which is the time the tests pass to RecordEnd, so per-day
    /// counts can be asked for by this value.
    /// </summary>
    private static readonly DateOnly Day = DateOnly.FromDateTime(TestGame.Morning);

    [Fact]
    public void History_keeps_the_last_50_scores_ten_years_of_days_and_the_highest_number_and_reads_back_what_it_wrote()
    {
        using var host = TestGame.Boot();
        // Three games a day over 20 days: i / 3 is 0 for games 0 to 2, so Day holds 3. Scores run
        // from 0 to 590 in tens, and i % 7 never passes 6, which is the highest number expected.
        for (int i = 0; i < 60; i++) GameHistory.RecordEnd(4, i * 10, i % 7, TestGame.Morning.AddDays(i / 3));
        var h = GameHistory.Read(4);
        // Only the list of scores is cut to 50: 0 to 90 drop out and 100 to 590 stay in playing
        // order, while the total below still counts all 60 games.
        Assert.Equal(Enumerable.Range(10, 50).Select(i => i * 10), h.Scores);
        Assert.Equal(6, h.HighestNumber);
        Assert.Equal(60, h.TotalGames);
        Assert.Equal(3, h.GamesOn(Day));
        // Histories are kept per game id, so the ends recorded for game 4 leave game 2 empty.
        Assert.Equal(0, GameHistory.Read(2).TotalGames);

        // Ten years of busy days stay bounded and well under a megabyte.
        var big = new GameHistory();
        // 12,000 games over 4000 days reach both caps, and int.MaxValue has the most digits an int
        // can need, so the length check below meets long entries in every place.
        for (int d = 0; d < 4000; d++)
            for (int g = 0; g < 3; g++) big.Add(int.MaxValue, int.MaxValue, Day.AddDays(d));
        Assert.Equal(GameHistory.MaxDays, big.Days.Count);
        Assert.Equal(GameHistory.MaxScores, big.Scores.Count);
        string text = big.Format();
        Assert.True(text.Length < 100_000, $"{text.Length} chars");
        Assert.True(GameHistory.TryParse(text, out var back, out var error), error);
        // Comparing the text written again covers whatever Format writes, without naming each
        // field.
        Assert.Equal(text, back.Format());
        // Everything the page reads from, for both merge games and dot-join, stays under a megabyte.
        Prefs.SetString(GameHistory.Key(2), text);
        Prefs.SetString(GameHistory.Key(4), text);
        for (int level = 1001; level <= 1006; level++) DotJoinRecords.RecordTime(level, 3599.9f, int.MaxValue);
        string[] keys = [GameHistory.Key(2), GameHistory.Key(4), DotJoinKeys.RECENT, DotJoinKeys.LAST];
        // Keys are counted along with their values, and a key that is not set adds only its own
        // name.
        long bytes = keys.Sum(k => (long)System.Text.Encoding.UTF8.GetByteCount(k + Prefs.GetString(k, "")));
        Assert.True(bytes < 1_000_000, $"{bytes} bytes");
    }

    /// <summary>
    /// Each text breaks a different rule: no known form, a score that is not a number, a negative
    /// n, falling days, a day with zero games, and another leading tag.
    /// </summary>
    [Theory]
    [InlineData("junk")]
    [InlineData("h1|n=5|s=1,x|d=")]
    [InlineData("h1|n=-1|s=|d=")]
    [InlineData("h1|n=5|s=1|d=739000:1,738999:1")] // days out of order
    [InlineData("h1|n=5|s=1|d=739000:0")]
    [InlineData("h2|n=5|s=1|d=")]
    public void A_damaged_history_logs_once_reads_as_empty_and_the_next_end_writes_a_sound_one(string stored)
    {
        using var host = TestGame.Boot();
        Prefs.SetString(GameHistory.Key(2), stored);
        // The damaged text is read twice, here and on the next line, yet a single log line may
        // name the key, so the repeated read has to stay silent.
        Assert.Empty(GameHistory.Read(2).Scores);
        Assert.Empty(GameHistory.Read(2).Days);
        Assert.Single(host.LogLines.Lines, l => l.Message.Contains(GameHistory.Key(2), StringComparison.Ordinal));
        // The new end must start from an empty history instead of adding to unreadable text, which
        // leaves 40 as the only score.
        GameHistory.RecordEnd(2, 40, 8, TestGame.Morning);
        Assert.Equal([40], GameHistory.Read(2).Scores);
    }

    [Fact]
    public void A_finished_game_joins_the_history_in_its_end_batch_and_a_continue_takes_it_back()
    {
        using var host = TestGame.Boot();
        // Nothing hands this model to the finish screen, yet its score of 340 has to reach the
        // history; the 7 passed to Load comes back as the highest number.
        var model = new Node("m").AddComponent<M003>();
        model.Score = 340;
        var store = new CountingStore(Prefs.Store);
        Prefs.Store = store;
        var finish = new Node("finish").AddComponent<DragMergeFinish>();
        finish.Load(7);
        // One commit for the whole of Load: the history entry shares a batch with the rest of what
        // the end saves, so the two are not stored apart.
        Assert.Equal(1, store.Commits);
        Assert.Equal([340], GameHistory.Read(4).Scores);
        Assert.Equal(7, GameHistory.Read(4).HighestNumber);
        Assert.Equal(1, GameHistory.Read(4).GamesOn(Day));

        // Exactly the price of one continue. Once it is bought the game is running again, so its
        // score and its count both have to leave the history, or its real end would be counted as
        // a second game.
        GM.GetInstance().Diamond = Finish.CONTINUE_PRICE;
        finish.OnClickContiune();
        Assert.Empty(GameHistory.Read(4).Scores);
        Assert.Equal(0, GameHistory.Read(4).TotalGames);
    }

    // The page's rows of the shipped language table, over the fixture's small one.
    internal static void ShippedTexts()
    {
        // Call this once the host has started and before the page opens, so that the labels are
        // built from these rows.
        var csv = File.ReadAllLines(Path.Combine(Content.ShippedTablesTests.RepoRoot(), "src", "Game", "Content", "Config", "Language.csv"));
        // Rows with a quote are left out because a plain split on commas would cut a quoted field
        // apart. Column 0 is the key and columns 1 to 3 are the texts.
        foreach (var line in csv.Where(l => l.StartsWith("TXT_NO_105", StringComparison.Ordinal) && !l.Contains('"')))
        {
            var f = line.Split(',');
            PuzzleTrio.Game.Core.Configs.TLanguages[f[0]] = new PuzzleTrio.Game.Core.TLanguage { ID = f[0], L_ZH_CN = f[1], L_ZH_TW = f[2], L_EN = f[3] };
        }
    }

    [Fact]
    public void The_page_opens_from_home_draws_each_games_scores_and_days_writes_nothing_and_back_closes_it()
    {
        using var host = Start(beforeHome: () =>
        {
            SkipGuide();
            // Scores cycle through 100, 150, 200, 250 and 300, so the best falls on games 4 and 9.
            // Each game is dated a day before the previous one, which leaves one today and all
            // twelve inside the 30 days.
            for (int i = 0; i < 12; i++) GameHistory.RecordEnd(2, 100 + 50 * (i % 5), 64, TestGame.Morning.AddDays(-i));
            GameHistory.RecordEnd(4, 900, 9, TestGame.Morning);
        });
        ShippedTexts();
        var store = new CountingStore(Prefs.Store);
        Prefs.Store = store;
        host.Tap(StatsButton);
        host.Run(0.5f);
        var page = TopPopup();
        Assert.Equal("Stats", page?.Name);
        var tap = page!.Find("content/game2")!;
        // 12 scores: 11 segments, and a dot on the best (the later of the two 300s).
        Assert.Equal(11, tap.Find("chart/line")!.Children.Count(c => c.Name.StartsWith("seg", StringComparison.Ordinal)));
        var dot = tap.Find("chart/line/bestDot")!;
        Assert.Equal(StatsPage.PointOf(9, 12, 300, 300), dot.AnchoredPosition);
        Assert.Equal(StatsPage.BarDays, tap.Find("days")!.Children.Count);
        Assert.Contains("Highest number 64", tap.Find("highest")!.GetComponent<Text>()!.text);
        Assert.StartsWith("Today 1 · 30 days 12 · All 12", tap.Find("games")!.GetComponent<Text>()!.text);
        // A single game of drag merge: its line is flat, and it is the new best.
        var drag = page.Find("content/game4")!;
        Assert.NotNull(drag.Find("chart/line/seg0"));
        Assert.NotNull(drag.Find("newBest"));
        // The last tap-merge score is 100 + 50 * (11 % 5) = 150, below the best of 300, so this
        // section has no mark, while the only drag-merge score is its own best.
        Assert.Null(tap.Find("newBest"));
        Assert.Equal("Last 12 games", tap.Find("chart/caption")!.GetComponent<Text>()!.text);
        Assert.Equal("Last game", drag.Find("chart/caption")!.GetComponent<Text>()!.text);
        Assert.NotNull(page.Find("content/dotjoin/streak"));
        Assert.Empty(store.SetsOf);

        host.Back();
        // Closing takes a moment, and the page must be destroyed at the end of it, not merely
        // hidden.
        host.Run(0.6f);
        Assert.True(page.IsDestroyed);
        Assert.Null(TopPopup());
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void The_dot_join_section_lists_the_last_levels_against_their_best_and_marks_a_best_and_a_streak_milestone()
    {
        using var host = DotJoin.DotJoinFixture.Start(beforeHome: () =>
        {
            SkipGuide();
            // Stored as a date and a count. A count of 8 lies past the 7-day milestone, so the
            // page has to show both the true count and the milestone.
            Prefs.SetString(DotJoinKeys.DAILY_STREAK, Day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + ",8");
        });
        Assert.True(DotJoinRecords.Record(1101, 6, perfect: false));
        DotJoinRecords.RecordTime(1101, 40, 6);
        DotJoinRecords.RecordTime(1101, 75, 9); // slower, more moves: no best
        Assert.True(DotJoinRecords.Record(1102, 4, perfect: true));
        DotJoinRecords.RecordTime(1102, 20, 4);
        ShippedTexts();
        host.Tap(StatsButton);
        host.Run(0.5f);
        var dj = TopPopup()!.Find("content/dotjoin")!;
        string Row(int i) => dj.Find("level" + i)!.GetComponent<Text>()!.text;
        // The newest win comes first: row 0 is level 1102, whose only result is also its best, and
        // row 1 is level 1101 with its last result of 75 seconds set against the best of 40.
        Assert.EndsWith("#2: 0:20 (best 0:20) · 4 moves (best 4)", Row(0));
        Assert.EndsWith("#1: 1:15 (best 0:40) · 9 moves (best 6)", Row(1));
        Assert.NotNull(dj.Find("level0Best"));
        Assert.Null(dj.Find("level1Best"));
        // Three times were recorded for two levels, so a level played again keeps one row, holding
        // its latest result.
        Assert.Null(dj.Find("level2"));
        Assert.Equal("Daily streak 8", dj.Find("streak")!.GetComponent<Text>()!.text);
        Assert.Equal("7-day streak!", dj.Find("streakMilestone/Text")!.GetComponent<Text>()!.text);
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// The cases are a missing third value, a sound entry followed by a bad one, negative seconds,
    /// and six entries that are each well formed but too many together. One bad entry empties the
    /// whole list; the sound part is not kept.
    /// </summary>
    [Theory]
    [InlineData("1101,40")]
    [InlineData("1101,40,6;x")]
    [InlineData("1101,-4,6")]
    [InlineData("1,1,1;2,2,2;3,3,3;4,4,4;5,5,5;6,6,6")]
    public void A_damaged_list_of_recent_levels_logs_once_and_reads_as_none_and_the_next_win_writes_a_sound_one(string stored)
    {
        using var host = DotJoin.DotJoinFixture.Start(beforeHome: SkipGuide);
        Prefs.SetString(DotJoinKeys.RECENT, stored);
        Assert.Empty(DotJoinRecords.Recent());
        Assert.Single(host.LogLines.Lines, l => l.Message.Contains(DotJoinKeys.RECENT, StringComparison.Ordinal));
        DotJoinRecords.RecordTime(1102, 20, 4);
        Assert.Equal([(1102, 20f, 4)], DotJoinRecords.Recent());
    }

    /// <summary>
    /// The result is the highest milestone not above the streak, or 0 when none is reached: 6 gives
    /// 0, 99 gives 30, and 4000 stays at 365.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 7)]
    [InlineData(99, 30)]
    [InlineData(4000, 365)]
    public void A_streak_is_marked_by_the_longest_milestone_it_reached(int streak, int milestone) =>
        Assert.Equal(milestone, StatsPage.StreakMilestone(streak));

    [Fact]
    public void With_no_finished_game_each_chart_says_so()
    {
        using var host = Start(beforeHome: SkipGuide);
        host.Tap(StatsButton);
        host.Run(0.5f);
        var page = TopPopup()!;
        Assert.NotNull(page.Find("content/game2/chart/empty"));
        Assert.NotNull(page.Find("content/game4/chart/empty"));
        // Closes the page with its own button, where the other page tests use Back.
        host.Tap(page.Find("btnClose")!.Path);
        host.Run(0.6f);
        Assert.True(page.IsDestroyed);
    }

    [Fact]
    public void The_best_game_plays_from_the_page_at_4x_to_its_recorded_end_and_the_store_is_left_as_it_was()
    {
        // Filled in by the callback that Start runs, and kept outside it so that the end of the
        // playback can be compared with the stored text.
        string? kept = null;
        using var host = Start(beforeHome: () =>
        {
            SkipGuide();
            // A game of 30 moves played on a board, kept as the best.
            var board = new DragMergeBoard(new RecordingRandom(new PuzzleTrio.Engine.Services.Rng(3), new List<int>()),
                SpawnTable.From(PuzzleTrio.Game.Core.Configs.TLife3.Values, _ => true, 1));
            board.NewBoard(guide: false);
            board.FillTray(newGame: true);
            // The starting position is taken from a board already filled, so the log moves to
            // replay.Draws only now. Draws spent on the setup went to a throwaway list; in the
            // replay they would be handed to the first moves and shift all later ones.
            var replay = DragMergeReplay.StartingAt(board, 0);
            ((RecordingRandom)board.Random).Log = replay.Draws;
            // The cells are picked by a second generator, so the choices use up none of the draws
            // the board records.
            var pick = new PuzzleTrio.Engine.Services.Rng(8);
            // Counts accepted moves only: when Apply refuses a cell, the loop picks another. An
            // empty tray is refilled by a Fill move, which has no cell and carries -1.
            while (replay.Moves.Count < 30)
            {
                var move = board.IsTrayEmpty ? new DragMergeReplay.Move(DragMergeReplay.Kind.Fill, -1, 0)
                    : new DragMergeReplay.Move(DragMergeReplay.Kind.Place, pick.Range(0, DragMergeBoard.Cells), 0);
                if (DragMergeReplay.Apply(board, move, out _)) replay.Moves.Add(move);
            }
            // Has to come before Format, because the stored text must carry the end cells and end
            // score that the playback is checked against.
            replay.Ended(board);
            Prefs.SetString(M003.KEY_REPLAY_BEST, replay.Format());
            kept = Prefs.GetString(M003.KEY_REPLAY_BEST, "");
        });
        ShippedTexts();
        host.Tap(StatsButton);
        host.Run(0.5f);
        var store = new CountingStore(Prefs.Store);
        Prefs.Store = store;
        Assert.True(kept!.Length > 0, "no best game kept");
        Assert.True(TopPopup()?.Name == "Stats", TopPopup()?.Name ?? "no popup");
        host.Tap(TopPopup()!.Find("content/game4/btnReplay")!.Path);
        host.Run(0.5f);
        var view = TopPopup()!.GetComponent<ReplayView>()!;
        Assert.InRange(view.MovesPlayed, 0, 1);
        // The game's own board pieces, all 25 of them, on the replay's own board.
        var box = TopPopup()!.Find("board/dragmerge/gameBox")!;
        Assert.Equal(DragMergeBoard.Cells, box.Children.Count(c => c.GetComponent<G00302>() != null));
        // Looked for on each frame, since a short tween could start and finish between two wider
        // samples.
        bool sawTween = false;
        for (int i = 0; i < 120; i++)
        {
            host.Frames(1);
            sawTween |= box.Children.Any(c => c.GetComponent<G00302>() != null && PuzzleTrio.Engine.Tweening.Tweens.IsTweening(c));
        }
        Assert.True(sawTween, "no board piece moved the way the game moves it");
        // The baseline at normal speed, including the half second run before the loop.
        int atOne = view.MovesPlayed;
        Assert.InRange(atOne, 2, 5);
        host.Tap(PuzzleTrio.Engine.Hosting.HeadlessHost.CenterOf(TopPopup()!.Find("speed4")!));
        // Moves are counted from the change of speed. The wide bounds allow for moves already
        // under way: with atOne at 3, the next two seconds must play 9 to 17 moves, around four
        // times the baseline.
        int from = view.MovesPlayed;
        host.Run(2f);
        // Four times the beat and four times the tweens.
        Assert.InRange(view.MovesPlayed - from, 3 * atOne, 5 * atOne + 2);
        Assert.True(host.RunUntil(() => view.Ended, 30f));
        // Parsed again from the text kept before watching, so the expected end comes from the
        // recording and not from the view.
        Assert.True(DragMergeReplay.TryParse(kept, out var replay, out _));
        Assert.Equal(replay.EndCells, view.Playback!.Shown());
        Assert.Equal(PuzzleTrio.Game.Kit.Ui.FormatNumber(replay.EndScore), TopPopup()!.Find("score")!.GetComponent<Text>()!.text);
        Assert.EndsWith(PuzzleTrio.Game.Kit.Ui.FormatNumber(replay.Best), TopPopup()!.Find("best")!.GetComponent<Text>()!.text);
        host.Back();
        host.Run(0.6f);
        Assert.Equal("Stats", TopPopup()?.Name);
        // Watching wrote nothing: not the saved game, not the score, not a reward, not the ledger.
        Assert.Empty(store.SetsOf);
        Assert.Empty(store.Deleted);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_damaged_best_game_says_so_and_plays_nothing()
    {
        // The leading tag is right but no fields follow. The page still offers its replay button
        // for such a text, and the failure is told in the dialog.
        using var host = Start(beforeHome: () => { SkipGuide(); Prefs.SetString(M003.KEY_REPLAY_BEST, "r1|not a game"); });
        ShippedTexts();
        host.Tap(StatsButton);
        host.Run(0.5f);
        host.Tap(TopPopup()!.Find("content/game4/btnReplay")!.Path);
        host.Run(2f);
        var view = TopPopup()!.GetComponent<ReplayView>()!;
        Assert.Null(view.Playback);
        Assert.StartsWith("This replay cannot be played", TopPopup()!.Find("message")!.GetComponent<Text>()!.text);
        Assert.Single(host.LogLines.Lines, l => l.Message.Contains(M003.KEY_REPLAY_BEST, StringComparison.Ordinal));
    }
}
