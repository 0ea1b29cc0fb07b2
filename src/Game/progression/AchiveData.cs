using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Progression;

/// <summary>
/// Achievement progress: one record per kind, walking that kind's chain of steps in the
/// achievement table. Every change is stored at once.
/// </summary>
public sealed class AchiveData
{
    public const int ACHIVE_STATUS_FINISHING = -1;
    public const int ACHIVE_STATUS_FINISHED = -2;
    public const int ACHIVE_STATUS_RECEIVED = -3;

    public const int TYPE_LEVEL = 1;
    public const int TYPE_COMBINE = Progress.AchieveCombine;
    public const int TYPE_CONNECT = Progress.AchieveConnect;
    public const int TYPE_BRIDGE = 4;
    public const int TYPE_VIDEO = 5;
    public const int TYPE_MERGEPLUS = Progress.AchieveMergePlus;
    /// <summary>Props used in the drag-merge game.</summary>
    public const int TYPE_PROPS = Progress.AchieveProps;

    public const string KEY_FORMAT = "LocalData_Achive_{0}";
    // One record per kind, under the kind.
    private static readonly LocalDataStore Records = new(KEY_FORMAT, nameof(AchiveData));

    /// <summary>
    /// Shows the "step reached" toast: (0 for achievements or 1 for tasks, kind or task id). The
    /// toast layer sets it when it wakes; until then nothing is shown.
    /// </summary>
    private static readonly RunSlot<Action<int, int>?> s_showToastSlot = new();
    public static Action<int, int>? ShowToast { get => s_showToastSlot.Value; set => s_showToastSlot.Value = value; }

    private static readonly RunSlot<AchiveData?> s_instanceSlot = new();
    private static AchiveData? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public readonly OrderedDictionary<string, LocalData> achives = new();

    public static AchiveData GetInstance() => s_instance ??= new AchiveData();

    internal static void DropInstance() => s_instance = null;

    /// <summary>Reads the records (the events reach them once `ProfileEffects.Wire` has run).</summary>
    public static void Initialize()
    {
        GetInstance().Read();
    }

    public void Read()
    {
        achives.Clear();
        var firsts = new List<TAchive>();
        foreach (var row in Configs.TAchives.Values)
            if (!firsts.Exists(r => r.Type == row.Type)) firsts.Add(row);
        firsts.Sort((a, b) => a.Type.CompareTo(b.Type));

        foreach (var first in firsts)
        {
            int kind = first.Type;
            var stored = GetLocalData(kind);
            if (stored.type != 0 && stored.type != kind)
            {
                StoredValue.Damaged(GetLocalKey(kind), $"AchiveData.Read {GetLocalKey(kind)} belongs to kind {stored.type}, starting it over");
                stored = default;
            }
            if (stored.type != 0 && !Configs.TAchives.ContainsKey(Key(stored.key)))
            {
                // A table row that failed to load is back once the table is sound: the record waits
                // for it as stored. Starting the chain over would pay its collected steps again.
                StoredValue.Damaged(GetLocalKey(kind), $"AchiveData.Read {GetLocalKey(kind)} names step {stored.key}, which the table lacks; the record waits for it");
            }
            if (stored.type != 0)
            {
                achives[Key(kind)] = stored;
                if (stored.status == ACHIVE_STATUS_RECEIVED) Update(kind);
                continue;
            }
            var fresh = new LocalData(kind, kind == TYPE_LEVEL ? 1 : 0, first.ID, ACHIVE_STATUS_FINISHING);
            Store(fresh);
            achives[Key(kind)] = fresh;
        }
    }

