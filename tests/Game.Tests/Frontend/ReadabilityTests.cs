/*
 * Measures the game's text for legibility, by size and by colour contrast. Home boots the real
 * home scene on the shipped content, the size tests open a page, dialog or game screen, and
 * TooSmall walks the live node tree for visible texts under the floor. The home test collects its
 * findings over several screens and asserts once at the end, so one run reports them together. The
 * contrast test needs no host and works from the colour pairs that Style lists.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using Vornik;
using Vornik.GameManager;

namespace PuzzleTrio.Game.Tests.Frontend;

/// <summary>Every text the player sees, on the shipped tables and texts, is big enough to read.</summary>
public class ReadabilityTests
{
    // 14 px in the default 540 x 960 window, which shows the 720 x 1280 canvas at 0.75.
    private const float SmallestShown = 14f;
    /// <summary>
    /// 540 / 720 is 0.75, so a text needs about 18.7 canvas units to reach 14 window pixels.
    /// </summary>
    private const float DefaultWindowScale = 540f / 720f;

    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// The guide flag is stored before the scene starts, so that the start-up code already finds it
    /// set. The caller owns the host and has to dispose it.
    /// </summary>
    private static HeadlessHost Home()
    {
        GameState.ResetForNewRun();
        var host = HeadlessHost.Create(resources: new FolderResources(ContentRoot));
        GameBoot.Register();
        Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1);
        host.Start(GameBoot.HomeScene);
        host.Run(1f);
        // The banner takes its strip at the bottom, so the game screens fit into less room and shrink.
        GlobalEventHandle.EmitAdsLayoutHandle(PuzzleTrio.Engine.Ads.SimBanner.StripHeight);
        host.Run(0.5f);
        return host;
    }

    /// <summary>Texts drawn smaller than the floor on the screen as it stands, with their size in window pixels.</summary>
    private static List<string> TooSmall(string where)
    {
        var found = new List<string>();
        foreach (var root in World.RootNodes)
            foreach (var n in root.Descendants().Prepend(root))
            {
                // Hidden nodes, disabled or blank texts and nearly transparent ones are skipped,
                // since the player can't see them.
                if (!n.ActiveInHierarchy) continue;
                var t = n.GetComponent<Text>();
                if (t == null || !t.enabled || string.IsNullOrWhiteSpace(t.text) || t.color.A <= 0.05f) continue;
                // A resolved size of 20 at scale 1 shows as 15 px and passes; with its screen
                // shrunk to 0.9 it shows as 13.5 px and is reported.
                float shown = t.ResolvedFontSize * Math.Abs(n.LossyScale.Y) * DefaultWindowScale;
                if (shown < SmallestShown - 0.01f) found.Add($"{where}: {n.Path} \"{t.text}\" at {shown:0.#} px");
            }
        return found;
    }

    [Fact]
    public void No_text_on_the_home_screen_its_pages_and_dialogs_is_smaller_than_14_px_in_the_default_window()
    {
        using var host = Home();
        var small = TooSmall("home");

        host.Tap("MainScene/top/btnSet");
        host.Run(1f);
        small.AddRange(TooSmall("settings"));
        host.Back();
        host.Run(1f);

        host.Tap("MainScene/panel_content/menubar/btnAch");
        host.Run(1f);
        small.AddRange(TooSmall("achievements"));
        host.Back();
        host.Run(1f);

        GM.GetInstance().AddExp(500);
        host.Run(1f);
        small.AddRange(TooSmall("level-up"));

        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void No_text_of_a_game_screen_is_smaller_than_14_px_in_the_default_window(int tile)
    {
        using var host = Home();
        host.Tap($"MainScene/panel_content/gamelist/GameContral/list/item{tile}");
        host.Run(2f);
        bool opened = tile switch
        {
            1 or 3 => World.FindObjectOfType<M0011>()?.node.ActiveInHierarchy == true, // nothing passed yet: the first level opens
            2 => World.FindObjectOfType<M002>()?.node.ActiveInHierarchy == true,
            _ => World.FindObjectOfType<M003>()?.node.ActiveInHierarchy == true,
        };
        // Without this check a tile that failed to open would leave the home screen up, and the
        // scan would pass on the wrong screen.
        Assert.True(opened, $"tile {tile} opened nothing");
        var small = TooSmall("tile " + tile);
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    public static TheoryData<string> ColourPairs()
    {
        var d = new TheoryData<string>();
        foreach (var p in Style.TextColourPairs()) d.Add(p.Use);
        return d;
    }

    [Theory]
    [MemberData(nameof(ColourPairs))]
    public void Every_text_colour_reads_against_what_it_is_drawn_on_at_4_5_to_1(string use)
    {
        // The case carries only the pair's name, so the colours are looked up again. First takes
        // the earliest match, so each name has to be unique for its pair to be tested.
        var (_, text, background) = Style.TextColourPairs().First(p => p.Use == use);
        double ratio = Contrast(text, background);
        Assert.True(ratio >= 4.5, $"{use}: {ratio:0.00}:1");
    }

    // Contrast as the web's accessibility guidelines define it, from relative luminance.
    private static double Contrast(Color a, Color b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments doesn't matter. Equal
        // colours give 1, black on white 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
