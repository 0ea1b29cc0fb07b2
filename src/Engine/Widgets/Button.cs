/*
 * Turns pointer and focus events into clicks and on/off changes. A button's press remembers the
 * resting scale, squashes the node, and restores it on release or disable; clicks run the
 * listeners separately from that. Toggle changes go through one setter, which updates the
 * checkmark, then the group, then the listeners. The group switches its other toggles off through
 * that same setter, so their listeners run before those of the toggle turned on.
 */
namespace PuzzleTrio.Engine;

/// <summary>A pressable control: click listeners, an interactable flag and a small press squash.</summary>
public sealed class Button : Component, IFocusable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IPointerEnterHandler
{
    private readonly List<Action> _listeners = new();
    private Vector3 _restScale;
    private bool _pressed;

    public bool interactable { get; set; } = true;
    /// <summary>Scale while held; 1 turns the effect off.</summary>
    public float pressScale { get; set; } = 0.94f;

    public void AddListener(Action a) => _listeners.Add(a);

    /// <summary>Clicks as if the player did (tests and keyboard shortcuts).</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        // Iterates over a copy, because a listener that adds another would otherwise break the
        // enumeration.
        foreach (var l in _listeners.ToArray()) l();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        _pressed = true;
        _restScale = node.LocalScale;
        node.LocalScale = _restScale * pressScale;
    }

    public void OnPointerUp(PointerEventData e) => Release();
    /// <summary>
    /// Leaves the press active, so coming back while still eligible for a click squashes the node
    /// again.
    /// </summary>
    public void OnPointerExit(PointerEventData e) { if (_pressed) node.LocalScale = _restScale; }
    public void OnPointerEnter(PointerEventData e) { if (_pressed && e.eligibleForClick) node.LocalScale = _restScale * pressScale; }

    private void Release()
    {
        // Without a press _restScale may still be zero, and writing it would collapse the node.
        if (!_pressed) return;
        _pressed = false;
        node.LocalScale = _restScale;
    }

    public void OnPointerClick(PointerEventData e) => Click();

    bool IFocusable.CanFocus => interactable;
    void IFocusable.Press() => Click();

    protected override void OnDisable() => Release();
}

/// <summary>An on/off control; its checkmark node shows while on.</summary>
public sealed class Toggle : Component, IFocusable, IPointerClickHandler
{
    private bool _isOn;
    private readonly List<Action<bool>> _listeners = new();

    public bool interactable { get; set; } = true;
    public Node? checkmark { get; set; }
    public ToggleGroup? group { get; set; }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        // An unchanged value only resyncs the checkmark; neither group nor listeners hear of it.
        if (_isOn == value) { checkmark?.SetActive(value); return; }
        _isOn = value;
        checkmark?.SetActive(value);
        World.Touch();
        // Runs even when notify is false, so other toggles switched off here still call their
        // listeners.
        if (value) group?.NotifyOn(this);
        if (notify) foreach (var l in _listeners.ToArray()) l(value);
    }

    public void AddListener(Action<bool> a) => _listeners.Add(a);

    bool IFocusable.CanFocus => interactable;
    void IFocusable.Press() => OnPointerClick(EventSystem.Pointer);

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable) return;
        // Blocks only clicks on the toggle that is on; code can still set isOn to false.
        if (group != null && _isOn && !group.allowSwitchOff) return;
        isOn = !_isOn;
    }

    protected override void Awake() => checkmark?.SetActive(_isOn);
}

/// <summary>At most one toggle of the group is on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();
    public bool allowSwitchOff { get; set; }
    /// <summary>
    /// Sets both directions: the list NotifyOn walks and the toggle's link back.
    /// </summary>
    public void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); t.group = this; }
    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles) if (t != on && t.isOn) t.isOn = false;
    }
}