    /// <summary>Reports progress: isMerge adds value, otherwise value replaces the progress.</summary>
    public void Add(int type, int value, bool isMerge)
    {
        if (!achives.TryGetValue(Key(type), out var data)) return;
        data.value = isMerge ? Counter.Add(data.value, value) : Math.Max(0, value);
        Store(data);
        GlobalEventHandle.EmitRefreshAchiveHandle(type);
        GlobalEventHandle.EmitProgressChangedHandle();
        if (data.status != ACHIVE_STATUS_FINISHING) return;

        if (Configs.TAchives.TryGetValue(Key(data.key), out var step) && data.value >= step.Value)
        {
            Utils.SafeCallback(ShowToast, 0, type);
            data.status = ACHIVE_STATUS_FINISHED;
            Store(data);
            GlobalEventHandle.EmitRefreshAchiveHandle(type);
            // Light the dot now rather than at the next report.
            GlobalEventHandle.EmitProgressChangedHandle();
            return;
        }
        Store(data);
        GlobalEventHandle.EmitRefreshAchiveHandle(type);
    }

    public LocalData Get(int type)
    {
        if (achives.TryGetValue(Key(type), out var data)) return data;
        Debugger.LogError($"AchiveData.Get no record for kind {type}");
        return default;
    }

    public bool TryGet(int type, out LocalData data) => achives.TryGetValue(Key(type), out data);

    public bool isFinised(int type) => achives.TryGetValue(Key(type), out var d) && d.status == ACHIVE_STATUS_FINISHED;

    /// <summary>Collects the current step; the caller pays that step's diamonds when it returns true.</summary>
    public bool Finish(int type)
    {
        if (!achives.TryGetValue(Key(type), out var data) || data.status != ACHIVE_STATUS_FINISHED) return false;
        if (!Configs.TAchives.TryGetValue(Key(data.key), out var step))
        {
            Debugger.LogError($"AchiveData.Finish kind {type} names step {data.key}, which the table lacks");
            return false;
        }
        data = Advance(data, step, ACHIVE_STATUS_RECEIVED);
        Store(data);
        GlobalEventHandle.EmitProgressChangedHandle();
        return true;
    }

    /// <summary>
    /// Collects the current step and pays its diamonds. Returns the diamonds paid, 0 when there was
    /// nothing to collect, so a double press never pays twice.
    /// </summary>
    public int Collect(int type)
    {
        if (!achives.TryGetValue(Key(type), out var data)) return 0;
        int item = Configs.TAchives.TryGetValue(Key(data.key), out var step) ? step.Item : 0;
        using (Prefs.Batch())
        {
            if (!Finish(type)) return 0;
            if (item > 0) GM.GetInstance().AddDiamond(item);
            if (item > 0) RewardLedger.Collect(RewardLedger.Achievement, "s" + data.key.ToString(CultureInfo.InvariantCulture), item);
        }
        return item;
    }

    /// <summary>Moves a collected kind on when the table gained a next step.</summary>
    public void Update(int type)
    {
        if (!achives.TryGetValue(Key(type), out var data) || data.status != ACHIVE_STATUS_RECEIVED) return;
        if (!Configs.TAchives.TryGetValue(Key(data.key), out var step) || step.Next == 0) return;
        data = Advance(data, step, ACHIVE_STATUS_RECEIVED);
        Store(data);
    }

    // The next step of a chain starts as reached when the one growing value already meets it.
    private LocalData Advance(LocalData data, TAchive step, int lastStatus)
    {
        if (step.Next == 0)
        {
            data.status = lastStatus;
            return data;
        }
        if (!Configs.TAchives.TryGetValue(Key(step.Next), out var next))
        {
            Debugger.LogError($"AchiveData step {step.ID} names next step {step.Next}, which the table lacks");
            data.status = lastStatus;
            return data;
        }
        data.key = next.ID;
        data.status = data.value < next.Value ? ACHIVE_STATUS_FINISHING : ACHIVE_STATUS_FINISHED;
        return data;
    }

    public void Reset()
    {
        foreach (var row in Configs.TAchives.Values) Records.Clear(row.Type);
        achives.Clear();
        Read();
    }

    public string GetLocalKey(int kind) => Records.Key(kind);

    private LocalData GetLocalData(int kind) => Records.Read(kind);

    private void Store(LocalData d)
    {
        achives[Key(d.type)] = d;
        Records.Write(d.type, d);
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
}
