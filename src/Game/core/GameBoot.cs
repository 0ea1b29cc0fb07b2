namespace PuzzleTrio.Game;

/// <summary>Registers the game's scenes, templates, sprites and fonts with the engine.</summary>
public static class GameBoot
{
    public static void Register()
    {
        TapMergeTemplates.Register();
    }
}
