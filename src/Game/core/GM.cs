using System.Globalization;
using PuzzleTrio.Engine;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Core;

/// <summary>
/// The player profile. Every value is written to the stored-settings store the moment it
/// changes; nothing is saved at exit.
/// </summary>
public sealed class GM
{
    public const string KEY_INIT_TIME = "LocalData_InitTime";
    public const string KEY_DIAMOND = "LocalData_Diamond";
    public const string KEY_LV = "LocalData_Lv";
    /// <summary>The highest level whose level-up diamonds were paid; levels above it still owe theirs.</summary>
    public const string KEY_REWARDED_LV = "LocalData_RewardedLv";
    public const string KEY_EXP = "LocalData_Exp";
    /// <summary>The game played last (0 when it was left or ended); the one the return button and the clock mean.</summary>
    public const string KEY_GAME_ID = "LocalData_GameId";
    /// <summary>Each game keeps its own saved game under these prefixes followed by its game id.</summary>
    public const string KEY_SAVED_GAME_PREFIX = "LocalData_SavedGame_";
    public const string KEY_OLD_GAME_PREFIX = "LocalData_OldGame_";
    public const string KEY_OLD_LIFE_PREFIX = "LocalData_OldLife_";
    public const string KEY_OLD_POS_X_PREFIX = "LocalData_OldPosX_";
    public const string KEY_OLD_POS_Y_PREFIX = "LocalData_OldPosY_";
    /// <summary>1 once the one saved game of an older store has moved into its game's own keys.</summary>
    public const string KEY_SAVED_GAMES = "LocalData_SavedGames";
    // The one slot older stores kept for all games; read once, by the move into the per-game keys.
    public const string KEY_OLD_GAME = "LocalData_OldGame";
    public const string KEY_OLD_LIFE = "LocalData_OldLife";
    public const string KEY_OLD_POS_X = "LocalData_OldPosX";
    public const string KEY_OLD_POS_Y = "LocalData_OldPosY";
    /// <summary>The games that keep a saved game.</summary>
    internal static readonly int[] SavedGameIds = [1, 2, 4];
    public const string KEY_OLD_SCORE = "LocalData_OldScore";
    public const string KEY_RECORD_SCORE = "LocalData_Record_Score";
    public const string KEY_G001_RECORD_PREFIX = "LocalData_G001_Record_Score_";
    public const string KEY_SKIN_ID = "LocalData_SkinID";
    public const string KEY_VIEW_TIME = "LocalData_view_time";
    public const string KEY_GAME_GRADE = "LocalData_game_grade";

    /// <summary>Position value that tells <see cref="SaveGame"/> to leave a position key alone.</summary>
    public const float KEEP_POS = -9999999f;
    private const string DefaultScores = "0,0,0,0";
    private const int ScoreFieldCount = 4;

    private static readonly RunSlot<GM?> s_instanceSlot = new();
    private static GM? _instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    private int diamond;
    private int lv = 1;
    private int exp;
    private int m_consumeCount;
    private int m_gameId;
    private int m_skinID = 1;
    // Level up to which the level-up diamonds were handed out; several levels can be gained in one step.
    private int m_rewardedLv = 1;

    public static GM GetInstance() => _instance ??= new GM();

    /// <summary>Forgets the instance, as a new process would; for tests.</summary>
    internal static void DropInstance() => _instance = null;

    public int Diamond { get => diamond; set => diamond = value; }
    public int Lv { get => lv; set => lv = value; }
    public int Exp { get => exp; set => exp = value; }
    public int ConsumeCount { get => m_consumeCount; set => m_consumeCount = value; }
    public int GameId { get => m_gameId; set => m_gameId = value; }
    public int SkinID { get => m_skinID; set => m_skinID = value; }

    public bool Init()
    {
        SaveInstallTime();
        LoadLocalData();
        return true;
    }

