namespace PuzzleTrio.Engine;

/// <summary>Polled input of the current frame: the primary pointer and named keys ("back").</summary>
public static class Input
{
    private static readonly HashSet<string> KeysDown = new();
    internal static bool _button, _buttonDown, _buttonUp;

    /// <summary>Screen pixels of the canvas from the bottom-left, y up.</summary>
    public static Vector3 mousePosition { get; internal set; }
    public static bool GetMouseButton(int button) => button == 0 && _button;
    public static bool GetMouseButtonDown(int button) => button == 0 && _buttonDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && _buttonUp;
    public static bool GetKeyDown(string name) => KeysDown.Contains(name);
    /// <summary>The back key (Escape on the desktop) was pressed this frame.</summary>
    public static bool backPressed => KeysDown.Contains("back");
    public static int touchCount => _button ? 1 : 0;

    internal static void BeginFrame() { _buttonDown = _buttonUp = false; KeysDown.Clear(); }
    internal static void PressKey(string name) => KeysDown.Add(name);
    /// <summary>Takes the key away from this frame's readers; true when it was pressed.</summary>
    internal static bool ConsumeKey(string name) => KeysDown.Remove(name);
    internal static void Reset() { BeginFrame(); _button = false; mousePosition = default; }
}
