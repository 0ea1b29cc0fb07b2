
namespace PuzzleTrio.Game.Promotion;

/// <summary>Services that publish themselves when they wake, for everyone else to reach.</summary>
public static class Context
{
    /// <summary>The ad scheduler of the home scene; null until it woke. The screens reach it as <see cref="AdDoor.Current"/>.</summary>
    public static AdManager? AdManager { get => AdDoor.Current as AdManager; set => AdDoor.Current = value; }
}
