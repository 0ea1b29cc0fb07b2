using Vornik.Promotion;

namespace Vornik;

/// <summary>Services that publish themselves when they wake, for everyone else to reach.</summary>
public static class Context
{
    /// <summary>The ad scheduler of the home scene; null until it woke.</summary>
    public static AdManager? AdManager { get; set; }
}
