using Node = PuzzleTrio.Engine.Node;
using System.Collections;
using System.Globalization;
using PuzzleTrio.Engine.Logging;
using Vornik.Config;

// TEMPORARY stand-ins for services that other parts of the game are still bringing in (popups,
// sound, toasts, texts, ads, analytics, delayed actions, the achievement and task stores, game
// models). The home screen reaches them only through this class so that switching to the real
// services is a change here and a search for "StandIn." — remove this file once they exist.
internal static class StandIn
{
    // ---- sound ----
    public static void Play(string name) { }

    // ---- texts ----
    public static string Text(string id)
    {
        if (Configs.TLanguages.TryGetValue(id, out var row) && row.L_EN.Length > 0) return row.L_EN;
        return "ERROR NO " + id;
    }

    /// <summary>A text element showing a text id plus a fixed suffix.</summary>
    public static void SetLangText(Text? t, string id, string suffix = "")
    {
        if (t == null) return;
        t.text = Text(id) + suffix;
    }

    // ---- delayed actions ----
    public static void DoSecondsAfter(Action act, float sec) => World.Routines.Start(After(act, sec), null);

    private static IEnumerator After(Action act, float sec)
    {
        yield return new WaitSeconds(sec);
        act();
    }

    // ---- toasts ----
    public static readonly List<string> Toasts = new();
    public static void Toast(string msg, bool isID)
    {
        var text = isID ? Text(msg) : msg;
        Toasts.Add(text);
        Log.Info("Toast " + text);
    }

    // ---- ads and analytics: no ad network yet ----
    public static bool IsPossibleToShowVideo() => false;
    public static void ShowVideo(string zone, Action<bool> onClose, int level) => onClose(false);
    public static void ShowInterstitial(string zone, bool isEnter, Action<bool> onClose) => onClose(false);
    public static void SkipInterstitial(float seconds) { }
    public static void Bonus(int amount, int source) => Log.Info($"Bonus {amount} from {source}");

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
            t.AddComponent<Text>().text = isID ? Text(text) : text;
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

    // ---- achievement and task stores ----
    public struct LocalData { public int type, value, key, status; }

    private static readonly Dictionary<int, LocalData> Achives = new();
    private static readonly Dictionary<int, LocalData> Tasks = new();

    public static void InitStores()
    {
        Achives.Clear(); Tasks.Clear();
        foreach (var row in Configs.TAchives.Values)
            if (!Achives.ContainsKey(row.Type))
                Achives[row.Type] = Load("LocalData_Achive_" + row.Type, new LocalData { type = row.Type, value = row.Type == 1 ? 1 : 0, key = row.ID, status = -1 });
        foreach (var row in Configs.TTasks.Values)
            if (!Tasks.ContainsKey(row.ID))
                Tasks[row.ID] = Load("LocalData_Task_" + row.ID, new LocalData { type = -1, value = 0, key = row.ID, status = -1 });
    }

    private static LocalData Load(string key, LocalData fresh)
    {
        var parts = Prefs.GetString(key, "nil").Split(',');
        if (parts.Length == 4 && int.TryParse(parts[0], out int a) && int.TryParse(parts[1], out int b)
            && int.TryParse(parts[2], out int c) && int.TryParse(parts[3], out int d) && a != 0)
            return new LocalData { type = a, value = b, key = c, status = d };
        Store(key, fresh);
        return fresh;
    }

    private static void Store(string key, LocalData r) =>
        Prefs.SetString(key, string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3}", r.type, r.value, r.key, r.status));

    public static LocalData AchiveGet(int type) => Achives.TryGetValue(type, out var r) ? r : default;
    public static LocalData TaskGet(int id) => Tasks.TryGetValue(id, out var r) ? r : default;

    public static bool AchiveFinish(int type)
    {
        if (!Achives.TryGetValue(type, out var r) || r.status != -2) return false;
        var step = Configs.TAchives[r.key.ToString(CultureInfo.InvariantCulture)];
        if (step.Next != 0 && Configs.TAchives.TryGetValue(step.Next.ToString(CultureInfo.InvariantCulture), out var next))
        {
            r.key = step.Next;
            r.status = r.value < next.Value ? -1 : -2;
        }
        else r.status = -3;
        Achives[type] = r;
        Store("LocalData_Achive_" + type, r);
        return true;
    }

