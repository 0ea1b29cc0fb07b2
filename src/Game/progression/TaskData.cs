using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Progression;

/// <summary>
/// Daily task progress: one record per task, every task collectable once a day; the clock starts
/// them all over at the day change.
/// </summary>
public sealed class TaskData
{
    /// <summary>
    /// Add moves a status from -1 to -2 and Finish from -2 to -3; Reset puts it back to -1. The
    /// numbers are written to the store and matched as literals in TaskItem, so they cannot be
    /// changed here alone.
    /// </summary>
    public const int TASK_STATUS_FINISHING = -1;
    public const int TASK_STATUS_FINISHED = -2;
    public const int TASK_STATUS_RECEIVED = -3;

    public const int TYPE_PLAY = Progress.TaskPlay;
    public const int TYPE_VIDEO = 100102;
    public const int TYPE_SHARE = 100103;

    public const string KEY_FORMAT = "LocalData_Task_{0}";
    // One record per task, under the task id (a task record's type is always -1).
    private static readonly LocalDataStore Records = new(KEY_FORMAT, nameof(TaskData));

    private static readonly RunSlot<TaskData?> s_instanceSlot = new();
    private static TaskData? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public readonly OrderedDictionary<string, LocalData> tasks = new();

    public static TaskData GetInstance() => s_instance ??= new TaskData();

    /// <summary>Reads the records (the events reach them once `ProfileEffects.Wire` has run).</summary>
    public static void Initialize()
    {
        GetInstance().Read();
    }

    public void Read()
    {
        tasks.Clear();
        var rows = new List<TTask>();
        foreach (var row in Configs.TTasks.Values)
            if (!rows.Exists(r => r.ID == row.ID)) rows.Add(row);
        rows.Sort((a, b) => a.ID.CompareTo(b.ID));

        foreach (var row in rows)
        {
            var stored = GetLocalData(row.ID);
            if (stored.type != 0 && (stored.type != -1 || stored.key != row.ID))
            {
                StoredValue.Damaged(GetLocalKey(row.ID), $"TaskData.Read {GetLocalKey(row.ID)} holds \"{stored}\", which is not this task's; starting it over");
                stored = default;
            }
            if (stored.type == 0)
            {
                stored = new LocalData(-1, 0, row.ID, TASK_STATUS_FINISHING);
                Records.Write(row.ID, stored);
            }
            tasks[Key(row.ID)] = stored;
        }
    }

    public void Add(int type, int value, bool isMerge)
    {
        if (!tasks.TryGetValue(Key(type), out var data)) return;
        data.value = isMerge ? Counter.Add(data.value, value) : Math.Max(0, value);
        Store(data);
        GlobalEventHandle.EmitRefreshTaskHandle(type);
        if (data.status != TASK_STATUS_FINISHING) return;

        if (Configs.TTasks.TryGetValue(Key(data.key), out var row) && data.value >= row.Value)
        {
            Utils.SafeCallback(AchiveData.ShowToast, 1, data.key);
            data.status = TASK_STATUS_FINISHED;
        }
        Store(data);
        GlobalEventHandle.EmitProgressChangedHandle();
        GlobalEventHandle.EmitRefreshTaskHandle(type);
    }

    public LocalData Get(int type)
    {
        if (tasks.TryGetValue(Key(type), out var data)) return data;
        Debugger.LogError($"TaskData.Get no record for task {type}");
        return default;
    }

    public bool TryGet(int type, out LocalData data) => tasks.TryGetValue(Key(type), out data);

    public bool isFinised(int type) => tasks.TryGetValue(Key(type), out var d) && d.status == TASK_STATUS_FINISHED;

    /// <summary>Collects a task for today; the caller pays the task's diamonds when it returns true.</summary>
    public bool Finish(int type)
    {
        if (!tasks.TryGetValue(Key(type), out var data) || data.status != TASK_STATUS_FINISHED) return false;
        if (!Configs.TTasks.TryGetValue(Key(data.key), out var row) || data.value < row.Value) return false;
        var date = GlobalTimer.GetInstance().TaskDate;
        bool paidBefore = TaskLedger.IsPaid(date, data.key);
        data.status = TASK_STATUS_RECEIVED;
        Store(data);
        if (paidBefore)
        {
            GlobalEventHandle.EmitProgressChangedHandle();
            return false;
        }
        TaskLedger.MarkPaid(date, data.key);
        GlobalEventHandle.EmitProgressChangedHandle();
        return true;
    }

    /// <summary>Collects a task and pays its diamonds; returns the diamonds paid, 0 when there was nothing to collect.</summary>
    public int Collect(int type)
    {
        if (!tasks.TryGetValue(Key(type), out var data)) return 0;
        int item = Configs.TTasks.TryGetValue(Key(data.key), out var row) ? row.Item : 0;
        using (Prefs.Batch())
        {
            if (!Finish(type)) return 0;
            if (item > 0) GM.GetInstance().AddDiamond(item);
            if (item > 0) RewardLedger.Collect(RewardLedger.Task, RewardLedger.Dated(data.key, GlobalTimer.GetInstance().TaskDate), item);
        }
        return item;
    }

    /// <summary>The tasks collected in the records as they stand.</summary>
    public List<int> Received() => tasks.Values.Where(t => t.status == TASK_STATUS_RECEIVED).Select(t => t.key).ToList();

    /// <summary>
    /// The records move to another date: a date never started starts every task over; a date
    /// started before keeps the progress as it stands, with each task collected on that date shown
    /// collected and every other one collectable again once its target is met.
    /// </summary>
    public void EnterDate(DateTime date)
    {
        using (Prefs.Batch())
        {
            if (!TaskLedger.Seen(date))
            {
                Reset();
                TaskLedger.Enter(date);
                return;
            }
            var paid = TaskLedger.Paid(date);
            foreach (var data in tasks.Values.ToList())
            {
                var d = data;
                bool reached = Configs.TTasks.TryGetValue(Key(d.key), out var row) && d.value >= row.Value;
                d.status = paid.Contains(d.key) ? TASK_STATUS_RECEIVED : reached ? TASK_STATUS_FINISHED : TASK_STATUS_FINISHING;
                if (d.status != data.status) Store(d);
            }
            TaskLedger.Enter(date);
        }
        GlobalEventHandle.EmitProgressChangedHandle();
    }

    /// <summary>The day change: every task back to nothing done.</summary>
    public void Reset()
    {
        tasks.Clear();
        foreach (var row in Configs.TTasks.Values) Records.Write(row.ID, new LocalData(-1, 0, row.ID, TASK_STATUS_FINISHING));
        Read();
    }

    public string GetLocalKey(int task) => Records.Key(task);

    private LocalData GetLocalData(int task) => Records.Read(task);

    private void Store(LocalData d)
    {
        tasks[Key(d.key)] = d;
        Records.Write(d.key, d);
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
}
