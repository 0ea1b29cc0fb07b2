using PuzzleTrio.Engine;
using System.Globalization;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>
/// Rules and state of the tap-merge game: a 7 × 5 board of powers of two hanging from the top,
/// and the next block the player shoots up into a column. The model changes its state at once
/// and reports what happened through its events; the screen animates it.
/// </summary>
public sealed partial class M002 : MergeModel<M002>
{
    public const int GAME_ID = 2;
    public const int CONSTANT_MAP_ROW = 7;
    public const int CONSTANT_MAP_COL = 5;
    public const float CONSTANT_CELL_WIDTH = 110.0f;
    public const float CONSTANT_CELL_HEIGHT = 110.0f;
    public const int CELL_COUNT = TapMergeBoard.CELLS;
    public const int TOP_ROW = TapMergeBoard.TOP_ROW;
    public const int NEXT_SLOT = TapMergeBoard.NEXT_SLOT;
    public const int TRAY_SIZE = TapMergeBoard.TRAY_SIZE;
    public const string KEY_GUIDE = TapMergeKeys.Guide;
    public const string LEVEL_NAME = "Game002";
    public const int MAX_NUMBER = TapMergeBoard.MAX_NUMBER;

    private static readonly GridAddress Grid = new(CONSTANT_MAP_ROW, CONSTANT_MAP_COL);

    private readonly TapMergeBoard board = new(Recording(new Rng(1)));
    private int m_curPropId;
    private bool isPlaying;
    private bool m_isStart;
    private bool m_isPuase;
    private bool m_isGameOver;
    private bool m_isFinishGuide;
    private bool m_startedUp;
    // Config/Life rows already reported as unusable, so each is reported once.
    private readonly HashSet<int> m_warnedRows = new();

    // Scratch buffer so a save allocates only its strings.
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

    public Action<object?>? OnClickReturnHandle;
    public Action? OnRandomCoinHandle;

    // ---- state ----

    /// <summary>The rules and the state they work on.</summary>
    public TapMergeBoard Board => board;
    public int[,] Map => board.Cells;
    public List<int> BloodList => board.Tray;
    public int Score { get => board.Score; set => board.Score = value; }
    public int MaxScore { get => board.Best; set => board.Best = value; }
    public int CurPropId { get => m_curPropId; set => m_curPropId = value; }
    public int CoinIndex { get => board.CoinIndex; set => board.CoinIndex = value; }
    public bool IsPlaying { get => isPlaying; set => isPlaying = value; }
    public bool IsStart { get => m_isStart; set => m_isStart = value; }
    public bool IsPuase { get => m_isPuase; set => m_isPuase = value; }
    public bool IsGameOver { get => m_isGameOver; set => m_isGameOver = value; }
    public bool IsFinishGuide
    {
        get => m_isFinishGuide;
        set { m_isFinishGuide = value; board.Guided = !value; }
    }

    // ---- addressing ----

    public static int GetIndex(int row, int col) => Grid.Index(row, col);
    public static int GetRow(int idx) => Grid.Row(idx);
    public static int GetCol(int idx) => Grid.Col(idx);
    public static bool IsIndex(int idx) => TapMergeBoard.IsIndex(idx);

    public int GetNumber(int row, int col) => board.Cells[row, col];
    public int GetNumber(int idx) => board[idx];
    public void setNumber(int row, int col, int number) => board.Cells[row, col] = number;
    public void setNumber(int idx, int number) => board[idx] = number;
    public void AddNumber(int idx, int value) => setNumber(idx, Math.Max(0, GetNumber(idx) + value));

    /// <summary>The largest number on the board, at least 1.</summary>
    public int GetMapMaxNumber() => board.MaxNumber();

    public static bool IsPowerOfTwo(int n) => TapMergeBoard.IsPowerOfTwo(n);

    // ---- start-up and new games ----

