using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Kit;


/// <summary>
/// Short messages that need no answer (toasts, stacked above each other, each living 2.5 s) and
/// the banner that announces a finished achievement or daily task, one at a time.
/// </summary>
public sealed class ToastManager : Component
{
    public const float ToastLife = 2.5f;
    public const float FadeDelay = 0.5f;
    public const float BannerDrop = 190f;
    public const float BannerHold = 2f;
    /// <summary>More toasts than this at once push the oldest out early, so a burst stays readable.</summary>
    public const int MostOnScreen = 3;
    private const float TopBarBottom = 640 - 150; // canvas y (up from the centre) below the top bar
    private const float PopupGap = 16;
    // Apart enough that a stack reads as separate messages, not one dark block.
    private const float ToastGap = 20;
    private const float BottomMargin = 120; // clear of the banner strip
    private Node? m_laidOutOver;
    private bool m_laidOutOpening;
    private (Vector2 Min, Vector2 Max) m_laidOutBounds;
    private float m_laidOutScale = -1;
    private float m_laidOutControls;

    private static readonly RunSlot<ToastManager?> s_instanceSlot = new();
    private static ToastManager? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public string ToastPrefab = "Prefabs/Toast";
    public string TenesmusPrefab = "Prefabs/Tenesmus";
    public Node? m_parent;
    /// <summary>Toasts on screen, newest first.</summary>
    public readonly List<Toast> ToastList = new();
    /// <summary>Banner texts waiting; the first is on screen once <see cref="BannerShowing"/>.</summary>
    public readonly List<string> TenesmusList = new();
    /// <summary>True while banners must wait (a move is still animating); set by whoever wires the layer.</summary>
    public Func<bool>? HoldBanners;
    /// <summary>True while an achievement banner is on screen.</summary>
    public bool BannerShowing { get; private set; }

    /// <summary>Shown when the store starts keeping progress in memory because its file cannot be written.</summary>
    public const string TEXT_CANNOT_SAVE = "TXT_NO_70001";
    private int m_saveFailuresShown;

    public static ToastManager? GetInstance() => s_instance;

    // Once each time saving starts to fail, not on every failed write.
    protected override void Update()
    {
        // A banner waits for the move that earned it to finish animating.
        if (!BannerShowing && TenesmusList.Count > 0 && HoldBanners?.Invoke() != true) CreatTenesmus();
        int failures = Prefs.SaveFailures;
        if (failures == m_saveFailuresShown) return;
        m_saveFailuresShown = failures;
        Show(TEXT_CANNOT_SAVE, true);
    }

    protected override void Awake()
    {
        s_instance = this;
        m_parent ??= node;
    }

    protected override void OnDestroy()
    {
        if (s_instance != this) return;
        s_instance = null;
    }

    /// <summary>Shows a toast; with isID the message is a text id.</summary>
    public static void Show(string msg, bool isID = false)
    {
        var m = s_instance;
        if (m == null) { Debugger.LogWarning("ToastManager.Show no toast layer: " + msg); return; }
        m.CreatToast(isID ? Language.GetText(msg) : msg ?? "");
    }

    /// <summary>Queues a banner; it shows from the next frame on, once nothing holds it back.</summary>
    public static void ShowBanner(string text) => s_instance?.TenesmusList.Add(text);

    private void CreatToast(string str)
    {
        var n = Templates.Load(ToastPrefab, m_parent);
        var toast = n?.GetComponent<Toast>();
        if (toast == null) { if (n != null) Node.Destroy(n); return; }
        // The same message again replaces the one showing instead of stacking a copy.
        foreach (var same in ToastList.Where(t => t.text?.text == str).ToList()) same.Hurry();
        ToastList.Insert(0, toast);
        toast.InitToast(str, () => { ToastList.Remove(toast); Node.Destroy(toast.node); });
        for (int i = MostOnScreen; i < ToastList.Count; i++) ToastList[i].Hurry();
        ToastMove(Style.ToastMoveTime);
    }

