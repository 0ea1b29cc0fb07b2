namespace Vornik.GameManager;

// Placeholder until the daily task store lands.
public sealed class TaskData
{
    public const int TYPE_PLAY = 100101;
    public const int TYPE_VIDEO = 100102;
    public const int TYPE_SHARE = 100103;
    private static TaskData? s_instance;
    public static TaskData GetInstance() => s_instance ??= new TaskData();
    public void Add(int type, int value, bool isMerge) { }
}