    /// <summary>Loads the profile's game once per run; the screen calls it before its first build.</summary>
    public override void StartUp()
    {
        if (m_startedUp) return;
        m_startedUp = true;
        // A restored game draws on from a fresh generator too, never from a fixed sequence.
        board.Random = Recording(new Rng(SeedSource()));
        LoadSpawnTable();
        var gm = GM.GetInstance();
        using var batch = Batch();
        board.Score = gm.GetScore(GAME_ID);
        board.Best = gm.GetScoreRecord(GAME_ID);
        IsFinishGuide = ReadGuideFinished();
        board.Clear();

        bool restore = gm.HasSavedGame(GAME_ID) && m_isFinishGuide;
        string? boardError = null;
        if (restore && TryRestoreBoard(gm.GetSavedGameMap(GAME_ID), out boardError))
        {
            if (!TryRestoreTray(gm.GetSavedLife(GAME_ID), out string? trayError))
            {
                StoredValue.Damaged(GM.KeyOldLife(GAME_ID), $"M002.StartUp saved next block discarded ({GM.KeyOldLife(GAME_ID)}: {trayError}), drawing a new one");
                FillLife();
            }
        }
        else
        {
            // A damaged board is a lost game, not a lost profile: start over, keep the rest.
            if (restore)
                StoredValue.Damaged(GM.KeyOldGame(GAME_ID), $"M002.StartUp saved board discarded ({GM.KeyOldGame(GAME_ID)}: {boardError}), starting a new game");
            // The stored score belongs to the board it was saved with; a new board starts at 0
            // (a tap-merge game given up for another game must not lend its score to the next one).
            board.Score = 0;
            board.Clear();
            InitNewGame();
            FillLife();
        }
        SaveGame();
        gm.SetSavedGameID(GAME_ID);
        if (restore && boardError == null) ResumeReplay();
        else { DropReplay(); BeginReplay(); }
        OrvelHelper.StartLevel(LEVEL_NAME);
    }

    public void StartNewGame()
    {
        m_startedUp = true;
        using (Batch())
        {
            GM.GetInstance().SetSavedGameID(GAME_ID);
            m_isStart = false;
            m_isPuase = false;
            m_isGameOver = false;
            // A restart may come while an animation runs; its end never arrives once the views are reset.
            isPlaying = false;
            m_curPropId = 0;
            IsFinishGuide = ReadGuideFinished();
            board.Score = 0;
            board.Best = GM.GetInstance().GetScoreRecord(GAME_ID);
            board.Clear();
            InitNewGame();
            FillLife();
            SaveGame();
            DropReplay();
            BeginReplay();
        }
        DoRefreshHandle?.Invoke();
        OrvelHelper.StartLevel(LEVEL_NAME);
    }

    private static bool ReadGuideFinished() => TapMergeKeys.GuideDone;

    /// <summary>A fresh generator and the board's sliding offset back at the top; a game starts empty.</summary>
    public void InitNewGame()
    {
        board.Random = Recording(new Rng(SeedSource()));
        LoadSpawnTable();
        GM.GetInstance().SaveGame(GAME_ID, "", "", 0f, 0f);
    }

    // Every block must be a power of two; a bad row is left out of the draw and reported once.
    private void LoadSpawnTable()
    {
        foreach (var row in Configs.TLifes.Values)
        {
            if (IsPowerOfTwo(row.Number) && row.Percent > 0) continue;
            if (m_warnedRows.Add(row.ID))
                Debugger.LogError($"M002.RandomBlood Config/Life row {row.ID} ignored: number {row.Number}, weight {row.Percent}");
        }
        board.Spawn = SpawnFromConfig();
    }

    // ---- next block ----

    public void FillLife() => board.FillTray();

    public int AddLife()
    {
        board.Next = board.DrawNext();
        DropReplay();
        return NEXT_SLOT;
    }

    public int GetBlood() => board.Next;

    /// <summary>A block drawn by the table's weights, walking its rows in file order.</summary>
    public int RandomBlood() => board.RandomBlood();

    // ---- moves ----

    /// <summary>
    /// A whole shot into a column, decided at once: landing, next block, coin, merges, closing up,
    /// cascades and the coin draw. Its effects are stored in one transaction; the screen animates
    /// the record. A refused shot changes and stores nothing.
    /// </summary>
    public TapMergeMove Shoot(int col)
    {
        var move = board.Shoot(col);
        if (!move.Refused) Apply(move, new TapMergeReplay.Move(TapMergeReplay.Kind.Shoot, col, 0));
        return move;
    }

    /// <summary>Puts the next block below the column's lowest block; −1 for a full column or no column.</summary>
    public int AddBock(int col)
    {
        int row = board.Place(col);
        if (row >= 0) DropReplay();
        return row;
    }

