using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>
/// A drag-merge game as inputs: the board, tray and score it started from, the player's moves in
/// order, and every number the random source gave, so that playing it again through a board ends
/// exactly where the game ended. Its text form is validated like any stored or outside value.
/// </summary>
public sealed class DragMergeReplay
{
    public const string Version = "r1";
    public const int MaxChars = ReplayText.MaxChars;

    public enum Kind : byte { Place, Prop, Heart, Fill }
    public readonly record struct Move(Kind Kind, int Cell, int Prop);

    public int[] StartCells = new int[DragMergeBoard.Cells];
    public int[] StartTray = new int[DragMergeBoard.TraySize];
    public int StartScore, StartBest;
    public readonly List<Move> Moves = new();
    public readonly List<int> Draws = new();
    public int[] EndCells = new int[DragMergeBoard.Cells];
    public int EndScore;

    /// <summary>The best score once the game had been played.</summary>
    public int Best => Math.Max(StartBest, EndScore);

    /// <summary>A replay that starts from the board as it stands now.</summary>
    public static DragMergeReplay StartingAt(DragMergeBoard board, int best)
    {
        var r = new DragMergeReplay { StartScore = board.Score, StartBest = best };
        board.CellsView.CopyTo(r.StartCells);
        for (int i = 0; i < r.StartTray.Length; i++) r.StartTray[i] = i < board.Tray.Count ? board.Tray[i] : 0;
        r.Ended(board);
        return r;
    }

    /// <summary>Notes where the game stands after a move.</summary>
    public void Ended(DragMergeBoard board)
    {
        board.CellsView.CopyTo(EndCells);
        EndScore = board.Score;
    }

    /// <summary>Makes the board the replay starts from, with its draws as the random source.</summary>
    public DragMergeBoard StartBoard(SpawnTable spawn, out ReplayRandom random)
    {
        random = new ReplayRandom(Draws);
        var board = new DragMergeBoard(random, spawn) { Score = StartScore };
        for (int i = 0; i < DragMergeBoard.Cells; i++) board[i] = StartCells[i];
        board.Tray.Clear();
        board.Tray.AddRange(StartTray);
        return board;
    }

    /// <summary>Plays one move on the board; false when it cannot be made there.</summary>
    public static bool Apply(DragMergeBoard board, Move move, out MoveRecord? record)
    {
        record = null;
        switch (move.Kind)
        {
            case Kind.Place: record = board.Place(move.Cell); return record != null;
            case Kind.Prop: record = board.UseProp(move.Prop, move.Cell); return record != null;
            case Kind.Heart:
                var step = board.UseHeart();
                if (step == null) return false;
                record = new MoveRecord();
                record.Add(step);
                return true;
            default: board.FillTray(newGame: false); return true;
        }
    }

    /// <summary>Plays the whole replay; null and a reason when it does not end where the game ended.</summary>
    public DragMergeBoard? PlayThrough(SpawnTable spawn, out string? error, List<int>? drawsBefore = null)
    {
        var board = StartBoard(spawn, out var random);
        for (int i = 0; i < Moves.Count; i++)
        {
            drawsBefore?.Add(random.Used);
            if (!Apply(board, Moves[i], out _) || random.Failed)
            {
                error = $"move {i + 1} of {Moves.Count} cannot be played";
                return null;
            }
        }
        if (!random.AllUsed || board.Score != EndScore || !board.CellsView.SequenceEqual(EndCells))
        {
            error = "it does not end on the recorded board";
            return null;
        }
        error = null;
        return board;
    }

    // ---- text form ----

    /// <summary>"r1|c=…|t=…|s=0|b=0|m=P12,U2.7,H,F|d=3,0,4|e=…|es=340".</summary>
    public string Format()
    {
        var sb = new StringBuilder(Version);
        sb.Field("c=", StartCells).Field("t=", StartTray).Field("s=", StartScore).Field("b=", StartBest);
        sb.Append("|m=");
        sb.AppendMoves(Moves, 0, Moves.Count, Write);
        sb.Field("d=", Draws).Field("e=", EndCells).Field("es=", EndScore);
        return sb.ToString();
    }

