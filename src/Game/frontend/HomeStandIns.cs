using System.Collections;
using System.Globalization;
using PuzzleTrio.Engine.Logging;
using Vornik.Config;

// TEMPORARY stand-ins for the game models that are still coming (tap-merge, dot-join and its
// catalogue). The chooser reaches them only through this file; remove it once they exist.
internal static class StandIn
{
    // ---- game models ----
    public static void StartNewGame(int id, Node screen, int value) { }
    public static Action<GameList>? ReturnHandler(int id, Node screen) => null;
    public static void SetTapMergePause(bool paused) { }
    public static void SetCatalogueType(Node? page, int value) { }
}
