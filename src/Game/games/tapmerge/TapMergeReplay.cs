/*
 * Records a game as its start, its moves and its random draws, and proves the record by playing it
 * again. StartingAt copies the start from a live board and Ended overwrites the end; PlayThrough
 * rebuilds the start board over the recorded draws, applies the moves in order and compares the
 * outcome with that end. The text half carries the same data, whole through Format and TryParse,
 * or as a start plus chunks through FormatStart, FormatChunk and TryAssemble. TryParse reads
 * fields by their position in Names, so writer, reader and Names have to change together.
 */
using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>
/// A tap-merge game as inputs: the board, next block, coin and score it started from, the
/// player's shots and continues in order, and every number the random source gave, so that
/// playing it again through a board ends exactly where the game ended.
/// </summary>
public sealed class TapMergeReplay
{
    public const string Version = "t1";

    /// <summary>CoinGone: a restored game comes back without the coin it had (the save keeps none).</summary>
    public enum Kind : byte { Shoot, Use, Coin, GuideDone, CoinGone }
    /// <summary>A shot into <see cref="At"/> (a column), a prop <see cref="Prop"/> at cell <see cref="At"/>, a coin draw, the guide's end.</summary>
    public readonly record struct Move(Kind Kind, int At, int Prop);

    /// <summary>
    /// Indexed by cell; 0 is an empty cell, and TryParse takes other values only when they are
    /// powers of two.
    /// </summary>
    public int[] StartCells = new int[TapMergeBoard.CELLS];
    public int StartNext, StartCoin = -1, StartScore, StartBest;
    public bool StartGuided;
    public readonly List<Move> Moves = new();
    /// <summary>
    /// Kept in the order the board asked for them, with no mark of which move used which; the
    /// drawsBefore list of PlayThrough recovers that.
    /// </summary>
    public readonly List<int> Draws = new();
    public int[] EndCells = new int[TapMergeBoard.CELLS];
    public int EndNext, EndCoin = -1, EndScore;

    /// <summary>
    /// Derived, so the text form needs no end field for it: a StartBest of 500 with an EndScore of
    /// 340 gives 500, with 620 it gives 620.
    /// </summary>
    public int Best => Math.Max(StartBest, EndScore);

    public static TapMergeReplay StartingAt(TapMergeBoard board)
    {
        var r = new TapMergeReplay
        {
            StartNext = board.Next, StartCoin = board.CoinIndex, StartScore = board.Score, StartBest = board.Best, StartGuided = board.Guided,
        };
        for (int i = 0; i < TapMergeBoard.CELLS; i++) r.StartCells[i] = board[i];
        // Fills the end too, so a replay with no moves yet already ends on its own start.
        r.Ended(board);
        return r;
    }

    public void Ended(TapMergeBoard board)
    {
        for (int i = 0; i < TapMergeBoard.CELLS; i++) EndCells[i] = board[i];
        EndNext = board.Next;
        EndCoin = board.CoinIndex;
        EndScore = board.Score;
    }

    public TapMergeBoard StartBoard(SpawnTable spawn, out ReplayRandom random)
    {
        // The board takes its random numbers from the record; the caller gets the source back to
        // check afterwards how many were used and whether it failed.
        random = new ReplayRandom(Draws);
        var board = new TapMergeBoard(random)
        {
            Spawn = spawn, Score = StartScore, Best = StartBest, CoinIndex = StartCoin, Guided = StartGuided, Next = StartNext,
        };
        for (int i = 0; i < TapMergeBoard.CELLS; i++) board[i] = StartCells[i];
        return board;
    }

    /// <summary>Plays one move on the board; false when it cannot be made there.</summary>
    public static bool Apply(TapMergeBoard board, Move move, out TapMergeMove? record)
    {
        record = null;
        // Only a shot can report false. CoinGone and GuideDone just set board state, so record
        // stays null and there are no steps to animate.
        switch (move.Kind)
        {
            case Kind.Shoot: record = board.Shoot(move.At); return !record.Refused;
            case Kind.Use: record = board.Use(move.At, move.Prop); return true;
            case Kind.Coin: record = board.DrawCoin(); return true;
            case Kind.CoinGone: board.CoinIndex = -1; return true;
            default: board.Guided = false; return true;
        }
    }

