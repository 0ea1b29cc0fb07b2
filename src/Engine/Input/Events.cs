namespace PuzzleTrio.Engine;

/// <summary>One pointer's state as the handlers see it. Positions are screen pixels of the
/// 720 × 1280 canvas from the bottom-left, y up; world positions as <see cref="Node.Position"/>.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Node? pointerCurrentRaycast { get; internal set; }
    public Node? pointerPress { get; internal set; }
    public Node? pointerDrag { get; internal set; }
    public Node? pointerEnter { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>True while the primary button is held.</summary>
    public bool pressed { get; internal set; }
    public int clickCount { get; internal set; }
    /// <summary>A handler may set this to stop later handlers of the same event on the same node.</summary>
    public bool used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
