using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using Vornik;
using Vornik.GameManager;

namespace PuzzleTrio.Game.Tests.Frontend;

/// <summary>Every text the player sees, on the shipped tables and texts, is big enough to read in every window.</summary>
public class ReadabilityTests
{
    // Real pixels at the canvas scale of each window (the 720 x 1280 canvas shown at 0.75 and at 0.5):
    // the default window, and the smallest one, where Chinese needs a pixel more than Latin letters.
    private static readonly (string Window, float Scale, float Latin, float Chinese)[] Windows =
    [
        ("540 x 960", 540f / 720f, 14f, 14f),
        ("360 x 640", 360f / 720f, 12f, 13f),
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
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
