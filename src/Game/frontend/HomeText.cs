/// <summary>
/// Texts the home screen adds to the language table. Until a table carries them they read in
/// English, so an older table never shows an error text on the home screen.
/// </summary>
public static class HomeText
{
    public const string SHARE_COPIED = "TXT_NO_10050";
    public const string SHARE_FAILED = "TXT_NO_10051";
    public const string RESUME = "TXT_NO_10052";
    public const string CONFIRM_OVERWRITE = "TXT_NO_10053";
    public const string STATS_GAMES = "TXT_NO_10054";
    public const string STATS_LEVELS = "TXT_NO_10055";
    public const string VIDEO_UNAVAILABLE = "TXT_NO_10056";
    public const string TITLE = "TXT_NO_10057";
    public const string LEVELUP_TITLE = "TXT_NO_10067";
    public const string COLLECT = "TXT_NO_10068";
    public const string TAB_ACHIVE = "TXT_NO_10069";
    public const string TAB_TASK = "TXT_NO_10070";
    public const string GET = "TXT_NO_10071";
    public const string GO = "TXT_NO_10072";
    private static readonly string[] TileNames = ["TXT_NO_10058", "TXT_NO_10059", "TXT_NO_10060", "TXT_NO_10061"];
    private static readonly Dictionary<string, string> BarLabels = new()
    {
        ["shop"] = "TXT_NO_10062", ["ach"] = "TXT_NO_10063", ["ads"] = "TXT_NO_10064",
        ["share"] = "TXT_NO_10065", ["skin"] = "TXT_NO_10066",
    };

    /// <summary>Name of chooser tile 1..4.</summary>
    public static string TileName(int tile) => TileNames[Math.Clamp(tile, 1, 4) - 1];
    public static string BarLabel(string key) => BarLabels[key];

    private static readonly Dictionary<string, string> English = new()
    {
        [SHARE_COPIED] = "Copied to the clipboard - paste it to share!",
        [SHARE_FAILED] = "Could not copy to the clipboard",
        [RESUME] = "Resume",
        [CONFIRM_OVERWRITE] = "Start a new game? Your saved game of another puzzle will be lost.",
        [STATS_GAMES] = "Played {0} · Best {1}",
        [STATS_LEVELS] = "Solved {0} of {1}",
        [VIDEO_UNAVAILABLE] = "No video right now",
        ["TXT_NO_10057"] = "Choose a puzzle",
        ["TXT_NO_10058"] = "Dot Join",
        ["TXT_NO_10059"] = "Tap Merge",
        ["TXT_NO_10060"] = "Dot Join: Bridges",
        ["TXT_NO_10061"] = "Drag Merge",
        ["TXT_NO_10062"] = "Shop",
        ["TXT_NO_10063"] = "Goals",
        ["TXT_NO_10064"] = "Free",
        ["TXT_NO_10065"] = "Share",
        ["TXT_NO_10066"] = "Skins",
        [LEVELUP_TITLE] = "Level up!",
        [COLLECT] = "Collect",
        [TAB_ACHIVE] = "Achievements",
        [TAB_TASK] = "Daily tasks",
        [GET] = "Get",
        [GO] = "Go",
    };

    public static string Get(string id)
    {
        var t = Language.GetText(id);
        if (t.StartsWith("ERROR NO ", StringComparison.Ordinal) && English.TryGetValue(id, out var en)) return en;
        return t;
    }
}
