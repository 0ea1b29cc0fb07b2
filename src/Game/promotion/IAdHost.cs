namespace PuzzleTrio.Game.Promotion;

/// <summary>What the ad scheduler asks of the screens around it; the composition root fills it in.</summary>
public interface IAdHost
{
    /// <summary>A new player's first run (the install time is not stored yet): it gets no interstitial.</summary>
    bool IsFirstRun { get; }

    /// <summary>A move is being played out on a game screen: an interstitial now would cut into it.</summary>
    bool MoveUnderWay { get; }

    /// <summary>Tells the player something, by text id.</summary>
    void Toast(string textId);
}
