using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// The dot-join level model: opens one level, holds the board state the board reads, records
/// the player's progress when the level is won, and ends it (M0011.End.cs). Sits on the play
/// screen's node.
/// </summary>
public sealed partial class M0011 : Component, IConnectModel
{
    public const int GAME_ID = DotJoinLevels.GAME_ID;
    /// <summary>Price of one hint in diamonds.</summary>
    private static readonly RunSlot<int> s_hintCousnmeSlot = new(() => 50);
    public static int HintCousnme { get => s_hintCousnmeSlot.Value; set => s_hintCousnmeSlot.Value = value; }

    private static readonly RunSlot<M0011?> s_instanceSlot = new();
    private static M0011? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    // ---- board state: the rules live on the board; these read it ----
    public const int DEFAULT_BSIZE = 6;
    public float gapRate { get; set; } = 0.02f;
    /// <summary>The rules of the level being played; null before the first level opens.</summary>
    public DotJoinBoard? Board { get; private set; }
    public int bsize => Board?.bsize ?? DEFAULT_BSIZE;
    public IReadOnlyList<string> linePoses => Board?.linePoses ?? [];
    public IReadOnlyList<int> bridges => Board?.bridges ?? [];
    public IReadOnlyList<IReadOnlyList<int>> paths => Board?.paths ?? [];
    public IReadOnlyList<int> ColorData => Board?.ColorData ?? [];
    public IReadOnlyList<int> DotColorData => Board?.DotColorData ?? [];
    public int pickColor => Board?.pickColor ?? -1;
    public bool isHolding => Board?.isHolding ?? false;
    public int lasttx => Board?.lasttx ?? -1;
    public int lastty => Board?.lastty ?? -1;
    public int hintLinkCount => Board?.hintLinkCount ?? 0;
    public bool isWin => Board?.isWin ?? false;

    // ---- level ----
    public int CheckPoint;
    /// <summary>The level number written by the last <see cref="SaveScore"/>.</summary>
    public int TopCheckPoint;
    public TG00101? Lv_config;
    public TG001? Pack_config;
    /// <summary>The level's parsed record.</summary>
    public DotJoinLevel? Level;
    /// <summary>Levels won since the model was created; not stored.</summary>
    public int passLeves;

    public event Action? DoReloadMapsHandle;
    /// <summary>Raised once per won level, after its effects are stored.</summary>
    public event Action<DotJoinWin>? DoWinHandle;
    /// <summary>Raised with the level id when a level cannot be opened (the player stays where they are).</summary>
    public event Action<int>? DoCannotOpenHandle;
    /// <summary>What the chooser's return button does while a level is open (the chooser passes itself).</summary>
    public Action<object?>? OnClickReturnHandle;
    /// <summary>The play screen's victory flow; the board calls <see cref="showVictory"/> once its win pulse ends.</summary>
    public Action? ShowVictoryHandle;
    /// <summary>Destroys the previous level's cells (the screen sets it).</summary>
    public Action? DestroyMapHandle;

    /// <summary>The win of the level being played, once it is won.</summary>
    public DotJoinWin? LastWin { get; private set; }

    private float m_seconds;
    /// <summary>Seconds played on this level's board, kept with it across a resume.</summary>
    public float LevelSeconds => m_seconds;

    /// <summary>Play time passes while the board is open and unsolved.</summary>
    public void Tick(float dt)
    {
        if (Board is { isWin: false } && dt > 0 && dt < 1f) m_seconds += dt;
    }

    public static M0011? GetInstance() => s_instance;

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    public int Colours => Board?.Colours ?? 0;

    /// <summary>The colour of a colour id (transparent for ids without one).</summary>
    public Color GetColor(int no) => DotJoinPalette.GetColor(no);
    /// <summary>Raised after every step the board accepted, once its effects are stored.</summary>
    public event Action<DotJoinStep>? DoStepHandle;

    /// <summary>Opens the level with id idx; false (with a message, nothing changed) when it cannot be read.</summary>
    public bool StartNewGame(int idx) => Open(idx, null);

    // The level's opening is one store batch with what leads to it (a restart's kept hints).
    private bool Open(int idx, Action? before)
    {
        if (!DotJoinLevels.TryLoad(idx, out var open) || open == null)
        {
            DoCannotOpenHandle?.Invoke(idx);
            return false;
        }
        using (Prefs.Batch())
        {
            before?.Invoke();
            SaveGame(idx);
            RelodConfig(open);
            ResetData();
        }
        DestroyMap();
        DoReloadMapsHandle?.Invoke();
        OrvelHelper.StartLevel("Game001_" + idx.ToString(CultureInfo.InvariantCulture));
        // Without a screen to play it, a kept board's win is applied here.
        if (TakeKeptWin() is { } win) Apply(win);
        return true;
    }

