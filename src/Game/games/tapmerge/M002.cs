using System.Globalization;
using System.Numerics;
using PuzzleTrio.Engine.Services;
using Vornik.Config;
using Vornik.Diagnostics;

/// <summary>
/// Rules and state of the tap-merge game: a 7 × 5 board of powers of two hanging from the top,
/// and the next block the player shoots up into a column. The model changes its state at once
/// and reports what happened through its events; the screen animates it.
/// </summary>
public sealed class M002 : Component
{
    public const int GAME_ID = 2;
    public const int CONSTANT_MAP_ROW = 7;
    public const int CONSTANT_MAP_COL = 5;
    public const float CONSTANT_CELL_WIDTH = 110.0f;
    public const float CONSTANT_CELL_HEIGHT = 110.0f;
    public const int CELL_COUNT = CONSTANT_MAP_ROW * CONSTANT_MAP_COL;
    public const int TOP_ROW = CONSTANT_MAP_ROW - 1;
    public const int NEXT_SLOT = 2;
    public const int TRAY_SIZE = 5;
    public const string KEY_GUIDE = "LocalData_guide_game02";
    public const string LEVEL_NAME = "Game002";
    /// <summary>Merges stop doubling here so a number stays a positive int.</summary>
    public const int MAX_NUMBER = 1 << 30;

    private static M002? s_instance;

    private readonly int[,] map = new int[CONSTANT_MAP_ROW, CONSTANT_MAP_COL];
    private readonly List<int> bloodList = [0, 0, 0, 0, 0];
    private int m_score;
    private int m_maxScore;
    private int m_curPropId;
    private int m_coinIndex = -1;
    private bool isPlaying;
    private bool m_isStart;
    private bool m_isPuase;
    private bool m_isGameOver;
    private bool m_isFinishGuide;
    private Rng rd = new(1);
    private readonly Queue<G00201> m_blockPool = new();
    private bool m_startedUp;

    // Scratch buffers so a shot that merges nothing allocates nothing.
    private readonly List<int> m_scratchGroup = new(CELL_COUNT);
    private readonly char[] m_textBuffer = new char[CELL_COUNT * 11 + CELL_COUNT];

    /// <summary>Where each new board's generator gets its seed; the engine's seeded source unless a bot sets its own.</summary>
    public Func<int> SeedSource { get; set; } = () => Rand.Range(0, int.MaxValue);

    // ---- events and callbacks ----

    public event Action? DoRefreshHandle;
    /// <summary>A group merged: the cells (landed cell first) and the landed cell.</summary>
    public event Action<List<int>, int>? DoDeleteHandle;
    /// <summary>The board closed up: the moves, and refilled cells (always none here).</summary>
    public event Action<List<sDropData>, List<int>>? DoDropHandle;
    /// <summary>A shot landed without merging.</summary>
    public event Action? DoNullDelete;
    /// <summary>A new best number above 64.</summary>
    public event Action<int>? DoCompMaxNumber;

    public Action<G00201>? DoClickBlock;
    public Action? DoVedioRefresh;
    public Action<object?>? OnClickReturnHandle;
    public Action? OnRandomCoinHandle;

    public static M002? GetInstance() => s_instance;

    // ---- state ----

    public int[,] Map => map;
    public List<int> BloodList => bloodList;
    public int Score { get => m_score; set => m_score = value; }
    public int MaxScore { get => m_maxScore; set => m_maxScore = value; }
    public int CurPropId { get => m_curPropId; set => m_curPropId = value; }
    public int CoinIndex { get => m_coinIndex; set => m_coinIndex = value; }
    public bool IsPlaying { get => isPlaying; set => isPlaying = value; }
    public bool IsStart { get => m_isStart; set => m_isStart = value; }
    public bool IsPuase { get => m_isPuase; set => m_isPuase = value; }
    public bool IsGameOver { get => m_isGameOver; set => m_isGameOver = value; }
    public bool IsFinishGuide { get => m_isFinishGuide; set => m_isFinishGuide = value; }
    internal int PoolCount => m_blockPool.Count;

