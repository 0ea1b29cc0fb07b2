namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>What the player (or the play screen) asked the board to do.</summary>
public enum DotJoinAction { Press, Enter, Release, Hint, Reset, Undo, Load }

/// <summary>One colour's shown path before and after a step (the working path during a drag).</summary>
public readonly record struct PathChange(int Color, int[] Before, int[] After);

/// <summary>
/// What one board operation did, for the screen to draw and sound: the paths that changed, the
/// colours cut and restored, the cells whose look changed, the warned cells and the win.
/// </summary>
public sealed class DotJoinStep
{
    private static readonly int[] None = [];
    private static readonly PathChange[] NoChanges = [];

    public DotJoinAction Action { get; init; }
    /// <summary>False when the rules refused the input; nothing changed then.</summary>
    public bool Accepted { get; init; }
    /// <summary>The colour pressed, held or revealed (0 when none).</summary>
    public int Color { get; init; }
    /// <summary>The short click of a restarted colour or a hint.</summary>
    public bool Click { get; init; }
    /// <summary>Cells added to the held path, one step sound each.</summary>
    public int Steps { get; init; }
    public IReadOnlyList<PathChange> Changes { get; init; } = NoChanges;
    /// <summary>Colours cut by the held path in this step.</summary>
    public IReadOnlyList<int> Cut { get; init; } = None;
    /// <summary>Colours that came back whole because the held path no longer touches them.</summary>
    public IReadOnlyList<int> Restored { get; init; } = None;
    /// <summary>Cells whose tints, route pieces or hint mark changed.</summary>
    public IReadOnlyList<int> ChangedCells { get; init; } = None;
    /// <summary>Every colour is joined but these cells are empty: they flash.</summary>
    public IReadOnlyList<int> Warned { get; init; } = None;
    /// <summary>This step solved the board.</summary>
    public bool Win { get; init; }

    private static readonly DotJoinStep[] Refused =
        Enum.GetValues<DotJoinAction>().Select(a => new DotJoinStep { Action = a }).ToArray();

    public static DotJoinStep Ignored(DotJoinAction action) => Refused[(int)action];

    public override string ToString() =>
        $"{Action}{(Accepted ? "" : " (ignored)")} colour {Color} steps {Steps} cut [{string.Join(",", Cut)}] restored [{string.Join(",", Restored)}]{(Win ? " win" : "")}";
}

/// <summary>How one cell is drawn: up to two tints and two route pieces in drawing order (colour 0: none).</summary>
public readonly record struct CellLook(int Tint1, int Tint2, int Color1, int Code1, int Color2, int Code2, bool Hint);
