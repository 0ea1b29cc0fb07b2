namespace Vornik.GameManager;

/// <summary>One progress record: type, value, key, status.</summary>
public struct LocalData
{
    public int type;
    public int value;
    public int key;
    public int status;
}

// Placeholder until the achievement store lands: keeps progress values in memory only.
public sealed class AchiveData
{
    public const int TYPE_LEVEL = 1;
    public const int TYPE_VIDEO = 5;
    public const int TYPE_MERGEPLUS = 6;
    private static AchiveData? s_instance;
    private readonly Dictionary<int, int> _values = new();
    public static AchiveData GetInstance() => s_instance ??= new AchiveData();
    internal static void DropInstance() => s_instance = null;
    public void Initialize() { }
    public void Add(int type, int value, bool isMerge)
    {
        _values.TryGetValue(type, out int old);
        _values[type] = isMerge ? old + value : value;
    }
    public LocalData Get(int type) => new() { type = type, value = _values.GetValueOrDefault(type), status = -1 };
}
