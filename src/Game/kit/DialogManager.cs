using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Kit;


/// <summary>What a popup opened as not closable does on the back key (its own way out).</summary>
public interface IBackAction { void OnBack(); }

/// <summary>One open popup: the mask made for it, the popup itself, and whether back leaves it open.</summary>
public readonly record struct DialogData(Node parent, Node child, bool isIgnoreBack);

/// <summary>
/// The popup stack. Each popup gets its own dimming mask; the stack owns both and destroys them
/// when the popup's closing animation ends. A record leaves the stack the moment its closing
/// starts, so the back key already sees the next popup.
/// </summary>
public sealed class DialogManager : Component
{
    public const string MaskTemplate = "Prefabs/DialogMask";

    private static readonly RunSlot<DialogManager?> s_instanceSlot = new();
    public static DialogManager? Instance { get => s_instanceSlot.Value; private set => s_instanceSlot.Value = value; }
    public static DialogManager? GetInstance() => Instance;

    private readonly List<DialogData> m_childs = new();
    // Popups in their closing animation, until their mask is destroyed.
    private readonly List<DialogData> m_closing = new();
    // Where each open popup comes to rest, and those still sliding or scaling in.
    private readonly Dictionary<Node, Vector3> m_rest = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Node> m_opening = new(ReferenceEqualityComparer.Instance);
    private int m_backFrame = -1;

    /// <summary>Template path of the mask.</summary>
    public string m_prefab_mask { get; set; } = MaskTemplate;
    /// <summary>Where masks (and with them the popups) are created; this node unless set.</summary>
    public Node? m_parent { get; set; }

    /// <summary>The open popups, bottom first.</summary>
    public IReadOnlyList<DialogData> Open => m_childs;
    public Node? Top => m_childs.Count > 0 ? m_childs[^1].child : null;