    public void LoadLocalData()
    {
        diamond = StoredValue.Int(KEY_DIAMOND, 0);
        if (diamond < 0)
        {
            StoredValue.Damaged(KEY_DIAMOND, $"GM.LoadLocalData {KEY_DIAMOND} is negative: {diamond}, reading 0");
            diamond = 0;
        }
        lv = StoredValue.Int(KEY_LV, 1);
        if (lv < 1 || lv > Constant.CONSTANT_MAXLV)
        {
            StoredValue.Damaged(KEY_LV, $"GM.LoadLocalData {KEY_LV} out of range: {lv}");
            lv = Math.Clamp(lv, 1, Constant.CONSTANT_MAXLV);
        }
        exp = StoredValue.Int(KEY_EXP, 0);
        if (exp < 0)
        {
            StoredValue.Damaged(KEY_EXP, $"GM.LoadLocalData {KEY_EXP} is negative: {exp}, reading 0");
            exp = 0;
        }
        MoveOldSavedGame();
        m_gameId = GetSavedGameID();
        m_skinID = GetLocalSkinID();
        // A reward left unpaid by a quit or a kill is still owed; a store from before the key owes nothing.
        m_rewardedLv = Math.Clamp(StoredValue.Int(KEY_REWARDED_LV, lv), 1, lv);
    }

    // ---- install date ----

    public void SaveInstallTime()
    {
        string stored = Prefs.GetString(KEY_INIT_TIME, StoredDate.Absent);
        if (stored != StoredDate.Absent && StoredDate.TryParse(stored, out _)) return;
        if (stored != StoredDate.Absent)
            StoredValue.Damaged(KEY_INIT_TIME, $"GM.SaveInstallTime {KEY_INIT_TIME} holds {StoredText.Show(stored)}, storing today instead");
        Prefs.SetString(KEY_INIT_TIME, StoredDate.Format(Clock.Now));
    }

    public DateTime GetInstallTime()
    {
        var now = Clock.Now;
        return StoredDate.Read(KEY_INIT_TIME, now, now);
    }

    /// <summary>True on the install day: less than 24 hours since the install date's midnight.</summary>
    public bool IsNewUser() => (Clock.Now - GetInstallTime()).TotalDays < 1;

    // ---- experience and level ----

    public bool AddExp(int value)
    {
        // The experience, the levels it reaches and their achievement count in one commit.
        using (Prefs.Batch()) return AddExpInBatch(value);
    }

    private bool AddExpInBatch(int value)
    {
        exp = Counter.Add(exp, value);
        if (lv >= Constant.CONSTANT_MAXLV)
        {
            lv = Constant.CONSTANT_MAXLV;
            exp = Math.Min(exp, TopLevelExp());
        }
        Prefs.SetInt(KEY_EXP, exp);
        GlobalEventHandle.EmitAddExpHandle(false);

        if (!Configs.TPlayers.TryGetValue(Key(lv), out var row) || row.Exp >= exp)
            return false;

        int reachedFrom = lv;
        while (row.Exp < exp)
        {
            exp -= row.Exp;
            lv += 1;
            GlobalEventHandle.EmitLevelGainedHandle(lv);
            if (lv >= Constant.CONSTANT_MAXLV)
            {
                exp = Math.Min(exp, TopLevelExp());
                break;
            }
            if (Configs.TPlayers.TryGetValue(Key(lv), out var next)) row = next;
        }
        using (Prefs.Batch())
        {
            Prefs.SetInt(KEY_EXP, exp);
            Prefs.SetInt(KEY_LV, lv);
            // With the level, so a quit before the dialog is collected still owes the levels' diamonds.
            Prefs.SetInt(KEY_REWARDED_LV, m_rewardedLv);
            for (int l = reachedFrom + 1; l <= lv; l++)
                if (Configs.TPlayers.TryGetValue(Key(l), out var reached)) GlobalEventHandle.EmitLevelUpEarnedHandle(l, reached.Item);
        }
        GlobalEventHandle.EmitAddExpHandle(true);
        return true;
    }

    private static int TopLevelExp()
    {
        if (Configs.TPlayers.TryGetValue(Key(Constant.CONSTANT_MAXLV), out var top)) return top.Exp;
        Debugger.LogError("GM.AddExp level table has no row \"120\"");
        return 0;
    }

    /// <summary>
    /// Diamonds of every level reached since the last <see cref="TakeLevelUpReward"/>, each level
    /// counted once, so a gain of several levels at once pays all of them.
    /// </summary>
    public int GetLevelUpReward()
    {
        int sum = 0;
        for (int l = m_rewardedLv + 1; l <= lv; l++)
            if (Configs.TPlayers.TryGetValue(Key(l), out var row)) sum = Counter.Add(sum, row.Item);
        return sum;
    }

