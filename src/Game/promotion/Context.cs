using Vornik.Promotion;

namespace Vornik;

/// <summary>Services that publish themselves when they wake, for everyone else to reach.</summary>
public static class Context
{
    /// <summary>The ad scheduler of the home scene; null until it woke.</summary>
    private static readonly RunSlot<AdManager?> s_adManagerSlot = new();
    public static AdManager? AdManager { get => s_adManagerSlot.Value; set => s_adManagerSlot.Value = value; }
}
