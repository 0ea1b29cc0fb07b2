using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// The level catalogue's model: the chapter and level tables and the chapter records.
/// Lives on the catalogue page's node.
/// </summary>
public sealed class M001 : Component
{
    private static readonly RunSlot<M001?> s_instanceSlot = new();
    private static M001? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public OrderedDictionary<string, TG001> Config_G001 = new();
    public OrderedDictionary<string, TG00101> Config_G00101 = new();
    /// <summary>Chapter id (as text) → record: −1 locked, 0 unlocked, n the highest level passed.</summary>
    public readonly Dictionary<string, int> Lv_score = new();

    /// <summary>A chapter button was pressed on an open chapter (its id).</summary>
    public event Action<int>? DoClickLvHandler;
    /// <summary>A level button was pressed on a playable level (its key).</summary>
    public event Action<string>? DoClickCheckPointHandler;

    private bool m_setUp;

    public static M001? GetInstance() => s_instance;

    protected override void Awake() => s_instance = this;

    protected override void Start() => SetUp();

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Runs once, before the page first lists chapters: the first chapter of each type is always open.</summary>
    public void SetUp()
    {
        if (m_setUp) return;
        m_setUp = true;
        var gm = GM.GetInstance();
        gm.SaveG001ScoreRecord(DotJoinLevels.FIRST_PLAIN_CHAPTER, 0);
        gm.SaveG001ScoreRecord(DotJoinLevels.FIRST_BRIDGE_CHAPTER, 0);
        LoadConfig();
        LoadScore();
    }

    public void LoadConfig()
    {
        Config_G001 = Configs.TG001;
        Config_G00101 = Configs.TG00101;
    }

    public void LoadScore()
    {
        Lv_score.Clear();
        var gm = GM.GetInstance();
        foreach (var row in Config_G001.Values)
            Lv_score[Key(row.ID)] = gm.GetG001ScoreRecord(row.ID);
    }

    public int GetScore(int chapter) => Lv_score.TryGetValue(Key(chapter), out int r) ? r : -1;

    /// <summary>Keys of the chapter's levels, in table order.</summary>
    public List<string> GetcheckPointByLv(int lv)
    {
        var keys = new List<string>();
        foreach (var (key, row) in Config_G00101)
            if (row.Pack == lv) keys.Add(key);
        return keys;
    }

    /// <summary>Asks the home screen to open the level keyed idx.</summary>
    public void StartNewGame(string idx, int value)
    {
        if (!Config_G00101.TryGetValue(idx, out var row)) return;
        GlobalEventHandle.EmitClickPageButtonHandle("Game01", row.ID);
    }

    public static void UnlockLv(int lv) => GM.GetInstance().SaveG001ScoreRecord(lv, 0);

    /// <summary>
    /// Buys a locked chapter: its price and the unlock in one batch. The price is checked here, at the
    /// moment of buying, since a dialog asking first may have stayed open while diamonds changed.
    /// </summary>
    public static ChapterPurchase BuyChapter(int chapter, int price)
    {
        var gm = GM.GetInstance();
        if (gm.GetG001ScoreRecord(chapter) >= 0) return ChapterPurchase.AlreadyOpen;
        if (!gm.isFullGEM(price)) return ChapterPurchase.TooFewDiamonds;
        using (Prefs.Batch())
        {
            gm.AddDiamond(-price, false);
            RewardLedger.Collect(RewardLedger.Chapter, "p" + Key(chapter), 1);
            UnlockLv(chapter);
        }
        return ChapterPurchase.Bought;
    }

    public int GetLvCount() => Config_G001.Count;

    internal void RaiseClickLv(int chapter) => DoClickLvHandler?.Invoke(chapter);
    internal void RaiseClickCheckPoint(string key) => DoClickCheckPointHandler?.Invoke(key);

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What buying a chapter did.</summary>
public enum ChapterPurchase { Bought, AlreadyOpen, TooFewDiamonds }