    /// <summary>
    /// The pending level-up diamonds (see <see cref="GetLevelUpReward"/>); afterwards none are pending.
    /// Pay them in the same store batch, so a kill between the two never loses them.
    /// </summary>
    public int TakeLevelUpReward()
    {
        int sum = GetLevelUpReward();
        for (int l = m_rewardedLv + 1; l <= lv; l++)
            if (Configs.TPlayers.TryGetValue(Key(l), out var row)) GlobalEventHandle.EmitLevelUpPaidHandle(l, row.Item);
        m_rewardedLv = Math.Max(m_rewardedLv, lv);
        Prefs.SetInt(KEY_REWARDED_LV, m_rewardedLv);
        return sum;
    }

    // ---- diamonds ----

    public bool AddDiamond(int value)
    {
        AddDiamond(value, true);
        return true;
    }

    public int AddDiamond(int value, bool isPlayAni)
    {
        diamond = Counter.Add(diamond, value);
        Prefs.SetInt(KEY_DIAMOND, diamond);
        GlobalEventHandle.EmitGetDiamondHandle(value, isPlayAni);
        return diamond;
    }

    public bool isFullGEM(int value) => diamond >= value;

    /// <summary>Spends diamonds; callers check <see cref="isFullGEM"/> first.</summary>
    public void ConsumeGEM(int value)
    {
        diamond = Counter.Add(diamond, -(long)value);
        Prefs.SetInt(KEY_DIAMOND, diamond);
        GlobalEventHandle.EmitConsumeDiamondHandle(value);
    }

    // ---- saved games, one per game ----

    public static string KeySavedGame(int gameId) => KEY_SAVED_GAME_PREFIX + Key(gameId);
    public static string KeyOldGame(int gameId) => KEY_OLD_GAME_PREFIX + Key(gameId);
    public static string KeyOldLife(int gameId) => KEY_OLD_LIFE_PREFIX + Key(gameId);
    public static string KeyOldPosX(int gameId) => KEY_OLD_POS_X_PREFIX + Key(gameId);
    public static string KeyOldPosY(int gameId) => KEY_OLD_POS_Y_PREFIX + Key(gameId);

    /// <summary>The game played last, 0 when none is in progress.</summary>
    public int GetSavedGameID()
    {
        int id = StoredValue.Int(KEY_GAME_ID, 0);
        if (id is 0 or 1 or 2 or 4) return id;
        StoredValue.Damaged(KEY_GAME_ID, $"GM.GetSavedGameID {KEY_GAME_ID} holds unknown game {id}, reading 0");
        return 0;
    }

    /// <summary>
    /// The game in progress is this one, and it keeps a saved game. 0 ends the saved game of the
    /// game in progress (as <see cref="ClearSavedGame"/> does); other games keep theirs.
    /// </summary>
    public void SetSavedGameID(int value)
    {
        if (value == 0) { ClearSavedGame(m_gameId); return; }
        MoveOldSavedGame();
        using (Prefs.Batch())
        {
            m_gameId = value;
            Prefs.SetInt(KEY_GAME_ID, value);
            Prefs.SetInt(KeySavedGame(value), 1);
        }
    }

    /// <summary>This game's saved game is over (ended, left or started afresh); the others keep theirs.</summary>
    public void ClearSavedGame(int gameId)
    {
        MoveOldSavedGame();
        using (Prefs.Batch())
        {
            if (gameId != 0 && Prefs.HasKey(KeySavedGame(gameId))) Prefs.SetInt(KeySavedGame(gameId), 0);
            if (m_gameId == gameId || gameId == 0)
            {
                m_gameId = 0;
                Prefs.SetInt(KEY_GAME_ID, 0);
            }
        }
    }

    /// <summary>True while this game keeps a game in progress to resume.</summary>
    public bool HasSavedGame(int gameId)
    {
        MoveOldSavedGame();
        return gameId != 0 && StoredValue.Int(KeySavedGame(gameId), 0) == 1;
    }

    public bool isSavedGame() => GetSavedGameID() != 0 && HasSavedGame(GetSavedGameID());

