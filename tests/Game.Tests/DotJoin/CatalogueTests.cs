/*
 * Exercises the DotJoin chapter page, G001, and the ways into it, on a headless host. The tests
 * seed Prefs with chapter records and diamonds, open the page, tap chapter or level buttons, and
 * compare the buttons, dialogs and toasts with the records held by GM. A chapter record counts
 * passed levels, with -1 for a locked chapter. The last class walks the shipped bridge chapters
 * instead, to check their layout, scrolling and colours.
 */
using static PuzzleTrio.Game.Tests.DotJoin.DotJoinFixture;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Util;

namespace PuzzleTrio.Game.Tests.DotJoin;

public class CatalogueTests
{
    /// <summary>
    /// Reads (playable, new) for the level buttons that are switched on; inactive ones are left
    /// out, so the result has one pair per level of the open chapter.
    /// </summary>
    private static (bool active, bool isNew)[] Grid(G001 page) =>
        page.m_checkPoints.Where(b => b.node.ActiveSelf).Select(b => (b.activity, b.isNew)).ToArray();

    [Fact]
    public void First_start_opens_chapters_0_and_10_with_level_1_playable_and_new_and_the_rest_locked()
    {
        using var host = Start(SkipGuide);
        var page = OpenCatalogue(host, 0);
        // Record 0 means open with nothing passed yet, which a first start must give to the first
        // chapter of each list.
        Assert.Equal(0, GM.GetInstance().GetG001ScoreRecord(0));
        Assert.Equal(0, GM.GetInstance().GetG001ScoreRecord(10));
        Assert.Equal([0, 1, 2, 3, 4], page.m_lvs.Select(b => b.m_id));
        Assert.True(ChapterButton(page, 0).m_isActivity);
        var locked = ChapterButton(page, 1);
        Assert.False(locked.m_isActivity);
        // Chapter 1 can be bought for 100, so it shows its price; chapter 2 has none and shows its
        // description in place of the coin.
        Assert.True(locked.m_coin!.ActiveSelf);
        Assert.Equal("100", locked.m_txt_coinvalue!.text);
        Assert.False(ChapterButton(page, 2).m_coin!.ActiveSelf);
        Assert.True(ChapterButton(page, 2).m_txt_desc!.node.ActiveSelf);
        // A chapter with no label: the name is followed by an empty label and the count.
        Assert.Equal("Start  (0/7)", ChapterButton(page, 0).m_txt_name!.text);
        Assert.Equal("Next A (0/2)", locked.m_txt_name!.text);

        host.Tap(ChapterButton(page, 0).node.Path);
        Assert.True(page.ShowingGrid);
        Assert.Equal("Start", page.m_txt_title!.text);
        Assert.Equal([(true, true), (false, false), (false, false), (false, false), (false, false), (false, false), (false, false)], Grid(page));

        Pages.GoHome(resetChooser: false);
        var bridges = OpenCatalogue(host, 1);
        Assert.False(bridges.ShowingGrid);
        Assert.Equal([10], bridges.m_lvs.Select(b => b.m_id));
        Assert.True(ChapterButton(bridges, 10).m_isActivity);
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// A balance equal to the price must be enough: 100 leaves 0, just as 150 leaves 50.
    /// </summary>
    [Theory]
    [InlineData(150, 50)]
    [InlineData(100, 0)]
    public void Buying_a_chapter_asks_first_naming_the_free_way_and_takes_its_price_once(int diamonds, int left)
    {
        using var host = Start(() => { SkipGuide(); Prefs.SetInt(GM.KEY_DIAMOND, diamonds); });
        var page = OpenCatalogue(host, 0);
        host.Tap(ChapterButton(page, 1).node.Path);
        host.Run(0.6f);
        var confirm = World.FindObjectOfType<Confirm>()!;
        Assert.Contains("100", confirm.m_txt_content!.text);
        Assert.Contains(Language.GetText(G00101.TEXT_FINISH_BEFORE), confirm.m_txt_content.text);
        host.Tap(confirm.m_btn_ok!.node.Path);
        host.Run(0.6f);

        Assert.Equal(left, GM.GetInstance().Diamond);
        Assert.Equal(left, Prefs.GetInt(GM.KEY_DIAMOND));
        Assert.Equal(0, GM.GetInstance().GetG001ScoreRecord(1));
        Assert.True(ChapterButton(page, 1).m_isActivity);
        Assert.False(page.ShowingGrid);
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// 99 is one short of the price of 100, the closest balance that must still be refused.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(0)]
    public void A_chapter_the_player_cannot_afford_says_so_at_once_and_how_else_it_opens(int diamonds)
    {
        using var host = Start(() => { SkipGuide(); Prefs.SetInt(GM.KEY_DIAMOND, diamonds); });
        var page = OpenCatalogue(host, 0);
        host.Tap(ChapterButton(page, 1).node.Path);
        host.Run(0.6f);

        Assert.False(FrontendOpen(), "no question is asked only to be refused");
        var toast = Assert.Single(Toasts());
        Assert.Contains(Language.GetText(G00101.TEXT_NOT_ENOUGH), toast);
        Assert.Contains(Language.GetText(G00101.TEXT_FINISH_BEFORE), toast);
        Assert.Equal(diamonds, GM.GetInstance().Diamond);
        Assert.Equal(-1, GM.GetInstance().GetG001ScoreRecord(1));
        Assert.False(ChapterButton(page, 1).m_isActivity);
        Assert.Equal(0, World.ExceptionCount);
    }

    private static bool FrontendOpen() => DialogManager.Instance!.IsShow();

    [Fact]
    public void A_fully_passed_chapter_shows_every_level_playable_and_none_new()
    {
        // With 7 of 7 levels passed no next level is left, so none is marked new.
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
        // The unreadable text is left as it was; opening or tapping the chapter must not overwrite
        // it.
        Assert.Equal("x7", Prefs.GetString(GM.KEY_G001_RECORD_PREFIX + "2"));
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// Each chapter fails in its own way: a record that does not parse, a file that is absent, and
    /// a file with too few records.
    /// </summary>
    [Theory]
    [InlineData(2, "joinpips/broken record 2 is malformed")]
    [InlineData(3, "joinpips/nofile is missing")]
    [InlineData(4, "joinpips/short has no record 2")]
    public void A_level_that_cannot_be_read_does_not_open_and_the_player_stays_on_the_grid(int chapter, string logged)
    {
        // One passed level makes the second one playable, and that is the one tapped below as
        // m_checkPoints[1].
        using var host = Start(() => { SkipGuide(); Prefs.SetString(GM.KEY_G001_RECORD_PREFIX + chapter, "1"); });
        var page = OpenCatalogue(host, 0);
        host.Tap(ChapterButton(page, chapter).node.Path);
        // Lines logged so far are skipped later, so that only what the tap itself logs is counted.
        int before = host.LogLines.Lines.Count;
        host.Tap(page.m_checkPoints[1].node.Path);
        host.Frames(2);

        Assert.True(page.node.ActiveInHierarchy);
        Assert.True(page.ShowingGrid);
        Assert.Contains(Language.GetText(DotJoinText.CANNOT_OPEN), Toasts());
        var lines = host.LogLines.Lines.Skip(before).Where(l => l.Message.Contains("DotJoinLevels")).ToList();
        Assert.Single(lines);
        Assert.Contains(logged, lines[0].Message);
        // No saved game and an unchanged record show that the failed opening left the player's
        // progress alone.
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
        host.Back();
        Assert.False(page.ShowingGrid);
        Assert.True(page.node.ActiveInHierarchy);
        // The list is left by its on-screen button, the grid above by the host's Back, so both
        // ways out are covered.
        host.Tap(page.node.Path + "/btnReturn");
        Assert.False(page.node.ActiveInHierarchy);
        Assert.Equal("main", Home(host).curBtnType);
    }
}

public class DotJoinGoTargetTests
{
    /// <summary>
    /// With no record the go leads into a level, 1001 or 1151 by kind; with chapter 0 at record 2,
    /// kind 3 opens catalogue 0 instead. A null catalogue selects the level check, and level is
    /// ignored otherwise.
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
        hidden.SetActive(false);
        var item = new Node("row", hidden).AddComponent<AchiveItem>();
        item.type = kind;
        item.OnClickGo();
        host.Run(0.5f);
        if (catalogue is int type)
        {
            Assert.Equal(type, Catalogue().current_type);
            Assert.True(Catalogue().node.ActiveInHierarchy);
        }
        else Assert.Equal(level, World.FindObjectOfType<M0011>()!.CheckPoint);
        Assert.Equal(0, World.ExceptionCount);
    }
}

/// <summary>The shipped chapter lists as a player sees them in the smallest window.</summary>
public class ShippedCatalogueTests
{
    /// <summary>
    /// Vertical extent of a node in canvas units. Min and Max put the two edges in order, whichever
    /// way the node's own axis maps.
    /// </summary>
    private static (float Bottom, float Top) Span(Node n)
    {
        var r = n.LocalRect;
        float a = n.LocalToCanvasPoint(new Vector2(0, r.Y)).Y, b = n.LocalToCanvasPoint(new Vector2(0, r.Y + r.Height)).Y;
        return (Math.Min(a, b), Math.Max(a, b));
    }

    private static G001 Bridges(PuzzleTrio.Engine.Hosting.HeadlessHost host)
    {
        GlobalEventHandle.EmitClickPageButtonHandle("G001", 1);
        host.Run(1f);
        return World.FindObjectOfType<G001>()!;
    }

    [Fact]
    public void The_bridge_chapters_stand_apart_and_scroll_until_the_last_one_shows_whole()
    {
        using var host = Frontend.ScreenWalk.Home(Frontend.ScreenWalk.English);
        var page = Bridges(host);
        Assert.Equal(14, page.m_lvs.Count);
        var spans = page.m_lvs.Select(b => (b, s: Span(b.node), x: b.node.LocalToCanvasPoint(Vector2.Zero).X)).ToList();
        // Only chapters in the same column, with x less than 1 apart, are compared. Two spans
        // overlap when each begins below the other's end; the half unit lets edges touch, so 0 to
        // 100 and 99.8 to 200 still pass.
        foreach (var (a, sa, xa) in spans)
            foreach (var (b, sb, xb) in spans)
                if (a != b && Math.Abs(xa - xb) < 1)
                    Assert.False(sa.Bottom < sb.Top - 0.5f && sb.Bottom < sa.Top - 0.5f, $"{a.node.Name} overlaps {b.node.Name}");

        var view = Span(page.ScrollViewLv);
        var last = page.m_lvs[^1];
        // A list that already fits would make the scrolling checks pass without testing anything,
        // so that case fails here.
        Assert.True(Span(last.node).Bottom < view.Bottom, "the list fits without scrolling: nothing to check");
        // Six drags are the limit, so a list that will not move ends in the assert below and not
        // in an endless loop.
        for (int i = 0; i < 6 && Span(last.node).Bottom < view.Bottom; i++)
        {
            host.Drag(new Vector2(360, 900), new Vector2(360, 500));
            host.Run(0.2f);
        }
        Assert.True(Span(last.node).Bottom >= view.Bottom - 0.5f && Span(last.node).Top <= view.Top, "the last chapter cannot be scrolled into view");
        // A drag that starts on a chapter scrolls and does not press it.
        Assert.False(DialogManager.Instance!.IsShow());
        Assert.Empty(ToastManager.GetInstance()!.ToastList);

        host.Tap(last.node.Path);
        host.Run(0.6f);
        // Either reply will do, since a locked chapter may open a question or just show a toast.
        Assert.True(DialogManager.Instance!.IsShow() || ToastManager.GetInstance()!.ToastList.Count > 0, "the scrolled-to chapter does not answer a tap");

        // Back on the list, it starts from the top again.
        Pages.GoHome(resetChooser: false);
        DialogManager.Instance!.Close();
        host.Run(0.6f);
        page = Bridges(host);
        Assert.True(Span(page.m_lvs[0].node).Top <= view.Top && Span(page.m_lvs[0].node).Bottom >= view.Bottom);
        Assert.Equal(0, World.ExceptionCount);
    }

    // CIE 1976 distance in L*a*b*: about 2 is the least an eye tells apart; chapters must differ at a glance.
    private static double DeltaE(Color a, Color b)
    {
        // Turns gamma-coded RGB into linear light, then into XYZ divided by the white point, then
        // into L*a*b*. White gives x, y and z close to 1, hence L near 100 with a and b near 0.
        static (double L, double A, double B) Lab(Color c)
        {
            static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            double r = Lin(c.R), g = Lin(c.G), bl = Lin(c.B);
            double x = (0.4124 * r + 0.3576 * g + 0.1805 * bl) / 0.95047, y = 0.2126 * r + 0.7152 * g + 0.0722 * bl, z = (0.0193 * r + 0.1192 * g + 0.9505 * bl) / 1.08883;
            // The straight branch replaces the cube root near zero; for black F is 16/116, which
            // brings L to 0.
            static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
            return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
        }
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    [Fact]
    public void Every_chapter_has_its_own_colour_and_its_name_reads_on_it()
    {
        using var host = Frontend.ScreenWalk.Home(Frontend.ScreenWalk.English);
        var page = Bridges(host);
        var faces = page.m_lvs.Select(b => (b.node.Name, Face: b.m_image!.color, Rim: b.m_txt_name!.outlineColor!.Value)).ToList();
        for (int i = 0; i < faces.Count; i++)
        {
            // The outline must reach a contrast ratio of 4.5 against white, the usual minimum for
            // normal text.
            Assert.True(ColorUtils.Contrast(Color.White, faces[i].Rim) >= 4.5, $"{faces[i].Name}: the name's outline is too light for white");
            // Starting at i + 1 compares each pair once: 14 chapters make 91 pairs.
            for (int j = i + 1; j < faces.Count; j++)
                Assert.True(DeltaE(faces[i].Face, faces[j].Face) >= 15, $"{faces[i].Name} and {faces[j].Name} look alike");
        }
    }
}