    /// <summary>The shot landed on this cell.</summary>
    public void Delete(int index)
    {
        var move = board.Land(index);
        if (move.Merges > 0) isPlaying = true;
        Apply(move);
    }

    /// <summary>The number a group of k equal blocks leaves in its target: doubled once per two blocks, rounded up.</summary>
    public static int MergedNumber(int number, int k) => TapMergeBoard.MergedNumber(number, k);

    public void Delete(List<int> list, int index)
    {
        var move = board.Merge(list, index);
        if (move.Merges > 0) isPlaying = true;
        Apply(move);
    }

    /// <summary>Adds to the score; a new best is stored at once.</summary>
    public void AddScore(int n)
    {
        board.Score = Counter.Add(board.Score, n * 10L);
        if (board.Score <= board.Best) return;
        board.Best = board.Score;
        GM.GetInstance().SaveScoreRecord(GAME_ID, board.Best);
    }

    /// <summary>Closes every column up toward the top row.</summary>
    public void Down() => Apply(board.CloseUp());

    /// <summary>Merges the first group of two or more found from the top cell down; with none, maybe a coin.</summary>
    public void AutoDelete()
    {
        var move = board.Cascade();
        if (move.Merges > 0) isPlaying = true;
        Apply(move);
    }

    public void RandomCoinPosition() => Apply(board.DrawCoin(), new TapMergeReplay.Move(TapMergeReplay.Kind.Coin, -1, 0));

    /// <summary>Clears cells for a prop and returns them: 3 every cell of idx's number, 2 up to three rows from idx's row, 1 idx alone.</summary>
    public List<int> Use(int idx, int id)
    {
        var move = board.Use(idx, id);
        Apply(move, new TapMergeReplay.Move(TapMergeReplay.Kind.Use, idx, id));
        return move.Find(TapMergeStepKind.Clear)?.Cells is List<int> cells ? cells : [];
    }

    /// <summary>
    /// A move's effects, once: experience, the best number, the coin's diamond, the best score
    /// and the saved game in one store transaction; then its events, in step order.
    /// </summary>
    private void Apply(TapMergeMove move, TapMergeReplay.Move? input = null)
    {
        bool saves = move.Kind switch
        {
            TapMergeMoveKind.Coin => false,
            TapMergeMoveKind.Cascade => move.Merges > 0,
            _ => true,
        };
        var gm = GM.GetInstance();
        using (Batch())
        {
            if (move.Merges > 0) ApplyMerges(move, gm);
            if (move.Diamonds > 0)
            {
                gm.AddDiamond(move.Diamonds, true);
                OrvelHelper.Bonus(move.Diamonds, BonusSource.Game002);
            }
            if (move.BestAfter > move.BestBefore) gm.SaveScoreRecord(GAME_ID, move.BestAfter);
            // A shot that scored nothing leaves the stored score as the last save wrote it.
            if (saves) WriteSave(score: move.Kind != TapMergeMoveKind.Shoot || move.ScoreGained != 0);
            NoteMove(input);
        }
        foreach (var step in move.Steps)
        {
            switch (step.Kind)
            {
                case TapMergeStepKind.Merge: DoDeleteHandle?.Invoke(step.Cells as List<int> ?? [.. step.Cells], step.Index); break;
                case TapMergeStepKind.Drop: DoDropHandle?.Invoke(step.Moves as List<sDropData> ?? [.. step.Moves], new List<int>()); break;
                case TapMergeStepKind.NoMerge: DoNullDelete?.Invoke(); break;
                case TapMergeStepKind.CoinDrawn: OnRandomCoinHandle?.Invoke(); break;
            }
        }
    }

    private void ApplyMerges(TapMergeMove move, GM gm)
    {
        // A table without this kind keeps no best number, so there is nothing to beat.
        int? record = Progress.Achievement(Progress.AchieveCombine);
        bool tracked = record.HasValue;
        int best = record ?? 0;
        foreach (var step in move.Steps)
        {
            if (step.Kind != TapMergeStepKind.Merge) continue;
            if (tracked && step.Number > best)
            {
                best = step.Number;
                if (best > 64) DoCompMaxNumber?.Invoke(best);
            }
            if (Debugger.EnableLocalLog)
            {
                string e = (step.ExpGained / Math.Max(1, step.Cells.Count - 1)).ToString(CultureInfo.InvariantCulture);
                for (int i = 1; i < step.Cells.Count; i++) Debugger.Log(e);
            }
        }
        if (tracked && best > record!.Value) Progress.AddAchievement(Progress.AchieveCombine, best, false);
        if (move.ExpGained > 0) gm.AddExp(move.ExpGained);
    }

