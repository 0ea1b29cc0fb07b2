namespace Vornik.GameManager;

// Placeholder until the daily-task store lands: keeps counts in memory only.
public sealed class TaskData
{
    public const int TYPE_PLAY = 100101;
    public const int TYPE_VIDEO = 100102;
    public const int TYPE_SHARE = 100103;
    private static TaskData? s_instance;
    private readonly Dictionary<int, int> _values = new();
    public static TaskData GetInstance() => s_instance ??= new TaskData();
    internal static void DropInstance() => s_instance = null;
    public void Initialize() { }
    public void Add(int type, int value, bool isMerge)
    {
        _values.TryGetValue(type, out int old);
        _values[type] = isMerge ? old + value : value;
    }
    public LocalData Get(int type) => new() { type = -1, value = _values.GetValueOrDefault(type), key = type, status = -1 };
}