    protected override void Awake() => s_instance = this;

    protected override void Start() => StartUp();

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    // ---- addressing ----

    public static int GetIndex(int row, int col) => row * CONSTANT_MAP_COL + col;
    public static int GetRow(int idx) => idx / CONSTANT_MAP_COL;
    public static int GetCol(int idx) => idx % CONSTANT_MAP_COL;
    public static int GetUpIdx(int idx) => GetRow(idx) < TOP_ROW ? idx + CONSTANT_MAP_COL : -1;
    public static int GetDownIdx(int idx) => GetRow(idx) > 0 ? idx - CONSTANT_MAP_COL : -1;
    public static int GetLeftIdx(int idx) => GetCol(idx) > 0 ? idx - 1 : -1;
    public static int GetRightIdx(int idx) => GetCol(idx) < CONSTANT_MAP_COL - 1 ? idx + 1 : -1;
    public static bool IsIndex(int idx) => idx >= 0 && idx < CELL_COUNT;

    public int GetNumber(int row, int col) => map[row, col];
    public int GetNumber(int idx) => map[GetRow(idx), GetCol(idx)];
    public void setNumber(int row, int col, int number) => map[row, col] = number;
    public void setNumber(int idx, int number) => map[GetRow(idx), GetCol(idx)] = number;
    public void AddNumber(int idx, int value) => setNumber(idx, Math.Max(0, GetNumber(idx) + value));

    /// <summary>The largest number on the board, at least 1.</summary>
    public int GetMapMaxNumber()
    {
        int max = 1;
        foreach (int n in map) if (n > max) max = n;
        return max;
    }

    public static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    // ---- start-up and new games ----

    /// <summary>Loads the profile's game once per run; the screen calls it before its first build.</summary>
    public void StartUp()
    {
        if (m_startedUp) return;
        m_startedUp = true;
        // A restored game draws on from a fresh generator too, never from a fixed sequence.
        rd = new Rng(SeedSource());
        var gm = GM.GetInstance();
        m_score = gm.GetScore(GAME_ID);
        m_maxScore = gm.GetScoreRecord(GAME_ID);
        m_isFinishGuide = ReadGuideFinished();
        ClearMap();

        bool restore = gm.GetSavedGameID() == GAME_ID && m_isFinishGuide;
        string? boardError = null;
        if (restore && TryRestoreBoard(gm.GetSavedGameMap(), out boardError))
        {
            if (!TryRestoreTray(gm.GetSavedLife(), out string? trayError))
            {
                Debugger.LogWarning($"M002.StartUp saved next block discarded ({trayError}), drawing a new one");
                FillLife();
            }
        }
        else
        {
            if (restore)
            {
                // A damaged board is a lost game, not a lost profile: start over, keep the rest.
                Debugger.LogError($"M002.StartUp saved board discarded ({boardError}), starting a new game");
                m_score = 0;
            }
            ClearMap();
            InitNewGame();
            FillLife();
        }
        SaveGame();
        gm.SetSavedGameID(GAME_ID);
        TapMergeServices.StartLevel(LEVEL_NAME);
    }

    public void StartNewGame()
    {
        m_startedUp = true;
        GM.GetInstance().SetSavedGameID(GAME_ID);
        m_isStart = false;
        m_isPuase = false;
        m_isGameOver = false;
        // A restart may come while an animation runs; its end never arrives once the views are reset.
        isPlaying = false;
        m_curPropId = 0;
        m_isFinishGuide = ReadGuideFinished();
        m_coinIndex = -1;
        m_score = 0;
        m_maxScore = GM.GetInstance().GetScoreRecord(GAME_ID);
        ClearMap();
        InitNewGame();
        FillLife();
        SaveGame();
        DoRefreshHandle?.Invoke();
        TapMergeServices.StartLevel(LEVEL_NAME);
    }

