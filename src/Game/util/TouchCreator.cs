namespace PuzzleTrio.Game.Util;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are canvas pixels from the bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 rawPosition;
    public Vector2 deltaPosition;
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
}

/// <summary>Builds a synthetic touch field by field.</summary>
public sealed class TouchCreator
{
    private Touch _touch;

    public float deltaTime { get => _touch.deltaTime; set => _touch.deltaTime = value; }
    public int tapCount { get => _touch.tapCount; set => _touch.tapCount = value; }
    public TouchPhase phase { get => _touch.phase; set => _touch.phase = value; }
    public Vector2 deltaPosition { get => _touch.deltaPosition; set => _touch.deltaPosition = value; }
    public int fingerId { get => _touch.fingerId; set => _touch.fingerId = value; }
    public Vector2 position { get => _touch.position; set => _touch.position = value; }
    public Vector2 rawPosition { get => _touch.rawPosition; set => _touch.rawPosition = value; }

    /// <summary>A copy: later changes to the creator do not reach it.</summary>
    public Touch Create() => _touch;
}
