using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Progression;

/// <summary>Lights the red dot on the home screen's achievements button while something can be collected.</summary>
public sealed class DotManager : Component
{
    private static readonly RunSlot<DotManager?> s_instanceSlot = new();
    private static DotManager? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public Node? m_achievDot;

    /// <summary>The instance that woke last, or null when none is alive.</summary>
    public static DotManager? GetInstance() => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    /// <summary>Re-checks the dot when the home screen is up; a no-op before it is.</summary>
    public static void Refresh() => GetInstance()?.Check();

    protected override void Awake() => s_instance = this;

    protected override void Start() => Check();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    public void Check()
    {
        if (m_achievDot == null || m_achievDot.IsDestroyed) return;
        bool on = CheckAchiev() || CheckTask();
        if (m_achievDot.ActiveSelf != on) m_achievDot.SetActive(on);
    }

    public bool CheckAchiev() => AnyAchiveReady();

    public bool CheckTask() => AnyTaskReady();

    public bool CheckLogin() => Array.IndexOf(LoginData.GetInstance().GetSignInData(), 1) >= 0;

    /// <summary>Some achievement kind is ready to collect; also asked by the achievements screen's tab dot.</summary>
    public static bool AnyAchiveReady()
    {
        var store = AchiveData.GetInstance();
        for (int kind = 1; kind <= 7; kind++)
            if (store.TryGet(kind, out var d) && d.status == AchiveData.ACHIVE_STATUS_FINISHED) return true;
        return false;
    }

    /// <summary>Some daily task is ready to collect.</summary>
    public static bool AnyTaskReady()
    {
        var store = TaskData.GetInstance();
        foreach (int id in new[] { TaskData.TYPE_PLAY, TaskData.TYPE_VIDEO, TaskData.TYPE_SHARE })
            if (store.TryGet(id, out var d) && d.status == TaskData.TASK_STATUS_FINISHED) return true;
        return false;
    }
}
