namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>The play screen's view of the board: counters, hint and undo, and colour symbols.</summary>
public sealed class DotJoinPlay : Component
{
    private M0011 model = null!;
    private G0011 screen = null!;

    public int Moves => model.Board?.Moves ?? 0;
    public bool CanUndo => model.Board?.CanUndo ?? false;
    public int FilledPercent => model.Board?.FilledPercent ?? 0;

    public static DotJoinPlay Attach(G0011 screen)
    {
        var play = screen.node.GetComponent<DotJoinPlay>() ?? screen.node.AddComponent<DotJoinPlay>();
        play.screen = screen;
        play.model = screen.Model;
        return play;
    }

    /// <summary>Lays the level's cells out, with the colour symbols as the player wants them.</summary>
    public void Init()
    {
        var connect = screen.m_connect;
        if (connect == null) return;
        connect.init();
        connect.SetSymbols(screen.SymbolsOn());
    }

    public bool Hint() => screen.m_connect?.hint() ?? model.Hint().Accepted;

    public void Undo()
    {
        if (screen.m_connect != null) screen.m_connect.undo();
        else model.Undo();
    }

    public void SetSymbols(bool on) => screen.m_connect?.SetSymbols(on);

    public void AfterChange() => screen.RefreshCounters();
}
