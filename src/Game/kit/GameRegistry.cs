namespace PuzzleTrio.Game.Kit;

/// <summary>
/// How the chooser reaches one game: its screen template and what it asks of the game's model.
/// Entries are made by the composition root, so the chooser knows no game type.
/// </summary>
public sealed class GameEntry
{
    /// <summary>Game id: 1 dot-join, 2 tap-merge, 4 drag-merge.</summary>
    public required int Id { get; init; }
    /// <summary>The screen's template, built once under the chooser's content area.</summary>
    public required string Template { get; init; }
    /// <summary>The chooser tiles (1..4) that open this game, each with the value it opens it with (dot-join: the catalogue type).</summary>
    public IReadOnlyList<(int Tile, int CatalogueType)> Tiles { get; init; } = [];
    /// <summary>
    /// True for a game whose screen starts its model itself when built (restoring a saved game) and
    /// whose later visits resume the saved game; false for one the chooser starts with the tile's value.
    /// </summary>
    public bool ResumesSavedGame { get; init; }
    /// <summary>Whether a tile of this game reopens something left open (its resume badge); null: the saved game decides.</summary>
    public Func<int, bool>? ReopensOnTile { get; init; }
    /// <summary>Whether the tile's statistics count games started (the merge games) rather than levels.</summary>
    public bool CountsGames { get; init; }
    /// <summary>Starts a new game on the screen's model; value is the level or catalogue value, 0 when none.</summary>
    public Action<Node, int> StartNewGame { get; init; } = (_, _) => { };
    /// <summary>The screen's return action (its leave dialog), or null when it set none.</summary>
    public Func<Node, Action<object?>?> ReturnHandler { get; init; } = _ => null;
    /// <summary>True when the saved game a screen resumed has had no move yet, so its first move still counts a game played.</summary>
    public Func<Node, bool>? NoMoveYet { get; init; }
    /// <summary>Calls the action each time the model starts a new game; false when the model cannot tell.</summary>
    public Func<Node, Action, bool> WatchNewGames { get; init; } = (_, _) => false;
    /// <summary>Holds the board still while a dialog covers it, or lets it go; null for a game that does not move by itself.</summary>
    public Action<bool>? SetPaused { get; init; }
    /// <summary>The prop being used right now (1 star, 2 hammer, 3 bomb), 0 for none; null for a game without props on the overlay.</summary>
    public Func<int>? CurrentProp { get; init; }
    /// <summary>True while the shown game animates a move (no interstitial may cut into it); null when it cannot tell.</summary>
    public Func<bool>? MoveUnderWay { get; init; }
    /// <summary>
    /// What a tap on one of the game's tiles (tile, value) opens: the value to start the game with, or
    /// null when the game answered the tap itself (opened its catalogue, showed a message). Null: the value as given.
    /// </summary>
    public Func<int, int, int?>? ValueForTile { get; init; }
}

/// <summary>A page of the home screen that shows one of several kinds (the dot-join catalogue: plain or bridge chapters).</summary>
public interface IPageOfKind
{
    void SetType(int value);
}

/// <summary>The games the chooser offers, by game id; filled once at boot.</summary>
public static class GameRegistry
{
    // Filled from code by the boot, the same for every run: not per-run state.
    private static readonly Dictionary<int, GameEntry> s_entries = new();

    /// <summary>Adds the game, or replaces the entry of the same id (booting twice in one process).</summary>
    public static void Register(GameEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        lock (s_entries) s_entries[entry.Id] = entry;
    }

    public static GameEntry? Get(int gameId)
    {
        lock (s_entries) return s_entries.GetValueOrDefault(gameId);
    }

    /// <summary>True while any registered game animates a move.</summary>
    public static bool IsMoveUnderWay()
    {
        GameEntry[] entries;
        lock (s_entries) entries = s_entries.Values.ToArray();
        foreach (var e in entries) if (e.MoveUnderWay?.Invoke() == true) return true;
        return false;
    }

    /// <summary>The catalogue type a tile opens its game with; 0 when the tile's game is not registered.</summary>
    public static int CatalogueTypeOfTile(int tile)
    {
        GameEntry[] entries;
        lock (s_entries) entries = s_entries.Values.ToArray();
        foreach (var e in entries)
            foreach (var (t, type) in e.Tiles) if (t == tile) return type;
        return 0;
    }
}
