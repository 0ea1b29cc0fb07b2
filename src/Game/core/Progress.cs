namespace PuzzleTrio.Game.Core;

/// <summary>What the games report to the achievements and the daily tasks, and what they ask of them.</summary>
public interface IProgressPort
{
    /// <summary>The progress of an achievement kind, or null when no record tracks it.</summary>
    int? Achievement(int kind);
    void AddAchievement(int kind, int value, bool isMerge);
    void AddTask(int kind, int value, bool isMerge);
    /// <summary>A rewarded video was watched to its end: it counts for the tasks and the achievements.</summary>
    void VideoWatched();
}

/// <summary>
/// The games' door to the progress stores, so a model needs none of them. Progression fills it when its
/// stores start; until then (a bare model in a test) reports go nowhere and no kind is tracked.
/// </summary>
public static class Progress
{
    // Kinds as the achievement and task tables number them.
    public const int AchieveCombine = 2, AchieveConnect = 3, AchieveMergePlus = 6, AchieveProps = 7;
    public const int TaskPlay = 100101;

    private static readonly RunSlot<IProgressPort?> s_port = new();

    public static IProgressPort? Port { get => s_port.Value; set => s_port.Value = value; }

    public static int? Achievement(int kind) => Port?.Achievement(kind);
    public static void AddAchievement(int kind, int value, bool isMerge) => Port?.AddAchievement(kind, value, isMerge);
    public static void AddTask(int kind, int value, bool isMerge) => Port?.AddTask(kind, value, isMerge);
    public static void VideoWatched() => Port?.VideoWatched();
}
