using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Kit;


/// <summary>The home screen's calls on the popup stack; a popup with no stack to open on is dropped, not left floating.</summary>
internal static class Popups
{
    public static void Show(Node popup, bool isIgnoreBack, Action? callback)
    {
        var dm = DialogManager.GetInstance();
        if (dm == null) { Drop(popup, "Show"); return; }
        dm.show(popup, isIgnoreBack, callback);
    }

    public static void Show2(Node popup, bool isIgnoreBack, Action? callback, float offset)
    {
        var dm = DialogManager.GetInstance();
        if (dm == null) { Drop(popup, "Show2"); return; }
        dm.show2(popup, isIgnoreBack, callback, offset);
    }

    public static void Close2() => DialogManager.GetInstance()?.Close2();

    private static void Drop(Node popup, string op)
    {
        Debugger.LogWarning($"Popups.{op} no popup stack for {popup.Name}");
        Node.Destroy(popup);
    }
}
