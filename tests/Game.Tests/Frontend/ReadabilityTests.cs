using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Util;

namespace PuzzleTrio.Game.Tests.Frontend;

/// <summary>Every text the player sees, on the shipped tables and texts, is big enough to read in every window.</summary>
public class ReadabilityTests
{
    // Real pixels at the canvas scale of each window (the 720 x 1280 canvas shown at 0.75 and at 0.5):
    // the default window, and the smallest one, where Chinese needs a pixel more than Latin letters.
    // At a larger interface scale the walk is looked at in the largest window too.
    private static readonly (string Window, float Scale, float Latin, float Chinese)[] Windows =
    [
        ("540 x 960", 540f / 720f, 14f, 14f),
        ("360 x 640", 360f / 720f, 12f, 13f),
        ("1080 x 1920", 1080f / 720f, 14f, 14f),
    ];

    internal static bool IsChinese(string s) => s.Any(c => c >= 0x2E80);

    /// <summary>Texts drawn smaller than the floor on the screen as it stands, with their size in window pixels.</summary>
    private static List<string> TooSmall(string where)
    {
        var found = new List<string>();
        foreach (var (n, t) in ScreenWalk.LiveTexts())
            foreach (var (window, scale, latin, chinese) in Windows)
            {
                float rest = RestScale(n);
                // Not yet popped in (scaled from nothing): not seen yet.
                if (rest < 0.3f) break;
                float shown = t.ResolvedFontSize * rest * scale;
                float floor = IsChinese(t.text) ? chinese : latin;
                if (shown < floor - 0.01f) { found.Add($"{where} at {window}: {n.Path} \"{t.text}\" at {shown:0.#} px"); break; }
            }
        return found;
    }

    // The scale a text is seen at once a wobble or a pulse on the way has passed.
    private static float RestScale(Node n)
    {
        float s = 1;
        for (Node? p = n; p != null; p = p.Parent)
        {
            float own = Math.Abs(p.LocalScale.Y);
            if (PuzzleTrio.Engine.Tweening.Tweens.IsTweening(p) && own is > 0.85f and < 1.15f) own = 1;
            s *= own;
        }
        return s;
    }

    [Theory]
    [MemberData(nameof(ScreenWalk.Cases), MemberType = typeof(ScreenWalk))]
    public void No_text_of_any_screen_or_dialog_is_below_the_floor_in_any_window(string stop, int language)
    {
        using var host = ScreenWalk.At(stop, language);
        var small = TooSmall(stop);
        Assert.True(small.Count == 0, string.Join("\n", small));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(ScreenWalk.LargeCases), MemberType = typeof(ScreenWalk))]
    public void At_the_largest_interface_scale_no_text_is_below_the_floor_and_none_shrank(string stop, int language, int scale)
    {
        // The size each text is laid out at by design (by path: the same screen in another host), to hold the
        // grown ones against: a larger scale never makes a text smaller, and it makes some larger.
        var design = new Dictionary<string, float>();
        using (ScreenWalk.At(stop, language))
            foreach (var (n, t) in ScreenWalk.LiveTexts())
                design[n.Path] = Math.Min(design.GetValueOrDefault(n.Path, float.MaxValue), t.ResolvedFontSize);
        using var host = ScreenWalk.At(stop, language, scale);
        Assert.Equal(scale / 100f, Text.InterfaceScale);
        var small = TooSmall($"{stop} at {scale}%");
        int grew = 0;
        foreach (var (n, t) in ScreenWalk.LiveTexts())
        {
            if (!design.TryGetValue(n.Path, out var was) || t.text.Length == 0) continue;
            if (t.ResolvedFontSize < was - 0.01f) small.Add($"{stop} at {scale}%: {n.Path} \"{t.text}\" shrank from {was} to {t.ResolvedFontSize}");
            if (t.ResolvedFontSize > was + 0.5f) grew++;
        }
        Assert.True(small.Count == 0, string.Join("\n", small));
        Assert.True(grew > 0, $"no text of {stop} grew at {scale}%");
        Assert.Equal(0, World.ExceptionCount);
    }

    public static TheoryData<string, string> ColourPairs()
    {
        var d = new TheoryData<string, string>();
        foreach (var p in Style.TextColourPairs()) d.Add("drawn", p.Use);
        foreach (var look in Looks.All)
            foreach (var p in look.TextColourPairs()) d.Add(look.Name, p.Use);
        return d;
    }

    private static IEnumerable<(string Use, Color Text, Color Background)> PairsOf(string look) =>
        look == "drawn" ? Style.TextColourPairs() : Looks.All.First(l => l.Name == look).TextColourPairs();

    [Theory]
    [MemberData(nameof(ColourPairs))]
    public void Every_text_colour_reads_against_what_it_is_drawn_on_at_4_5_to_1(string look, string use)
    {
        var (_, text, background) = PairsOf(look).First(p => p.Use == use);
        double ratio = Contrast(text, background);
        Assert.True(ratio >= 4.5, $"{look} look, {use}: {ratio:0.00}:1");
    }

    [Fact]
    public void The_light_look_is_what_the_screens_draw_and_every_look_names_every_text_colour()
    {
        Assert.Equal(Style.TextColourPairs().ToList(), Looks.Light.TextColourPairs().ToList());
        Assert.Equal((ConnectTemplates.BoardColor, ConnectItem.CellColor), (Looks.Light.JoinBoard, Looks.Light.JoinCell));
        Assert.Equal((Style.SkyTop, Style.SkyBottom, Style.Mask, Style.ToastBg), (Looks.Light.SkyTop, Looks.Light.SkyBottom, Looks.Light.Mask, Looks.Light.ToastBg));
        Assert.Equal((G002Template.BodyColor, G002Template.InkColor, G002Template.PadColor), (Looks.Light.TapBody, Looks.Light.TapInk, Looks.Light.TapPad));
        Assert.Equal((CatalogueTemplates.LevelOff, G00102.LockedNumber, CatalogueTemplates.BadgeLocked), (Looks.Light.LevelOff, Looks.Light.LevelLockedNumber, Looks.Light.BadgeLocked));
        Assert.Equal(DailyDayCell.MissedColor, Looks.Light.DayMissed);
        foreach (var look in Looks.All)
            Assert.Equal(Style.TextColourPairs().Select(p => p.Use), look.TextColourPairs().Select(p => p.Use));
    }

    private static double Contrast(Color a, Color b) => ColorUtils.Contrast(a, b);
}
