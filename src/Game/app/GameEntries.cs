using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.App;

/// <summary>One entry per game for the chooser. A new game adds its entry here and nowhere else.</summary>
internal static class GameEntries
{
    public static void Register()
    {
        GameRegistry.Register(new GameEntry
        {
            Id = M0011.GAME_ID,
            Template = G0011.TEMPLATE,
            Tiles = [(1, 0), (3, 1)],
            // A level left open (the game was closed on it) reopens from the tile of its chapter type.
            ReopensOnTile = tile => DotJoinLevels.SavedLevel(GameRegistry.CatalogueTypeOfTile(tile)) != null,
            ValueForTile = DotJoinTiles.ValueForTile,
            StartNewGame = (screen, value) => screen.GetComponent<M0011>()?.StartNewGame(value),
            // A path being drawn is the move, and a win plays out until its pass dialog opens: no
            // interstitial or level-up cuts into either.
            MoveUnderWay = () => M0011.GetInstance() is { IsDestroyed: false } m && m.node.ActiveInHierarchy
                && (m.isHolding || m.node.GetComponent<G0011>()?.WinPlayingOut == true),
            ReturnHandler = screen => screen.GetComponent<M0011>()?.OnClickReturnHandle,
        });
        GameRegistry.Register(new GameEntry
        {
            Id = 4,
            Template = "Prefabs/G003",
            Tiles = [(4, 0)],
            ResumesSavedGame = true,
            CountsGames = true,
            StartNewGame = (screen, _) => screen.GetComponent<M003>()?.StartNewGame(),
            NoMoveYet = _ => M003.NoMoveYet,
            ReturnHandler = screen => screen.GetComponent<M003>()?.OnClickReturnHandle,
            WatchNewGames = (screen, onNew) =>
            {
                if (screen.GetComponent<M003>() is not { } m) return false;
                m.DoRefreshHandle += onNew;
                return true;
            },
            CurrentProp = () => M003.GetInstance()?.CurPropId ?? 0,
            MoveUnderWay = () => M003.GetInstance() is { IsDestroyed: false } m && m.node.ActiveInHierarchy && m.IsPlaying,
        });
        GameRegistry.Register(new GameEntry
        {
            Id = 2,
            Template = "Prefabs/G002",
            Tiles = [(2, 0)],
            ResumesSavedGame = true,
            CountsGames = true,
            StartNewGame = (screen, _) => screen.GetComponent<M002>()?.StartNewGame(),
            NoMoveYet = _ => M002.NoMoveYet,
            ReturnHandler = screen => screen.GetComponent<M002>()?.OnClickReturnHandle,
            WatchNewGames = (screen, onNew) =>
            {
                if (screen.GetComponent<M002>() is not { } m) return false;
                m.DoRefreshHandle += onNew;
                return true;
            },
            // The board slides by itself; a level-up dialog holds it still.
            // Letting go leaves it held while its own pause dialog or a chosen prop still holds it.
            SetPaused = paused =>
            {
                if (M002.GetInstance() is { } m)
                    m.IsPuase = paused || m.CurPropId != 0 || m.node.GetComponent<G002>()?.PauseDialogOpen == true;
            },
            MoveUnderWay = () => M002.GetInstance() is { IsDestroyed: false } m && m.node.ActiveInHierarchy && m.IsPlaying,
        });
    }
}
