// Screens everywhere open dialogs and listen for the back key through this one door.
global using UiUtils = PuzzleTrio.Game.Kit.UiUtils;
using PuzzleTrio.Engine.Logging;
using EngineNode = PuzzleTrio.Engine.Node;

namespace PuzzleTrio.Game.Kit;

// The standard dialogs, the back key, the store page and the exit.
public static class UiUtils
{

    /// <summary>A message with one button; OK and back-dismiss aside, both handlers are confirmCallFunc.</summary>
    public static void ShowConfirm(Action? confirmCallFunc, string text, bool isID)
    {
        var c = Build<Confirm>("Prefabs/DialogConfirm");
        if (c == null) return;
        c.SetType(ConfirmType.OK);
        c.SetText(text, isID);
        c.SetCallFunc(confirmCallFunc, confirmCallFunc);
        Open(c.node);
    }

    public static void ShowConfirmOrCancel(Action? confirmCallFunc, Action? cancelConfirm, string text, bool isID)
    {
        var c = Build<Confirm>("Prefabs/DialogConfirm");
        if (c == null) return;
        c.SetText(text, isID);
        c.SetCallFunc(confirmCallFunc, cancelConfirm);
        Open(c.node);
    }

    /// <summary>The rating dialog; its OK runs confirmCallFunc (usually <see cref="LaunchAppDetail"/>).</summary>
    public static void ShowGrade(Action? confirmCallFunc)
    {
        var c = Build<Confirm>("Prefabs/DialogGrade");
        if (c == null) return;
        c.SetType(ConfirmType.GRADE);
        c.SetCallFunc(confirmCallFunc, null);
        Open(c.node);
    }

    public static Pause? ShowPause(int score, Action? homeCallFunc, Action? refreshCallFunc, Action? continueCallFunc)
    {
        var p = Build<Pause>("Prefabs/DialogPause");
        if (p == null) return null;
        p.OnClickHomeHandle = homeCallFunc;
        p.OnClickRefreshHandle = refreshCallFunc;
        p.OnClickContinueHandle = continueCallFunc;
        p.SetScore(score);
        Open(p.node);
        return p;
    }

    public static Gameover? ShowGameover(int score, int record, Action? homeCallFunc, Action? refreshCallFunc, Action? continueCallFunc)
    {
        var p = Build<Gameover>("Prefabs/DialogGameover");
        if (p == null) return null;
        p.OnClickHomeHandle = homeCallFunc;
        p.OnClickRefreshHandle = refreshCallFunc;
        p.OnClickContinueHandle = continueCallFunc;
        p.SetScore(score);
        p.SetRecord(record);
        Open(p.node);
        return p;
    }

    public static Pass? ShowPass(int level, int gold, Action? nextCallFunc, Action? adsCallFunc, Action? closeCallFunc, Action? aniDoneFun)
    {
        var p = Build<Pass>("Prefabs/DialogPass");
        if (p == null) return null;
        p.OnClickNextHandle = nextCallFunc;
        p.OnClickAdsHandle = adsCallFunc;
        p.OnClickCloseHandle = closeCallFunc;
        p.SetLevel(level);
        p.SetGold(gold);
        // A win shows its pass at once: the one ad a win may bring comes after the player moves on.
        DialogManager.Instance?.show(p.node, false, aniDoneFun, withInterstitial: false);
        return p;
    }

    /// <summary>Opens a popup template whose root carries <typeparamref name="T"/>; null when it cannot be built.</summary>
    public static T? ShowDialog<T>(string template, Action<T>? setUp = null) where T : Component
    {
        var c = Build<T>(template);
        if (c == null) return null;
        setUp?.Invoke(c);
        Open(c.node);
        return c;
    }

    /// <summary>Opens any popup template through the stack; null (the loader logs one line) when there is no such template.</summary>
    public static EngineNode? ShowDialog(string template, bool isIgnoreBack = false, Action? callback = null)
    {
        var dm = DialogManager.Instance;
        if (dm == null) { Log.Warning($"UiUtils.ShowDialog {template}: no popup stack in this scene"); return null; }
        var n = Templates.Load(template, dm.m_parent ?? dm.node);
        if (n == null) return null;
        dm.show(n, isIgnoreBack, callback);
        return n;
    }

    /// <summary>Opens the game's store page in the default browser (never through a shell).</summary>
    public static void LaunchAppDetail()
    {
        Log.Info("launchAppDetail============");
        var address = SettingsStore.StorePageAddress;
        if (!Device.OpenUrl(address)) Log.Warning($"UiUtils.LaunchAppDetail could not open the store page {address}");
    }

    public static void ExitGame() => PuzzleTrio.Engine.Hosting.Application.Quit();

    private static T? Build<T>(string template) where T : Component
    {
        var dm = DialogManager.Instance;
        if (dm == null) { Log.Warning($"UiUtils.Show {template}: no popup stack in this scene"); return null; }
        var n = Templates.Load(template, dm.m_parent ?? dm.node);
        if (n == null) return null; // the loader logged the missing template
        var c = n.GetComponent<T>();
        if (c == null)
        {
            Log.Warning($"UiUtils.Show {template} has no {typeof(T).Name}");
            EngineNode.DestroyImmediate(n);
        }
        return c;
    }

    private static void Open(EngineNode popup, Action? callback = null) => DialogManager.Instance?.show(popup, false, callback);
}