    public TapMergeBoard? PlayThrough(SpawnTable spawn, out string? error, List<int>? drawsBefore = null)
    {
        var board = StartBoard(spawn, out var random);
        for (int i = 0; i < Moves.Count; i++)
        {
            // Counted before the move, so entry i is where the draws of move i begin, the form
            // FormatChunk takes as drawFrom. Three moves using 1, 0 and 2 draws give 0, 1, 1.
            drawsBefore?.Add(random.Used);
            // Stops at the first failure, because every later move would be played from a position
            // the game never had.
            if (!Apply(board, Moves[i], out _) || random.Failed)
            {
                error = $"move {i + 1} of {Moves.Count} cannot be played";
                return null;
            }
        }
        // Draws left over are a mismatch even when the boards agree, since the recorded game used
        // them all. The guide flag and the best score take no part in the comparison.
        if (!random.AllUsed || board.Score != EndScore || board.Next != EndNext || board.CoinIndex != EndCoin || !SameCells(board, EndCells))
        {
            error = "it does not end on the recorded board";
            return null;
        }
        error = null;
        return board;
    }

    public static bool SameCells(TapMergeBoard board, int[] cells)
    {
        for (int i = 0; i < TapMergeBoard.CELLS; i++)
            if (board[i] != cells[i]) return false;
        return true;
    }

    // ---- text form ----

    private static readonly string[] Names = ["c=", "n=", "o=", "g=", "s=", "b=", "m=", "d=", "e=", "en=", "eo=", "es="];

    /// <summary>"t1|c=…|n=2|o=-1|g=0|s=0|b=0|m=S3,U2.17,C,G,X|d=…|e=…|en=4|eo=-1|es=340".</summary>
    public string Format()
    {
        var sb = Head();
        sb.Append("|m=");
        sb.AppendMoves(Moves, 0, Moves.Count, Write);
        sb.Field("d=", Draws).Field("e=", EndCells).Field("en=", EndNext).Field("eo=", EndCoin).Field("es=", EndScore);
        return sb.ToString();
    }

    /// <summary>The start alone, as a replay of no moves.</summary>
    public string FormatStart() =>
        Head().Append("|m=|d=").Field("e=", StartCells).Field("en=", StartNext).Field("eo=", StartCoin).Field("es=", StartScore).ToString();

    /// <summary>
    /// Writes the first six entries of Names, the part fixed when the game starts. Both callers go
    /// on with m=, which keeps the fields in that order.
    /// </summary>
    private StringBuilder Head() => new StringBuilder(Version).Field("c=", StartCells).Field("n=", StartNext).Field("o=", StartCoin)
        .Field("g=", StartGuided ? 1 : 0).Field("s=", StartScore).Field("b=", StartBest);

    /// <summary>Moves [from, to) and draws [drawFrom, drawTo): "m=S3,C|d=3,0".</summary>
    public string FormatChunk(int from, int to, int drawFrom, int drawTo) => ReplayText.FormatChunk(Moves, from, to, Draws, drawFrom, drawTo, Write);

    /// <summary>
    /// The inverse of TryMove. A prop is written before its cell, the other way round from Move's
    /// own At and Prop, so prop 2 at cell 17 becomes U2.17.
    /// </summary>
    private static void Write(StringBuilder sb, Move m)
    {
        switch (m.Kind)
        {
            case Kind.Shoot: sb.Append('S').Append(m.At.ToString(CultureInfo.InvariantCulture)); break;
            case Kind.Use: sb.Append('U').Append(m.Prop.ToString(CultureInfo.InvariantCulture)).Append('.').Append(m.At.ToString(CultureInfo.InvariantCulture)); break;
            case Kind.Coin: sb.Append('C'); break;
            case Kind.CoinGone: sb.Append('X'); break;
            default: sb.Append('G'); break;
        }
    }

