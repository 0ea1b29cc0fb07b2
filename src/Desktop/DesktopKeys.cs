/*
 * Polls Raylib once per call to Read and turns what it finds into InputEvents for the game host.
 * Read stores the host, recorder and frame number in fields, checks the keyboard tables, then lets
 * ReadPad gather the pad's state for PadInput. Keyboard events and the delegate given to PadInput
 * both lead to Send, which queues, logs and records. Since Raylib's pressed and released states
 * last one frame, Read needs calling once in each.
 */
using System.Numerics;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using Raylib_cs;

namespace PuzzleTrio.Desktop;

/// <summary>
/// The keyboard and the first gamepad as the engine's named keys. Arrows, Tab and the number keys
/// repeat while held (at the system's rate); Enter and Space are held and let go, since a board may
/// answer a hold; a pad's directions repeat through the engine's own <see cref="PadInput"/>.
/// </summary>
public sealed class DesktopKeys
{
    /// <summary>
    /// Number row and keypad digits share names, so the engine cannot tell them apart. Read skips
    /// this whole table while Ctrl, Super or Alt is down, so Ctrl+R does not send Restart.
    /// </summary>
    private static readonly (KeyboardKey Key, string Name)[] Taps =
    [
        (KeyboardKey.Up, Keys.Up), (KeyboardKey.Down, Keys.Down), (KeyboardKey.Left, Keys.Left), (KeyboardKey.Right, Keys.Right),
        (KeyboardKey.One, "1"), (KeyboardKey.Two, "2"), (KeyboardKey.Three, "3"), (KeyboardKey.Four, "4"), (KeyboardKey.Five, "5"),
        (KeyboardKey.Kp1, "1"), (KeyboardKey.Kp2, "2"), (KeyboardKey.Kp3, "3"), (KeyboardKey.Kp4, "4"), (KeyboardKey.Kp5, "5"),
        (KeyboardKey.H, Keys.Hint), (KeyboardKey.R, Keys.Restart),
    ];

    private static readonly (KeyboardKey Key, string Name)[] Holds =
    [
        (KeyboardKey.Enter, Keys.Enter), (KeyboardKey.KpEnter, Keys.Enter), (KeyboardKey.Space, Keys.Space),
    ];

    private static readonly (GamepadButton Button, PadButton Pad)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    private static readonly (GamepadButton Button, PadButton Pad)[] PadDirections =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
    ];

    private readonly PadInput _pad = new();
    /// <summary>
    /// Cleared and refilled by each ReadPad, so polling the pad needs no new lists every frame.
    /// </summary>
    private readonly List<PadButton> _pressed = new(4), _released = new(4);

    private GameHost? _host;
    private InputRecorder? _recorder;
    private int _frame;
    /// <summary>
    /// One delegate kept for the object's life; passing the method itself would allocate a new one
    /// each frame. It captures only this object, which is why the host, recorder and frame travel
    /// through fields.
    /// </summary>
    private readonly Action<InputEvent> _send;

    public DesktopKeys() => _send = Send;

    /// <summary>The frame log, where each key press is noted beside its frame.</summary>
    public FrameDetail? Log { get; init; }

    private void Send(InputEvent e)
    {
        _host?.Enqueue(e);
        // Only presses are logged; a KeyUp is still queued and recorded.
        if (e.Kind == InputEventKind.Key && e.Key != null) Log?.Input(e.Key);
        _recorder?.Record(_frame, e);
    }

    /// <summary>Reads this frame's keys and pad into the host's queue (and the recording).</summary>
    public void Read(float dt, GameHost host, InputRecorder? recorder, int frame)
    {
        // Must come before the first send, which reads these fields.
        _host = host; _recorder = recorder; _frame = frame;
        var send = _send;
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) Tap(send, Keys.Back);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Z)) Tap(send, Keys.Undo);
        if (Pressed(KeyboardKey.Tab)) Tap(send, shift ? Keys.BackTab : Keys.Tab);
        if (!ctrl && !alt)
            foreach (var (key, name) in Taps)
                if (Pressed(key)) Tap(send, name);
        foreach (var (key, name) in Holds)
        {
            // Alt+Enter is the full-screen switch.
            if (Raylib.IsKeyPressed(key) && !alt) send(new InputEvent(InputEventKind.Key, default, name));
            // Not held back by Alt: if Enter goes down, then Alt, then Enter comes up, the game
            // still hears the release.
            if (Raylib.IsKeyReleased(key)) send(new InputEvent(InputEventKind.KeyUp, default, name));
        }
        ReadPad(dt, send);
    }

    /// <summary>
    /// IsKeyPressed is true only on the first frame down; the second test adds the repeats.
    /// </summary>
    private static bool Pressed(KeyboardKey k) => Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k);

    private static void Tap(Action<InputEvent> send, string name)
    {
        send(new InputEvent(InputEventKind.Key, default, name));
        send(new InputEvent(InputEventKind.KeyUp, default, name));
    }

    private void ReadPad(float dt, Action<InputEvent> send)
    {
        _pressed.Clear(); _released.Clear();
        PadButton? held = null;
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (button, pad) in PadButtons)
            {
                if (Raylib.IsGamepadButtonPressed(0, button)) _pressed.Add(pad);
                if (Raylib.IsGamepadButtonReleased(0, button)) _released.Add(pad);
            }
            // The first match in table order wins, so Up and Left held together give Up.
            foreach (var (button, pad) in PadDirections)
                if (Raylib.IsGamepadButtonDown(0, button)) { held = pad; break; }
            // The stick counts only when no direction button is down.
            held ??= GamePad.StickDirection(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
        // Runs without a pad too, with a null direction and empty lists, so PadInput learns that
        // nothing is held.
        _pad.Frame(held, _pressed, _released, dt, send);
    }
}
