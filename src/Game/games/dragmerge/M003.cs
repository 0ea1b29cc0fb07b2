using System.Text;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>
/// The drag-merge game's model component: holds the board (<see cref="DragMergeBoard"/>, the
/// rules), the chosen prop and the move flag, applies what a move earned (profile,
/// achievements, saved game) once per move in one store batch, and raises the events.
/// </summary>
public sealed partial class M003 : MergeModel<M003>
{
    public const int CONSTANT_MAP_ROW = DragMergeBoard.Rows;
    public const int CONSTANT_MAP_COL = DragMergeBoard.Cols;
    public const int GAME_ID = 4;
    public const int CELLS = DragMergeBoard.Cells;

    public const string KEY_GUIDE = DragMergeKeys.Guide;

    public const int MAX_SAVED_NUMBER = DragMergeBoard.MaxNumberHeld;
    public const int MAX_SAVED_PIECE = DragMergeBoard.MaxPieceHeld;

    public static readonly string[] BlockColors =
    [
        "", "#29aea2", "#f4bd2b", "#d292bc", "#d1775c", "#4eb4e1", "#e96fa5", "#e75a4d",
        "#5d79b7", "#9bcc60", "#b67ebe", "#699db8", "#9ab8b2", "#e3aa64", "#867694", "#32983c",
        "#d16b59", "#9d55be", "#7783cf", "#fb9b58", "#ed2b70",
    ];

    private static readonly GridAddress Grid = new(CONSTANT_MAP_ROW, CONSTANT_MAP_COL);

    private readonly DragMergeBoard board;
    private int m_maxScore;
    private int m_curPropId;
    private bool isPlaying;
    private bool m_started;

    private readonly StringBuilder m_text = new(128);
    private bool m_warnedTable;
    // The spawn rows the current table was built from; rebuilt when the table changes.
    private readonly List<TLife> m_spawnRows = new();
    private int m_merges, m_placed;

    public M003() : this(null) { }

    /// <summary>A model drawing from <paramref name="random"/>; by default a generator seeded from the game's random source.</summary>
    public M003(Rng? random) => board = new DragMergeBoard(new RecordingRandom(RandomSource.From(random ?? new Rng(Rand.Range(0, int.MaxValue))), new List<int>()));

    // ---- state ----

    /// <summary>The rules and the position; bots and tools play on it through <see cref="Place"/> and <see cref="UseProp"/>.</summary>
    public DragMergeBoard Board => board;
    /// <summary>A copy of the board by row and column.</summary>
    public int[,] Map
    {
        get
        {
            var map = new int[CONSTANT_MAP_ROW, CONSTANT_MAP_COL];
            for (int i = 0; i < CELLS; i++) map[GetRow(i), GetCol(i)] = board[i];
            return map;
        }
    }
    public List<int> BloodList => board.Tray;
    public int Score { get => board.Score; set => board.Score = value; }
    public int MaxScore { get => m_maxScore; set => m_maxScore = value; }
    public int CurPropId { get => m_curPropId; set => m_curPropId = value; }
    public int HeartIndex { get => board.HeartIndex; set => board.HeartIndex = value; }
    public bool IsPlaying { get => isPlaying; set => isPlaying = value; }
    /// <summary>The generator behind every draw; replace it to replay a game.</summary>
    public Rng Random { get => board.Random.Generator!; set => board.Random = new RecordingRandom(RandomSource.From(value ?? throw new ArgumentNullException(nameof(value))), m_replay?.Draws ?? new List<int>()); }
    /// <summary>True once the saved game was restored or a new one made.</summary>
    public bool IsStarted => m_started;
    /// <summary>Merges so far (placed pieces and cascades).</summary>
    public int MergeCount => m_merges;
    /// <summary>Pieces taken from the tray so far.</summary>
    public int PlacedCount => m_placed;

    // ---- events ----

    public event Action? DoRefreshHandle;
    public event Action<List<int>, int>? DoDeleteHandle;
    public event Action<List<sDropData>, List<int>>? DoDropHandle;
    public event Action<int>? DoCompMaxNumber;