    protected override void Awake()
    {
        Instance = this;
        m_parent ??= node;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Pops the popup in over a new mask, after an interstitial when one is due for its zone (unless withInterstitial is false).</summary>
    public void show(Node? obj, bool isIgnoreBack = false, Action? callback = null, bool withInterstitial = true)
    {
        if (!Usable(obj, "show")) return;
        var zone = obj!.Name;
        if (withInterstitial && Ads.WantsEnterInterstitial(zone))
        {
            // Keep the popup out of sight while the ad runs; it appears when the ad closes.
            obj.SetActive(false);
            Ads.ShowInterstitial(zone, true, _ => PopIn(obj, isIgnoreBack, callback));
            return;
        }
        PopIn(obj, isIgnoreBack, callback);
    }

    /// <summary>Slides the popup up from below over a mask that leaves offset pixels uncovered at the bottom. Never asks for an ad.</summary>
    public void show2(Node? obj, bool isIgnoreBack = false, Action? callback = null, float offset = 0)
    {
        if (!Usable(obj, "show2")) return;
        var mask = CreateMask();
        if (offset != 0)
        {
            mask.SizeDelta = new Vector2(0, -offset);
            mask.AnchoredPosition = new Vector2(0, offset / 2);
        }
        var rest = obj!.LocalPosition;
        obj.SetParent(mask, false);
        Grow(obj);
        obj.SetActive(true);
        obj.LocalPosition = new Vector3(0, -obj.Height, 0);
        Opened(new DialogData(mask, obj, isIgnoreBack), rest);
        obj.DoLocalMove(rest, Motion.PopTime(Style.SlideTime)).SetEase(Motion.Springy(Ease.OutBack)).SetUpdate(true)
            .OnComplete(() => Settled(obj, callback));
    }

    /// <summary>Closes the top popup with the shrink animation; nothing when none is open.</summary>
    public void Close() => CloseAt(m_childs.Count - 1, slide: false);

    /// <summary>Closes the top popup sliding down (for popups opened with show2).</summary>
    public void Close2() => CloseAt(m_childs.Count - 1, slide: true);

    /// <summary>Closes this popup wherever it sits on the stack; nothing when it is not open (or already closing).</summary>
    public void Close(Node popup, bool slide = false)
    {
        for (int i = m_childs.Count - 1; i >= 0; i--)
            if (m_childs[i].child == popup) { CloseAt(i, slide); return; }
    }

    public bool IsShow() => m_childs.Count > 0;

    /// <summary>The top popup's back flag; false when none is open.</summary>
    public bool isIgnoreBack() => m_childs.Count > 0 && m_childs[^1].isIgnoreBack;

    /// <summary>True while the popup is on the stack (opened and not closing).</summary>
    public bool Contains(Node popup)
    {
        foreach (var d in m_childs) if (d.child == popup) return true;
        return false;
    }

    private bool Usable(Node? obj, string op)
    {
        if (obj == null || obj.IsDestroyed) { Log.Warning($"DialogManager.{op} no popup to show"); return false; }
        if (Contains(obj)) { Log.Warning($"DialogManager.{op} {obj.Name} is already open"); return false; }
        return true;
    }

    private Node CreateMask()
    {
        var parent = m_parent ?? node;
        var mask = Templates.Load(m_prefab_mask, parent) ?? Ui.Mask(parent).node;
        mask.LocalPosition = Vector3.Zero;
        mask.SetAsLastSibling();
        return mask;
    }

    private void PopIn(Node obj, bool isIgnoreBack, Action? callback)
    {
        if (obj.IsDestroyed || IsDestroyed) return;
        var mask = CreateMask();
        obj.SetParent(mask, false);
        Grow(obj);
        obj.SetActive(true);
        obj.LocalScale = new Vector3(Style.PopInFrom, Style.PopInFrom, 1);
        Opened(new DialogData(mask, obj, isIgnoreBack), obj.LocalPosition);
        obj.DoScale(1f, Motion.PopTime(Style.PopInTime)).SetEase(Motion.Springy(Ease.OutBack)).SetUpdate(true)
            .OnComplete(() => Settled(obj, callback));
    }

    // A larger interface scale grows the dialog up to the screen; a popup that fills the screen grows its panel.
    private static void Grow(Node popup)
    {
        var target = popup;
        var r = popup.LocalRect;
        if (r.Width >= World.CanvasSize.X - 1 && r.Height >= World.CanvasSize.Y / 2 && popup.Find("panel") is { } panel) target = panel;
        // One that its template grows in a way of its own keeps that way; the others also grow taller.
        if (target.GetComponent<GrowWithInterface>() is { } own) { own.Apply(); return; }
        var grow = target.AddComponent<GrowWithInterface>();
        grow.taller = true;
        grow.Apply();
    }

    private void Opened(DialogData rec, Vector3 rest)
    {
        m_childs.Add(rec);
        m_rest[rec.child] = rest;
        m_opening.Add(rec.child);
        Focus.ShowIfUsingKeys();
        FadeMask(rec.parent, Looks.Current.Mask.A);
    }

    private void Settled(Node popup, Action? callback)
    {
        m_opening.Remove(popup);
        Utils.SafeCallback(callback);
    }

    /// <summary>
    /// The local position an open popup comes to rest at (at scale 1), wherever its slide or
    /// pop-in has got to; its current position when it is not open.
    /// </summary>
    public Vector3 RestPosition(Node popup) => m_rest.TryGetValue(popup, out var rest) ? rest : popup.LocalPosition;

    /// <summary>True while an open popup is still sliding or scaling in.</summary>
    public bool IsOpening(Node popup) => m_opening.Contains(popup);

    private void CloseAt(int index, bool slide)
    {
        if (index < 0 || index >= m_childs.Count) return;
        var rec = m_childs[index];
        m_childs.RemoveAt(index);
        var popup = rec.child;
        Forget(popup);
        // A pop-in still under way gives way to the close.
        Tweens.Kill(popup);
        Tweens.Kill(rec.parent);
        // Its buttons go dead at once: a second tap must not close the popup underneath.
        var group = popup.GetComponent<CanvasGroup>() ?? popup.AddComponent<CanvasGroup>();
        group.interactable = false;
        m_closing.Add(rec);
        FadeMask(rec.parent, 0);
        Tween t = slide
            ? popup.DoLocalMove(new Vector3(0, -popup.Height, 0), Motion.PopTime(Style.SlideTime)).SetEase(Ease.InBack)
            : popup.DoScale(Style.CloseTo, Motion.PopTime(Style.CloseTime)).SetEase(Ease.InBack);
        t.SetUpdate(true).OnComplete(() => Finish(rec));
    }

    private void Forget(Node popup)
    {
        m_rest.Remove(popup);
        m_opening.Remove(popup);
    }

    private void Finish(DialogData rec)
    {
        m_closing.Remove(rec);
        Tweens.Kill(rec.child);
        Tweens.Kill(rec.parent);
        Node.Destroy(rec.parent);
    }

    private static void FadeMask(Node mask, float to)
    {
        var img = mask.GetComponent<Image>();
        if (img == null) return;
        if (to > 0) img.alpha = 0;
        img.DoFade(to, Motion.PopTime(Style.MaskFadeTime)).SetUpdate(true);
    }

    /// <summary>Called by the back handling so one press is handled once per frame.</summary>
    internal void MarkBackHandled() => m_backFrame = Time.frameCount;
    internal bool BackHandledThisFrame => m_backFrame == Time.frameCount;

    /// <summary>Back pressed: the top popup's own way out, else it closes unless held open; with none open, runs the page's action.</summary>
    public static void AndroidBack(Action? action)
    {
        var dm = Instance;
        dm?.MarkBackHandled();
        // A video asked for is under way (about to show, or its close still to come): its flow
        // decides what happens next, so back must not walk out of that flow beside it.
        if (Ads.VideoUnderWay) return;
        if (dm != null && dm.IsShow())
        {
            // Back takes the popup's own way out (a pause resumes, a pass dialog leads on), so
            // nothing is left waiting on a button that was never pressed; a plain popup just closes.
            if (dm.Top?.GetComponent<IBackAction>() is { } own) own.OnBack();
            else if (!dm.isIgnoreBack()) dm.Close();
            return;
        }
        Utils.SafeCallback(action);
    }

    /// <summary>Called every frame by a page: back released while the page is active goes to <see cref="AndroidBack"/>.</summary>
    public static void BackListener(Node? activty, Action? action)
    {
        if (activty == null || !activty.ActiveInHierarchy || !Input.backPressed) return;
        if (Instance?.BackHandledThisFrame == true) return;
        AndroidBack(action);
    }

    public static void BackListener(Component? activty, Action? action) => BackListener(activty?.node, action);

    // Pages that listen for back call BackListener themselves; this catches the press on
    // screens that do not, so an open popup always answers the back key.
    protected override void LateUpdate()
    {
        if (Input.backPressed && !BackHandledThisFrame) AndroidBack(null);
        // A popup destroyed by someone else takes its mask with it, so nothing stays dimmed and blocked.
        for (int i = m_childs.Count - 1; i >= 0; i--)
            if (m_childs[i].child.IsDestroyed) { var r = m_childs[i]; m_childs.RemoveAt(i); Forget(r.child); Node.Destroy(r.parent); }
        for (int i = m_closing.Count - 1; i >= 0; i--)
            if (m_closing[i].child.IsDestroyed) Finish(m_closing[i]);
    }

    /// <summary>Popups still animating their close (tests and diagnostics).</summary>
    public int ClosingCount => m_closing.Count;
}
