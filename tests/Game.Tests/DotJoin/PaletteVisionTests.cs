using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>
/// The 17 level colours, as people see them: apart from each other and from the board in each look,
/// with normal colour vision and with each of the three common colour-vision deficiencies. Distances
/// are in OKLab (a perceptual space: about 0.02 is the smallest difference most people notice);
/// deficiencies are simulated with Machado, Oliveira and Fernandes (2009), severity 1, on linear RGB.
/// </summary>
public class PaletteVisionTests
{
    private static readonly Dictionary<string, double[,]?> Visions = new()
    {
        ["normal"] = null,
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    private const int LevelColours = 17;

    /// <summary>
    /// Pairs that a deficiency brings closer than 0.04 (hard to tell apart at a glance). The palette is
    /// fixed, so these are told apart by the letter each dot carries ("Symbols"); a palette change
    /// that adds a pair here should be a choice, not an accident.
    /// </summary>
    private static readonly Dictionary<string, (int, int)[]> LetterPairs = new()
    {
        ["normal"] = [],
        ["protanopia"] = [(7, 8), (14, 16)],
        ["deuteranopia"] = [(1, 2), (3, 9), (4, 8), (10, 15)],
        ["tritanopia"] = [(3, 8)],
    };

    public static TheoryData<string> VisionNames() => [.. Visions.Keys];

    public static TheoryData<string, string> LooksAndVisions()
    {
        var d = new TheoryData<string, string>();
        foreach (var look in Looks.All)
            foreach (var v in Visions.Keys) d.Add(look.Name, v);
        return d;
    }

    [Fact]
    public void With_normal_vision_every_two_colours_are_clearly_apart()
    {
        var close = ClosePairs("normal", 0.07);
        Assert.True(close.Count == 0, string.Join(", ", close.Select(p => $"{p.A}-{p.B} {p.D:0.000}")));
    }

    [Theory]
    [MemberData(nameof(VisionNames))]
    public void The_pairs_a_deficiency_merges_are_the_known_ones_and_carry_different_letters(string vision)
    {
        var close = ClosePairs(vision, 0.04).Select(p => (p.A, p.B)).ToArray();
        Assert.Equal(LetterPairs[vision], close);
        foreach (var (a, b) in close) Assert.NotEqual(DotJoinPalette.Symbol(a), DotJoinPalette.Symbol(b));
    }

    [Theory]
    [MemberData(nameof(LooksAndVisions))]
    public void Every_colour_stands_out_from_an_empty_cell(string lookName, string vision)
    {
        var look = Looks.All.First(l => l.Name == lookName);
        var cell = Lab(look.JoinCell, Visions[vision]);
        var faint = new List<string>();
        for (int id = 1; id <= LevelColours; id++)
        {
            double d = Distance(Lab(DotJoinPalette.GetColor(id), Visions[vision]), cell);
            // A tritanope sees the light board's cream and colour 17's yellow nearly alike: its dots keep
            // their rim and letter there. The dark look has no such colour.
            bool known = lookName == "light" && vision == "tritanopia" && id == 17;
            if (d < 0.07 && !known) faint.Add($"colour {id} {d:0.000}");
        }
        Assert.True(faint.Count == 0, $"{lookName} look, {vision}: " + string.Join(", ", faint));
    }

    private static List<(int A, int B, double D)> ClosePairs(string vision, double under)
    {
        var m = Visions[vision];
        var labs = Enumerable.Range(1, LevelColours).Select(id => Lab(DotJoinPalette.GetColor(id), m)).ToArray();
        var close = new List<(int, int, double)>();
        for (int i = 0; i < labs.Length; i++)
            for (int j = i + 1; j < labs.Length; j++)
            {
                double d = Distance(labs[i], labs[j]);
                if (d < under) close.Add((i + 1, j + 1, d));
            }
        return close;
    }

    private static double Distance((double L, double A, double B) x, (double L, double A, double B) y) =>
        Math.Sqrt((x.L - y.L) * (x.L - y.L) + (x.A - y.A) * (x.A - y.A) + (x.B - y.B) * (x.B - y.B));

    // sRGB to linear, through the deficiency, to OKLab (Björn Ottosson's published matrices).
    private static (double L, double A, double B) Lab(Color c, double[,]? vision)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        double[] rgb = [Linear(c.R), Linear(c.G), Linear(c.B)];
        if (vision != null)
        {
            var seen = new double[3];
            for (int i = 0; i < 3; i++)
                seen[i] = Math.Clamp(vision[i, 0] * rgb[0] + vision[i, 1] * rgb[1] + vision[i, 2] * rgb[2], 0, 1);
            rgb = seen;
        }
        double l = Math.Cbrt(0.4122214708 * rgb[0] + 0.5363325363 * rgb[1] + 0.0514459929 * rgb[2]);
        double m = Math.Cbrt(0.2119034982 * rgb[0] + 0.6806995451 * rgb[1] + 0.1073969566 * rgb[2]);
        double s = Math.Cbrt(0.0883024619 * rgb[0] + 0.2817188376 * rgb[1] + 0.6299787005 * rgb[2]);
        return (0.2104542553 * l + 0.7936177850 * m - 0.0040720468 * s,
                1.9779984951 * l - 2.4285922050 * m + 0.4505937099 * s,
                0.0259040371 * l + 0.7827717662 * m - 0.8086757660 * s);
    }
}
