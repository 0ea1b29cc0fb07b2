using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Games.DragMerge;

/// <summary>
/// The drag-merge game's own values in the store, under the key strings stored profiles already
/// hold. The saved board, tray and score are the profile's (<see cref="GM"/>).
/// </summary>
public static class DragMergeKeys
{
    /// <summary>1 once the first-game guide was played through.</summary>
    public const string Guide = "LocalData_guide_game0102";

    public static bool GuideDone => StoredValue.Flag(Guide);

    public static void FinishGuide() => Prefs.SetInt(Guide, 1);
}