    private static bool ReadGuideFinished() => StoredValue.Int(KEY_GUIDE, 0) == 1;

    private void ClearMap() => Array.Clear(map);

    /// <summary>A fresh generator and the board's sliding offset back at the top; a game starts empty.</summary>
    public void InitNewGame()
    {
        rd = new Rng(SeedSource());
        GM.GetInstance().SaveGame("", "", 0f, 0f);
    }

    // ---- next block ----

    public void FillLife()
    {
        for (int i = 0; i < TRAY_SIZE; i++) bloodList[i] = 0;
        bloodList[NEXT_SLOT] = DrawNext();
    }

    public int AddLife()
    {
        bloodList[NEXT_SLOT] = DrawNext();
        return NEXT_SLOT;
    }

    public int GetBlood() => bloodList[NEXT_SLOT];

    private int DrawNext()
    {
        if (!m_isFinishGuide) return 2;
        int n;
        do n = RandomBlood(); while (n == 0);
        return n;
    }

    /// <summary>A block drawn by the table's weights, walking its rows in file order.</summary>
    public int RandomBlood()
    {
        int total = 0;
        foreach (var row in Configs.TLifes.Values)
            if (IsUsable(row)) total += row.Percent;
        int r = rd.Range(1, Math.Max(1, total) + 1);
        int sum = 0;
        foreach (var row in Configs.TLifes.Values)
        {
            if (!IsUsable(row)) continue;
            sum += row.Percent;
            if (sum >= r) return row.Number;
        }
        return r;
    }

    private static readonly HashSet<int> s_warnedRows = new();

    // Every block must be a power of two; a bad row is left out of the draw and reported once.
    private static bool IsUsable(TLife row)
    {
        if (IsPowerOfTwo(row.Number) && row.Percent > 0) return true;
        lock (s_warnedRows)
            if (s_warnedRows.Add(row.ID))
                Debugger.LogError($"M002.RandomBlood Config/Life row {row.ID} ignored: number {row.Number}, weight {row.Percent}");
        return false;
    }

    // ---- shots and merges ----

    /// <summary>Puts the next block below the column's lowest block; −1 for a full column or no column.</summary>
    public int AddBock(int col)
    {
        if (col < 0 || col >= CONSTANT_MAP_COL) return -1;
        int blood = GetBlood();
        if (blood <= 0) return -1;
        for (int row = TOP_ROW; row >= 0; row--)
        {
            if (map[row, col] != 0) continue;
            map[row, col] = blood;
            return row;
        }
        return -1;
    }

    /// <summary>The shot landed on this cell.</summary>
    public void Delete(int index)
    {
        if (!IsIndex(index) || GetNumber(index) <= 0)
        {
            Down();
            return;
        }
        m_scratchGroup.Clear();
        FillDeleteList(m_scratchGroup, index);
        if (m_scratchGroup.Count < 2)
        {
            SaveGame();
            DoNullDelete?.Invoke();
            return;
        }
        Delete(new List<int>(m_scratchGroup), index);
    }

    /// <summary>The edge-connected cells holding the same number as this one, this one first.</summary>
    public List<int> GetDeletList(int index)
    {
        var list = new List<int>();
        if (IsIndex(index)) FillDeleteList(list, index);
        return list;
    }

    private void FillDeleteList(List<int> list, int idx)
    {
        int n = GetNumber(idx);
        if (n == 0 || list.Contains(idx)) return;
        list.Add(idx);
        int row = GetRow(idx), col = GetCol(idx);
        if (col > 0 && map[row, col - 1] == n) FillDeleteList(list, idx - 1);
        if (col < CONSTANT_MAP_COL - 1 && map[row, col + 1] == n) FillDeleteList(list, idx + 1);
        if (row > 0 && map[row - 1, col] == n) FillDeleteList(list, idx - CONSTANT_MAP_COL);
        if (row < TOP_ROW && map[row + 1, col] == n) FillDeleteList(list, idx + CONSTANT_MAP_COL);
    }

