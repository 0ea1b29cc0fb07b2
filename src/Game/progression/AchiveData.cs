namespace Vornik.GameManager;

// Placeholder until the achievement store lands.
public sealed class AchiveData
{
    public const int TYPE_LEVEL = 1;
    private static AchiveData? s_instance;
    public static AchiveData GetInstance() => s_instance ??= new AchiveData();
    public void Add(int type, int value, bool isAdd) { }
}
