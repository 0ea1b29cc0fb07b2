namespace Vornik.GameManager;

/// <summary>
/// The app-wide event hub. Listeners run synchronously, in the order they subscribed, inside the
/// raising call; raising an event nobody listens to does nothing.
/// </summary>
public static class GlobalEventHandle
{
    /// <summary>Diamonds added (number) and whether the flying-coin animation should play.</summary>
    public static event Action<int, bool>? GetDiamondHandle;
    /// <summary>Diamonds spent.</summary>
    public static event Action<int>? ConsumeDiamondHandle;
    /// <summary>Experience changed; true after a level-up.</summary>
    public static event Action<bool>? AddExpHandle;
    /// <summary>A best score rose; the four best-score fields after the change.</summary>
    public static event Action<string[]>? OnRefreshMaxScoreHandle;
    /// <summary>An achievement kind's record changed.</summary>
    public static event Action<int>? OnRefreshAchiveHandle;
    /// <summary>A daily task's record changed.</summary>
    public static event Action<int>? OnRefreshTaskHandle;
    /// <summary>Go to a page ("main", "G001", "Game01", …) with a value.</summary>
    public static event Action<string, int>? OnClickPageButtonHandle;
    /// <summary>Back to the home page.</summary>
    public static event Action? DoGoHome;
    /// <summary>A dot-join chapter's progress changed.</summary>
    public static event Action<int>? DoRefreshCheckPoint;
    /// <summary>The prop panel closed (true) or opened with the objects to lift above the overlay (false).</summary>
    public static event Action<bool, IReadOnlyList<object>?>? DoUseProps;
    /// <summary>A banner is shown; its height in screen pixels.</summary>
    public static event Action<float>? AdsLayoutHandle;
    /// <summary>The home screen resized its content area.</summary>
    public static event Action? DoChangeSize;

    public static void EmitGetDiamondHandle(int number, bool isPlayAni) => GetDiamondHandle?.Invoke(number, isPlayAni);
    public static void EmitConsumeDiamondHandle(int number) => ConsumeDiamondHandle?.Invoke(number);
    public static void EmitAddExpHandle(bool isLevelUp) => AddExpHandle?.Invoke(isLevelUp);
    public static void EmitRefreshMaxScoreHandle(string[] array) => OnRefreshMaxScoreHandle?.Invoke(array);
    public static void EmitRefreshAchiveHandle(int id) => OnRefreshAchiveHandle?.Invoke(id);
    public static void EmitRefreshTaskHandle(int id) => OnRefreshTaskHandle?.Invoke(id);
    public static void EmitClickPageButtonHandle(string name, int value) => OnClickPageButtonHandle?.Invoke(name, value);
    public static void EmitDoGoHome() => DoGoHome?.Invoke();
    public static void EmitDoRefreshCheckPoint(int lv) => DoRefreshCheckPoint?.Invoke(lv);
    public static void EmitDoUseProps(bool isDel, IReadOnlyList<object>? objs) => DoUseProps?.Invoke(isDel, objs);
    public static void EmitAdsLayoutHandle(float height) => AdsLayoutHandle?.Invoke(height);
    public static void EmitDoChangeSize() => DoChangeSize?.Invoke();

    /// <summary>Drops every listener; for tests that start from a clean process.</summary>
    internal static void ClearAll()
    {
        GetDiamondHandle = null; ConsumeDiamondHandle = null; AddExpHandle = null;
        OnRefreshMaxScoreHandle = null; OnRefreshAchiveHandle = null; OnRefreshTaskHandle = null;
        OnClickPageButtonHandle = null; DoGoHome = null; DoRefreshCheckPoint = null;
        DoUseProps = null; AdsLayoutHandle = null; DoChangeSize = null;
    }
}
