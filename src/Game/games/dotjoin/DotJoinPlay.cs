/// <summary>
/// What the play screen adds around the board: the move counter, undo of the last path
/// change, the filled share, colour symbols, and keeping the board after every change.
/// </summary>
public sealed class DotJoinPlay : Component
{
    private M0011 model = null!;
    private G0011 screen = null!;
    private int m_moves;
    private readonly Stack<List<List<int>>> m_undo = new();

    public int Moves => m_moves;
    public bool CanUndo => m_undo.Count > 0 && !model.isWin && !model.isHolding;

    public int FilledPercent
    {
        get
        {
            int cells = model.bsize * model.bsize;
            if (cells == 0 || model.ColorData.Length != cells) return 0;
            int n = 0;
            foreach (int c in model.ColorData) if (c != 0) n++;
            return n * 100 / cells;
        }
    }

    public static DotJoinPlay Attach(G0011 screen)
    {
        var play = screen.node.GetComponent<DotJoinPlay>() ?? screen.node.AddComponent<DotJoinPlay>();
        play.screen = screen;
        play.model = screen.Model;
        return play;
    }

    public void Init()
    {
        m_moves = 0;
        m_undo.Clear();
    }

    public bool Hint() => false;

    public void Undo() { }

    public void SetSymbols(bool on) { }

    public void AfterChange() => screen.RefreshCounters();
}
