using System.Collections;
using System.Globalization;
using PuzzleTrio.Engine.Logging;
using Vornik.Config;

// TEMPORARY stand-ins for services that other parts of the game are still bringing in (popups,
// sound, toasts, the settings dialog, game models). The home screen reaches them only through this class so that switching to the real
// services is a change here and a search for "StandIn." — remove this file once they exist.
internal static class StandIn
{
    // ---- sound ----
    public static void Play(string name) { }

    // ---- texts ----
    /// <summary>A text element showing a text id plus a fixed suffix, rewritten when the language changes.</summary>
    public static void SetLangText(Text? t, string id, string suffix = "")
    {
        if (t == null) return;
        var lang = t.node.GetComponent<LanguageComponent>() ?? t.node.AddComponent<LanguageComponent>();
        lang.m_text = t;
        lang.m_suffix = suffix;
        lang.SetText(id);
    }

    // ---- toasts ----
    public static readonly List<string> Toasts = new();
    public static void Toast(string msg, bool isID)
    {
        var text = isID ? Language.GetText(msg) : msg;
        Toasts.Add(text);
        Log.Info("Toast " + text);
    }

    // ---- popup stack ----
    private sealed record Popup(Node Mask, Node Child, bool IgnoreBack);
    private static readonly List<Popup> Stack = new();

    public static bool IsShow()
    {
        Stack.RemoveAll(p => p.Mask.IsDestroyed);
        return Stack.Count > 0;
    }

    public static bool IsIgnoreBack() => IsShow() && Stack[^1].IgnoreBack;

    public static void Show(Node popup, bool isIgnoreBack = false, Action? callback = null) => Open(popup, isIgnoreBack, callback, 0f, slide: false);
    public static void Show2(Node popup, bool isIgnoreBack, Action? callback, float offset) => Open(popup, isIgnoreBack, callback, offset, slide: true);

    private static void Open(Node popup, bool ignoreBack, Action? callback, float offset, bool slide)
    {
        IsShow();
        var mask = new Node("mask");
        mask.Stretch();
        mask.AnchoredPosition = new Vector2(0, offset / 2);
        mask.SizeDelta = new Vector2(0, -offset);
        mask.AddComponent<Image>().color = new Color(0, 0, 0, 0.55f);
        var pos = popup.AnchoredPosition;
        popup.SetParent(mask, false);
        popup.AnchoredPosition = pos;
        Stack.Add(new Popup(mask, popup, ignoreBack));
        callback?.Invoke();
    }

    public static void Close() => CloseTop();
    public static void Close2() => CloseTop();

    private static void CloseTop()
    {
        if (!IsShow()) return;
        var top = Stack[^1];
        Stack.RemoveAt(Stack.Count - 1);
        Node.Destroy(top.Mask);
    }

    public static void BackListener(Node? page, Action? action)
    {
        if (page == null || !page.ActiveInHierarchy || !Input.backPressed) return;
        AndroidBack(action);
    }

    public static void AndroidBack(Action? action)
    {
        if (IsShow()) { if (!IsIgnoreBack()) Close(); return; }
        action?.Invoke();
    }

    public static void ShowConfirm(Action? ok, string text, bool isID) => ConfirmDialog(ok, ok, text, isID, withCancel: false);
    public static void ShowConfirmOrCancel(Action? ok, Action? cancel, string text, bool isID) => ConfirmDialog(ok, cancel, text, isID, withCancel: true);

    private static void ConfirmDialog(Action? ok, Action? cancel, string text, bool isID, bool withCancel)
    {
        Node root;
        using (World.Build())
        {
            root = new Node("DialogConfirm") { SizeDelta = new Vector2(560, 360) };
            root.AddComponent<Image>().color = Color.FromRgb(255, 250, 240);
            var t = new Node("txtContent", root) { SizeDelta = new Vector2(500, 200), AnchoredPosition = new Vector2(0, 60) };
            t.AddComponent<Text>().text = isID ? Language.GetText(text) : text;
            t.GetComponent<Text>()!.color = Color.FromRgb(90, 70, 50);
            AddButton(root, "btnOk", withCancel ? -130 : 0, () => { Close(); ok?.Invoke(); });
            if (withCancel) AddButton(root, "btnCancel", 130, () => { Close(); cancel?.Invoke(); });
        }
        Show(root);
    }

    private static void AddButton(Node parent, string name, float x, Action click)
    {
        var b = new Node(name, parent) { SizeDelta = new Vector2(200, 80), AnchoredPosition = new Vector2(x, -110) };
        b.AddComponent<Image>().color = Color.FromRgb(120, 190, 90);
        b.AddComponent<Button>().AddListener(click);
    }

    public static void ExitGame() => PuzzleTrio.Engine.Hosting.Application.Quit();

    // ---- game models ----
    public static void StartNewGame(int id, Node screen, int value) { }
    public static Action<GameList>? ReturnHandler(int id, Node screen) => null;
    public static void SetTapMergePause(bool paused) { }
    public static int DragMergePropId() => 0;
    public static void SetCatalogueType(Node? page, int value) { }
    public static void ShowSet() { }
}

// TEMPORARY: a rolling number label until the shared one is in.
public sealed class StandInCounter : Component
{
    private const int MAX_STEP = 30;
    private int startNumber, endNumber, step;
    public Text? text;

    public int StartNumber => startNumber;

    public void SetStartNumber(int number) { startNumber = endNumber = number; Show(); }

    public void setNum(int number)
    {
        endNumber = number;
        if (endNumber != startNumber) step = (int)MathF.Ceiling((endNumber - startNumber) / (float)MAX_STEP);
    }

    protected override void Update()
    {
        if (startNumber == endNumber) return;
        int next = startNumber + step;
        if ((step > 0 && next > endNumber) || (step < 0 && next < endNumber) || step == 0) next = endNumber;
        startNumber = next;
        Show();
    }

    private void Show()
    {
        if (text != null) text.text = GameList.FormatScore(startNumber);
    }
}