    /// <summary>The start alone, as a replay of no moves.</summary>
    public string FormatStart()
    {
        var sb = new StringBuilder(Version);
        sb.Field("c=", StartCells).Field("t=", StartTray).Field("s=", StartScore).Field("b=", StartBest)
            .Append("|m=|d=").Field("e=", StartCells).Field("es=", StartScore);
        return sb.ToString();
    }

    /// <summary>Moves [from, to) and draws [drawFrom, drawTo): "m=P12,F|d=3,0".</summary>
    public string FormatChunk(int from, int to, int drawFrom, int drawTo) => ReplayText.FormatChunk(Moves, from, to, Draws, drawFrom, drawTo, Write);

    private static void Write(StringBuilder sb, Move m)
    {
        switch (m.Kind)
        {
            case Kind.Place: sb.Append('P').Append(m.Cell.ToString(CultureInfo.InvariantCulture)); break;
            case Kind.Prop: sb.Append('U').Append(m.Prop.ToString(CultureInfo.InvariantCulture)).Append('.').Append(m.Cell.ToString(CultureInfo.InvariantCulture)); break;
            case Kind.Heart: sb.Append('H'); break;
            default: sb.Append('F'); break;
        }
    }

    /// <summary>A replay from its stored start and chunks; the end is left at the start for the caller to set.</summary>
    public static bool TryAssemble(string start, IReadOnlyList<string> chunks, out DragMergeReplay replay, out string? error) =>
        TryParse(start, out replay, out error) && ReplayText.Chunks(chunks, TryMove, replay.Moves, replay.Draws, out error);

    private static readonly string[] Names = ["c=", "t=", "s=", "b=", "m=", "d=", "e=", "es="];

    public static bool TryParse(string? text, out DragMergeReplay replay, out string? error)
    {
        replay = new DragMergeReplay();
        if (!ReplayText.Fields(text, Version, Names, "drag-merge", out var body, out error)) return false;
        if (!Ints(body[0], replay.StartCells, -99, 99) || !Ints(body[6], replay.EndCells, -99, 99)) { error = "bad board"; return false; }
        if (!Ints(body[1], replay.StartTray, -99, 99)) { error = "bad tray"; return false; }
        if (!Int(body[2], out replay.StartScore) || !Int(body[3], out replay.StartBest) || !Int(body[7], out replay.EndScore)) { error = "bad score"; return false; }
        if (!ReplayText.Moves(body[4], TryMove, replay.Moves)) { error = "bad move"; return false; }
        if (!ReplayText.Draws(body[5], replay.Draws)) { error = "bad draw"; return false; }
        return true;
    }

    private static bool TryMove(string m, out Move move)
    {
        move = default;
        if (m == "H") { move = new Move(Kind.Heart, -1, 0); return true; }
        if (m == "F") { move = new Move(Kind.Fill, -1, 0); return true; }
        if (m.Length >= 2 && m[0] == 'P' && Int(m[1..], out int cell) && cell < DragMergeBoard.Cells) { move = new Move(Kind.Place, cell, 0); return true; }
        int dot = m.IndexOf('.');
        if (m.Length >= 4 && m[0] == 'U' && dot > 1 && Int(m[1..dot], out int prop) && prop is >= 1 and <= 3
            && Int(m[(dot + 1)..], out int at) && at < DragMergeBoard.Cells) { move = new Move(Kind.Prop, at, prop); return true; }
        return false;
    }

    private static bool Int(string s, out int v) => ReplayText.Int(s, out v);
    private static bool Ints(string s, int[] into, int min, int max) => ReplayText.Ints(s, into, min, max);
}
