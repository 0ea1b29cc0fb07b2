namespace PuzzleTrio.Game.Core;

/// <summary>
/// The app-wide event hub. Listeners run synchronously, in the order they subscribed, inside the
/// raising call; raising an event nobody listens to does nothing. The listeners belong to the run.
/// </summary>
public static class GlobalEventHandle
{
    private sealed class Listeners
    {
        public Action<int, bool>? getDiamondHandle;
        public Action<int>? consumeDiamondHandle;
        public Action<bool>? addExpHandle;
        public Action<string[]>? onRefreshMaxScoreHandle;
        public Action<int>? onRefreshAchiveHandle;
        public Action<int>? onRefreshTaskHandle;
        public Action<string, int>? onClickPageButtonHandle;
        public Action? doGoHome;
        public Action<int>? doRefreshCheckPoint;
        public Action<bool, IReadOnlyList<object>?>? doUseProps;
        public Action<float>? adsLayoutHandle;
        public Action? doChangeSize;
        public Action<int>? levelGainedHandle;
        public Action<int, int>? levelUpEarnedHandle;
        public Action<int, int>? levelUpPaidHandle;
        public Action<DateTime>? taskDateTakenHandle;
        public Action<DateTime>? taskDateChangedHandle;
        public Action? dayChangedHandle;
        public Action? progressChangedHandle;
    }

    private static readonly RunSlot<Listeners> s_listeners = new(() => new());
    private static Listeners L => s_listeners.Value;

    /// <summary>Diamonds added (number) and whether the flying-coin animation should play.</summary>
    public static event Action<int, bool>? GetDiamondHandle { add => L.getDiamondHandle += value; remove => L.getDiamondHandle -= value; }
    /// <summary>Diamonds spent.</summary>
    public static event Action<int>? ConsumeDiamondHandle { add => L.consumeDiamondHandle += value; remove => L.consumeDiamondHandle -= value; }
    /// <summary>Experience changed; true after a level-up.</summary>
    public static event Action<bool>? AddExpHandle { add => L.addExpHandle += value; remove => L.addExpHandle -= value; }
    /// <summary>A best score rose; the four best-score fields after the change.</summary>
    public static event Action<string[]>? OnRefreshMaxScoreHandle { add => L.onRefreshMaxScoreHandle += value; remove => L.onRefreshMaxScoreHandle -= value; }
    /// <summary>An achievement kind's record changed.</summary>
    public static event Action<int>? OnRefreshAchiveHandle { add => L.onRefreshAchiveHandle += value; remove => L.onRefreshAchiveHandle -= value; }
    /// <summary>A daily task's record changed.</summary>
    public static event Action<int>? OnRefreshTaskHandle { add => L.onRefreshTaskHandle += value; remove => L.onRefreshTaskHandle -= value; }
    /// <summary>Go to a page ("main", "G001", "Game01", …) with a value.</summary>
    public static event Action<string, int>? OnClickPageButtonHandle { add => L.onClickPageButtonHandle += value; remove => L.onClickPageButtonHandle -= value; }
    /// <summary>Back to the home page.</summary>
    public static event Action? DoGoHome { add => L.doGoHome += value; remove => L.doGoHome -= value; }
    /// <summary>A dot-join chapter's progress changed.</summary>
    public static event Action<int>? DoRefreshCheckPoint { add => L.doRefreshCheckPoint += value; remove => L.doRefreshCheckPoint -= value; }
    /// <summary>The prop panel closed (true) or opened with the objects to lift above the overlay (false).</summary>
    public static event Action<bool, IReadOnlyList<object>?>? DoUseProps { add => L.doUseProps += value; remove => L.doUseProps -= value; }
    /// <summary>A banner is shown; its height in screen pixels.</summary>
    public static event Action<float>? AdsLayoutHandle { add => L.adsLayoutHandle += value; remove => L.adsLayoutHandle -= value; }
    /// <summary>The home screen resized its content area.</summary>
    public static event Action? DoChangeSize { add => L.doChangeSize += value; remove => L.doChangeSize -= value; }

