using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>What a dot-join tile opens: the level left open, the catalogue once a chapter is played, else the first level.</summary>
internal static class DotJoinTiles
{
    /// <summary>The level to open from the tile, or null when the tap opened the catalogue or the level cannot be read.</summary>
    public static int? ValueForTile(int tile, int value)
    {
        int type = GameRegistry.CatalogueTypeOfTile(tile);
        // A level left open (the game was closed on it) reopens where it was.
        if (value == 0 && DotJoinLevels.SavedLevel(type) is int open) value = open;
        if (value == 0)
        {
            bool plain = type == 0;
            int rec = GM.GetInstance().GetG001ScoreRecord(plain ? DotJoinLevels.FIRST_PLAIN_CHAPTER : DotJoinLevels.FIRST_BRIDGE_CHAPTER);
            if (rec != -1 && rec != 0)
            {
                GlobalEventHandle.EmitClickPageButtonHandle("G001", type);
                return null;
            }
            value = plain
                ? DotJoinLevels.FirstLevel(DotJoinLevels.FIRST_PLAIN_CHAPTER, DotJoinLevels.FIRST_PLAIN_LEVEL)
                : DotJoinLevels.FirstLevel(DotJoinLevels.FIRST_BRIDGE_CHAPTER, DotJoinLevels.FIRST_BRIDGE_LEVEL);
        }
        // A level that cannot be read keeps the player where they are.
        if (!DotJoinLevels.TryLoad(value, out _))
        {
            ToastManager.Show(DotJoinText.CANNOT_OPEN, true);
            return null;
        }
        return value;
    }
}