    public Action? DoFillLife;
    public Action? OnRandomHeartHandle;
    public Action<int>? OnUseHeartHandle;
    public Action<object?>? OnClickReturnHandle;

    // ---- addressing ----

    public static int GetIndex(int row, int col) => Grid.Index(row, col);
    public static int GetRow(int idx) => Grid.Row(idx);
    public static int GetCol(int idx) => Grid.Col(idx);

    public int GetNumber(int row, int col) => board[GetIndex(row, col)];
    public int GetNumber(int idx) => board[idx];
    public void setNumber(int row, int col, int number) => board[GetIndex(row, col)] = number;
    public void setNumber(int idx, int number) => board[idx] = number;

    /// <summary>Adds a piece's value to a cell; the cell never goes below 0.</summary>
    public void AddNumber(int index, int value) => board.AddToCell(index, value);

    public void AddNumber(int row, int col, int value) => board.AddToCell(GetIndex(row, col), value);

    public int GetMapMaxNumber() => board.MaxNumber();

    public bool IsGameOver() => board.IsTrayEmpty;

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

    public override void StartUp()
    {
        if (m_started) return;
        m_started = true;
        var gm = GM.GetInstance();
        using (Prefs.Batch())
        {
            // The stored score belongs to the saved board; another game's save means a new board at 0.
            board.Score = gm.HasSavedGame(GAME_ID) ? gm.GetScore(GAME_ID) : 0;
            m_maxScore = gm.GetScoreRecord(GAME_ID);
            bool restored = gm.HasSavedGame(GAME_ID);
            if (!LoadMapData())
            {
                // A damaged save must not stop the game: start over, the rest of the profile stays.
                restored = false;
                board.Score = 0;
                board.HeartIndex = -1;
                NewBoardAndTray();
            }
            if (restored) ResumeReplay();
            else { DropReplay(); BeginReplay(); }
            WriteSave();
            gm.SetSavedGameID(GAME_ID);
        }
    }

    /// <summary>Restores board and tray of a saved game 4, or makes a new board and tray; false when the save is damaged.</summary>
    private bool LoadMapData()
    {
        var gm = GM.GetInstance();
        board.Clear();
        if (gm.HasSavedGame(GAME_ID)) return TryRestore(gm.GetSavedGameMap(GAME_ID), gm.GetSavedLife(GAME_ID));
        NewBoardAndTray();
        return true;
    }

    private bool TryRestore(string boardText, string trayText)
    {
        bool boardSound = TryParseSavedBoard(boardText, out var cells, out var error);
        if (!boardSound || !TryParseSavedTray(trayText, out var tray, out error))
        {
            var key = boardSound ? GM.KeyOldLife(GAME_ID) : GM.KeyOldGame(GAME_ID);
            StoredValue.Damaged(key, $"M003.LoadMapData saved game discarded, a new game starts ({key}: {error})");
            return false;
        }
        for (int i = 0; i < CELLS; i++) board[i] = cells[i];
        var list = board.Tray;
        list.Clear();
        // Pieces are taken from slot 0, so a gap in a hand-edited tray would hand out a 0.
        foreach (var b in tray) if (b != 0) list.Add(b);
        while (list.Count < Constant.CONSTANT_MAX_BLOOD) list.Add(0);
        board.HeartIndex = -1;
        // A board saved in the middle of a move has emptied cells; settle it so the board is full.
        if (board.HasEmptyCell())
        {
            UpdateSpawn();
            board.Settle();
        }
        return true;
    }

    /// <summary>Reads a stored board text: 25 integers from 0 (emptied during a move) up, joined by ",".</summary>
    public static bool TryParseSavedBoard(string? text, out int[] cells, out string? error) =>
        DragMergeBoard.TryParseSavedCells(text, out cells, out error);

    /// <summary>Reads a stored tray text: one to five piece values joined by ",", 0 for an empty slot.</summary>
    public static bool TryParseSavedTray(string? text, out int[] tray, out string? error) =>
        DragMergeBoard.TryParseSavedTray(text, out tray, out error);

