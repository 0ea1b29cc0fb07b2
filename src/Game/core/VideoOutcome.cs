namespace PuzzleTrio.Game.Core;

/// <summary>How a rewarded-video request ended.</summary>
public enum VideoOutcome
{
    /// <summary>Played to its end: its reward is earned.</summary>
    Watched,
    /// <summary>On screen, but closed before its end: nothing is earned.</summary>
    NotWatched,
    /// <summary>Never on screen (none loaded, it failed to show, or another ad was under way): the offer stands.</summary>
    NotShown,
}