    /// <summary>Stores a game's board text, tray text and a position; empty texts and <see cref="KEEP_POS"/> leave a key as it was.</summary>
    public void SaveGame(int gameId, string? value, string? life, float x = KEEP_POS, float y = KEEP_POS)
    {
        MoveOldSavedGame();
        // One commit, so a kill never keeps the board of one save beside the tray of another.
        using (Prefs.Batch())
        {
            if (!string.IsNullOrEmpty(value)) Prefs.SetString(KeyOldGame(gameId), value);
            if (!string.IsNullOrEmpty(life)) Prefs.SetString(KeyOldLife(gameId), life);
            if (x != KEEP_POS) Prefs.SetFloat(KeyOldPosX(gameId), x);
            if (y != KEEP_POS) Prefs.SetFloat(KeyOldPosY(gameId), y);
        }
    }

    public string GetSavedGameMap(int gameId) { MoveOldSavedGame(); return Prefs.GetString(KeyOldGame(gameId), ""); }
    public string GetSavedLife(int gameId) { MoveOldSavedGame(); return Prefs.GetString(KeyOldLife(gameId), ""); }
    public Vector2 GetSavedPos(int gameId)
    {
        MoveOldSavedGame();
        return new(StoredValue.Float(KeyOldPosX(gameId), 0f), StoredValue.Float(KeyOldPosY(gameId), 0f));
    }

    // Checked once per run; the stored flag makes the move happen once per store.
    private bool m_savedGamesMoved;

    /// <summary>
    /// An older store kept one saved game for all games: it moves into its game's own keys, once,
    /// in one batch. A slot whose game id is unreadable is claimed by the board's shape (25 cells
    /// drag-merge, 35 tap-merge); one that fits no game is left where it is and logged.
    /// </summary>
    public void MoveOldSavedGame()
    {
        if (m_savedGamesMoved) return;
        m_savedGamesMoved = true;
        if (Prefs.GetInt(KEY_SAVED_GAMES, 0) == 1) return;
        string board = Prefs.GetString(KEY_OLD_GAME, "");
        bool hasId = Prefs.HasKey(KEY_GAME_ID);
        int a = Prefs.GetInt(KEY_GAME_ID, 1), b = Prefs.GetInt(KEY_GAME_ID, 2);
        bool readable = !hasId || a == b && a is 0 or 1 or 2 or 4;
        int owner = !hasId ? 0 : readable ? a : board.Split(',').Length switch { 25 => 4, 35 => 2, _ => 0 };
        using (Prefs.Batch())
        {
            if (owner != 0)
            {
                Prefs.SetInt(KeySavedGame(owner), 1);
                // Dot-join keeps its boards under keys of its own; only the merge games' texts move.
                if (owner != 1)
                {
                    MoveKey(KEY_OLD_GAME, KeyOldGame(owner));
                    MoveKey(KEY_OLD_LIFE, KeyOldLife(owner));
                    MoveKey(KEY_OLD_POS_X, KeyOldPosX(owner));
                    MoveKey(KEY_OLD_POS_Y, KeyOldPosY(owner));
                }
            }
            if (!readable) Prefs.SetInt(KEY_GAME_ID, owner);
            Prefs.SetInt(KEY_SAVED_GAMES, 1);
        }
        if (!readable) m_gameId = owner;
        if (owner != 0) Debugger.Log($"GM.MoveOldSavedGame the saved game of game {owner} moved into its own keys");
        if (!readable) Debugger.LogWarning(owner != 0 ? $"GM.MoveOldSavedGame {KEY_GAME_ID} was unreadable; the saved board's shape says it is game {owner}'s"
            : board.Length > 0 ? $"GM.MoveOldSavedGame {KEY_GAME_ID} was unreadable and the saved board {StoredText.Show(board)} fits no game; it is left where it is"
            : $"GM.MoveOldSavedGame {KEY_GAME_ID} was unreadable and no saved board was kept; no game is in progress");
    }

    private static void MoveKey(string from, string to)
    {
        if (!Prefs.HasKey(from)) return;
        if (from == KEY_OLD_POS_X || from == KEY_OLD_POS_Y) Prefs.SetFloat(to, StoredValue.Float(from, 0f));
        else Prefs.SetString(to, Prefs.GetString(from, ""));
        Prefs.DeleteKey(from);
    }

    // ---- scores ----

    public int GetScore(int gameID) => ReadScoreFields(KEY_OLD_SCORE, gameID);
    public int GetScoreRecord(int gameID) => ReadScoreFields(KEY_RECORD_SCORE, gameID);

