using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Engine;

/// <summary>
/// Sends pointer events to the topmost raycast target under the pointer, bubbling each event up
/// to the nearest node with a handler for it. Enter and exit follow the pointer also while it is
/// pressed elsewhere; the drag goes to the node where the press began.
/// </summary>
public static class EventSystem
{
    /// <summary>Canvas pixels the pointer must travel before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 8f;

    private static readonly PointerEventData Data = new();
    /// <summary>
    /// The hovered node and its ancestors, innermost first, as of the last UpdateHover; NewChain is
    /// a reused buffer for the chain being compared with it.
    /// </summary>
    private static readonly List<Node> HoverChain = new();
    private static readonly List<Node> NewChain = new();
    private static IPointerClickHandler? _clickHandler;
    private static IDragHandler? _dragHandler;

    public static PointerEventData Pointer => Data;
    /// <summary>When false no pointer events are sent (a modal host state); polling still works.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>
    /// The canvas centre is the world origin: on a 720 × 1280 canvas, screen (360, 640) gives (0,
    /// 0, 0).
    /// </summary>
    public static Vector3 ScreenToWorld(Vector2 screen) =>
        new((screen.X - World.CanvasSize.X / 2) / Node.PixelsPerUnit, (screen.Y - World.CanvasSize.Y / 2) / Node.PixelsPerUnit, 0);

    /// <summary>The topmost raycast target at a screen position, or null.</summary>
    public static Node? RaycastAt(Vector2 screen) => DrawList.Raycast(screen - World.CanvasSize / 2);

    /// <summary>
    /// Drops all hover and press state silently: no exit, up or end-drag call is sent.
    /// </summary>
    internal static void Reset()
    {
        HoverChain.Clear();
        _clickHandler = null; _dragHandler = null;
        Data.pointerPress = Data.pointerDrag = Data.pointerEnter = Data.pointerCurrentRaycast = null;
        Data.dragging = Data.pressed = Data.eligibleForClick = false;
    }

    internal static void PointerMove(Vector2 screen)
    {
        Data.delta = screen - Data.position;
        // Using the pointer puts the keyboard's focus ring away.
        if (Data.delta != Vector2.Zero) Focus.PointerUsed();
        Data.position = screen;
        Input.mousePosition = new Vector3(screen, 0);
        if (!Enabled) return;
        var hit = RaycastAt(screen);
        Data.pointerCurrentRaycast = hit;
        UpdateHover(hit);
        if (!Data.pressed || Data.pointerDrag == null) return;
        if (!Data.dragging && Vector2.Distance(screen, Data.pressPosition) >= DragThreshold)
        {
            Data.dragging = true;
            if (Data.pointerDrag != Data.pointerPress && Data.pointerPress != null)
            {
                // A drag that belongs to an outer object cancels the press of the inner one.
                Send<IPointerUpHandler>(Data.pointerPress, static (h, e) => h.OnPointerUp(e));
                Data.eligibleForClick = false;
                Data.pointerPress = null;
            }
            Send<IBeginDragHandler>(Data.pointerDrag, static (h, e) => h.OnBeginDrag(e));
        }
        if (Data.dragging && Data.pointerDrag != null && !Data.pointerDrag.IsDestroyed)
            _dragHandler?.OnDrag(Data);
    }

    internal static void PointerDown(Vector2 screen)
    {
        PointerMove(screen);
        Focus.PointerUsed();
        Input._button = true; Input._buttonDown = true;
        Data.pressed = true;
        Data.delta = Vector2.Zero;
        Data.pressPosition = screen;
        Data.dragging = false;
        Data.eligibleForClick = true;
        if (!Enabled) return;
        var hit = Data.pointerCurrentRaycast;
        Data.pointerPress = FindHandlerNode<IPointerDownHandler>(hit) ?? FindHandlerNode<IPointerClickHandler>(hit);
        _clickHandler = FindHandler<IPointerClickHandler>(hit);
        var dragNode = FindHandlerNode<IDragHandler>(hit);
        Data.pointerDrag = dragNode;
        _dragHandler = dragNode == null ? null : FindHandler<IDragHandler>(dragNode);
        if (Data.pointerPress != null) Send<IPointerDownHandler>(Data.pointerPress, static (h, e) => h.OnPointerDown(e));
    }

