namespace PuzzleTrio.Game.Core;

/// <summary>Page changes every screen asks for, by name, so no screen spells the event underneath.</summary>
public static class Pages
{
    /// <summary>The home page's name on the page event.</summary>
    public const string Home = "main";

    /// <summary>
    /// Back to the home page. With resetChooser the game chooser first returns to its first view
    /// (its listeners hear the go-home event); without, the page shows as it was left.
    /// </summary>
    public static void GoHome(bool resetChooser = true)
    {
        if (resetChooser) GlobalEventHandle.EmitDoGoHome();
        GlobalEventHandle.EmitClickPageButtonHandle(Home, 0);
    }
}