    /// <summary>A replay from its stored start and chunks; the end is left at the start for the caller to set.</summary>
    public static bool TryAssemble(string start, IReadOnlyList<string> chunks, out TapMergeReplay replay, out string? error) =>
        TryParse(start, out replay, out error) && ReplayText.Chunks(chunks, TryMove, replay.Moves, replay.Draws, out error);

    /// <summary>
    /// On false, replay is not null but may be only partly filled, so the result has to be checked
    /// before it is used.
    /// </summary>
    public static bool TryParse(string? text, out TapMergeReplay replay, out string? error)
    {
        replay = new TapMergeReplay();
        if (!ReplayText.Fields(text, Version, Names, "tap-merge", out var body, out error)) return false;
        // The range alone would let a number such as 6 through; Powers rejects it.
        if (!ReplayText.Ints(body[0], replay.StartCells, 0, TapMergeBoard.MAX_NUMBER) || !ReplayText.Ints(body[8], replay.EndCells, 0, TapMergeBoard.MAX_NUMBER)
            || !Powers(replay.StartCells) || !Powers(replay.EndCells)) { error = "bad board"; return false; }
        if (!ReplayText.Int(body[1], out replay.StartNext) || !ReplayText.Int(body[9], out replay.EndNext)
            || !TapMergeBoard.IsPowerOfTwo(replay.StartNext) || !TapMergeBoard.IsPowerOfTwo(replay.EndNext)) { error = "bad next block"; return false; }
        if (!Coin(body[2], out replay.StartCoin) || !Coin(body[10], out replay.EndCoin)) { error = "bad coin"; return false; }
        if (body[3] is not ("0" or "1")) { error = "bad guide flag"; return false; }
        replay.StartGuided = body[3] == "1";
        if (!ReplayText.Int(body[4], out replay.StartScore) || !ReplayText.Int(body[5], out replay.StartBest) || !ReplayText.Int(body[11], out replay.EndScore)) { error = "bad score"; return false; }
        if (!ReplayText.Moves(body[6], TryMove, replay.Moves)) { error = "bad move"; return false; }
        if (!ReplayText.Draws(body[7], replay.Draws)) { error = "bad draw"; return false; }
        return true;
    }

    /// <summary>
    /// −1 means no coin and is the only negative value accepted; the highest is CELLS − 1.
    /// </summary>
    private static bool Coin(string s, out int cell) => StoredText.TryParseInt(s, out cell) && cell >= -1 && cell < TapMergeBoard.CELLS;

    private static bool Powers(int[] cells)
    {
        foreach (int n in cells) if (n != 0 && !TapMergeBoard.IsPowerOfTwo(n)) return false;
        return true;
    }

    /// <summary>
    /// Checks the form and range of a move, not whether it can be played: a shot into a full column
    /// parses here and is refused later by Apply.
    /// </summary>
    private static bool TryMove(string m, out Move move)
    {
        move = default;
        if (m == "C") { move = new Move(Kind.Coin, -1, 0); return true; }
        if (m == "G") { move = new Move(Kind.GuideDone, -1, 0); return true; }
        if (m == "X") { move = new Move(Kind.CoinGone, -1, 0); return true; }
        if (m.Length >= 2 && m[0] == 'S' && ReplayText.Int(m[1..], out int col) && col < TapMergeBoard.COLS) { move = new Move(Kind.Shoot, col, 0); return true; }
        // For U2.17 the dot is at 2, so m[1..2] gives prop 2 and m[3..] gives cell 17. Asking for
        // dot > 1 refuses U.17, which names no prop.
        int dot = m.IndexOf('.');
        if (m.Length >= 4 && m[0] == 'U' && dot > 1 && ReplayText.Int(m[1..dot], out int prop) && prop is >= 1 and <= 3
            && ReplayText.Int(m[(dot + 1)..], out int at) && at < TapMergeBoard.CELLS) { move = new Move(Kind.Use, at, prop); return true; }
        return false;
    }
}