    /// <summary>The profile reached a level (once per level, inside the store batch of the experience).</summary>
    public static event Action<int>? LevelGainedHandle { add => L.levelGainedHandle += value; remove => L.levelGainedHandle -= value; }
    /// <summary>A reached level's diamonds are owed (level, diamonds); raised inside the batch that stores the level.</summary>
    public static event Action<int, int>? LevelUpEarnedHandle { add => L.levelUpEarnedHandle += value; remove => L.levelUpEarnedHandle -= value; }
    /// <summary>A level's owed diamonds were taken (level, diamonds); raised inside the caller's paying batch.</summary>
    public static event Action<int, int>? LevelUpPaidHandle { add => L.levelUpPaidHandle += value; remove => L.levelUpPaidHandle -= value; }
    /// <summary>The clock started on the date the daily tasks belong to.</summary>
    public static event Action<DateTime>? TaskDateTakenHandle { add => L.taskDateTakenHandle += value; remove => L.taskDateTakenHandle -= value; }
    /// <summary>The daily tasks move to another date; raised inside the batch that stores the date.</summary>
    public static event Action<DateTime>? TaskDateChangedHandle { add => L.taskDateChangedHandle += value; remove => L.taskDateChangedHandle -= value; }
    /// <summary>A new local day was noticed (after the clock's own listeners ran).</summary>
    public static event Action? DayChangedHandle { add => L.dayChangedHandle += value; remove => L.dayChangedHandle -= value; }
    /// <summary>An achievement's or a task's record changed (what can be collected may have too).</summary>
    public static event Action? ProgressChangedHandle { add => L.progressChangedHandle += value; remove => L.progressChangedHandle -= value; }

    public static void EmitGetDiamondHandle(int number, bool isPlayAni) => L.getDiamondHandle?.Invoke(number, isPlayAni);
    public static void EmitConsumeDiamondHandle(int number) => L.consumeDiamondHandle?.Invoke(number);
    public static void EmitAddExpHandle(bool isLevelUp) => L.addExpHandle?.Invoke(isLevelUp);
    public static void EmitRefreshMaxScoreHandle(string[] array) => L.onRefreshMaxScoreHandle?.Invoke(array);
    public static void EmitRefreshAchiveHandle(int id) => L.onRefreshAchiveHandle?.Invoke(id);
    public static void EmitRefreshTaskHandle(int id) => L.onRefreshTaskHandle?.Invoke(id);
    public static void EmitClickPageButtonHandle(string name, int value) => L.onClickPageButtonHandle?.Invoke(name, value);
    public static void EmitDoGoHome() => L.doGoHome?.Invoke();
    public static void EmitDoRefreshCheckPoint(int lv) => L.doRefreshCheckPoint?.Invoke(lv);
    public static void EmitDoUseProps(bool isDel, IReadOnlyList<object>? objs) => L.doUseProps?.Invoke(isDel, objs);
    public static void EmitAdsLayoutHandle(float height) => L.adsLayoutHandle?.Invoke(height);
    public static void EmitDoChangeSize() => L.doChangeSize?.Invoke();
    public static void EmitLevelGainedHandle(int level) => L.levelGainedHandle?.Invoke(level);
    public static void EmitLevelUpEarnedHandle(int level, int diamonds) => L.levelUpEarnedHandle?.Invoke(level, diamonds);
    public static void EmitLevelUpPaidHandle(int level, int diamonds) => L.levelUpPaidHandle?.Invoke(level, diamonds);
    public static void EmitTaskDateTakenHandle(DateTime date) => L.taskDateTakenHandle?.Invoke(date);
    public static void EmitTaskDateChangedHandle(DateTime date) => L.taskDateChangedHandle?.Invoke(date);
    public static void EmitDayChangedHandle() => L.dayChangedHandle?.Invoke();
    public static void EmitProgressChangedHandle() => L.progressChangedHandle?.Invoke();

    /// <summary>Drops every listener of this run.</summary>
    internal static void ClearAll() => s_listeners.Reset();
}
