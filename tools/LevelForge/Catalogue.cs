namespace PuzzleTrio.LevelForge;

/// <summary>One chapter as shipped: its table row and the kind of level it holds.</summary>
internal sealed record ChapterPlan(int Id, int Type, int Levels, string Name, LevelSpec Spec, int Item, int Exp, int Coin)
{
    public bool Bridges => Type != 0;
    public string Map => $"chapter{Id:00}";
    public string Mark => $"{Spec.Size}×{Spec.Size}";
}

/// <summary>
/// The chapters: plain ones from id 0, bridge ones from id 10. Chapters of one board size share
/// one kind of level; the forge makes all of them, orders them by difficulty and deals them out
/// in chapter order, so the later chapter of a size is the harder one.
/// </summary>
/// <remarks>
/// Rewards follow what the merge games pay for the same time: about 150 experience and 2 diamonds
/// per minute of play, taken over the minutes a level of that size takes a player (half a minute
/// for 5 × 5, three and a half for 12 × 12 with bridges). Prices rise by 50 a chapter.
/// </remarks>
internal static class Catalogue
{
    public const int PlainLevels = 25;
    public const int BridgeLevels = 75;

    // Colours stay within what made puzzles use: at most 0.85 of the side (Quality.MaxColours).
    private static readonly LevelSpec P5 = new(5, 4, 5, 0, 0);
    private static readonly LevelSpec P6 = new(6, 4, 6, 0, 0);
    private static readonly LevelSpec P7 = new(7, 5, 6, 0, 0);
    private static readonly LevelSpec P8 = new(8, 5, 7, 0, 0);
    private static readonly LevelSpec P9 = new(9, 6, 8, 0, 0);
    private static readonly LevelSpec B6 = new(6, 4, 6, 1, 2);
    private static readonly LevelSpec B7 = new(7, 5, 6, 1, 2);
    private static readonly LevelSpec B8 = new(8, 5, 7, 2, 3);
    private static readonly LevelSpec B9 = new(9, 6, 8, 2, 3);
    private static readonly LevelSpec B10 = new(10, 7, 9, 3, 4);
    private static readonly LevelSpec B11 = new(11, 7, 9, 3, 5);
    private static readonly LevelSpec B12 = new(12, 8, 10, 4, 6);

    public static readonly ChapterPlan[] Chapters =
    [
        new(0, 0, PlainLevels, "TXT_NO_70100", P5, 1, 80, 0),
        new(1, 0, PlainLevels, "TXT_NO_70101", P6, 2, 110, 100),
        new(2, 0, PlainLevels, "TXT_NO_70102", P7, 2, 150, 150),
        new(3, 0, PlainLevels, "TXT_NO_70103", P7, 2, 170, 200),
        new(4, 0, PlainLevels, "TXT_NO_70104", P8, 3, 220, 250),
        new(5, 0, PlainLevels, "TXT_NO_70105", P9, 4, 300, 300),

        new(10, 1, BridgeLevels, "TXT_NO_70110", B6, 2, 150, 0),
        new(11, 1, BridgeLevels, "TXT_NO_70111", B6, 2, 160, 100),
        new(12, 1, BridgeLevels, "TXT_NO_70112", B7, 3, 190, 150),
        new(13, 1, BridgeLevels, "TXT_NO_70113", B7, 3, 200, 200),
        new(14, 1, BridgeLevels, "TXT_NO_70114", B8, 3, 220, 250),
        new(15, 1, BridgeLevels, "TXT_NO_70115", B8, 3, 240, 300),
        new(16, 1, BridgeLevels, "TXT_NO_70116", B9, 4, 300, 350),
        new(17, 1, BridgeLevels, "TXT_NO_70117", B9, 4, 320, 400),
        new(18, 1, BridgeLevels, "TXT_NO_70118", B10, 5, 380, 450),
        new(19, 1, BridgeLevels, "TXT_NO_70119", B10, 5, 400, 500),
        new(20, 1, BridgeLevels, "TXT_NO_70120", B11, 6, 450, 550),
        new(21, 1, BridgeLevels, "TXT_NO_70121", B11, 6, 470, 600),
        new(22, 1, BridgeLevels, "TXT_NO_70122", B12, 7, 520, 650),
        new(23, 1, BridgeLevels, "TXT_NO_70123", B12, 7, 550, 700),
    ];

    /// <summary>The first plain level's id; the home screen opens it (and the first bridge level, 1151) by number.</summary>
    public const int FirstLevelId = 1001;

    /// <summary>A level's id: levels are numbered on from 1001 through the chapters in table order, so the plain ones are 1001-1150 and the bridge ones 1151-2200.</summary>
    public static int LevelId(int chapter, int level)
    {
        int first = FirstLevelId;
        foreach (var c in Chapters)
        {
            if (c.Id == chapter) return first + level - 1;
            first += c.Levels;
        }
        throw new ArgumentOutOfRangeException(nameof(chapter), chapter, "no such chapter");
    }

    /// <summary>Chapters of one type and size, in order: they share one pool of levels.</summary>
    public static IEnumerable<ChapterPlan[]> Groups() =>
        Chapters.GroupBy(c => (c.Type, c.Spec)).Select(g => g.OrderBy(c => c.Id).ToArray());

    /// <summary>The seed of one level slot, fixed by the run's seed, the pool and the slot.</summary>
    public static int SlotSeed(int runSeed, ChapterPlan first, int slot)
    {
        // A small integer mix, so neighbouring slots get unrelated generators.
        ulong h = (ulong)(uint)runSeed * 0x9E3779B97F4A7C15UL ^ (ulong)(first.Id * 100_003 + slot) * 0xC2B2AE3D27D4EB4FUL;
        h ^= h >> 29;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 32;
        return (int)(h & 0x7FFF_FFFF);
    }
}
