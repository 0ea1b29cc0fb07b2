using System.Globalization;
using System.Text;
using PuzzleTrio.Engine.Services;
using Vornik.Config;
using Vornik.Diagnostics;
using EngineNode = PuzzleTrio.Engine.Node;

/// <summary>
/// Rules and state of the drag-merge game: a full 5 × 5 board of numbers, a tray of up to five
/// pieces, the score, a pending heart and the chosen prop. It draws nothing; the screen calls the
/// operations in a fixed order and animates what the events report.
/// </summary>
public sealed partial class M003 : Component
{
    public const int CONSTANT_MAP_ROW = 5;
    public const int CONSTANT_MAP_COL = 5;
    public const int CONSTANT_CELL_WIDTH = 120;
    public const int CONSTANT_CELL_HEIGHT = 120;
    public const int GAME_ID = 4;
    public const int CELLS = CONSTANT_MAP_ROW * CONSTANT_MAP_COL;

    public const string KEY_GUIDE = "LocalData_guide_game0102";

    /// <summary>Largest number a saved board may hold; merges add one at a time, so a real game stays far below.</summary>
    public const int MAX_SAVED_NUMBER = 999;
    /// <summary>Largest piece value (either sign) a saved tray may hold.</summary>
    public const int MAX_SAVED_PIECE = 99;

    public static readonly string[] BlockColors =
    [
        "", "#29aea2", "#f4bd2b", "#d292bc", "#d1775c", "#4eb4e1", "#e96fa5", "#e75a4d",
        "#5d79b7", "#9bcc60", "#b67ebe", "#699db8", "#9ab8b2", "#e3aa64", "#867694", "#32983c",
        "#d16b59", "#9d55be", "#7783cf", "#fb9b58", "#ed2b70",
    ];

    private static readonly int[] GuideBoard =
    [
        4, 1, 1, 5, 5,
        1, 3, 2, 4, 2,
        3, 2, 1, 2, 1,
        3, 2, 1, 2, 3,
        5, 4, 5, 3, 2,
    ];

    private static M003? s_instance;

    private readonly int[,] map = new int[CONSTANT_MAP_ROW, CONSTANT_MAP_COL];
    private readonly List<int> bloodList = new(Constant.CONSTANT_MAX_BLOOD);
    private int m_score;
    private int m_maxScore;
    private int m_curPropId;
    private int m_heartIndex = -1;
    private bool isPlaying;
    private Rng rd;
    private bool m_started;
    internal readonly Queue<G00302> m_blockPool = new();

    // Reused by the flood fill so a group query allocates only its result.
    private readonly int[] m_visited = new int[CELLS];
    private int m_stamp;
    private readonly StringBuilder m_text = new(128);
    private bool m_warnedTable;
    // Counts of what happened, for callers that play without a screen.
    private int m_merges, m_downs, m_heartsUsed, m_placed;

    public M003() : this(null) { }

    /// <summary>A model drawing from <paramref name="random"/>; by default a generator seeded from the game's random source.</summary>
    public M003(Rng? random) => rd = random ?? new Rng(Rand.Range(0, int.MaxValue));

    public static M003? GetInstance() => s_instance;

    // ---- state ----

