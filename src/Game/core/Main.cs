namespace PuzzleTrio.Game.Core;

/// <summary>
/// The start-up object of the home scene. The ad scheduler wakes before it and has loaded the
/// tables, which the achievement and task stores are built from.
/// </summary>
public sealed class Main : Component
{
    public const int FPS = 60;

    /// <summary>
    /// Starts the stores that hang on the profile (achievements, tasks), after the profile is read
    /// and before the clock; the composition root sets it, the same for every run.
    /// </summary>
    public static Action? StartStores { get; set; }

    protected override void Awake()
    {
        SetFPS();
        // The runner's hook must exist before any worker thread hands work over.
        _ = TaskRunner.Instance;
        var gm = GM.GetInstance();
        gm.SaveInstallTime();
        gm.LoadLocalData();
        Language.GetInstance().LoadStored();
        StartStores?.Invoke();
        GlobalTimer.Initialize();
    }

    protected override void Update() => GlobalTimer.GetInstance().Update();

    public void SetFPS() => Time.targetFrameRate = FPS;
}