    private void ToastMove(float time)
    {
        var dm = DialogManager.Instance;
        m_laidOutOver = dm?.Top;
        m_laidOutOpening = m_laidOutOver != null && dm!.IsOpening(m_laidOutOver);
        m_laidOutBounds = m_laidOutOver != null ? Bounds(m_laidOutOver) : default;
        m_laidOutScale = Text.InterfaceScale;
        m_laidOutControls = m_laidOutOver != null ? ControlsSignature(m_laidOutOver) : 0;
        var (baseY, slots, x) = StackBase();
        var popup = m_laidOutOver;
        var controls = popup != null && m_parent != null ? Controls(popup, dm!.RestPosition(popup)).ToList() : null;
        // At rest, also where its controls stand now (a grown corner button may stand off its rest place).
        var standing = popup != null && m_parent != null && !dm!.IsOpening(popup) ? Standing(popup).ToList() : null;
        var toasts = ToastList.ToList();
        // The places are worked out in canvas pixels from the layer's anchor, which a larger text size grows.
        float k = m_parent != null ? AnchorScale(m_parent) : 1;
        for (int i = 0; i < toasts.Count; i++)
        {
            var t = toasts[i];
            var (w, h) = Drawn(t);
            float y = baseY + (i + 1) * (h + ToastGap);
            // An older toast with no room left beside a popup gives way to the newer ones, and so does
            // one whose place would still cover a control; when the popup jumped to a new shape (time 0)
            // it goes at once, as it cannot slide off its buttons.
            if (i >= slots || (time <= 0 && t.Hurried) || Covers(controls, x, y, w, h) || Covers(standing, x, y, w, h)) { if (time <= 0) t.Drop(); else t.Hurry(); continue; }
            t.MoveTo(x / k, y / k, time);
        }
    }

    private static float AnchorScale(Node anchor) =>
        MathF.Max(1e-3f, (anchor.LocalToCanvasPoint(Vector2.UnitY) - anchor.LocalToCanvasPoint(Vector2.Zero)).Length());

    private bool Covers(List<(float MinX, float MinY, float MaxX, float MaxY)>? controls, float x, float y, float w, float h)
    {
        if (controls == null || m_parent == null) return false;
        var c = m_parent.LocalToCanvasPoint(Vector2.Zero) + new Vector2(x, y);
        return controls.Any(r => r.MinX < c.X + w / 2 && r.MaxX > c.X - w / 2 && r.MinY < c.Y + h / 2 && r.MaxY > c.Y - h / 2);
    }

    // A popup opened or closed under toasts already showing: they move clear of its buttons at
    // once, and once more when it has come to rest, in case its buttons moved while it came in.
    protected override void LateUpdate()
    {
        if (ToastList.Count == 0) return;
        var dm = DialogManager.Instance;
        var top = dm?.Top;
        // A new text size re-lays the popup in its own late step, which may come after this one.
        if (top != null && Text.InterfaceScale != m_laidOutScale)
            foreach (var grow in top.GetComponentsInChildren<GrowWithInterface>()) grow.Refresh();
        if (!ReferenceEquals(top, m_laidOutOver) || (m_laidOutOpening && top != null && !dm!.IsOpening(top)))
            ToastMove(Style.ToastMoveTime);
        // It jumped to its new shape, so the toasts jump with it rather than slide across its buttons.
        else if (top != null && !m_laidOutOpening && !dm!.IsOpening(top)
                 && (Moved(Bounds(top), m_laidOutBounds) || ControlsSignature(top) != m_laidOutControls))
            ToastMove(0);
    }

    // A popup at rest can still change shape (a larger text size re-lays it): toasts follow it.
    private static (Vector2 Min, Vector2 Max) Bounds(Node popup)
    {
        var r = popup.LocalRect;
        return (popup.LocalToCanvasPoint(new Vector2(r.X, r.Y)), popup.LocalToCanvasPoint(new Vector2(r.X + r.Width, r.Y + r.Height)));
    }