    public int[,] Map => map;
    public List<int> BloodList => bloodList;
    public int Score { get => m_score; set => m_score = value; }
    public int MaxScore { get => m_maxScore; set => m_maxScore = value; }
    public int CurPropId { get => m_curPropId; set => m_curPropId = value; }
    public int HeartIndex { get => m_heartIndex; set => m_heartIndex = value; }
    public bool IsPlaying { get => isPlaying; set => isPlaying = value; }
    /// <summary>The generator behind every draw; replace it to replay a game.</summary>
    public Rng Random { get => rd; set => rd = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <summary>True once the saved game was restored or a new one made.</summary>
    public bool IsStarted => m_started;

    // ---- events ----

    public event Action? DoRefreshHandle;
    public event Action<List<int>, int>? DoDeleteHandle;
    public event Action<List<sDropData>, List<int>>? DoDropHandle;
    public event Action<int>? DoCompMaxNumber;

    public Action<G00302>? DoClickBlock;
    public Action? DoFillLife;
    public Action? OnRandomHeartHandle;
    public Action<int>? OnUseHeartHandle;
    public Action<object?>? OnClickReturnHandle;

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
    public static int GetLeftIdx(int idx) => GetCol(idx) > 0 ? idx - 1 : -1;
    public static int GetRightIdx(int idx) => GetCol(idx) < CONSTANT_MAP_COL - 1 ? idx + 1 : -1;
    public static int GetUpIdx(int idx) => GetRow(idx) < CONSTANT_MAP_ROW - 1 ? idx + CONSTANT_MAP_COL : -1;
    public static int GetDownIdx(int idx) => GetRow(idx) > 0 ? idx - CONSTANT_MAP_COL : -1;

    public int GetNumber(int row, int col) => map[row, col];
    public int GetNumber(int idx) => map[GetRow(idx), GetCol(idx)];
    public void setNumber(int row, int col, int number) => map[row, col] = number;
    public void setNumber(int idx, int number) => map[GetRow(idx), GetCol(idx)] = number;

    /// <summary>Adds a piece's value to a cell; the cell never goes below 0.</summary>
    public void AddNumber(int index, int value) => AddNumber(GetRow(index), GetCol(index), value);

    public void AddNumber(int row, int col, int value) => map[row, col] = Math.Max(0, map[row, col] + value);

    public int GetMapMaxNumber()
    {
        int max = 1;
        foreach (var n in map) if (n > max) max = n;
        return max;
    }

    public bool IsGameOver()
    {
        foreach (var b in bloodList) if (b != 0) return false;
        return true;
    }

    /// <summary>The colour entry of a number: negatives shift by 10, then the remainder of 20 (sign kept), made positive.</summary>
    public static int ColorIndexFor(int number)
    {
        int a = number < 0 ? number + 10 : number;
        return Math.Abs(a % 20);
    }

    /// <summary>Entry <paramref name="index"/> of <see cref="BlockColors"/>; null for the empty entry or an index off the table.</summary>
    public static Color? parseColorStr(int index)
    {
        if (index < 0 || index >= BlockColors.Length || BlockColors[index].Length == 0) return null;
        return Color.FromHex(BlockColors[index]);
    }

    // ---- start-up and new games ----

    /// <summary>Restores the saved game (or makes a new one) once per run.</summary>
    public void StartUp()
    {
        if (m_started) return;
        m_started = true;
        var gm = GM.GetInstance();
        m_score = gm.GetScore(GAME_ID);
        m_maxScore = gm.GetScoreRecord(GAME_ID);
        if (!LoadMapData())
        {
            // A damaged save must not stop the game: start over, the rest of the profile stays.
            m_score = 0;
            m_heartIndex = -1;
            ClearMap();
            InitNewGame();
            FillLife(1);
        }
        SaveGame();
        gm.SetSavedGameID(GAME_ID);
    }

    /// <summary>Restores board and tray of a saved game 4, or makes a new board and tray; false when the save is damaged.</summary>
    private bool LoadMapData()
    {
        var gm = GM.GetInstance();
        ClearMap();
        if (gm.GetSavedGameID() == GAME_ID) return TryRestore(gm.GetSavedGameMap(), gm.GetSavedLife());
        InitNewGame();
        FillLife(1);
        return true;
    }

    private bool TryRestore(string boardText, string trayText)
    {
        if (!TryParseSavedBoard(boardText, out var cells, out var error)
            || !TryParseSavedTray(trayText, out var tray, out error))
        {
            Debugger.LogError($"M003.LoadMapData saved game discarded, a new game starts: {error}");
            return false;
        }
        for (int i = 0; i < CELLS; i++) setNumber(i, cells[i]);
        bloodList.Clear();
        // Pieces are taken from slot 0, so a gap in a hand-edited tray would hand out a 0.
        foreach (var b in tray) if (b != 0) bloodList.Add(b);
        while (bloodList.Count < Constant.CONSTANT_MAX_BLOOD) bloodList.Add(0);
        m_heartIndex = -1;
        bool hasHole = false;
        foreach (var c in cells) if (c == 0) hasHole = true;
        // A board saved in the middle of a move has emptied cells; settle it so the board is full.
        if (hasHole) SettleCells(null, null);
        return true;
    }

    /// <summary>Reads a stored board text: 25 integers from 0 (emptied during a move) up, joined by ",".</summary>
    public static bool TryParseSavedBoard(string? text, out int[] cells, out string? error)
    {
        cells = new int[CELLS];
        error = null;
        if (string.IsNullOrEmpty(text)) { error = "the board text is empty"; return false; }
        var parts = text.Split(',');
        if (parts.Length != CELLS) { error = $"the board has {parts.Length} entries, not {CELLS}: \"{text}\""; return false; }
        for (int i = 0; i < CELLS; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out cells[i]))
            { error = $"board entry {i} is not a number: \"{parts[i]}\""; return false; }
            if (cells[i] < 0 || cells[i] > MAX_SAVED_NUMBER)
            { error = $"board entry {i} is out of range: {cells[i]}"; return false; }
        }
        return true;
    }

    /// <summary>Reads a stored tray text: one to five piece values joined by ",", 0 for an empty slot.</summary>
    public static bool TryParseSavedTray(string? text, out int[] tray, out string? error)
    {
        tray = [];
        error = null;
        if (string.IsNullOrEmpty(text)) { error = "the tray text is empty"; return false; }
        var parts = text.Split(',');
        if (parts.Length > Constant.CONSTANT_MAX_BLOOD) { error = $"the tray has {parts.Length} pieces, more than {Constant.CONSTANT_MAX_BLOOD}: \"{text}\""; return false; }
        tray = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out tray[i]))
            { error = $"tray entry {i} is not a number: \"{parts[i]}\""; return false; }
            if (Math.Abs(tray[i]) > MAX_SAVED_PIECE)
            { error = $"tray entry {i} is out of range: {tray[i]}"; return false; }
        }
        return true;
    }

    public void StartNewGame()
    {
        var gm = GM.GetInstance();
        gm.SetSavedGameID(GAME_ID);
        m_heartIndex = -1;
        m_score = 0;
        m_maxScore = gm.GetScoreRecord(GAME_ID);
        ClearMap();
        InitNewGame();
        FillLife(1);
        SaveGame();
        m_started = true;
        DoRefreshHandle?.Invoke();
    }

    private void ClearMap() => Array.Clear(map);

    private void InitNewGame()
    {
        if (StoredValue.Int(KEY_GUIDE, 0) == 0)
        {
            for (int i = 0; i < CELLS; i++) setNumber(i, GuideBoard[i]);
            return;
        }
        // A fresh generator per board; drawn from the old one so a seeded run replays.
        rd = new Rng(rd.Range(0, int.MaxValue));
        RandomNewGameNumber();
    }

    private void RandomNewGameNumber()
    {
        for (int i = 0; i < CELLS; i++)
        {
            do setNumber(i, rd.Range(1, 6));
            while (CountGroup(i) > 2);
        }
    }

    // ---- tray ----

    public void FillLife(int isNewGame)
    {
        bloodList.Clear();
        for (int i = 0; i < Constant.CONSTANT_MAX_BLOOD; i++) bloodList.Add(isNewGame == 1 ? 1 : RandomBlood());
        SaveGame();
    }

    /// <summary>Fills the first empty tray slot with a new piece; −1 when the tray is full.</summary>
    public int AddLife()
    {
        for (int i = 0; i < bloodList.Count; i++)
        {
            if (bloodList[i] != 0) continue;
            bloodList[i] = RandomBlood();
            return i;
        }
        return -1;
    }

    /// <summary>Takes the first piece and moves the others up one slot; 0 on an empty tray.</summary>
    public int GetBlood()
    {
        if (IsGameOver() || bloodList.Count == 0) return 0;
        m_placed++;
        int value = bloodList[0];
        for (int i = 0; i < bloodList.Count - 1; i++) bloodList[i] = bloodList[i + 1];
        bloodList[^1] = 0;
        return value;
    }

    /// <summary>A weighted draw from the spawn table, in table order; never 0.</summary>
    public int RandomBlood()
    {
        int total = 0;
        bool anyPiece = false;
        foreach (var row in Configs.TLife3.Values)
        {
            if (row.Percent <= 0) continue;
            total += row.Percent;
            if (row.Number != 0) anyPiece = true;
        }
        if (total == 0 || !anyPiece)
        {
            // An empty table gives +1 pieces; a table that can only give 0 would never end a draw.
            if (Configs.TLife3.Count > 0 && !m_warnedTable)
            {
                m_warnedTable = true;
                Debugger.LogError("M003.RandomBlood Life3 has no weighted non-zero piece; pieces are +1");
            }
            return 1;
        }
        while (true)
        {
            int r = rd.Range(1, total + 1);
            int sum = 0;
            foreach (var row in Configs.TLife3.Values)
            {
                if (row.Percent <= 0) continue;
                sum += row.Percent;
                if (sum >= r)
                {
                    if (row.Number != 0) return row.Number;
                    break;
                }
            }
        }
    }

    // ---- groups ----

    /// <summary>The cell's group of equal edge-connected numbers, the cell first, in flood-fill order.</summary>
    public List<int> GetDeletList(int idx)
    {
        var list = new List<int>(8);
        FillDeleteList(idx, list);
        return list;
    }

    public void FillDeleteList(int idx, List<int> list)
    {
        list.Clear();
        NextStamp();
        Visit(idx, list);
    }

    // Cells seen by the current flood fill carry the current stamp, so nothing needs clearing.
    private void NextStamp()
    {
        if (++m_stamp == int.MaxValue) { Array.Clear(m_visited); m_stamp = 1; }
    }

    private int Visit(int idx, List<int>? list)
    {
        if (m_visited[idx] == m_stamp) return 0;
        m_visited[idx] = m_stamp;
        list?.Add(idx);
        int n = GetNumber(idx);
        int count = 1, next;
        if ((next = GetLeftIdx(idx)) >= 0 && GetNumber(next) == n) count += Visit(next, list);
        if ((next = GetRightIdx(idx)) >= 0 && GetNumber(next) == n) count += Visit(next, list);
        if ((next = GetDownIdx(idx)) >= 0 && GetNumber(next) == n) count += Visit(next, list);
        if ((next = GetUpIdx(idx)) >= 0 && GetNumber(next) == n) count += Visit(next, list);
        return count;
    }

    /// <summary>Size of the cell's group without building the list.</summary>
    public int CountGroup(int idx)
    {
        NextStamp();
        return Visit(idx, null);
    }

    /// <summary>The highest cell whose group has three or more cells, or −1.</summary>
    public int FindMergeableCell()
    {
        // Groups are disjoint: one pass from the top marks each group once, and the first cell
        // met of a group is its highest.
        NextStamp();
        for (int idx = CELLS - 1; idx >= 0; idx--)
        {
            if (m_visited[idx] == m_stamp) continue;
            if (Visit(idx, null) > 2) return idx;
        }
        return -1;
    }

    // ---- a move ----

    /// <summary>After a piece was placed: remove the cell at 0 or below, or merge its group of three or more.</summary>
    public void Delete(int index)
    {
        if (GetNumber(index) <= 0)
        {
            Down();
            return;
        }
        var group = GetDeletList(index);
        if (group.Count < 3)
        {
            SaveGame();
            return;
        }
        Merge(group, index);
    }

    private void Merge(List<int> group, int index)
    {
        m_merges++;
        isPlaying = true;
        int n = GetNumber(index);
        int made = n + 1;
        setNumber(index, made);
        var gm = GM.GetInstance();
        foreach (var cell in group)
        {
            if (cell == index)
            {
                var achive = AchiveData.GetInstance();
                if (achive.Get(AchiveData.TYPE_MERGEPLUS).value < made)
                {
                    achive.Add(AchiveData.TYPE_MERGEPLUS, made, false);
                    if (made >= 6) DoCompMaxNumber?.Invoke(made);
                }
                continue;
            }
            AddScore(n);
            gm.AddExp(n);
            setNumber(cell, 0);
        }
        OnRandomHeart(index);
        SaveGame();
        DoDeleteHandle?.Invoke(group, index);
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

    /// <summary>Settles every column toward row 0 and refills the empty cells from above.</summary>
    public void Down()
    {
        var moves = new List<sDropData>();
        var refills = new List<int>();
        m_downs++;
        SettleCells(moves, refills);
        SaveGame();
        DoDropHandle?.Invoke(moves, refills);
    }

    private void SettleCells(List<sDropData>? moves, List<int>? refills)
    {
        for (int col = 0; col < CONSTANT_MAP_COL; col++)
        {
            int k = 0;
            for (int row = 0; row < CONSTANT_MAP_ROW; row++)
            {
                int n = map[row, col];
                if (n == 0) continue;
                if (row != k)
                {
                    map[row, col] = 0;
                    map[k, col] = n;
                    moves?.Add(new sDropData(GetIndex(row, col), GetIndex(k, col)));
                }
                k++;
            }
            for (int row = k; row < CONSTANT_MAP_ROW; row++)
            {
                map[row, col] = rd.Range(1, 6);
                refills?.Add(GetIndex(row, col));
            }
        }
    }

    /// <summary>Merges the first group of three or more, scanning from the top-right cell; uses a pending heart when none is left.</summary>
    public void AutoDelete()
    {
        int idx = FindMergeableCell();
        if (idx >= 0) Merge(GetDeletList(idx), idx);
        else UseHeart();
    }

    // ---- hearts ----

    public void OnRandomHeart(int idx)
    {
        if (m_heartIndex != -1) return;
        if (rd.Range(1, 100) < 97) return;
        m_heartIndex = idx;
        OnRandomHeartHandle?.Invoke();
    }

    /// <summary>Raises the smallest number (the lowest such cell) by one. The screen clears the heart after its animation.</summary>
    public void UseHeart()
    {
        if (m_heartIndex == -1) return;
        int best = 0;
        for (int i = 1; i < CELLS; i++) if (GetNumber(i) < GetNumber(best)) best = i;
        setNumber(best, GetNumber(best) + 1);
        m_heartsUsed++;
        // Saved at once: otherwise the raised cell is lost if the game closes before the next move.
        SaveGame();
        OnUseHeartHandle?.Invoke(best);
    }

    // ---- props ----

    /// <summary>Applies the chosen prop to a cell: charges it, clears cells to 0 and returns them; the screen settles afterwards.</summary>
    public List<int> Use(int idx)
    {
        var cleared = new List<int>();
        int prop = m_curPropId;
        if (prop < 1 || prop > Constant.COMMON_CONFIG_PROP.Count)
        {
            Debugger.LogWarning($"M003.Use no prop chosen ({prop})");
            return cleared;
        }
        GM.GetInstance().ConsumeGEM(Constant.COMMON_CONFIG_PROP[prop - 1]);
        int row = GetRow(idx), col = GetCol(idx);
        switch (prop)
        {
            case 3:
                int n = GetNumber(idx);
                for (int c = 0; c < CONSTANT_MAP_COL; c++)
                    for (int r = 0; r < CONSTANT_MAP_ROW; r++)
                        if (map[r, c] == n) { map[r, c] = 0; cleared.Add(GetIndex(r, c)); }
                DragMergeHooks.PlaySound("eff_item_star");
                break;
            case 2:
                for (int c = 0; c < CONSTANT_MAP_COL; c++) { map[row, c] = 0; cleared.Add(GetIndex(row, c)); }
                for (int r = 0; r < CONSTANT_MAP_ROW; r++)
                {
                    if (r == row) continue;
                    map[r, col] = 0;
                    cleared.Add(GetIndex(r, col));
                }
                DragMergeHooks.PlaySound("eff_item_hammer");
                break;
            default:
                setNumber(idx, 0);
                cleared.Add(idx);
                DragMergeHooks.PlaySound("eff_item_bomb");
                break;
        }
        AchiveData.GetInstance().Add(7, 1, true);
        SaveGame();
        return cleared;
    }

    // ---- saving ----

    public void SaveGame()
    {
        var gm = GM.GetInstance();
        gm.SaveGame(BoardToSaveText(), TrayToSaveText(), GM.KEEP_POS, GM.KEEP_POS);
        gm.SaveScore(GAME_ID, m_score);
    }

    /// <summary>The board as stored: 25 numbers joined by ",", index order.</summary>
    public string BoardToSaveText()
    {
        m_text.Clear();
        for (int i = 0; i < CELLS; i++)
        {
            if (i > 0) m_text.Append(',');
            m_text.Append(GetNumber(i));
        }
        return m_text.ToString();
    }

    /// <summary>The tray as stored: five values joined by ",", slot 0 first.</summary>
    public string TrayToSaveText()
    {
        m_text.Clear();
        for (int i = 0; i < bloodList.Count; i++)
        {
            if (i > 0) m_text.Append(',');
            m_text.Append(bloodList[i]);
        }
        return m_text.ToString();
    }

    // ---- piece pool ----

    /// <summary>A board piece showing <paramref name="number"/> at cell <paramref name="idx"/>, from the pool when one is free.</summary>
    public G00302 CreateBlock(int number, int idx, EngineNode parent)
    {
        G00302? block = null;
        while (m_blockPool.Count > 0 && block == null)
        {
            var b = m_blockPool.Dequeue();
            if (!b.IsDestroyed) block = b;
        }
        if (block == null)
        {
            var n = Templates.Load(G00302.TemplatePath, parent) ?? G00302Template.Build(parent);
            block = n.GetComponent<G00302>()!;
        }
        block.Owner = this;
        block.node.SetActive(true);
        block.Init(number, idx);
        block.node.SetParent(parent, false);
        return block;
    }

    /// <summary>Hides a board piece and keeps it for later; a piece already pooled is not queued twice.</summary>
    public void FreeBlock(G00302 obj)
    {
        obj.node.SetActive(false);
        PuzzleTrio.Engine.Tweening.Tweens.Kill(obj.node);
        obj.RemoveClick();
        obj.StopFade();
        if (!m_blockPool.Contains(obj)) m_blockPool.Enqueue(obj);
    }

    public int PoolCount => m_blockPool.Count;
}