    public void SaveGame(int idx)
    {
        CheckPoint = idx;
        var gm = GM.GetInstance();
        using (Prefs.Batch())
        {
            gm.SetSavedGameID(GAME_ID);
            gm.SaveScore(GAME_ID, idx);
        }
    }

    /// <summary>Reads the level's rows and record; false when it cannot be read (logged).</summary>
    public bool RelodConfig(int idx)
    {
        if (!DotJoinLevels.TryLoad(idx, out var open) || open == null) return false;
        RelodConfig(open);
        return true;
    }

    private void RelodConfig(OpenLevel open)
    {
        Lv_config = open.Row;
        Pack_config = open.Chapter;
        Level = open.Level;
    }

    /// <summary>A fresh board for the level; the kept board of the same level is put back on it.</summary>
    public void ResetData()
    {
        LastWin = null;
        m_victoryShown = false;
        if (Level == null) { Board = null; return; }
        Board = new DotJoinBoard(Level.Size, Level.Paths, Level.Bridges);
        m_keptWin = null;
        m_seconds = 0;
        var kept = DotJoinSave.Load(CheckPoint, Level, out var stale);
        if (kept == null) return;
        DotJoinStep? loaded = null;
        string error = stale ?? "";
        if (stale == null) loaded = Board.TryLoadState(kept, out error);
        bool restored = loaded != null;
        if (loaded == null)
        {
            // The paths go, but the hints it says were paid stay with the level.
            int hints = 0;
            for (int i = DotJoinBoard.SavedHints(kept); i > 0; i--)
            {
                var step = Board.Hint();
                if (!step.Accepted) break;
                hints++;
                loaded = step;
            }
            string paid = hints > 0 ? $" but for its {hints} paid hints" : "";
            if (stale != null)
            {
                // Kept for a record that is no longer the level's: its paths would lie on other dots.
                Debugger.LogWarning($"M0011.ResetData kept board of level {CheckPoint} dropped: {stale}; the level starts empty{paid}");
                if (hints == 0) DotJoinSave.Clear(CheckPoint);
            }
            else
                StoredValue.Damaged(DotJoinKeys.OldGame(CheckPoint), $"M0011.ResetData kept board of level {CheckPoint} discarded ({error}); the level starts empty{paid}");
            if (hints > 0 && !Board.isWin) DotJoinSave.Save(CheckPoint, Level, Board.SaveState());
        }
        if (restored) m_seconds = DotJoinSave.LoadTime(CheckPoint);
        // The moves of a kept board can still be taken back; a board started again (no moves) has none.
        if (restored && Board.Moves > 0 && !Board.isWin && !Board.TryLoadUndo(DotJoinSave.LoadUndo(CheckPoint), out var undoError))
            StoredValue.Damaged(DotJoinKeys.Undo(CheckPoint), $"M0011.ResetData {DotJoinKeys.Undo(CheckPoint)} discarded ({undoError}); undo starts from here");
        // A kept board that is already solved was never paid for: its win is played out when the level opens.
        if (loaded is { Win: true })
        {
            Debugger.Log($"M0011.ResetData kept board of level {CheckPoint} is already solved; its win is played out");
            m_keptWin = loaded;
        }
    }

    // A solved kept board's win, until the screen (or, without one, StartNewGame) plays it out.
    private DotJoinStep? m_keptWin;

    /// <summary>The win of a solved kept board, once; the screen plays it on the laid-out board.</summary>
    public DotJoinStep? TakeKeptWin()
    {
        var w = m_keptWin;
        m_keptWin = null;
        return w;
    }

    // ---- the board's operations, each followed by its effects ----

    public DotJoinStep Press(int id) => Apply(Board?.Press(id));
    public DotJoinStep Enter(int id) => Apply(Board?.Enter(id));
    public DotJoinStep Release() => Apply(Board?.Release());
    public DotJoinStep Hint() => Apply(Board?.Hint());
    public DotJoinStep Reset() => Apply(Board?.Reset());
    public DotJoinStep Undo() => Apply(Board?.Undo());

    /// <summary>
    /// Stores what a step changed: the board after every commit (so a restart reopens it), and
    /// a win's effects once. Steps of a drag in progress change nothing stored.
    /// </summary>
    public DotJoinStep Apply(DotJoinStep? step)
    {
        if (step == null) return DotJoinStep.Ignored(DotJoinAction.Press);
        if (!step.Accepted || Board == null) return step;
        if (step.Win) ApplyWin(Board.Moves);
        else if (step.Action is DotJoinAction.Release or DotJoinAction.Hint or DotJoinAction.Reset or DotJoinAction.Undo && Level != null)
            using (Prefs.Batch())
            {
                DotJoinSave.Save(CheckPoint, Level, Board.SaveState());
                DotJoinSave.SaveUndo(CheckPoint, Board.UndoState());
                DotJoinSave.SaveTime(CheckPoint, m_seconds);
            }
        DoStepHandle?.Invoke(step);
        return step;
    }