    public void SaveScore(int gameID, int score)
    {
        if (!IsScoreField(gameID, "GM.SaveScore")) return;
        var fields = ParseScores(KEY_OLD_SCORE, out _);
        fields[gameID - 1] = score;
        Prefs.SetString(KEY_OLD_SCORE, JoinScores(fields));
    }

    /// <summary>Raises the best score of a game; the record only rises.</summary>
    public void SaveScoreRecord(int gameID, int score)
    {
        if (!IsScoreField(gameID, "GM.SaveScoreRecord")) return;
        var fields = ParseScores(KEY_RECORD_SCORE, out bool sound);
        if (fields[gameID - 1] >= score)
        {
            if (!sound) Prefs.SetString(KEY_RECORD_SCORE, JoinScores(fields));
            return;
        }
        fields[gameID - 1] = score;
        Prefs.SetString(KEY_RECORD_SCORE, JoinScores(fields));
        GlobalEventHandle.EmitRefreshMaxScoreHandle(Array.ConvertAll(fields, f => f.ToString(CultureInfo.InvariantCulture)));
    }

    private int ReadScoreFields(string key, int gameID)
    {
        if (gameID < 1 || gameID > ScoreFieldCount) return 0;
        return ParseScores(key, out _)[gameID - 1];
    }

    private static bool IsScoreField(int gameID, string op)
    {
        if (gameID >= 1 && gameID <= ScoreFieldCount) return true;
        Debugger.LogWarning($"{op} no score field for game {gameID}");
        return false;
    }

    /// <summary>
    /// The four score fields of a stored text "a,b,c,d". The older three-field layout reads with a
    /// fourth 0; missing or unreadable fields read as 0 (logged), and the next save writes four sound fields.
    /// </summary>
    private static int[] ParseScores(string key, out bool sound)
    {
        string text = Prefs.GetString(key, DefaultScores);
        var parts = text.Split(',');
        var fields = new int[ScoreFieldCount];
        bool damaged = parts.Length < 3 || parts.Length > ScoreFieldCount;
        for (int i = 0; i < ScoreFieldCount && i < parts.Length; i++)
            if (!StoredText.TryParseInt(parts[i], out fields[i])) { fields[i] = 0; damaged = true; }
        if (damaged) StoredValue.Damaged(key, $"GM {key} holds {StoredText.Show(text)}, unreadable fields read as 0");
        sound = !damaged && parts.Length == ScoreFieldCount && text == JoinScores(fields);
        return fields;
    }

    private static string JoinScores(int[] f) =>
        string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3}", f[0], f[1], f[2], f[3]);

    // ---- dot-join chapter records ----

    public int GetG001ScoreRecord(int LvID)
    {
        string key = KEY_G001_RECORD_PREFIX + LvID.ToString(CultureInfo.InvariantCulture);
        string text = Prefs.GetString(key, "-1");
        if (StoredText.TryParseInt(text, out int value)) return value;
        StoredValue.Damaged(key, $"GM.GetG001ScoreRecord {key} holds {StoredText.Show(text)}, reading -1");
        return -1;
    }

    /// <summary>Stores a chapter record only when it rises; a first 0 unlocks the chapter.</summary>
    public void SaveG001ScoreRecord(int LvID, int CheckPoint)
    {
        if (CheckPoint <= GetG001ScoreRecord(LvID)) return;
        Prefs.SetString(KEY_G001_RECORD_PREFIX + LvID.ToString(CultureInfo.InvariantCulture),
            CheckPoint.ToString(CultureInfo.InvariantCulture));
    }

    // ---- settings kept in the profile ----

    public int GetLocalSkinID() => StoredValue.Int(KEY_SKIN_ID, 1);

    public void SaveVideoTimeRecord(string time) => Prefs.SetString(KEY_VIEW_TIME, time);
    public string GetVideoTimeRecord() => Prefs.GetString(KEY_VIEW_TIME, "nil");

    public int GetGameGrade() => StoredValue.Int(KEY_GAME_GRADE, 0);
    public void SaveGameGrade(int value) => Prefs.SetInt(KEY_GAME_GRADE, value);

    public void ResetConsumeCount() => m_consumeCount = 0;

    /// <summary>Called when a game is left or restarted; the profile keeps nothing for it.</summary>
    public void ResetToNewGame() { }

    private static string Key(int level) => level.ToString(CultureInfo.InvariantCulture);
}
