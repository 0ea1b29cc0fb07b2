using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Engine;

/// <summary>A control the keyboard can reach: the focus ring lands on it and Enter presses it.</summary>
public interface IFocusable
{
    /// <summary>False while the control is disabled (it is skipped).</summary>
    bool CanFocus { get; }
    /// <summary>What a tap on it does.</summary>
    void Press();
    /// <summary>A key the focused control answers itself (a slider's arrows); true when taken.</summary>
    bool TakeKey(string key) => false;
}

/// <summary>
/// The keyboard's focus: a ring over one live control, moved with the arrows (to the nearest control
/// that way) and Tab / Shift+Tab (reading order), pressed with Enter or Space. A control is live when
/// a tap on its centre would reach it, by the same hit test the pointer uses, so a control behind a
/// popup's mask, under a non-interactable group or off the canvas is never focused. The ring shows
/// from the first navigation key and hides when the pointer is used. Screens that answer keys
/// themselves (a board's cursor) take them with <see cref="Input.UseKey"/> before the ring sees them.
/// </summary>
public static class Focus
{
    public const string RingName = "FocusRing";
    /// <summary>Above every popup and overlay.</summary>
    public const int RingOrder = 32000;
    public const float RingGap = 6f, RingWidth = 8f, RingLine = 2f;
    public static readonly Color RingColor = Color.FromHex("#FFC61A");
    public static readonly Color RingEdge = Color.FromHex("#3A2A10");

    private static Component? _current;
    private static readonly List<Component> Remembered = new();
    private static readonly List<Component> Scan = new();
    private static Node? _ring;
    private static int _checkedVersion = -1;
    private static int _scannedVersion = -1;

    /// <summary>The focused control (a <see cref="IFocusable"/> component), or null.</summary>
    public static Component? Current => _current != null && !_current.IsDestroyed ? _current : null;
    internal static Node? CurrentNode => Current?.node;
    /// <summary>True while the ring shows: the keyboard is in use and a live control is focused.</summary>
    public static bool Visible => Active && Current != null;
    /// <summary>The keyboard is in use (from its first navigation key until the pointer is used).</summary>
    public static bool Active { get; private set; }
    /// <summary>The ring's node while it exists (tests read its place).</summary>
    public static Node? Ring => _ring != null && !_ring.IsDestroyed ? _ring : null;

    /// <summary>Where the ring is drawn: canvas pixels from the top-left, y down.</summary>
    public static Rect RingRect { get; private set; }

    internal static void Reset()
    {
        _current = null;
        Remembered.Clear();
        Scan.Clear();
        _ring = null;
        Active = UsingKeys = false;
        _checkedVersion = _scannedVersion = -1;
        RingRect = default;
    }

    /// <summary>True from a key press until the pointer is used: boards show their key cursor.</summary>
    public static bool UsingKeys { get; private set; }

    /// <summary>Puts the ring away until the next navigation key (a board took the arrows).</summary>
    public static void Hide()
    {
        if (!Active) return;
        Active = false;
        ShowRing(false);
    }

    internal static void KeyPressed() => UsingKeys = true;

    /// <summary>Brings the ring out while the keys are in use (a popup opened: its buttons are what there is to press).</summary>
    public static void ShowIfUsingKeys()
    {
        if (!UsingKeys || Active) return;
        Active = true;
        _checkedVersion = -1;
        _current = null;
    }

    /// <summary>The pointer was used: the ring and the boards' key cursors go.</summary>
    internal static void PointerUsed()
    {
        UsingKeys = false;
        Hide();
    }

    /// <summary>True when a tap on the control's centre would reach it and it is enabled.</summary>
    public static bool IsLive(Component c)
    {
        DrawList.Build(force: true);
        return LiveBuilt(c);
    }

    /// <summary>The live controls in reading order (top to bottom, then left to right).</summary>
    internal static List<Component> LiveControls()
    {
        var list = new List<Component>();
        CollectLive(list);
        return list;
    }