    public void DestroyMap() => DestroyMapHandle?.Invoke();

    /// <summary>Levels passed over all chapters of a type.</summary>
    public static int GetPassPoint(int type)
    {
        var gm = GM.GetInstance();
        int sum = 0;
        foreach (var row in Configs.TG001.Values)
        {
            if (row.Type != type) continue;
            int r = gm.GetG001ScoreRecord(row.ID);
            if (r > 0) sum += r;
        }
        return sum;
    }

    /// <summary>Records the won level: chapter record, the chooser's counts, the next chapter, the daily task.</summary>
    public void SaveScore()
    {
        if (Lv_config == null) return;
        var gm = GM.GetInstance();
        TopCheckPoint = Lv_config.Level;
        gm.SaveG001ScoreRecord(Lv_config.Pack, Lv_config.Level);
        gm.SaveScoreRecord(1, GetPassPoint(0));
        gm.SaveScoreRecord(3, GetPassPoint(1));
        if (Lv_config.Next > 0 && DotJoinLevels.Row(Lv_config.Next) is { } next && next.Pack != Lv_config.Pack
            && gm.GetG001ScoreRecord(next.Pack) == -1)
        {
            gm.SaveG001ScoreRecord(next.Pack, 0);
            Progress.AddAchievement(Progress.AchieveConnect, 1, true);
        }
        Progress.AddTask(Progress.TaskPlay, 1, true);
    }

    /// <summary>
    /// Applies a win once, the moment the board is solved, in one store transaction: the records,
    /// the first-pass reward and the level's best result. Leaving at any point after this keeps all of it.
    /// </summary>
    public DotJoinWin? ApplyWin(int moves)
    {
        if (LastWin != null || Lv_config == null || Pack_config == null) return LastWin;
        var gm = GM.GetInstance();
        bool first = gm.GetG001ScoreRecord(Lv_config.Pack) < Lv_config.Level;
        int gold = first ? Pack_config.Item : 0;
        bool perfect = moves <= Colours;
        bool best;
        DotJoinChapterDone? done;
        using (Prefs.Batch())
        {
            SaveScore();
            best = DotJoinRecords.Record(CheckPoint, moves, perfect);
            done = ChapterDone(first);
            DotJoinRecords.RecordTime(CheckPoint, m_seconds, moves);
            DotJoinSave.Clear(CheckPoint);
            // The level left open moves on with the win: closed before Next, the game reopens where
            // Next leads (the next level, opened by the win if it starts a chapter), not on this one.
            if (gm.HasSavedGame(GAME_ID) && gm.GetScore(GAME_ID) == CheckPoint && Lv_config.Next > 0 && DotJoinLevels.Row(Lv_config.Next) is { } next
                && gm.GetG001ScoreRecord(next.Pack) >= 0)
                gm.SaveScore(GAME_ID, Lv_config.Next);
            if (first)
            {
                gm.AddExp(Pack_config.Exp);
                gm.AddDiamond(Pack_config.Item);
                RewardLedger.Collect(RewardLedger.FirstPass, "c" + CheckPoint.ToString(System.Globalization.CultureInfo.InvariantCulture), Pack_config.Item);
            }
        }
        if (first) OrvelHelper.Bonus(Pack_config.Item, DotJoinLevels.BONUS_SOURCE);
        passLeves += 1;
        int nextId = NextLevelId();
        LastWin = new DotJoinWin(CheckPoint, Lv_config.Level, first, gold, moves, perfect, best, DotJoinRecords.BestMoves(CheckPoint))
        {
            NextLevel = nextId,
            AllSolved = nextId == 0 && DotJoinLevels.AllSolved(),
            AsksInterstitial = !(Lv_config.Pack is DotJoinLevels.FIRST_PLAIN_CHAPTER or DotJoinLevels.FIRST_BRIDGE_CHAPTER && Lv_config.Level <= 5),
            ChapterDone = done,
            // Every fifth win of the run, until the player has rated once.
            AsksRating = gm.GetGameGrade() != 1 && passLeves % 5 == 0,
        };
        DoWinHandle?.Invoke(LastWin);
        return LastWin;
    }

    // The victory of the level in play opens once, whether the win pulse or the player got there first.
    private bool m_victoryShown;

    /// <summary>Called by the board once its win pulse has finished (or by back, which need not wait for it).</summary>
    public void showVictory()
    {
        if (Lv_config == null || LastWin == null || m_victoryShown) return;
        m_victoryShown = true;
        OrvelHelper.FinishLevel("Game001_" + Lv_config.ID.ToString(CultureInfo.InvariantCulture));
        ShowVictoryHandle?.Invoke();
    }
}
