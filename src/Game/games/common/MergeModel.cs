namespace PuzzleTrio.Game.Games.Common;

/// <summary>
/// What the merge games' models share: one live instance per run (the one on screen, set when it
/// wakes), the game started on its first frame, and the board's cell addressing.
/// </summary>
public abstract class MergeModel<TSelf> : Component where TSelf : MergeModel<TSelf>
{
    private static readonly RunSlot<TSelf?> s_instanceSlot = new();

    /// <summary>The model on screen, if any.</summary>
    public static TSelf? GetInstance() => s_instanceSlot.Value;

    protected override void Awake() => s_instanceSlot.Value = (TSelf)this;

    protected override void Start() => StartUp();

    protected override void OnDestroy()
    {
        if (s_instanceSlot.Value == this) s_instanceSlot.Value = null;
    }

    /// <summary>Restores the saved game (or makes a new one) once per run.</summary>
    public abstract void StartUp();
}

/// <summary>Cells of a board of <see cref="Rows"/> × <see cref="Cols"/>: index = row × cols + col, row 0 first; −1 off the board.</summary>
public readonly record struct GridAddress(int Rows, int Cols)
{
    public int Index(int row, int col) => row * Cols + col;
    public int Row(int idx) => idx / Cols;
    public int Col(int idx) => idx % Cols;
}
