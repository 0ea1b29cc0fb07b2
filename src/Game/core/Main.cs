namespace Vornik.GameManager;

/// <summary>
/// The start-up object of the home scene. The ad scheduler wakes before it and has loaded the
/// tables, which the achievement and task stores are built from.
/// </summary>
public sealed class Main : Component
{
    public const int FPS = 60;

    protected override void Awake()
    {
        SetFPS();
        // The runner's hook must exist before any worker thread hands work over.
        _ = TaskRunner.Instance;
        var gm = GM.GetInstance();
        gm.SaveInstallTime();
        gm.LoadLocalData();
        AchiveData.Initialize();
        TaskData.Initialize();
        GlobalTimer.Initialize();
    }

    protected override void Update() => GlobalTimer.GetInstance().Update();

    public void SetFPS() => Time.targetFrameRate = FPS;
}