    internal static void PointerUp(Vector2 screen)
    {
        PointerMove(screen);
        Input._button = false; Input._buttonUp = true;
        Data.pressed = false;
        if (!Enabled) { Data.pointerPress = Data.pointerDrag = null; return; }
        var hit = Data.pointerCurrentRaycast;
        if (Data.pointerPress != null && !Data.pointerPress.IsDestroyed)
            Send<IPointerUpHandler>(Data.pointerPress, static (h, e) => h.OnPointerUp(e));
        var releaseClick = FindHandler<IPointerClickHandler>(hit);
        // Press and release must resolve to the same handler instance, so sliding between two
        // children of one button still clicks. Its enabled state is read here because the up
        // handler may have just switched it off.
        if (Data.eligibleForClick && _clickHandler != null && ReferenceEquals(releaseClick, _clickHandler) && _clickHandler is Component { isActiveAndEnabled: true })
        {
            Data.clickCount++;
            _clickHandler.OnPointerClick(Data);
        }
        // Runs after the click, so a click handler can still see dragging as true.
        if (Data.dragging && Data.pointerDrag != null && !Data.pointerDrag.IsDestroyed)
            Send<IEndDragHandler>(Data.pointerDrag, static (h, e) => h.OnEndDrag(e));
        Data.dragging = false;
        Data.eligibleForClick = false;
        Data.pointerPress = null;
        Data.pointerDrag = null;
        _clickHandler = null;
        _dragHandler = null;
    }

    private static void UpdateHover(Node? hit)
    {
        NewChain.Clear();
        // Ancestors count as hovered too: going from A to its sibling B under P exits A and enters
        // B, while P hears nothing.
        for (var n = hit; n != null; n = n.Parent) NewChain.Add(n);
        // Exit the nodes we left (innermost first), then enter the new ones (outermost first).
        for (int i = 0; i < HoverChain.Count; i++)
        {
            var n = HoverChain[i];
            if (!NewChain.Contains(n) && !n.IsDestroyed) SendOn<IPointerExitHandler>(n, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = NewChain.Count - 1; i >= 0; i--)
        {
            var n = NewChain[i];
            if (!HoverChain.Contains(n)) SendOn<IPointerEnterHandler>(n, static (h, e) => h.OnPointerEnter(e));
        }
        HoverChain.Clear();
        HoverChain.AddRange(NewChain);
        Data.pointerEnter = hit;
    }

    private static Node? FindHandlerNode<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            foreach (var c in n._components)
                if (c is T && c.isActiveAndEnabled) return n;
        return null;
    }

    private static T? FindHandler<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            foreach (var c in n._components)
                if (c is T t && c.isActiveAndEnabled) return t;
        return null;
    }

    /// <summary>Calls every handler of T on the nearest node (from <paramref name="from"/> up) that has one.</summary>
    private static void Send<T>(Node from, Action<T, PointerEventData> call) where T : class
    {
        var n = FindHandlerNode<T>(from);
        if (n != null) SendOn(n, call);
    }

    /// <summary>
    /// Clears used first, so a stop set on one node does not carry over to the next. An exception
    /// is reported against its component and the remaining handlers still run.
    /// </summary>
    private static void SendOn<T>(Node n, Action<T, PointerEventData> call) where T : class
    {
        Data.used = false;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T t && comps[i].isActiveAndEnabled)
            {
                try { call(t, Data); } catch (Exception ex) { World.Report(comps[i], typeof(T).Name, ex); }
                if (Data.used) break;
            }
        }
    }
}
