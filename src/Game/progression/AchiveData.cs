namespace Vornik.GameManager;

/// <summary>The progress record of one achievement kind or daily task.</summary>
public struct LocalData
{
    public int type;
    public int value;
    public int key;
    public int status;
}

// Placeholder until the achievement store lands: keeps progress in memory only.
public sealed class AchiveData
{
    public const int TYPE_LEVEL = 1;
    public const int TYPE_COMBINE = 2;
    public const int TYPE_VIDEO = 5;
    private static AchiveData? s_instance;
    private readonly Dictionary<int, LocalData> _records = new();
    public static AchiveData GetInstance() => s_instance ??= new AchiveData();
    internal static void DropInstance() => s_instance = null;

    public void Add(int type, int value, bool isMerge)
    {
        var r = Get(type);
        r.type = type;
        r.value = isMerge ? r.value + value : value;
        _records[type] = r;
    }

    public LocalData Get(int type) => _records.TryGetValue(type, out var r) ? r : new LocalData { type = type, status = -1 };
}
