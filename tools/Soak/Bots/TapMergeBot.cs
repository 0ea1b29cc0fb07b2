using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.TapMerge;

/// <summary>Totals of bot play.</summary>
public sealed class TapMergeStats
{
    public int Games;
    public long Shots;
    public long Refused;
    public long Merges;
    public int Continues;
    public int Exceptions;
    public int InvariantBreaks;
    public int BestScore;
    public int BestNumber;
    public readonly List<string> Failures = new();

    public void Fail(string message)
    {
        InvariantBreaks++;
        if (Failures.Count < 20) Failures.Add(message);
    }

    public void Add(TapMergeStats o)
    {
        Games += o.Games; Shots += o.Shots; Refused += o.Refused; Merges += o.Merges; Continues += o.Continues;
        Exceptions += o.Exceptions; InvariantBreaks += o.InvariantBreaks;
        BestScore = Math.Max(BestScore, o.BestScore); BestNumber = Math.Max(BestNumber, o.BestNumber);
        foreach (var f in o.Failures) if (Failures.Count < 20) Failures.Add(f);
    }
}

/// <summary>
/// Plays the tap-merge model the way the screen drives it (shot, landing, merge, closing up,
/// cascades, the coin), with the board's slide simulated on a game clock, and checks the
/// board's invariants after every shot.
/// </summary>
public sealed class TapMergeBot
{
    private readonly M002 _model;
    private readonly Rng _rng;
    private int _mergedCount;

    public TapMergeBot(M002 model, int seed)
    {
        _model = model;
        _rng = new Rng(seed);
        _model.DoDeleteHandle += (_, _) => _mergedCount++;
    }

    public M002 Model => _model;

    /// <summary>Merges seen on the model since this bot was made, however they were set off.</summary>
    public int MergeCount => _mergedCount;

    /// <summary>One shot into a column, decided by the model as the screen's shot is.</summary>
    public TapMergeMove Shoot(int col) => _model.Shoot(col);

    /// <summary>Picks a column: mostly one where the next block merges, else any open column, now and then a full one.</summary>
    public int ChooseColumn()
    {
        if (_rng.Next(100) < 3) return _rng.Next(M002.CONSTANT_MAP_COL);
        int next = _model.GetBlood();
        Span<int> open = stackalloc int[M002.CONSTANT_MAP_COL];
        Span<int> merging = stackalloc int[M002.CONSTANT_MAP_COL];
        int nOpen = 0, nMerge = 0;
        var map = _model.Map;
        for (int col = 0; col < M002.CONSTANT_MAP_COL; col++)
        {
            int row = _model.Board.LandingRow(col);
            if (row < 0) continue;
            open[nOpen++] = col;
            bool touches = (row < M002.TOP_ROW && map[row + 1, col] == next)
                || (col > 0 && map[row, col - 1] == next)
                || (col < M002.CONSTANT_MAP_COL - 1 && map[row, col + 1] == next);
            if (touches) merging[nMerge++] = col;
        }
        if (nMerge > 0 && _rng.Next(100) < 70) return merging[_rng.Next(nMerge)];
        if (nOpen > 0) return open[_rng.Next(nOpen)];
        return _rng.Next(M002.CONSTANT_MAP_COL);
    }

