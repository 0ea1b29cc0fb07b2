using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Games.TapMerge;

/// <summary>
/// The tap-merge game's own values in the store, under the key strings stored profiles already
/// hold. The saved board, next block, board offset and score are the profile's (<see cref="GM"/>).
/// </summary>
public static class TapMergeKeys
{
    /// <summary>1 once the first-game guide was played through.</summary>
    public const string Guide = "LocalData_guide_game02";

    public static bool GuideDone => StoredValue.Flag(Guide);

    public static void FinishGuide() => Prefs.SetInt(Guide, 1);
}
