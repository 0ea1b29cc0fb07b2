/*
 * Tells Filter whether to count all recent messages or equal ones.
 */
namespace Vornik.Diagnostics;

public enum FilterType
{
    Duration = 0,
    Duplicate = 1,
}