    /// <summary>
    /// Plays one game to its end: the guide when it is due, then shots while the simulated board
    /// slides, a continue now and then at the end line. Checks invariants after every shot.
    /// </summary>
    public void PlayGame(TapMergeStats stats, int maxShots = 5000)
    {
        var m = _model;
        m.StartNewGame();
        stats.Games++;
        float offset = 0f; // board's local y: 0 at the top, negative as it slides down
        int step = 0;
        int lastScore = m.Score;
        bool continued = false;
        for (int shot = 0; shot < maxShots; shot++)
        {
            int col = ChooseColumn();
            bool guide = !m.IsFinishGuide;
            if (guide)
            {
                int forced = G002.GuideColumn(step);
                if (forced >= 0) col = forced;
                if (step >= 3) m.FinishGuide();
                step++;
            }
            m.IsStart = true;
            var outcome = m.Shoot(col);
            stats.Shots++;
            if (outcome.Refused) stats.Refused++;
            stats.Merges += outcome.Merges;

            Check(m, stats, ref lastScore, outcome);
            if (stats.Shots % 64 == 0) CheckRestore(m, stats);

            if (guide) continue;
            // Time the shot took: a moment to aim, the flight, the merges and closing up.
            float seconds = 0.25f + _rng.Range(0f, 1.2f) + (outcome.Refused ? 0f : (M002.TOP_ROW - outcome.Row + 2) * 0.22f) + outcome.Merges * 0.6f;
            offset -= TapMergeGeometry.DOWN_SPEED * seconds;
            if (!outcome.Refused) offset += TapMergeGeometry.BACK_LENGTH + outcome.Merges * TapMergeGeometry.DELETE_BACK_LENGTH;
            offset = Math.Min(offset, 0f);

            if (TapMergeGeometry.IsOver(m.Map, offset))
            {
                if (!continued && _rng.Next(100) < 30)
                {
                    continued = true;
                    stats.Continues++;
                    int lowest = TapMergeGeometry.FirstCrossingIndex(m.Map, offset);
                    if (lowest >= 0) m.Use(lowest, 2);
                    offset = Math.Min(0f, offset + TapMergeGeometry.CONTINUE_BACK_LENGTH);
                    if (!TapMergeGeometry.IsOver(m.Map, offset)) continue;
                }
                break;
            }
        }
        m.IsStart = false;
        m.IsGameOver = true;
        stats.BestScore = Math.Max(stats.BestScore, m.MaxScore);
        stats.BestNumber = Math.Max(stats.BestNumber, m.GetMapMaxNumber());
    }

    /// <summary>Board, tray, coin, score and the saved texts after a shot.</summary>
    public static void Check(M002 m, TapMergeStats stats, ref int lastScore, TapMergeMove? move)
    {
        if (m.Board.Check() is string broken) stats.Fail($"{broken} after {move}:\n{m.Board.ToText()}");
        if (m.Score < lastScore) stats.Fail($"score fell from {lastScore} to {m.Score}");
        if (m.IsPlaying) stats.Fail("still playing after the shot ended");
        if (move != null && !move.Refused && move.ScoreAfter != m.Score) stats.Fail($"the record ends at score {move.ScoreAfter}, the model holds {m.Score}");
        lastScore = m.Score;

        var gm = GM.GetInstance();
        if (gm.GetSavedGameMap(M002.GAME_ID) != m.FormatSaved()) stats.Fail("saved board differs from the board");
        if (gm.GetSavedLife(M002.GAME_ID) != m.FormatTray()) stats.Fail("saved next block differs");
        if (gm.GetScore(M002.GAME_ID) != m.Score) stats.Fail($"saved score {gm.GetScore(M002.GAME_ID)} != {m.Score}");
    }

    /// <summary>A second model started on the same profile must come back with the same game.</summary>
    public static void CheckRestore(M002 m, TapMergeStats stats)
    {
        var copy = new M002 { SeedSource = () => 0 };
        copy.StartUp();
        if (copy.FormatSaved() != m.FormatSaved()) stats.Fail($"restored board differs:\n{copy.ToText()}\nvs\n{m.ToText()}");
        if (copy.FormatTray() != m.FormatTray()) stats.Fail("restored next block differs");
        if (copy.Score != m.Score) stats.Fail($"restored score {copy.Score} != {m.Score}");
    }

    /// <summary>Plays games on a fresh model until <paramref name="games"/> are done; exceptions are counted, not thrown.</summary>
    public static TapMergeStats PlayModelGames(int games, int seed)
    {
        var stats = new TapMergeStats();
        var rng = new Rng(seed);
        var model = new M002 { SeedSource = () => rng.Range(0, int.MaxValue) };
        model.StartUp();
        var bot = new TapMergeBot(model, rng.Range(0, int.MaxValue));
        for (int g = 0; g < games; g++)
        {
            try { bot.PlayGame(stats); }
            catch (Exception e)
            {
                stats.Exceptions++;
                if (stats.Failures.Count < 20) stats.Failures.Add(e.ToString());
            }
        }
        return stats;
    }

    /// <summary>One game on a fresh model, seeded.</summary>
    public static TapMergeStats PlayModelGame(int seed) => PlayModelGames(1, seed);
}