    public void StartNewGame()
    {
        var gm = GM.GetInstance();
        using (Prefs.Batch())
        {
            gm.SetSavedGameID(GAME_ID);
            board.HeartIndex = -1;
            board.Score = 0;
            m_maxScore = gm.GetScoreRecord(GAME_ID);
            NewBoardAndTray();
            DropReplay();
            BeginReplay();
            WriteSave();
        }
        m_started = true;
        DoRefreshHandle?.Invoke();
    }

    private void NewBoardAndTray()
    {
        board.NewBoard(guide: !DragMergeKeys.GuideDone);
        board.FillTray(newGame: true);
    }

    // ---- tray ----

    public void FillLife(int isNewGame)
    {
        UpdateSpawn();
        using (Prefs.Batch())
        {
            board.FillTray(isNewGame == 1);
            NoteMove(isNewGame == 1 ? null : new DragMergeReplay.Move(DragMergeReplay.Kind.Fill, -1, 0));
            WriteSave();
        }
    }

    /// <summary>Fills the first empty tray slot with a new piece; −1 when the tray is full.</summary>
    public int AddLife()
    {
        UpdateSpawn();
        return board.AddPiece();
    }

    /// <summary>Takes the first piece and moves the others up one slot; 0 on an empty tray.</summary>
    public int GetBlood()
    {
        if (IsGameOver()) return 0;
        m_placed++;
        return board.TakePiece();
    }

    /// <summary>A weighted draw from the spawn table, in table order; never 0.</summary>
    public int RandomBlood()
    {
        UpdateSpawn();
        return board.DrawPiece();
    }

    // The table may be replaced after the model is made (tests, tools): rebuild when its rows differ.
    private void UpdateSpawn()
    {
        var rows = Configs.TLife3;
        bool same = rows.Count == m_spawnRows.Count;
        if (same)
        {
            int i = 0;
            foreach (var row in rows.Values) if (!ReferenceEquals(row, m_spawnRows[i++])) { same = false; break; }
        }
        if (same && board.Spawn != null && m_spawnRows.Count > 0) return;
        m_spawnRows.Clear();
        m_spawnRows.AddRange(rows.Values);
        board.Spawn = SpawnTable.From(m_spawnRows, _ => true, 1);
        // An empty table gives +1 pieces; a table that can only give 0 would never end a draw.
        if (board.Spawn.IsFallback && rows.Count > 0 && !m_warnedTable)
        {
            m_warnedTable = true;
            Debugger.LogError("M003.RandomBlood Life3 has no weighted non-zero piece; pieces are +1");
        }
    }

    // ---- groups ----

    /// <summary>Size of the cell's group without building the list.</summary>
    public int CountGroup(int idx) => board.GroupSize(idx);

    /// <summary>The highest cell whose group has three or more cells, or −1.</summary>
    public int FindMergeableCell() => board.FindMergeable();

    // ---- saving ----

    /// <summary>Board, tray and score, committed together.</summary>
    public void SaveGame()
    {
        using (Prefs.Batch()) WriteSave();
    }

    private void WriteSave(bool saveScore = true)
    {
        var gm = GM.GetInstance();
        gm.SaveGame(GAME_ID, BoardToSaveText(), TrayToSaveText(), GM.KEEP_POS, GM.KEEP_POS);
        if (saveScore) gm.SaveScore(GAME_ID, board.Score);
    }

    /// <summary>The board as stored: 25 numbers joined by ",", index order.</summary>
    public string BoardToSaveText() => board.CellsToSaveText(m_text);

    /// <summary>The tray as stored: five values joined by ",", slot 0 first.</summary>
    public string TrayToSaveText() => board.TrayToSaveText(m_text);

    // ---- text form ----

    public string ToText() => board.ToText();

    /// <summary>The board part of <see cref="ToText"/>: five lines, top row first.</summary>
    public string BoardToText() => board.BoardText();

    /// <summary>Sets board (and tray and score, when given) from the text form; throws on a malformed text (a fixture error).</summary>
    public void SetText(string text)
    {
        DropReplay();
        if (!board.TrySetText(text, out var error)) throw new FormatException(error);
    }
}