    /// <summary>The number a group of k equal blocks leaves in its target: doubled once per two blocks, rounded up.</summary>
    public static int MergedNumber(int number, int k)
    {
        long n = number;
        for (int i = 0; i < (k + 1) / 2 && n < MAX_NUMBER; i++) n *= 2;
        return (int)Math.Min(n, MAX_NUMBER);
    }

    public void Delete(List<int> list, int index)
    {
        if (list.Count < 2)
        {
            SaveGame();
            DoNullDelete?.Invoke();
            return;
        }
        isPlaying = true;
        int merged = MergedNumber(GetNumber(index), list.Count);
        var gm = GM.GetInstance();
        for (int i = 0; i < list.Count; i++)
        {
            int cell = list[i];
            if (cell == index)
            {
                setNumber(cell, merged);
                // A table without this kind keeps no best number, so there is nothing to beat.
                if (AchiveData.GetInstance().TryGet(AchiveData.TYPE_COMBINE, out var record) && record.value < merged)
                {
                    AchiveData.GetInstance().Add(AchiveData.TYPE_COMBINE, merged, false);
                    if (merged > 64) DoCompMaxNumber?.Invoke(merged);
                }
                continue;
            }
            int e = BitOperations.Log2((uint)Math.Max(1, GetNumber(cell)));
            AddScore(e);
            gm.AddExp(e);
            if (Debugger.EnableLocalLog) Debugger.Log(e.ToString(CultureInfo.InvariantCulture));
            setNumber(cell, 0);
        }
        SaveGame();
        DoDeleteHandle?.Invoke(list, index);
    }

    public void AddScore(int n)
    {
        m_score += n * 10;
        if (m_score > m_maxScore)
        {
            m_maxScore = m_score;
            GM.GetInstance().SaveScoreRecord(GAME_ID, m_maxScore);
        }
    }

    /// <summary>Closes every column up toward the top row.</summary>
    public void Down()
    {
        var moves = new List<sDropData>();
        for (int col = 0; col < CONSTANT_MAP_COL; col++)
        {
            int dst = TOP_ROW;
            for (int row = TOP_ROW; row >= 0; row--)
            {
                int n = map[row, col];
                if (n == 0) continue;
                if (row != dst)
                {
                    map[dst, col] = n;
                    map[row, col] = 0;
                    moves.Add(new sDropData(GetIndex(row, col), GetIndex(dst, col)));
                }
                dst--;
            }
        }
        SaveGame();
        DoDropHandle?.Invoke(moves, new List<int>());
    }

    /// <summary>Merges the first group of two or more found from the top cell down; with none, maybe a coin.</summary>
    public void AutoDelete()
    {
        for (int idx = CELL_COUNT - 1; idx >= 0; idx--)
        {
            if (GetNumber(idx) == 0) continue;
            m_scratchGroup.Clear();
            FillDeleteList(m_scratchGroup, idx);
            if (m_scratchGroup.Count < 2) continue;
            Delete(new List<int>(m_scratchGroup), idx);
            return;
        }
        RandomCoinPosition();
    }

    // ---- the coin ----

    public void RandomCoinPosition()
    {
        if (m_coinIndex >= 0) return;
        // 1 to 5 name a column; 6 to 9 place nothing.
        int a = rd.Range(1, 10);
        if (a >= 1 && a <= CONSTANT_MAP_COL)
        {
            int col = a - 1;
            for (int row = TOP_ROW; row >= 0; row--)
            {
                if (map[row, col] != 0) continue;
                m_coinIndex = GetIndex(row, col);
                break;
            }
        }
        OnRandomCoinHandle?.Invoke();
    }

