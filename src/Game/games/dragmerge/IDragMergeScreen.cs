using EngineNode = PuzzleTrio.Engine.Node;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>The drag-merge screen as its panels see it, so a panel never names the screen itself.</summary>
public interface IDragMergeScreen
{
    M003 Model { get; }
    /// <summary>Opens a panel on the popup stack; the back key leaves it open.</summary>
    EngineNode? ShowPanel(string path);
    void ClosePanel(EngineNode panel);
}