    private static void CollectLive(List<Component> into)
    {
        into.Clear();
        DrawList.Build(force: true);
        foreach (var n in World.AllNodes())
        {
            if (!n.ActiveInHierarchy) continue;
            var comps = n._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IFocusable && LiveBuilt(comps[i])) { into.Add(comps[i]); break; }
        }
        into.Sort(ReadingOrder);
    }

    private static bool LiveBuilt(Component c)
    {
        if (c.IsDestroyed || !c.isActiveAndEnabled || !c.node.ActiveInHierarchy || c is not IFocusable { CanFocus: true }) return false;
        var centre = CentreOf(c.node);
        bool onCanvas = MathF.Abs(centre.X) <= World.CanvasSize.X / 2 && MathF.Abs(centre.Y) <= World.CanvasSize.Y / 2;
        if (onCanvas && TakesPress(DrawList.RaycastBuilt(centre)) == c.node) return true;
        // Scrolled out of its list's view (even past the canvas's edge): live while the list is, and
        // scrolled in when focused.
        return ScrollOf(c.node) is { } scroll && IsUnder(DrawList.RaycastBuilt(CentreOf(scroll.node)), scroll.node);
    }

    // The pointer goes to the nearest node up from the hit that takes presses.
    private static Node? TakesPress(Node? hit)
    {
        for (var n = hit; n != null; n = n.Parent)
            foreach (var k in n._components)
                if (k.isActiveAndEnabled && (k is IPointerClickHandler || k is IPointerDownHandler)) return n;
        return null;
    }

    private static bool IsUnder(Node? n, Node ancestor)
    {
        for (; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    private static DragScroll? ScrollOf(Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.GetComponent<DragScroll>() is { isActiveAndEnabled: true, content: { } content } scroll && IsUnder(n, content)) return scroll;
        return null;
    }

    // Scrolls the control's list so that the whole control shows (a little margin where there is room).
    private static void Reveal(Node n)
    {
        if (ScrollOf(n) is not { } scroll) return;
        var view = CanvasBounds(scroll.node);
        var b = CanvasBounds(n);
        float perUnit = MathF.Max(1e-3f, MathF.Abs(scroll.node.LossyScale.Y));
        const float margin = 12f;
        if (b.Y < view.Y) scroll.Offset += (view.Y - b.Y + margin) / perUnit;
        else if (b.YMax > view.YMax) scroll.Offset -= (b.YMax - view.YMax + margin) / perUnit;
    }

    // Canvas pixels from the centre, y up.
    private static Vector2 CentreOf(Node n) => n.LocalToCanvasPoint(n.LocalRect.Center);

    private static Rect CanvasBounds(Node n)
    {
        var r = n.LocalRect;
        var a = n.LocalToCanvasPoint(r.Min);
        var b = n.LocalToCanvasPoint(r.Max);
        var c = n.LocalToCanvasPoint(new Vector2(r.X, r.YMax));
        var d = n.LocalToCanvasPoint(new Vector2(r.XMax, r.Y));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    private static int ReadingOrder(Component a, Component b)
    {
        var (ra, ta) = OrderBox(a.node);
        var (rb, tb) = OrderBox(b.node);
        // One row when their middles are closer than half the lower one's height.
        float tol = MathF.Min(ra.Height, rb.Height) / 2;
        float ya = ra.Center.Y, yb = rb.Center.Y;
        if (MathF.Abs(ya - yb) > tol) return yb.CompareTo(ya);
        int across = ra.Center.X.CompareTo(rb.Center.X);
        return across != 0 ? across : tb.CompareTo(ta);
    }

    // Where a control stands in reading order: one scrolled out of its list counts at the list's
    // nearer edge, so the list's rows come one after another before what lies below the list.
    // Also gives its true height on the canvas, which orders the rows held at one edge.
    private static (Rect Box, float TrueY) OrderBox(Node n)
    {
        var r = CanvasBounds(n);
        float y = r.Center.Y;
        if (ScrollOf(n) is { } scroll)
        {
            var view = CanvasBounds(scroll.node);
            float held = Math.Clamp(y, view.Y, view.YMax);
            if (held != y) r = new Rect(r.X, held - r.Height / 2, r.Width, r.Height);
        }
        return (r, y);
    }

    /// <summary>One frame of keys, after the screens had theirs; the host calls this before drawing.</summary>
    internal static void Step()
    {
        // A pad has no Tab: its shoulders step through the controls where the screen does not use them.
        bool tab = Input.ConsumeKey(Keys.Tab) | Input.ConsumeKey(Keys.Next);
        bool backTab = Input.ConsumeKey(Keys.BackTab) | Input.ConsumeKey(Keys.Prev);
        string? arrow = null;
        foreach (var k in Keys.Arrows) if (Input.GetKeyDown(k)) { arrow = k; break; }
        bool press = Input.GetKeyDown(Keys.Enter) || Input.GetKeyDown(Keys.Space);
        bool navigated = tab || backTab || arrow != null || press;
        if (!navigated) { Follow(); return; }

        if (!Active)
        {
            // The first key only shows the ring, on what had the focus when that is still there.
            Active = true;
            if (Current == null || !IsLive(Current)) Choose();
            if (arrow != null) Input.ConsumeKey(arrow);
            if (press) { Input.ConsumeKey(Keys.Enter); Input.ConsumeKey(Keys.Space); }
            Place();
            return;
        }

        KeepLive();
        var cur = Current;
        if (cur != null && cur is IFocusable f && arrow != null && f.TakeKey(arrow)) { Input.ConsumeKey(arrow); arrow = null; }
        if (tab || backTab) MoveInOrder(backTab ? -1 : 1);
        else if (arrow != null) { MoveToward(arrow); Input.ConsumeKey(arrow); }
        if (press && Current is IFocusable target)
        {
            Input.ConsumeKey(Keys.Enter);
            Input.ConsumeKey(Keys.Space);
            target.Press();
            _checkedVersion = -1;
        }
        Place();
    }

    // The focused control went behind a popup or away: the focus moves to what is live now, and
    // comes back when the popup closes.
    private static void KeepLive()
    {
        if (_checkedVersion == World.Version && (Current == null || !Current.IsDestroyed)) return;
        _checkedVersion = World.Version;
        var cur = Current;
        if (cur != null && IsLive(cur)) return;
        if (cur != null && !cur.IsDestroyed && !Remembered.Contains(cur)) Remembered.Add(cur);
        _current = null;
        Choose();
    }

    private static void Choose()
    {
        for (int i = Remembered.Count - 1; i >= 0; i--)
        {
            var r = Remembered[i];
            if (r.IsDestroyed) { Remembered.RemoveAt(i); continue; }
            if (IsLive(r)) { Remembered.RemoveAt(i); _current = r; return; }
        }
        if (_scannedVersion == World.Version && Scan.Count == 0) return;
        _scannedVersion = World.Version;
        CollectLive(Scan);
        _current = Scan.Count > 0 ? Scan[0] : null;
    }

    private static void MoveInOrder(int by)
    {
        CollectLive(Scan);
        if (Scan.Count == 0) { _current = null; return; }
        int at = Current == null ? -1 : Scan.IndexOf(Current);
        if (at < 0) { _current = by > 0 ? Scan[0] : Scan[^1]; return; }
        _current = Scan[(at + by + Scan.Count) % Scan.Count];
    }

    // The nearest live control that way; a sideways gap counts double, so a straight move wins.
    private static void MoveToward(string arrow)
    {
        CollectLive(Scan);
        if (Scan.Count == 0) { _current = null; return; }
        if (Current == null || !Scan.Contains(Current)) { _current = Scan[0]; return; }
        var (dx, dy) = Keys.Step(arrow);
        var dir = new Vector2(dx, -dy);
        var from = CanvasBounds(Current.node);
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in Scan)
        {
            if (c == Current) continue;
            var r = CanvasBounds(c.node);
            var delta = r.Center - from.Center;
            float along = Vector2.Dot(delta, dir);
            // Past the current one's edge that way (or at least its middle, for overlapping ones).
            float edge = dx != 0 ? (from.Width + r.Width) / 4 : (from.Height + r.Height) / 4;
            if (along < MathF.Min(edge, 8f)) continue;
            // Across is the gap between the two side by side (none when they overlap that way).
            float across = dx != 0 ? Gap(from.Y, from.YMax, r.Y, r.YMax) : Gap(from.X, from.XMax, r.X, r.XMax);
            // One in line with this one (a row for left and right, a column for up and down) comes first.
            float score = along + 2 * across + (across > 0 ? OutOfLine : 0);
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) _current = best;
    }

    private const float OutOfLine = 200f;

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0, MathF.Max(b0 - a1, a0 - b1));

    // ---- the ring ----

    private static void Place()
    {
        var cur = Current;
        if (!Active || cur == null) { ShowRing(false); return; }
        var ring = EnsureRing();
        Reveal(cur.node);
        var b = CanvasBounds(cur.node);
        float half = RingGap + RingWidth + 3 * RingLine;
        var min = Vector2.Max(b.Min - new Vector2(half), -World.CanvasSize / 2 + new Vector2(1));
        var max = Vector2.Min(b.Max + new Vector2(half), World.CanvasSize / 2 - new Vector2(1));
        var size = Vector2.Max(max - min, new Vector2(2 * RingWidth + 2));
        var centre = (min + max) / 2;
        if (ring.AnchoredPosition != centre) ring.AnchoredPosition = centre;
        if (ring.SizeDelta != size) ring.SizeDelta = size;
        if (!ring.ActiveSelf) ring.SetActive(true);
        RingRect = new Rect(min.X + World.CanvasSize.X / 2, World.CanvasSize.Y / 2 - max.Y, size.X, size.Y);
    }

    private static void ShowRing(bool on)
    {
        var ring = Ring;
        if (ring != null && ring.ActiveSelf != on) ring.SetActive(on);
        if (!on) RingRect = default;
    }

    // Follows the focused control while it moves (a popup's pop-in) and while what is live changes.
    private static void Follow()
    {
        if (!Active) return;
        KeepLive();
        Place();
    }

    private static Node EnsureRing()
    {
        if (Ring is { } r) return r;
        var ring = MakeRing(null, RingName);
        ring.AddComponent<SortingOverride>().sortingOrder = RingOrder;
        _ring = ring;
        return ring;
    }

    /// <summary>
    /// A ring in the focus look, its band inside the node's rectangle (size and place it as wanted);
    /// the boards' key cursors wear it too. It takes no taps.
    /// </summary>
    public static Node MakeRing(Node? parent, string name)
    {
        var ring = new Node(name, parent);
        ring.AnchorMin = ring.AnchorMax = ring.Pivot = new Vector2(0.5f, 0.5f);
        // A dark edge inside and out keeps the bright band visible on light and dark screens alike.
        Band(ring, "edge", RingEdge, RingWidth + 2 * RingLine, RingLine);
        Band(ring, "band", RingColor, RingWidth, 2 * RingLine);
        return ring;
    }

    // Four sides of a frame inset by `inset` (negative: outset) and `width` thick.
    private static void Band(Node ring, string name, Color color, float width, float inset)
    {
        var group = new Node(name, ring);
        group.AnchorMin = Vector2.Zero; group.AnchorMax = Vector2.One; group.Pivot = new Vector2(0.5f, 0.5f);
        group.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        Side(group, "top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, width), new Vector2(0.5f, 1), color);
        Side(group, "bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, width), new Vector2(0.5f, 0), color);
        Side(group, "left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(width, 0), new Vector2(0, 0.5f), color);
        Side(group, "right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(width, 0), new Vector2(1, 0.5f), color);
    }

    private static void Side(Node parent, string name, Vector2 min, Vector2 max, Vector2 size, Vector2 pivot, Color color)
    {
        var n = new Node(name, parent);
        n.AnchorMin = min; n.AnchorMax = max; n.Pivot = pivot;
        n.SizeDelta = size;
        n.AnchoredPosition = Vector2.Zero;
        var img = n.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
    }
}
