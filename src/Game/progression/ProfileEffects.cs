using System.Globalization;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Progression;

/// <summary>
/// What the profile and the clock set off in the progress stores: the level achievement, the
/// level-up ledger, the daily tasks' date and the red dot. The profile and the clock only raise
/// events; these handlers hang on them once per run.
/// </summary>
public static class ProfileEffects
{
    /// <summary>Hangs the handlers on the event hub; calling it again in the same run adds nothing.</summary>
    public static void Wire()
    {
        // Static handlers compare equal, so removing first keeps exactly one of each.
        GlobalEventHandle.LevelGainedHandle -= OnLevelGained;
        GlobalEventHandle.LevelGainedHandle += OnLevelGained;
        GlobalEventHandle.LevelUpEarnedHandle -= OnLevelUpEarned;
        GlobalEventHandle.LevelUpEarnedHandle += OnLevelUpEarned;
        GlobalEventHandle.LevelUpPaidHandle -= OnLevelUpPaid;
        GlobalEventHandle.LevelUpPaidHandle += OnLevelUpPaid;
        GlobalEventHandle.TaskDateTakenHandle -= OnTaskDateTaken;
        GlobalEventHandle.TaskDateTakenHandle += OnTaskDateTaken;
        GlobalEventHandle.TaskDateChangedHandle -= OnTaskDateChanged;
        GlobalEventHandle.TaskDateChangedHandle += OnTaskDateChanged;
        GlobalEventHandle.DayChangedHandle -= DotManager.Refresh;
        GlobalEventHandle.DayChangedHandle += DotManager.Refresh;
        GlobalEventHandle.ProgressChangedHandle -= DotManager.Refresh;
        GlobalEventHandle.ProgressChangedHandle += DotManager.Refresh;
        Progress.Port = Stores.Instance;
    }

    // The games' reports, answered by the progress stores.
    private sealed class Stores : IProgressPort
    {
        public static readonly Stores Instance = new();
        public int? Achievement(int kind) => AchiveData.GetInstance().TryGet(kind, out var record) ? record.value : null;
        public void AddAchievement(int kind, int value, bool isMerge) => AchiveData.GetInstance().Add(kind, value, isMerge);
        public void AddTask(int kind, int value, bool isMerge) => TaskData.GetInstance().Add(kind, value, isMerge);
        public void VideoWatched()
        {
            TaskData.GetInstance().Add(TaskData.TYPE_VIDEO, 1, true);
            AchiveData.GetInstance().Add(AchiveData.TYPE_VIDEO, 1, true);
        }
    }

    /// <summary>The start-up of the progress stores: the handlers, then the records from the store.</summary>
    public static void Start()
    {
        Wire();
        AchiveData.Initialize();
        TaskData.Initialize();
    }

    private static void OnLevelGained(int level) => AchiveData.GetInstance().Add(AchiveData.TYPE_LEVEL, 1, true);

    private static void OnLevelUpEarned(int level, int diamonds) => RewardLedger.Earn(RewardLedger.LevelUp, LevelId(level), diamonds);

    private static void OnLevelUpPaid(int level, int diamonds) => RewardLedger.PayLevel(LevelId(level), diamonds);

    // A store from before the ledger: the records' date with the tasks collected on it.
    private static void OnTaskDateTaken(DateTime date)
    {
        if (!TaskLedger.Seen(date)) TaskLedger.Enter(date, TaskData.GetInstance().Received());
    }

    private static void OnTaskDateChanged(DateTime date) => TaskData.GetInstance().EnterDate(date);

    private static string LevelId(int level) => "lv" + level.ToString(CultureInfo.InvariantCulture);
}
