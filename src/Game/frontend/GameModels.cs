/// <summary>
/// What the chooser asks of a game's model: start a new game, the return action, and a hook
/// that tells it whenever the model starts a new game (for the tiles' statistics).
/// </summary>
internal static class GameModels
{
    public static void StartNewGame(int id, Node screen, int value)
    {
        switch (id)
        {
            case 4: screen.GetComponent<M003>()?.StartNewGame(); break;
            default: StandIn.StartNewGame(id, screen, value); break;
        }
    }

    /// <summary>The return action of the game shown on the screen, or null when it has none.</summary>
    public static Action<GameList>? ReturnHandler(int id, Node screen) => id switch
    {
        4 => screen.GetComponent<M003>()?.OnClickReturnHandle is { } h ? list => h(list) : null,
        _ => StandIn.ReturnHandler(id, screen),
    };

    /// <summary>Calls onNewGame each time the model starts a new game; false when the model cannot tell.</summary>
    public static bool WatchNewGames(int id, Node screen, Action onNewGame)
    {
        if (id == 4 && screen.GetComponent<M003>() is { } m003) { m003.DoRefreshHandle += onNewGame; return true; }
        return false;
    }

    public static int DragMergePropId() => M003.GetInstance()?.CurPropId ?? 0;
}
