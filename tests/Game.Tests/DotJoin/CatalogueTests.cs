/*
 * Drives the chapter catalogue and its level grid through a headless host, by taps and Back, and
 * compares what is shown with the saved records. A chapter's record decides its state: -1 is
 * locked, 0 is open with nothing passed, and a higher number counts the levels passed. Tests put
 * saved values in place in the callback given to Start, then open a page, act, and read the
 * widgets, GM and Prefs. Most finish by checking World.ExceptionCount, so an exception caught by
 * the host still fails the test.
 */
using Vornik;
using Vornik.GameManager;
using static PuzzleTrio.Game.Tests.DotJoin.DotJoinFixture;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;

namespace PuzzleTrio.Game.Tests.DotJoin;

public class CatalogueTests
{
    /// <summary>
    /// Inactive buttons are left out, so the array length is also the number of levels the chapter
    /// shows.
    /// </summary>
    private static (bool active, bool isNew)[] Grid(G001 page) =>
        page.m_checkPoints.Where(b => b.node.ActiveSelf).Select(b => (b.activity, b.isNew)).ToArray();

    [Fact]
    public void First_start_opens_chapters_0_and_10_with_level_1_playable_and_new_and_the_rest_locked()
    {
        using var host = Start(SkipGuide);
        var page = OpenCatalogue(host, 0);
        Assert.Equal(0, GM.GetInstance().GetG001ScoreRecord(0));
        Assert.Equal(0, GM.GetInstance().GetG001ScoreRecord(10));
        Assert.Equal([0, 1, 2, 3, 4], page.m_lvs.Select(b => b.m_id));
        Assert.True(ChapterButton(page, 0).m_isActivity);
        var locked = ChapterButton(page, 1);
        Assert.False(locked.m_isActivity);
        Assert.True(locked.m_coin!.ActiveSelf);
        Assert.Equal("100", locked.m_txt_coinvalue!.text);
        // Chapter 2 is locked as well but has no price, so it shows its description where chapter
        // 1 shows the coin and 100.
        Assert.False(ChapterButton(page, 2).m_coin!.ActiveSelf);
        Assert.True(ChapterButton(page, 2).m_txt_desc!.node.ActiveSelf);
        // A chapter with no label: the name is followed by an empty label and the count.
        Assert.Equal("Start  (0/7)", ChapterButton(page, 0).m_txt_name!.text);
        Assert.Equal("Next A (0/2)", locked.m_txt_name!.text);

        host.Tap(ChapterButton(page, 0).node.Path);
        Assert.True(page.ShowingGrid);
        Assert.Equal("Start", page.m_txt_title!.text);
        // With record 0, only the first of the seven levels can be played, and it is the one
        // marked new.
        Assert.Equal([(true, true), (false, false), (false, false), (false, false), (false, false), (false, false), (false, false)], Grid(page));

        // The first catalogue was left on its grid. Going to the main page and opening the other
        // kind must start on the chapter list again.
        GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
        var bridges = OpenCatalogue(host, 1);
        Assert.False(bridges.ShowingGrid);
        Assert.Equal([10], bridges.m_lvs.Select(b => b.m_id));
        Assert.True(ChapterButton(bridges, 10).m_isActivity);
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// The price is 100: 150 leaves 50, exactly 100 is enough and leaves 0, and 99 buys nothing, so
    /// the diamonds and the record of -1 stay as they were.
    /// </summary>
    [Theory]
    [InlineData(150, 50, 0)]
    [InlineData(100, 0, 0)]
    [InlineData(99, 99, -1)]
    public void Buying_a_chapter_takes_its_price_once_and_never_more_than_the_player_has(int diamonds, int left, int record)
    {
        using var host = Start(() => { SkipGuide(); Prefs.SetInt(GM.KEY_DIAMOND, diamonds); });
        var page = OpenCatalogue(host, 0);
        host.Tap(ChapterButton(page, 1).node.Path);
        host.Run(0.6f);
        var confirm = World.FindObjectOfType<Confirm>()!;
        Assert.Contains("100", confirm.m_txt_content!.text);
        host.Tap(confirm.m_btn_ok!.node.Path);
        host.Run(0.6f);

        Assert.Equal(left, GM.GetInstance().Diamond);
        // The saved amount is checked along with the one in memory, so a purchase that is not
        // written to Prefs fails here.
        Assert.Equal(left, Prefs.GetInt(GM.KEY_DIAMOND));
        Assert.Equal(record, GM.GetInstance().GetG001ScoreRecord(1));
        Assert.Equal(record == 0, ChapterButton(page, 1).m_isActivity);
        if (record < 0) Assert.Contains(Language.GetText("TXT_NO_10033"), Toasts());
        Assert.False(page.ShowingGrid);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_fully_passed_chapter_shows_every_level_playable_and_none_new()
    {
        // Record 7 equals the chapter's level count, so no next level is left to be marked new.
        using var host = Start(() => { SkipGuide(); Prefs.SetString(GM.KEY_G001_RECORD_PREFIX + "0", "7"); });
        var page = OpenCatalogue(host, 0);
        Assert.Equal("Start  (7/7)", ChapterButton(page, 0).m_txt_name!.text);
        host.Tap(ChapterButton(page, 0).node.Path);
        Assert.All(Grid(page), b => Assert.Equal((true, false), b));
    }

    [Fact]
    public void A_damaged_chapter_record_reads_as_locked_and_a_locked_chapter_without_price_says_so()
    {
        using var host = Start(() => { SkipGuide(); Prefs.SetString(GM.KEY_G001_RECORD_PREFIX + "2", "x7"); });
        var page = OpenCatalogue(host, 0);
        var broken = ChapterButton(page, 2);
        Assert.False(broken.m_isActivity);
        host.Tap(broken.node.Path);
        Assert.False(page.ShowingGrid);
        Assert.Contains(Language.GetText("TXT_NO_10008"), Toasts());
        // The unreadable text must stay in Prefs as it was; treating it as locked does not give
        // leave to overwrite it.
        Assert.Equal("x7", Prefs.GetString(GM.KEY_G001_RECORD_PREFIX + "2"));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData(2, "joinpips/broken record 2 is malformed")]
    [InlineData(3, "joinpips/nofile is missing")]
    [InlineData(4, "joinpips/short has no record 2")]
    public void A_level_that_cannot_be_read_does_not_open_and_the_player_stays_on_the_grid(int chapter, string logged)
    {
        // A record of 1 means one level is passed, which makes the second button, index 1,
        // playable. The tap therefore reaches the level loader and asks for record 2.
        using var host = Start(() => { SkipGuide(); Prefs.SetString(GM.KEY_G001_RECORD_PREFIX + chapter, "1"); });
        var page = OpenCatalogue(host, 0);
        host.Tap(ChapterButton(page, chapter).node.Path);
        // Lines logged while opening the page are skipped below, so the single DotJoinLevels line
        // must come from the tap.
        int before = host.LogLines.Lines.Count;
        host.Tap(page.m_checkPoints[1].node.Path);
        host.Frames(2);

        Assert.True(page.node.ActiveInHierarchy);
        Assert.True(page.ShowingGrid);
        Assert.Contains(Language.GetText(DotJoinText.CANNOT_OPEN), Toasts());
        var lines = host.LogLines.Lines.Skip(before).Where(l => l.Message.Contains("DotJoinLevels")).ToList();
        Assert.Single(lines);
        Assert.Contains(logged, lines[0].Message);
        // The failed opening must leave no game marked as saved, and the next line checks that the
        // chapter's progress is unchanged.
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.Equal("1", Prefs.GetString(GM.KEY_G001_RECORD_PREFIX + chapter));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Return_goes_from_the_grid_to_the_list_and_from_the_list_home()
    {
        using var host = Start(SkipGuide);
        var page = OpenCatalogue(host, 0);
        host.Tap(ChapterButton(page, 0).node.Path);
        // Back closes only the grid and keeps the page; it takes the page's own return button,
        // used from the list, to reach the main page.
        host.Back();
        Assert.False(page.ShowingGrid);
        Assert.True(page.node.ActiveInHierarchy);
        host.Tap(page.node.Path + "/btnReturn");
        Assert.False(page.node.ActiveInHierarchy);
        Assert.Equal("main", Home(host).curBtnType);
    }
}

/// <summary>
/// Checks where the "go" of an achievement row leads, which depends on the row's kind and on
/// whether chapter 0 has a saved record.
/// </summary>
public class DotJoinGoTargetTests
{
    /// <summary>
    /// A record of -1 means none is written before the start, not that -1 is stored. Without one,
    /// kind 3 opens level 1001 and kind 4 level 1151; with record 2, kind 3 opens catalogue 0
    /// instead, and the level column is not read.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 1001, null)]
    [InlineData(4, -1, 1151, null)]
    [InlineData(3, 2, 0, 0)]
    public void The_go_of_chapter_achievements_opens_the_dot_join_tile_of_its_kind(int kind, int record, int level, int? catalogue)
    {
        using var host = Start(() => { SkipGuide(); if (record >= 0) Prefs.SetString(GM.KEY_G001_RECORD_PREFIX + "0", record.ToString()); });
        // A bare row, never shown: only its "go" is used.
        var hidden = new Node("rows");
        // The parent is switched off before the row is added, so the row is never active in the
        // scene.
        hidden.SetActive(false);
        var item = new Node("row", hidden).AddComponent<AchiveItem>();
        item.type = kind;
        item.OnClickGo();
        host.Run(0.5f);
        // A null catalogue means the tap should have opened a level directly, so the puzzle
        // screen's CheckPoint is compared instead.
        if (catalogue is int type)
        {
            Assert.Equal(type, Catalogue().current_type);
            Assert.True(Catalogue().node.ActiveInHierarchy);
        }
        else Assert.Equal(level, World.FindObjectOfType<M0011>()!.CheckPoint);
        Assert.Equal(0, World.ExceptionCount);
    }
}