    /// <summary>
    /// Where the coin goes after the board closed up: the first empty cell of its column above it,
    /// looking from the top row down; its own index when it stays.
    /// </summary>
    public int GetCoinRiseIndex()
    {
        if (!IsIndex(m_coinIndex)) return m_coinIndex;
        int col = GetCol(m_coinIndex), coinRow = GetRow(m_coinIndex);
        for (int row = TOP_ROW; row > coinRow; row--)
            if (map[row, col] == 0) return GetIndex(row, col);
        return m_coinIndex;
    }

    /// <summary>True when this landed cell held the coin; the coin is then used up and a diamond paid.</summary>
    public bool TakeCoin(int landedIndex)
    {
        if (m_coinIndex < 0 || landedIndex != m_coinIndex) return false;
        GM.GetInstance().AddDiamond(1, true);
        TapMergeServices.Bonus(1, BonusSource.Game002);
        m_coinIndex = -1;
        return true;
    }

    // ---- props ----

    /// <summary>Clears cells for a prop and returns them: 3 every cell of idx's number, 2 up to three rows from idx's row, 1 idx alone.</summary>
    public List<int> Use(int idx, int id)
    {
        var list = new List<int>();
        if (!IsIndex(idx)) return list;
        int row = GetRow(idx);
        switch (id)
        {
            case 3:
                int n = GetNumber(idx);
                for (int c = 0; c < CONSTANT_MAP_COL; c++)
                    for (int r = 0; r < CONSTANT_MAP_ROW; r++)
                        if (n != 0 && map[r, c] == n) list.Add(GetIndex(r, c));
                break;
            case 2:
                int last = row < 4 ? row + 2 : TOP_ROW;
                for (int r = row; r <= last; r++)
                    for (int c = 0; c < CONSTANT_MAP_COL; c++)
                        list.Add(GetIndex(r, c));
                break;
            case 1:
                list.Add(idx);
                break;
        }
        foreach (int cell in list)
        {
            setNumber(cell, 0);
            if (cell == m_coinIndex) m_coinIndex = -1;
        }
        SaveGame();
        return list;
    }

    public void FinishGuide()
    {
        m_isFinishGuide = true;
        Prefs.SetInt(KEY_GUIDE, 1);
    }

    // ---- the saved game ----

    public void SaveGame()
    {
        var gm = GM.GetInstance();
        gm.SaveGame(FormatSaved(), FormatTray());
        gm.SaveScore(GAME_ID, m_score);
    }

    /// <summary>The board as stored: 35 decimal numbers in index order joined by ",".</summary>
    public string FormatSaved()
    {
        int len = 0;
        for (int i = 0; i < CELL_COUNT; i++)
        {
            if (i > 0) m_textBuffer[len++] = ',';
            len += WriteInt(map[GetRow(i), GetCol(i)], len);
        }
        return new string(m_textBuffer, 0, len);
    }

    /// <summary>The five tray slots as stored.</summary>
    public string FormatTray()
    {
        int len = 0;
        for (int i = 0; i < TRAY_SIZE; i++)
        {
            if (i > 0) m_textBuffer[len++] = ',';
            len += WriteInt(bloodList[i], len);
        }
        return new string(m_textBuffer, 0, len);
    }