    public void FinishGuide()
    {
        // The replay's note and the flag together: a kill between them would replay a guide the profile never finished.
        using (Batch())
        {
            if (board.Guided) NoteMove(new TapMergeReplay.Move(TapMergeReplay.Kind.GuideDone, -1, 0));
            TapMergeKeys.FinishGuide();
        }
        IsFinishGuide = true;
    }

    // ---- the saved game ----

    /// <summary>One store transaction; nested ones fold into the outer one.</summary>
    public static IDisposable Batch() => Prefs.Batch();

    public void SaveGame()
    {
        using (Batch()) WriteSave(score: true);
    }

    // Inside a move's own batch: a nested one would cost the store a savepoint for nothing.
    private void WriteSave(bool score)
    {
        var gm = GM.GetInstance();
        gm.SaveGame(GAME_ID, FormatSaved(), FormatTray());
        if (score) gm.SaveScore(GAME_ID, board.Score);
    }

    /// <summary>The board as stored: 35 decimal numbers in index order joined by ",".</summary>
    public string FormatSaved()
    {
        int len = 0;
        for (int i = 0; i < CELL_COUNT; i++)
        {
            if (i > 0) m_textBuffer[len++] = ',';
            len += WriteInt(board[i], len);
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
            len += WriteInt(board.Tray[i], len);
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
        if (!SavedText.TryParse(text, "board", CELL_COUNT, CELL_COUNT, 0, MAX_NUMBER, out var cells, out error)) return false;
        if (!AllPowersOfTwo(cells, "board", out error)) return false;
        for (int i = 0; i < CELL_COUNT; i++) into[GetRow(i), GetCol(i)] = cells[i];
        return true;
    }

    private static bool AllPowersOfTwo(int[] values, string what, out string? error)
    {
        error = null;
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] == 0 || IsPowerOfTwo(values[i])) continue;
            error = $"{what} entry {i} is not a power of two: {values[i]}";
            return false;
        }
        return true;
    }

    private bool TryRestoreBoard(string text, out string? error)
    {
        var parsed = new int[CONSTANT_MAP_ROW, CONSTANT_MAP_COL];
        if (!TryParseSaved(text, parsed, out error)) return false;
        Array.Copy(parsed, board.Cells, parsed.Length);
        // A game closed in the middle of a merge was saved before its column closed up.
        if (!ColumnsClosedUp(board.Cells))
        {
            Debugger.LogWarning("M002.StartUp saved board had gaps; closing its columns up");
            board.CloseUp();
        }
        return true;
    }

    private bool TryRestoreTray(string text, out string? error)
    {
        var tray = board.Tray;
        for (int i = 0; i < TRAY_SIZE; i++) tray[i] = 0;
        if (!SavedText.TryParse(text, "next block", 1, TRAY_SIZE, 0, MAX_NUMBER, out var slots, out error)) return false;
        if (!AllPowersOfTwo(slots, "next block", out error)) return false;
        for (int i = 0; i < slots.Length; i++) tray[i] = slots[i];
        if (tray[NEXT_SLOT] <= 0) { error = "no next block"; return false; }
        return true;
    }

    /// <summary>True when every column's blocks hang together from the top row.</summary>
    public static bool ColumnsClosedUp(int[,] board) => TapMergeBoard.ColumnsClosedUp(board);

    // ---- text form for fixtures and logs ----

    /// <summary>The board as rows from the top row down, cells separated by spaces, "." for empty.</summary>
    public string ToText() => TapMergeText.Format(board.Cells);

    /// <summary>Replaces the board with one in <see cref="ToText"/> form.</summary>
    internal void LoadText(string text)
    {
        TapMergeText.Parse(text, board.Cells);
        DropReplay();
    }

    internal void SetNext(int number)
    {
        board.Next = number;
        DropReplay();
    }
}
