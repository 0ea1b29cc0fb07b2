using Vornik.Config;

/// <summary>
/// Texts the home screen adds to the language table. A table that lacks them gets these rows
/// when the home screen wakes, so an older table never shows an error text on the home screen;
/// a table that carries them wins.
/// </summary>
public static class HomeText
{
    public const string SHARE_COPIED = "TXT_NO_62001";
    public const string SHARE_FAILED = "TXT_NO_62002";
    public const string RESUME = "TXT_NO_62003";
    public const string CONFIRM_OVERWRITE = "TXT_NO_62004";
    public const string STATS_GAMES = "TXT_NO_62005";
    public const string STATS_LEVELS = "TXT_NO_62006";
    public const string VIDEO_UNAVAILABLE = "TXT_NO_62007";
    public const string TITLE = "TXT_NO_62008";
    public const string LEVELUP_TITLE = "TXT_NO_62009";
    public const string COLLECT = "TXT_NO_62010";
    public const string TAB_ACHIVE = "TXT_NO_62011";
    public const string TAB_TASK = "TXT_NO_62012";
    public const string GET = "TXT_NO_62013";
    public const string GO = "TXT_NO_62014";
    private static readonly string[] TileNames = ["TXT_NO_62015", "TXT_NO_62016", "TXT_NO_62017", "TXT_NO_62018"];
    private static readonly Dictionary<string, string> BarLabels = new()
    {
        ["shop"] = "TXT_NO_62019", ["ach"] = "TXT_NO_62020", ["ads"] = "TXT_NO_62021",
        ["share"] = "TXT_NO_62022", ["skin"] = "TXT_NO_62023",
    };

    /// <summary>Name of chooser tile 1..4.</summary>
    public static string TileName(int tile) => TileNames[Math.Clamp(tile, 1, 4) - 1];
    /// <summary>
    /// Throws for an unknown key, so each label key in HomeTemplates.BuildBottomBar needs an entry
    /// in BarLabels.
    /// </summary>
    public static string BarLabel(string key) => BarLabels[key];

    // id, simplified Chinese, traditional Chinese, English
    private static readonly (string id, string cn, string tw, string en)[] Rows =
    [
        (SHARE_COPIED, "已复制到剪贴板，粘贴即可分享！", "已複製到剪貼簿，貼上即可分享！", "Copied to the clipboard - paste it to share!"),
        (SHARE_FAILED, "无法复制到剪贴板", "無法複製到剪貼簿", "Could not copy to the clipboard"),
        (RESUME, "继续", "繼續", "Resume"),
        (CONFIRM_OVERWRITE, "开始新游戏？另一个游戏的存档将会丢失。", "開始新遊戲？另一個遊戲的存檔將會遺失。", "Start a new game? The saved game of another puzzle will be lost."),
        (STATS_GAMES, "已玩 {0} 局 · 最高 {1}", "已玩 {0} 局 · 最高 {1}", "Played {0} · Best {1}"),
        (STATS_LEVELS, "已解 {0} / {1} 关", "已解 {0} / {1} 關", "Solved {0} of {1}"),
        (VIDEO_UNAVAILABLE, "暂无视频", "暫無影片", "No video right now"),
        (TITLE, "选择一个游戏", "選擇一個遊戲", "Choose a puzzle"),
        (LEVELUP_TITLE, "升级啦！", "升級啦！", "Level up!"),
        (COLLECT, "领取", "領取", "Collect"),
        (TAB_ACHIVE, "成就", "成就", "Achievements"),
        (TAB_TASK, "每日任务", "每日任務", "Daily tasks"),
        (GET, "领取", "領取", "Get"),
        (GO, "前往", "前往", "Go"),
        ("TXT_NO_62015", "连线", "連線", "Dot Join"),
        ("TXT_NO_62016", "点击合成", "點擊合成", "Tap Merge"),
        ("TXT_NO_62017", "连线：桥", "連線：橋", "Dot Join: Bridges"),
        ("TXT_NO_62018", "拖动合成", "拖動合成", "Drag Merge"),
        ("TXT_NO_62019", "商店", "商店", "Shop"),
        ("TXT_NO_62020", "目标", "目標", "Goals"),
        ("TXT_NO_62021", "免费", "免費", "Free"),
        ("TXT_NO_62022", "分享", "分享", "Share"),
        ("TXT_NO_62023", "皮肤", "外觀", "Skins"),
    ];

    /// <summary>Adds the rows the table lacks; rows it has are left as they are.</summary>
    public static void AddMissingRows()
    {
        // The check is by id and not by language: a row the table already has is kept whole, even
        // if one of its languages is empty. Running this again adds nothing, and of two rows with
        // the same id only the first would be used.
        foreach (var (id, cn, tw, en) in Rows)
            if (!Configs.TLanguages.ContainsKey(id))
                Configs.TLanguages[id] = new TLanguage { ID = id, L_ZH_CN = cn, L_ZH_TW = tw, L_EN = en };
    }

    /// <summary>
    /// Takes no arguments for the text, so places such as {0} are left to the caller.
    /// </summary>
    public static string Get(string id) => Language.GetText(id);
}
