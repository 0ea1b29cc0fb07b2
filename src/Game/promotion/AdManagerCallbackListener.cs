namespace PuzzleTrio.Game.Promotion;

/// <summary>The slots through which an ad unit reports to its order.</summary>
public class AdManagerCallbackListener
{
    public Action<bool>? OnAdLoad;
    public Action? OnAdShown;
    public Action<bool>? OnAdClosed;
    public Action<bool>? OnRewarded;
}

/// <summary>Status of an ad unit.</summary>
public enum AdUnitStatus
{
    None = 0,
    Init = 1,
    Loading = 2,
    Loaded = 3,
    Show = 4,
}
