namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>What the board component needs of the level model that holds it.</summary>
public interface IConnectModel
{
    /// <summary>The board of the open level (null before one is opened).</summary>
    DotJoinBoard? Board { get; }
    /// <summary>Gap between cells relative to a cell's width.</summary>
    float gapRate { get; }
    Color GetColor(int no);
    /// <summary>Called once the win pulse has swept the whole board.</summary>
    void showVictory();
}