    public static bool TaskFinish(int id)
    {
        if (!Tasks.TryGetValue(id, out var r) || r.status != -2) return false;
        r.status = -3;
        Tasks[id] = r;
        Store("LocalData_Task_" + id, r);
        return true;
    }

    public static void AchiveAdd(int type, int value, bool isMerge)
    {
        if (!Achives.TryGetValue(type, out var r)) return;
        r.value = isMerge ? r.value + value : value;
        if (r.status == -1 && Configs.TAchives.TryGetValue(r.key.ToString(CultureInfo.InvariantCulture), out var step) && r.value >= step.Value) r.status = -2;
        Achives[type] = r;
        Store("LocalData_Achive_" + type, r);
        GlobalEventHandle.EmitRefreshAchiveHandle(type);
    }

    public static void TaskAdd(int id, int value, bool isMerge)
    {
        if (!Tasks.TryGetValue(id, out var r)) return;
        r.value = isMerge ? r.value + value : value;
        if (r.status == -1 && Configs.TTasks.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var row) && r.value >= row.Value) r.status = -2;
        Tasks[id] = r;
        Store("LocalData_Task_" + id, r);
        GlobalEventHandle.EmitRefreshTaskHandle(id);
    }

    public static bool CheckAchiev()
    {
        for (int k = 1; k <= 7; k++) if (AchiveGet(k).status == -2) return true;
        return false;
    }

    public static bool CheckTask() => TaskGet(100101).status == -2 || TaskGet(100102).status == -2 || TaskGet(100103).status == -2;
}

// TEMPORARY: small routine-driven tweens until the engine's tween runner is in.
internal static class StandInTween
{
    public static float Linear(float t) => t;
    public static float OutSine(float t) => MathF.Sin(t * MathF.PI / 2);
    public static float OutBack(float t) { const float s = 1.70158f; t -= 1; return t * t * ((s + 1) * t + s) + 1; }
    public static float InBack(float t) { const float s = 1.70158f; return t * t * ((s + 1) * t - s); }

    private static readonly Dictionary<(Node, string), List<Routine>> Running = new();

    /// <summary>Runs apply(eased 0..1) over duration seconds after delay, then done. Channels let one node run independent tweens.</summary>
    public static Routine Run(Node target, float duration, float delay, Func<float, float> ease, Action<float> apply, Action? done = null, string channel = "")
    {
        var r = World.Routines.Start(Body(target, duration, delay, ease, apply, done), target);
        Track(target, channel, r);
        return r;
    }

    private static void Track(Node target, string channel, Routine r)
    {
        if (r.IsDone) return;
        if (!Running.TryGetValue((target, channel), out var list)) Running[(target, channel)] = list = new();
        list.RemoveAll(x => x.IsDone);
        list.Add(r);
    }

    private static IEnumerator Body(Node target, float duration, float delay, Func<float, float> ease, Action<float> apply, Action? done)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        float t = 0;
        while (t < duration)
        {
            if (target.IsDestroyed) yield break;
            apply(ease(t / duration));
            yield return null;
            t += Time.deltaTime;
        }
        if (target.IsDestroyed) yield break;
        apply(1f);
        done?.Invoke();
    }

    /// <summary>Repeats a body forever until killed.</summary>
    public static Routine Loop(Node target, Func<IEnumerator> body, string channel = "")
    {
        var r = World.Routines.Start(Forever(target, body), target);
        Track(target, channel, r);
        return r;
    }

    private static IEnumerator Forever(Node target, Func<IEnumerator> body)
    {
        while (!target.IsDestroyed) { yield return body(); yield return null; }
    }

    /// <summary>Steps one value over time inside a loop body.</summary>
    public static IEnumerator Step(Node target, float duration, Func<float, float> ease, Action<float> apply)
    {
        float t = 0;
        while (t < duration && !target.IsDestroyed)
        {
            apply(ease(t / duration));
            yield return null;
            t += Time.deltaTime;
        }
        if (!target.IsDestroyed) apply(1f);
    }

    public static void Kill(Node target, string channel = "")
    {
        if (!Running.Remove((target, channel), out var list)) return;
        foreach (var r in list) r.Stop();
    }

    public static void Clear() => Running.Clear();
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
