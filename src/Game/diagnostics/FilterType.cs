/*
 * Selects whether Filter counts every message or only equal ones.
 */
namespace PuzzleTrio.Game.Diagnostics;

public enum FilterType
{
    Duration = 0,
    Duplicate = 1,
}
