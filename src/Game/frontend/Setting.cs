
/// <summary>The settings dialog.</summary>
public sealed class Setting : DialogBase { }

internal static class SettingTemplate
{
    public static Node Build(Node? parent)
    {
        var root = Vornik.Ui.Panel(parent!, "DialogSet", new Vector2(620, 900)).node;
        root.AddComponent<Setting>();
        return root;
    }
}
