namespace PuzzleTrio.Game.Games.Common;

/// <summary>
/// A kept game played again on a board of its own, with its game's own pieces and move
/// animations, one move at a time. It holds no model and writes nothing.
/// </summary>
public interface IReplayPlayback
{
    int MoveCount { get; }
    /// <summary>The score as the board shows it now (it counts as the merges show).</summary>
    int Score { get; }
    /// <summary>The best score as it stood once the move shown last was made.</summary>
    int Best { get; }
    /// <summary>Builds the board, its pieces and what waits below it under <paramref name="parent"/>, as the game began.</summary>
    void Build(Node parent);
    /// <summary>Makes move <paramref name="index"/> and starts its animation.</summary>
    void Play(int index);
    /// <summary>True while a move's animation runs.</summary>
    bool Busy { get; }
    /// <summary>The cells as the pieces on the board show them, row 0 at the bottom.</summary>
    int[] Shown();
}
