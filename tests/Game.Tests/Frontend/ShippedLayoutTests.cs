/*
 * Checks the tap-merge and drag-merge screens for overlaps, shrunken fonts and bad line breaks,
 * using the shipped content. OpenTile boots the game and opens one tile in a given language; the
 * tests then take nodes from the live screen, bring them into one coordinate space with CanvasRect
 * and compare them with Overlap. Each test also requires that no exception was counted while the
 * frames ran.
 */
using UiUtils = PuzzleTrio.Game.Kit.UiUtils;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Frontend;

/// <summary>Layout of the game screens on the shipped texts, in every language the game offers.</summary>
public class ShippedLayoutTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// These are the codes Language.Set takes, not the one-based indexes ScreenWalk uses.
    /// </summary>
    public static TheoryData<int> Languages() => new([Language.CODE_ENGLISH, Language.CODE_CHINESE_SIMPLIFIED, Language.CODE_CHINESE_TRADITIONAL]);

    /// <summary>
    /// Switches the language once the home screen is up but before the tap, so the game screen
    /// opens in it. No banner strip is set aside here, unlike in ScreenWalk.Home. The caller
    /// disposes the host.
    /// </summary>
    private static HeadlessHost OpenTile(int tile, int language)
    {
        GameState.ResetForNewRun();
        var host = HeadlessHost.Create(resources: new FolderResources(ContentRoot));
        GameBoot.Register();
        Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1);
        Prefs.SetInt(M002.KEY_GUIDE, 1);
        host.Start(GameBoot.HomeScene);
        host.Run(1f);
        Language.GetInstance().Set(language);
        host.Tap($"MainScene/panel_content/gamelist/GameContral/list/item{tile}");
        host.Run(2f);
        return host;
    }

    /// <summary>The node's rectangle in canvas units (y up), from two opposite corners.</summary>
    internal static Rect CanvasRect(Node n)
    {
        // The two corners may swap sides on the way to the canvas, so minimum and maximum are
        // taken afresh to keep the size positive. Two corners describe the node fully as long as
        // it is upright or turned by quarter turns.
        var r = n.LocalRect;
        var a = n.LocalToCanvasPoint(r.Min);
        var b = n.LocalToCanvasPoint(r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    // Edges that merely touch (to rounding) do not count.
    internal static bool Overlap(Rect a, Rect b, float slack = 0.5f) =>
        a.X + slack < b.XMax && b.X + slack < a.XMax && a.Y + slack < b.YMax && b.Y + slack < a.YMax;

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_tap_merge_prop_is_named_on_one_line_marked_soon_and_overlaps_nothing_on_the_top_bar(int language)
    {
        using var host = OpenTile(2, language);
        var screen = World.FindObjectOfType<G002>()!;
        Assert.Equal(3, screen.m_propButtons.Count);

        var soon = screen.m_pannel_props!.FindDeep("soon")!;
        Assert.True(soon.ActiveInHierarchy);
        Assert.Equal(Language.GetText(HomeText.SOON_TAG), soon.FindDeep("Text")!.GetComponent<Text>()!.text);

        var names = new List<string>();
        var boxes = new List<(string What, Rect Box)>();
        foreach (var button in screen.m_propButtons)
        {
            var label = button.Find("name")!.GetComponent<Text>()!;
            Assert.True(label.node.ActiveInHierarchy);
            Assert.False(string.IsNullOrWhiteSpace(label.text));
            Assert.DoesNotContain("ERROR", label.text);
            // No price: the props cannot be bought or used yet.
            Assert.DoesNotContain(label.text, char.IsDigit);
            Assert.Single(label.Lines);
            // The 0.01 absorbs float rounding; a label below caption size has been shrunk to fit.
            Assert.True(label.ResolvedFontSize >= Style.TextCaption - 0.01f, $"\"{label.text}\" shrank to {label.ResolvedFontSize}");
            names.Add(label.text);
            boxes.Add((button.Name, CanvasRect(button)));
            boxes.Add((button.Name + "/name", CanvasRect(label.node)));
        }
        Assert.Equal(3, names.Distinct().Count());

        // A prop's name may lie on its own button, on nothing else of the bar.
        int props = boxes.Count;
        // Added after the props are counted, so these three serve as the second box of a pair
        // alone and are not compared with each other. Three props give six boxes, nine with these:
        // 33 pairs, less the three of a button with its own name.
        boxes.Add(("btnMenu", CanvasRect(screen.node.FindDeep("btnMenu")!)));
        boxes.Add(("txt_score", CanvasRect(screen.txt_score!.node)));
        boxes.Add(("txt_best", CanvasRect(screen.txt_best!.node)));
        for (int i = 0; i < props; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                // Skips a button paired with its own name, which comes later in the list. The
                // slash matters: without it, a button whose name merely begins with another's
                // would be skipped too.
                if (boxes[j].What.StartsWith(boxes[i].What + "/", StringComparison.Ordinal)) continue;
                Assert.False(Overlap(boxes[i].Box, boxes[j].Box), $"{boxes[i].What} {boxes[i].Box} overlaps {boxes[j].What} {boxes[j].Box}");
            }
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Drag_merge_combo_badge_at_its_largest_stays_clear_of_the_score_and_best_lines(int language)
    {
        using var host = OpenTile(4, language);
        var screen = World.FindObjectOfType<G003>()!;
        // An empty line would leave the overlap check below with little to prove.
        Assert.False(string.IsNullOrWhiteSpace(screen.txt_best!.text));

        var combo = screen.m_img_double;
        // The badge is measured at full scale, whatever its animation has left it at.
        combo.LocalScale = new Vector3(1f);
        var r = CanvasRect(combo);
        // The badge pops in with an overshoot of about a tenth; allow a little more.
        const float peak = 1.15f;
        // Grows the box around its centre: a width of 100 becomes 115, with 7.5 more on each side.
        var big = new Rect(r.Center.X - r.Width * peak / 2, r.Center.Y - r.Height * peak / 2, r.Width * peak, r.Height * peak);
        foreach (var other in new[] { screen.txt_best!.node, screen.txt_score.node })
            Assert.False(Overlap(big, CanvasRect(other)), $"combo {big} overlaps {other.Name} {CanvasRect(other)}");
        Assert.Equal(0, World.ExceptionCount);
    }

    public static TheoryData<int, string> ResultTips()
    {
        var d = new TheoryData<int, string>();
        foreach (int language in new[] { Language.CODE_ENGLISH, Language.CODE_CHINESE_SIMPLIFIED, Language.CODE_CHINESE_TRADITIONAL })
            foreach (var id in new[] { "TXT_NO_62007", "TXT_NO_62008", "TXT_NO_62009" })
                d.Add(language, id);
        return d;
    }

    // The words of a line: spaced words, or each character in a language written without spaces.
    private static int Words(string line)
    {
        // One letter from 0x2E80 up, where the East Asian blocks begin, makes the whole line count
        // by character, with punctuation left out. So "Try again" counts 2 and "简体中文" counts 4.
        var letters = line.Where(char.IsLetterOrDigit).ToList();
        return letters.Any(c => c >= 0x2E80) ? letters.Count : line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
    }

    [Theory]
    [MemberData(nameof(ResultTips))]
    public void A_result_panel_tip_reads_at_the_readable_size_and_leaves_no_word_alone_on_a_line(int language, string id)
    {
        using var host = OpenTile(4, language);
        var panel = UiUtils.ShowDialog(G00300.TemplatePath, true)!;
        host.Run(0.5f);
        var tips = panel.GetComponent<G00300>()!.m_txt_tips!;
        // Put in by hand, so that each tip is measured whichever one the panel would show itself.
        tips.text = Language.GetText(id);
        Assert.DoesNotContain("ERROR", tips.text);

        var lines = tips.Lines;
        Assert.True(tips.ResolvedFontSize >= Style.TextReadable - 0.01f, $"\"{tips.text}\" shrank to {tips.ResolvedFontSize}");
        // Applies to a tip of a single line as well, which also needs two words.
        Assert.True(lines.All(l => Words(l) >= 2), "lines: " + string.Join(" | ", lines));
        Assert.Equal(0, World.ExceptionCount);
    }
}
