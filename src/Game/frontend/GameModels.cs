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
            case 2: screen.GetComponent<M002>()?.StartNewGame(); break;
            default: StandIn.StartNewGame(id, screen, value); break;
        }
    }

    /// <summary>The return action of the game shown on the screen, or null when it has none.</summary>
    public static Action<GameList>? ReturnHandler(int id, Node screen) => id switch
    {
        4 => screen.GetComponent<M003>()?.OnClickReturnHandle is { } h ? list => h(list) : null,
        2 => screen.GetComponent<M002>()?.OnClickReturnHandle is { } h2 ? list => h2(list) : null,
        _ => StandIn.ReturnHandler(id, screen),
    };

    /// <summary>Calls onNewGame each time the model starts a new game; false when the model cannot tell.</summary>
    public static bool WatchNewGames(int id, Node screen, Action onNewGame)
    {
        if (id == 4 && screen.GetComponent<M003>() is { } m003) { m003.DoRefreshHandle += onNewGame; return true; }
        if (id == 2 && screen.GetComponent<M002>() is { } m002) { m002.DoRefreshHandle += onNewGame; return true; }
        return false;
    }

    /// <summary>True while a shown game animates a move (no interstitial may cut into it).</summary>
    public static bool IsMoveUnderWay() =>
        (M003.GetInstance() is { } m003 && !m003.IsDestroyed && m003.node.ActiveInHierarchy && m003.IsPlaying)
        || (M002.GetInstance() is { } m002 && !m002.IsDestroyed && m002.node.ActiveInHierarchy && m002.IsPlaying);

    public static int DragMergePropId() => M003.GetInstance()?.CurPropId ?? 0;

    /// <summary>Holds the tap-merge board still (a level-up dialog is open) or lets it go.</summary>
    public static void SetTapMergePause(bool paused)
    {
        var m = M002.GetInstance();
        if (m != null) m.IsPuase = paused;
    }
}
