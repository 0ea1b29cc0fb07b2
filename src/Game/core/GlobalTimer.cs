using System.Globalization;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Core;

/// <summary>
/// The app's clock: adds up play time every frame and notices a new local day, which starts the
/// daily tasks over.
/// </summary>
public sealed class GlobalTimer
{
    public const string KEY_TIMER = "LocalData_Timer";
    /// <summary>The date the daily task records belong to.</summary>
    public const string KEY_TASK_DATE = "LocalData_TaskDate";

    private static readonly RunSlot<GlobalTimer?> s_instanceSlot = new();
    private static GlobalTimer? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public float m_gameTotalTime;
    public float m_gameMiniTime;
    public DateTime m_saveTimer;
    private DateTime m_taskDate;

    private event Action? m_refreshHandle;

    /// <summary>Raised after each day change.</summary>
    public event Action? RefreshHandle
    {
        add => m_refreshHandle += value;
        remove => m_refreshHandle -= value;
    }

    /// <summary>
    /// Takes the date the last run stored as the day-change reference, then stores today, so the
    /// first frame on a later day resets the tasks.
    /// </summary>
    public static void Initialize()
    {
        var t = new GlobalTimer();
        s_instance = t;
        t.m_saveTimer = t.GetLocalTime();
        // Installs from before the task date was kept: the tasks belong to the last stored day.
        var last = t.m_saveTimer.Date;
        t.m_taskDate = StoredDate.Read(KEY_TASK_DATE, last, last);
        if (!Prefs.HasKey(KEY_TASK_DATE)) Prefs.SetString(KEY_TASK_DATE, StoredDate.Format(t.m_taskDate));
        // The task ledger enters a date it has not seen (a store from before it) with the tasks collected on it.
        GlobalEventHandle.EmitTaskDateTakenHandle(t.m_taskDate);
        t.SaveTime();
    }

    /// <summary>The date the daily task records belong to: that of the last day change (or of the last run).</summary>
    public DateTime TaskDate => m_taskDate;

    public static GlobalTimer GetInstance()
    {
        if (s_instance == null) Initialize();
        return s_instance!;
    }

    public void Update()
    {
        float dt = Time.deltaTime;
        if (GM.GetInstance().GameId != 0) m_gameMiniTime += dt;
        m_gameTotalTime += dt;

        var now = Clock.Now;
        int days = (int)(now - m_saveTimer).TotalDays;
        if (days == 0) return;

        // The reference is the day's midnight, so the next midnight counts as a day even when this
        // change was noticed late in the evening (a start on a later day).
        m_saveTimer = now.Date;
        SaveTime();
        // Any other date, earlier or later: a date never started starts the tasks over, a date
        // started before gets back the tasks paid on it (the ledger), so each pays once a date.
        if (now.Date != m_taskDate)
        {
            using (Prefs.Batch())
            {
                GlobalEventHandle.EmitTaskDateChangedHandle(now.Date);
                m_taskDate = now.Date;
                Prefs.SetString(KEY_TASK_DATE, StoredDate.Format(m_taskDate));
            }
        }
        m_refreshHandle?.Invoke();
        GlobalEventHandle.EmitDayChangedHandle();
    }

    public void SaveTime() => Prefs.SetString(KEY_TIMER, StoredDate.Format(Clock.Now));

    /// <summary>Midnight of the stored date; now when none is stored or it cannot be read (logged).</summary>
    public DateTime GetLocalTime()
    {
        var now = Clock.Now;
        return StoredDate.Read(KEY_TIMER, now, now);
    }

    public void ResetTotalTime() => m_gameTotalTime = 0;
    public void ResetMiniTime() => m_gameMiniTime = 0;

    public void TrackTotalTime()
    {
        if (m_gameTotalTime <= 0) return;
        Debugger.Log("Total Time:" + m_gameTotalTime.ToString(CultureInfo.InvariantCulture));
        m_gameTotalTime = 0;
    }

    public void TrackMiniTime()
    {
        if (m_gameMiniTime <= 0) return;
        Debugger.Log("Mini Time:" + m_gameMiniTime.ToString(CultureInfo.InvariantCulture));
        m_gameMiniTime = 0;
    }
}