    // Where the popup's controls stand: a list scrolled under the toasts moves its buttons, not the popup.
    private float ControlsSignature(Node popup)
    {
        float sum = 0;
        foreach (var c in Controls(popup, DialogManager.Instance!.RestPosition(popup))) sum += c.MinX + 3 * c.MinY + 7 * c.MaxY;
        return MathF.Round(sum, 1);
    }

    private static bool Moved((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        Vector2.Distance(a.Min, b.Min) > 0.5f || Vector2.Distance(a.Max, b.Max) > 0.5f;

    // Slots rise from the layer's anchor; over an open popup they start above its top edge, or
    // below its bottom edge when the space above is too small, so a toast never sits on a button
    // the player must press next. A popup that leaves room on neither side keeps one toast at the
    // top of the screen, clear of its controls where it can. Also says how many slots fit.
    private (float BaseY, int Slots, float X) StackBase()
    {
        var dm = DialogManager.Instance;
        var popup = dm?.Top;
        if (dm == null || popup == null || m_parent == null || ToastList.Count == 0) return (0, MostOnScreen, 0);
        float h = Drawn(ToastList[0]).H;
        float step = h + ToastGap;
        var (low, high) = Extent(popup);
        // Where the popup comes to rest (scale 1, the end of its slide), so its pop-in or slide
        // from below does not leave the toasts where its buttons will be.
        var rest = dm.RestPosition(popup);
        // At rest the popup's own scale is the one the layout gave it (a larger text size grows it).
        float grown = popup.LayoutScale;
        Vector2 Canvas(float y) => popup.Parent?.LocalToCanvasPoint(new Vector2(rest.X, rest.Y + y * grown))
                                   ?? new Vector2(0, rest.Y + y * grown);
        float top = Canvas(high).Y, bottom = Canvas(low).Y;
        float anchor = m_parent.LocalToCanvasPoint(Vector2.Zero).Y;
        int above = (int)MathF.Floor((TopBarBottom - (top + PopupGap) + ToastGap) / step);
        if (above >= 1)
            return (top + PopupGap + h / 2 - anchor - step, Math.Min(above, MostOnScreen), 0);
        float lowest = -World.CanvasSize.Y / 2 + BottomMargin;
        int below = (int)MathF.Floor((bottom - PopupGap - lowest + ToastGap) / step);
        if (below >= 1)
        {
            // Under the popup, newest lowest as everywhere.
            int n = Math.Min(below, Math.Min(MostOnScreen, ToastList.Count));
            float lowestCentre = bottom - PopupGap - h / 2 - (n - 1) * step;
            return (lowestCentre - anchor - step, n, 0);
        }
        // No place covers none of its controls: the toasts give way rather than hide one.
        if (ClearBand(popup, rest, h) is not Vector2 place) return (0, 0, 0);
        return (place.Y - anchor - step, 1, place.X - m_parent.LocalToCanvasPoint(Vector2.Zero).X);
    }

    // For a popup that fills the screen: the highest place for one toast that covers none of its
    // controls, up to the screen's top edge (the top bar lies under the popup's mask then), moved
    // aside where a control stands at one end of it; none when every place covers one.
    private Vector2? ClearBand(Node popup, Vector3 rest, float h)
    {
        float w = Drawn(ToastList[0]).W;
        float centre = m_parent!.LocalToCanvasPoint(Vector2.Zero).X;
        float left = -World.CanvasSize.X / 2 + ScreenEdgeGap, right = World.CanvasSize.X / 2 - ScreenEdgeGap;
        var controls = Controls(popup, rest).ToList();
        float highest = World.CanvasSize.Y / 2 - ScreenEdgeGap - h / 2, lowest = -World.CanvasSize.Y / 2 + BottomMargin + h / 2;
        for (float y = highest; y >= lowest;)
        {
            var hit = controls.Where(c => c.MinY < y + h / 2 + ControlGap && c.MaxY > y - h / 2 - ControlGap).OrderBy(c => c.MinX).ToList();
            // The gaps between the controls in this band, and where in each a toast would sit nearest the middle.
            float? best = null;
            float from = left;
            foreach (var gap in hit.Select(c => (c.MinX - ControlGap, c.MaxX + ControlGap)).Append((right, right)))
            {
                if (gap.Item1 - from >= w)
                {
                    float x = Math.Clamp(centre, from + w / 2, gap.Item1 - w / 2);
                    if (best == null || Math.Abs(x - centre) < Math.Abs(best.Value - centre)) best = x;
                }
                from = Math.Max(from, gap.Item2);
            }
            if (best is float bx) return new Vector2(bx, y);
            // At least a pixel lower each time, however thin the toast.
            y = MathF.Min(y - 1, hit.Min(c => c.MinY) - ControlGap - h / 2);
        }
        return null;
    }

    private const float ScreenEdgeGap = 6;
    private const float ControlGap = 8;

    // The canvas rectangles of the popup's visible controls where it comes to rest.
    private static IEnumerable<(float MinX, float MinY, float MaxX, float MaxY)> Controls(Node popup, Vector3 rest)
    {
        float grown = popup.LayoutScale;
        Vector2 AtRest(Vector2 local) => popup.Parent?.LocalToCanvasPoint(new Vector2(rest.X + local.X * grown, rest.Y + local.Y * grown))
                                         ?? new Vector2(rest.X + local.X * grown, rest.Y + local.Y * grown);
        foreach (var c in popup.GetComponentsInChildren<IFocusable>())
        {
            if (c is not Component { node: var n } || !n.ActiveInHierarchy || Clipped(n)) continue;
            var r = n.LocalRect;
            var a = AtRest(popup.CanvasToLocal(n.LocalToCanvasPoint(new Vector2(r.X, r.Y))));
            var b = AtRest(popup.CanvasToLocal(n.LocalToCanvasPoint(new Vector2(r.X + r.Width, r.Y + r.Height))));
            yield return (Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
        }
    }

    // A toast's size on the canvas: a larger text size grows it (its pop-in's own scale aside).
    // Its layer's scale and its own layout scale, not a pop-in's or a fade's passing scale.
    private (float W, float H) Drawn(Toast t)
    {
        var n = t.image?.node ?? t.node;
        float k = (m_parent != null ? AnchorScale(m_parent) : 1) * n.LayoutScale;
        return (n.Width * k, n.Height * k);
    }

    // The canvas rectangles of the popup's visible controls where they are this frame.
    private static IEnumerable<(float MinX, float MinY, float MaxX, float MaxY)> Standing(Node popup)
    {
        foreach (var c in popup.GetComponentsInChildren<IFocusable>())
        {
            if (c is not Component { node: var n } || !n.ActiveInHierarchy || Clipped(n)) continue;
            var r = n.LocalRect;
            var a = n.LocalToCanvasPoint(new Vector2(r.X, r.Y));
            var b = n.LocalToCanvasPoint(new Vector2(r.X + r.Width, r.Y + r.Height));
            yield return (Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
        }
    }

    // Scrolled out of a list's view.
    private static bool Clipped(Node n)
    {
        var c = n.LocalToCanvasPoint(n.LocalRect.Center);
        for (var p = n.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<RectMask>() == null) continue;
            var r = p.LocalRect;
            Vector2 a = p.LocalToCanvasPoint(new Vector2(r.X, r.Y)), b = p.LocalToCanvasPoint(new Vector2(r.X + r.Width, r.Y + r.Height));
            if (c.X < Math.Min(a.X, b.X) || c.X > Math.Max(a.X, b.X) || c.Y < Math.Min(a.Y, b.Y) || c.Y > Math.Max(a.Y, b.Y)) return true;
        }
        return false;
    }

    // Bottom and top of the popup in its own units, with buttons that stand out of it (a close button on its corner).
    private static (float Low, float High) Extent(Node popup)
    {
        var r = popup.LocalRect;
        float low = r.Y, high = r.Y + r.Height;
        foreach (var b in popup.GetComponentsInChildren<Button>())
        {
            if (!b.node.ActiveInHierarchy) continue;
            var br = b.node.LocalRect;
            foreach (var y in new[] { br.Y, br.Y + br.Height })
            {
                float local = popup.CanvasToLocal(b.node.LocalToCanvasPoint(new Vector2(br.X, y))).Y;
                low = Math.Min(low, local);
                high = Math.Max(high, local);
            }
        }
        return (low, high);
    }

    private void CreatTenesmus()
    {
        if (TenesmusList.Count == 0) return;
        SoundHelper.Play("addstar");
        var n = Templates.Load(TenesmusPrefab, m_parent);
        var banner = n?.GetComponent<Tenesmus>();
        if (banner == null)
        {
            if (n != null) Node.Destroy(n);
            TenesmusList.Clear();
            return;
        }
        BannerShowing = true;
        if (banner.text != null) banner.text.text = TenesmusList[0];
        banner.pos = n!.LocalPosition;
        var pos = banner.pos;
        n.DoLocalMove(new Vector3(0, pos.Y - BannerDrop, pos.Z), 0.2f).SetEase(Ease.Linear).SetUpdate(true);
        Tweens.Sequence().AppendInterval(BannerHold)
            .Append(n.DoLocalMove(new Vector3(0, pos.Y, pos.Z), 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                Node.Destroy(n);
                if (TenesmusList.Count > 0) TenesmusList.RemoveAt(0);
                BannerShowing = false;
            })
            .SetUpdate(true).SetTarget(n);
    }
}

/// <summary>One toast: a text on a background.</summary>
public sealed class Toast : Component
{
    public Image? image;
    public Text? text;
    private Tween? m_move;
    private bool m_hurried;

    private Action _done = () => { };

    public void InitToast(string str, Action done)
    {
        _done = done;
        if (text != null) text.text = str;
        if (image == null) { Tweens.DelayedCall(ToastManager.ToastLife, done).SetUpdate(true).SetTarget(node); return; }
        // Eased in, so the message stays readable for most of its life and then melts away.
        text?.DoFade(0, ToastManager.ToastLife - ToastManager.FadeDelay).SetDelay(ToastManager.FadeDelay).SetEase(Ease.InQuad).SetUpdate(true);
        image.DoFade(0, ToastManager.ToastLife - ToastManager.FadeDelay).SetDelay(ToastManager.FadeDelay).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(done);
    }

    /// <summary>Fades out at once: a newer burst needs the room. Once: a burst that goes on must not keep restarting the fade and so keep the toast.</summary>
    internal void Hurry()
    {
        if (image == null || m_hurried) return;
        m_hurried = true;
        Tweens.Kill(image.node);
        if (text != null) Tweens.Kill(text.node);
        text?.DoFade(0, 0.15f).SetUpdate(true);
        image.DoFade(0, 0.15f).SetUpdate(true).OnComplete(_done);
    }

    /// <summary>Fading out early: it has given way and is leaving.</summary>
    public bool Hurried => m_hurried;

    /// <summary>On its way to a new place (it slides clear of a popup that opened or came to rest).</summary>
    public bool Moving => m_move is { IsActive: true };

    /// <summary>Gone this frame.</summary>
    internal void Drop()
    {
        if (IsDestroyed) return;
        Tweens.Kill(node);
        if (image != null) Tweens.Kill(image.node);
        if (text != null) Tweens.Kill(text.node);
        node.SetActive(false);
        var done = _done;
        _done = () => { };
        done();
    }

    internal void MoveTo(float x, float y, float time)
    {
        if (m_hurried) return;
        m_move?.Kill();
        var to = new Vector3(x, y, node.LocalPosition.Z);
        // A jump lands this frame, not at the tweens' next step.
        if (time <= 0) { m_move = null; node.LocalPosition = to; return; }
        m_move = node.DoLocalMove(to, time).SetEase(Ease.OutQuad).SetUpdate(true);
    }
}

/// <summary>The achievement and task banner.</summary>
public sealed class Tenesmus : Component
{
    public Text? text;
    /// <summary>Where it rests (above the visible area), taken when it is created.</summary>
    public Vector3 pos;
}
