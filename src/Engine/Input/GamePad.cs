using PuzzleTrio.Engine.Hosting;

namespace PuzzleTrio.Engine;

/// <summary>A gamepad's buttons as the game knows them, whatever the pad and its driver call them.</summary>
public enum PadButton { Up, Down, Left, Right, A, B, LeftShoulder, RightShoulder }

/// <summary>
/// What a gamepad means to the game: each button is one of the named keys, so screens answer a pad
/// exactly as they answer the keyboard. <see cref="PadRepeat"/> turns held directions into presses.
/// </summary>
public static class GamePad
{
    public static string KeyFor(PadButton b) => b switch
    {
        PadButton.Up => Keys.Up,
        PadButton.Down => Keys.Down,
        PadButton.Left => Keys.Left,
        PadButton.Right => Keys.Right,
        PadButton.A => Keys.Enter,
        PadButton.B => Keys.Back,
        PadButton.LeftShoulder => Keys.Prev,
        _ => Keys.Next,
    };

    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>The direction a stick leans towards (x right, y down), or null near the centre.</summary>
    public static PadButton? StickDirection(float x, float y)
    {
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold) return null;
        if (MathF.Abs(x) >= MathF.Abs(y)) return x > 0 ? PadButton.Right : PadButton.Left;
        return y > 0 ? PadButton.Down : PadButton.Up;
    }
}

/// <summary>
/// A held direction repeats as a held arrow key does: one press at once, another after a pause, then
/// steadily while it stays held. Fed once a frame with what is held.
/// </summary>
public sealed class PadRepeat
{
    public const float FirstDelay = 0.35f, Interval = 0.09f;

    private PadButton? _held;
    private float _until;

    /// <summary>The direction to press this frame, or null.</summary>
    public PadButton? Update(PadButton? held, float dt)
    {
        if (held != _held)
        {
            _held = held;
            _until = FirstDelay;
            return held;
        }
        if (held == null) return null;
        _until -= dt;
        if (_until > 0) return null;
        _until += Interval;
        return held;
    }
}

/// <summary>
/// Turns one frame of a gamepad's state into key events for the host: the held direction (d-pad or
/// stick) as repeating arrow taps, the other buttons as presses and releases of their keys. The
/// desktop fills it from the real pad; the headless host from a test.
/// </summary>
public sealed class PadInput
{
    private readonly PadRepeat _repeat = new();

    public void Frame(PadButton? heldDirection, IEnumerable<PadButton> pressed, IEnumerable<PadButton> released, float dt, Action<InputEvent> send)
    {
        if (heldDirection is not (PadButton.Up or PadButton.Down or PadButton.Left or PadButton.Right)) heldDirection = null;
        if (_repeat.Update(heldDirection, dt) is { } dir)
        {
            var key = GamePad.KeyFor(dir);
            send(new InputEvent(InputEventKind.Key, default, key));
            send(new InputEvent(InputEventKind.KeyUp, default, key));
        }
        foreach (var b in pressed)
            if (!IsDirection(b)) send(new InputEvent(InputEventKind.Key, default, GamePad.KeyFor(b)));
        foreach (var b in released)
            if (!IsDirection(b)) send(new InputEvent(InputEventKind.KeyUp, default, GamePad.KeyFor(b)));
    }

    private static bool IsDirection(PadButton b) => b is PadButton.Up or PadButton.Down or PadButton.Left or PadButton.Right;
}
