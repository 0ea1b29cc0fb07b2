/*
 * Names the home screen's texts by id and supplies built-in wording, in three languages, for ids
 * the language table lacks. AddMissingRows copies the absent rows into Configs.TLanguages, and Get
 * then reads a text by id through Language. It therefore has to run before these ids are looked
 * up, or an older table has no row to offer. TileName and BarLabel return ids, not wording, so
 * their results still need a lookup such as Get.
 */
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Kit;


/// <summary>
/// Texts the home screen adds to the language table. A table that lacks them gets these rows
/// when the home screen wakes, so an older table never shows an error text on the home screen;
/// a table that carries them wins.
/// </summary>
public static class HomeText
{
    public const string SHARE_COPIED = "TXT_NO_10050";
    public const string SHARE_FAILED = "TXT_NO_10051";
    public const string RESUME = "TXT_NO_10052";
    /// <summary>
    /// The built-in wording has two places to fill: {0} for games played and {1} for the best
    /// score. STATS_LEVELS likewise takes levels solved, then the total.
    /// </summary>
    public const string STATS_GAMES = "TXT_NO_10054";
    public const string STATS_LEVELS = "TXT_NO_10055";
    public const string VIDEO_UNAVAILABLE = "TXT_NO_10056";
    public const string TITLE = "TXT_NO_10057";
    public const string LEVELUP_TITLE = "TXT_NO_10067";
    public const string COLLECT = "TXT_NO_10068";
    /// <summary>
    /// Kept apart from the bar's "ach" label: the built-in Chinese is the same, but the English
    /// reads Achievements here and Goals on the bar. COLLECT and GET differ in the same way.
    /// </summary>
    public const string TAB_ACHIVE = "TXT_NO_10069";
    public const string TAB_TASK = "TXT_NO_10070";
    public const string GET = "TXT_NO_10071";
    public const string GO = "TXT_NO_10072";
    public const string COMING_SOON = "TXT_NO_10073";
    public const string SOON_TAG = "TXT_NO_10074";
    /// <summary>
    /// In tile order, with tile 1 at index 0. TileName clamps to 1..4 before subtracting one, so
    /// tile 0 gives the first id and tile 9 the fourth; the array must keep at least four entries.
    /// </summary>
    private static readonly string[] TileNames = ["TXT_NO_10058", "TXT_NO_10059", "TXT_NO_10060", "TXT_NO_10061"];
    private static readonly IReadOnlyDictionary<string, string> BarLabels = new Dictionary<string, string>
    {
        ["shop"] = "TXT_NO_10062", ["ach"] = "TXT_NO_10063", ["ads"] = "TXT_NO_10064",
        ["share"] = "TXT_NO_10065", ["skin"] = "TXT_NO_10066",
    };

    /// <summary>Name of chooser tile 1..4.</summary>
    public static string TileName(int tile) => TileNames[Math.Clamp(tile, 1, 4) - 1];
    /// <summary>
    /// Only the five keys listed in BarLabels are accepted; an unknown one throws
    /// KeyNotFoundException.
    /// </summary>
    public static string BarLabel(string key) => BarLabels[key];

    // id, simplified Chinese, traditional Chinese, English
    private static readonly (string id, string cn, string tw, string en)[] Rows =
    [
        (SHARE_COPIED, "已复制到剪贴板，粘贴到任意地方即可分享！", "已複製到剪貼簿，貼到任何地方即可分享！", "Copied to the clipboard. Paste it anywhere to share!"),
        (SHARE_FAILED, "无法复制到剪贴板。", "無法複製到剪貼簿。", "Could not copy to the clipboard."),
        (RESUME, "继续游戏", "繼續遊戲", "Resume"),
        (STATS_GAMES, "已玩{0}局 · 最高{1}", "已玩{0}局 · 最高{1}", "Played {0} · Best {1}"),
        (STATS_LEVELS, "已通过{0}/{1}关", "已通過{0}/{1}關", "Solved {0} of {1}"),
        (VIDEO_UNAVAILABLE, "暂时没有视频", "暫時沒有影片", "No video right now"),
        (TITLE, "选择一款游戏", "選擇一款遊戲", "Choose a puzzle"),
        (LEVELUP_TITLE, "升级啦！", "升級啦！", "Level up!"),
        (COLLECT, "领取", "領取", "Collect"),
        (TAB_ACHIVE, "成就", "成就", "Achievements"),
        (TAB_TASK, "每日任务", "每日任務", "Daily tasks"),
        (GET, "领取", "領取", "Get"),
        (GO, "前往", "前往", "Go"),
        (COMING_SOON, "即将推出，敬请期待！", "即將推出，敬請期待！", "Coming soon!"),
        (SOON_TAG, "即将推出", "即將推出", "Soon"),
        ("TXT_NO_10075", "新纪录！", "新紀錄！", "New best!"),
        ("TXT_NO_10076", "把第一个数字拖到中心的格子上。", "把第一個數字拖到中心的格子上。", "Drag the first piece onto the centre number."),
        ("TXT_NO_10058", "点点连线", "點點連線", "Dot Join"),
        ("TXT_NO_10059", "弹射合成", "彈射合成", "Tap Merge"),
        ("TXT_NO_10060", "点点连线：立交", "點點連線：立交", "Dot Join: Bridges"),
        ("TXT_NO_10061", "拖拽合成", "拖曳合成", "Drag Merge"),
        ("TXT_NO_10062", "商店", "商店", "Shop"),
        ("TXT_NO_10063", "成就", "成就", "Goals"),
        ("TXT_NO_10064", "免费", "免費", "Free"),
        ("TXT_NO_10065", "分享", "分享", "Share"),
        ("TXT_NO_10066", "皮肤", "外觀", "Skins"),
    ];

    /// <summary>Adds the rows the table lacks; rows it has are left as they are.</summary>
    public static void AddMissingRows()
    {
        // Rows are matched by id alone, so a row already in the table is kept whole, even if one
        // of its languages is blank. A second call adds nothing, because the ids are present by
        // then.
        foreach (var (id, cn, tw, en) in Rows)
            if (!Configs.TLanguages.ContainsKey(id))
                Configs.TLanguages[id] = new TLanguage { ID = id, L_ZH_CN = cn, L_ZH_TW = tw, L_EN = en };
    }

    public static string Get(string id) => Language.GetText(id);
}
