namespace PuzzleTrio.Game.Util;

/// <summary>The current touches; the mouse is the one finger on the desktop.</summary>
public static class InputHelper
{
    /// <summary>Not used; kept for synthetic input.</summary>
    private static readonly RunSlot<TouchCreator?> s_lastFakeTouch = new();
    public static TouchCreator? lastFakeTouch { get => s_lastFakeTouch.Value; set => s_lastFakeTouch.Value = value; }

    /// <summary>A new list each call: one touch while the primary button is down or released this frame.</summary>
    public static List<Touch> GetTouches()
    {
        var list = new List<Touch>(1);
        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0);
        if (!Input.GetMouseButton(0) && !up) return list;
        var e = EventSystem.Pointer;
        var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        list.Add(new Touch
        {
            fingerId = 0,
            position = pos,
            rawPosition = pos,
            deltaPosition = e.delta,
            deltaTime = Time.deltaTime,
            tapCount = 1,
            phase = down ? TouchPhase.Began : up ? TouchPhase.Ended : e.delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
        });
        return list;
    }
}
