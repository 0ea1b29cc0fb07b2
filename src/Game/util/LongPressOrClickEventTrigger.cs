namespace PuzzleTrio.Game.Util;

/// <summary>
/// Turns the pointer events of one element into press, release, click, long press, enter, exit
/// and drag start. A long press fires once per press, after <see cref="durationThreshold"/>
/// seconds of engine time, and swallows the click that ends it.
/// </summary>
public sealed class LongPressOrClickEventTrigger : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float durationThreshold = 1f;

    public event Action? onLongPress;
    public event Action? onClick;
    public event Action? onClickUp;
    public event Action? onClickDown;
    public event Action? onBeginDrag;
    public event Action? onExit;
    public event Action? onEnter;

    public bool isPointerDown { get; private set; }
    public bool longPressTriggered { get; private set; }
    public float timePressStarted { get; private set; }

    protected override void Update()
    {
        if (!isPointerDown || longPressTriggered) return;
        if (Time.time - timePressStarted > durationThreshold)
        {
            longPressTriggered = true;
            onLongPress?.Invoke();
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        timePressStarted = Time.time;
        isPointerDown = true;
        longPressTriggered = false;
        onClickDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        isPointerDown = false;
        onClickUp?.Invoke();
    }

    public void OnPointerExit(PointerEventData e)
    {
        isPointerDown = false;
        onExit?.Invoke();
    }

    // Also raised while another element holds the press: that is how a sliding finger is followed.
    public void OnPointerEnter(PointerEventData e) => onEnter?.Invoke();

    public void OnPointerClick(PointerEventData e)
    {
        if (!longPressTriggered) onClick?.Invoke();
    }

    public void OnBeginDrag(PointerEventData e) => onBeginDrag?.Invoke();

    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e) { }
}