    private int WriteInt(int value, int at)
    {
        value.TryFormat(m_textBuffer.AsSpan(at), out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>Reads a stored board; false (and the reason) when it is not 35 powers of two or 0.</summary>
    public static bool TryParseSaved(string? text, int[,] into, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(text)) { error = "no board stored"; return false; }
        var parts = text.Split(',');
        if (parts.Length != CELL_COUNT) { error = $"{parts.Length} cells instead of {CELL_COUNT}"; return false; }
        var cells = new int[CELL_COUNT];
        for (int i = 0; i < CELL_COUNT; i++)
        {
            if (!StoredValue.TryParseInt(parts[i], out int n) || (n != 0 && !IsPowerOfTwo(n)))
            {
                error = $"cell {i} holds \"{parts[i]}\"";
                return false;
            }
            cells[i] = n;
        }
        for (int i = 0; i < CELL_COUNT; i++) into[GetRow(i), GetCol(i)] = cells[i];
        return true;
    }

    private bool TryRestoreBoard(string text, out string? error)
    {
        var parsed = new int[CONSTANT_MAP_ROW, CONSTANT_MAP_COL];
        if (!TryParseSaved(text, parsed, out error)) return false;
        Array.Copy(parsed, map, parsed.Length);
        // A game closed in the middle of a merge was saved before its column closed up.
        if (!ColumnsClosedUp(map))
        {
            Debugger.LogWarning("M002.StartUp saved board had gaps; closing its columns up");
            CloseUpSilently();
        }
        return true;
    }

    private bool TryRestoreTray(string text, out string? error)
    {
        error = null;
        for (int i = 0; i < TRAY_SIZE; i++) bloodList[i] = 0;
        if (string.IsNullOrEmpty(text)) { error = "no next block stored"; return false; }
        var parts = text.Split(',');
        if (parts.Length > TRAY_SIZE) { error = $"{parts.Length} slots"; return false; }
        for (int i = 0; i < parts.Length; i++)
        {
            if (!StoredValue.TryParseInt(parts[i], out int n) || (n != 0 && !IsPowerOfTwo(n)))
            {
                error = $"slot {i} holds \"{parts[i]}\"";
                return false;
            }
            bloodList[i] = n;
        }
        if (bloodList[NEXT_SLOT] <= 0) { error = "no next block"; return false; }
        return true;
    }

    /// <summary>True when every column's blocks hang together from the top row.</summary>
    public static bool ColumnsClosedUp(int[,] board)
    {
        for (int col = 0; col < CONSTANT_MAP_COL; col++)
        {
            bool gap = false;
            for (int row = TOP_ROW; row >= 0; row--)
            {
                if (board[row, col] == 0) gap = true;
                else if (gap) return false;
            }
        }
        return true;
    }

    private void CloseUpSilently()
    {
        for (int col = 0; col < CONSTANT_MAP_COL; col++)
        {
            int dst = TOP_ROW;
            for (int row = TOP_ROW; row >= 0; row--)
            {
                int n = map[row, col];
                if (n == 0) continue;
                map[row, col] = 0;
                map[dst--, col] = n;
            }
        }
    }

    // ---- text form for fixtures and logs ----

    /// <summary>The board as rows from the top row down, cells separated by spaces, "." for empty.</summary>
    public string ToText() => TapMergeText.Format(map);

    /// <summary>Replaces the board with one in <see cref="ToText"/> form.</summary>
    internal void LoadText(string text) => TapMergeText.Parse(text, map);

    internal void SetNext(int number) => bloodList[NEXT_SLOT] = number;

    // ---- the view pool ----

    /// <summary>A block view for a cell: the oldest pooled one, or a new one from its template.</summary>
    public G00201? CreateBlock(int number, int idx, Node parent)
    {
        G00201? block = null;
        while (block == null && m_blockPool.Count > 0)
        {
            var pooled = m_blockPool.Dequeue();
            if (!pooled.IsDestroyed && !pooled.node.IsDestroyed) block = pooled;
        }
        if (block == null)
        {
            var n = Templates.Load(G00201.TEMPLATE, parent);
            block = n?.GetComponent<G00201>();
            if (block == null)
            {
                Debugger.LogError($"M002.CreateBlock no block view at {G00201.TEMPLATE}");
                return null;
            }
        }
        block.node.SetParent(parent, false);
        block.node.SetActive(true);
        block.Init(number, idx);
        return block;
    }

    public void FreeBlock(G00201? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.node.SetActive(false);
        obj.StopAnimations();
        obj.RemoveClick();
        if (!m_blockPool.Contains(obj)) m_blockPool.Enqueue(obj);
    }
}
