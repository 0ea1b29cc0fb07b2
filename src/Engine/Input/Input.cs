namespace PuzzleTrio.Engine;

/// <summary>
/// Polled input of the current frame: the primary pointer and named keys (see <see cref="Keys"/>).
/// A key is pressed on the frame it went down, held until it comes up, and released on that frame.
/// </summary>
public static class Input
{
    private static readonly HashSet<string> KeysDown = new();
    private static readonly HashSet<string> KeysHeld = new();
    private static readonly HashSet<string> KeysUp = new();
    internal static bool _button, _buttonDown, _buttonUp;

    /// <summary>Screen pixels of the canvas from the bottom-left, y up.</summary>
    public static Vector3 mousePosition { get; internal set; }
    public static bool GetMouseButton(int button) => button == 0 && _button;
    public static bool GetMouseButtonDown(int button) => button == 0 && _buttonDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && _buttonUp;
    public static bool GetKeyDown(string name) => KeysDown.Contains(name);
    public static bool GetKeyUp(string name) => KeysUp.Contains(name);
    /// <summary>The back key (Escape on the desktop) was pressed this frame.</summary>
    public static bool backPressed => KeysDown.Contains("back");
    /// <summary>True when any key was pressed this frame.</summary>
    public static bool anyKeyDown => KeysDown.Count > 0;

    /// <summary>
    /// Takes the press away from this frame's later readers (the focus ring among them); true when
    /// it was pressed. A screen that answers a key itself calls this.
    /// </summary>
    public static bool UseKey(string name) => KeysDown.Remove(name);

    internal static void BeginFrame() { _buttonDown = _buttonUp = false; KeysDown.Clear(); KeysUp.Clear(); }
    internal static void PressKey(string name) { KeysDown.Add(name); KeysHeld.Add(name); }
    internal static void ReleaseKey(string name) { if (KeysHeld.Remove(name)) KeysUp.Add(name); }
    /// <summary>Takes the key away from this frame's readers; true when it was pressed.</summary>
    internal static bool ConsumeKey(string name) => KeysDown.Remove(name);
    internal static void Reset() { BeginFrame(); KeysHeld.Clear(); _button = false; mousePosition = default; }
}

/// <summary>The names of the keys the host sends (the desktop maps its keyboard and gamepad onto them).</summary>
public static class Keys
{
    public const string Back = "back";
    public const string Up = "up", Down = "down", Left = "left", Right = "right";
    /// <summary>Tab and Shift+Tab.</summary>
    public const string Tab = "tab", BackTab = "backtab";
    public const string Enter = "enter", Space = "space";
    /// <summary>Ctrl+Z.</summary>
    public const string Undo = "undo";
    public const string Hint = "h", Restart = "r";
    /// <summary>The gamepad's shoulders: the previous and the next choice (of props).</summary>
    public const string Prev = "prev", Next = "next";

    /// <summary>The number keys 1 to 9, by value.</summary>
    public static string Digit(int n) => n switch { 1 => "1", 2 => "2", 3 => "3", 4 => "4", 5 => "5", 6 => "6", 7 => "7", 8 => "8", _ => "9" };

    /// <summary>Every name a script or a recording may use.</summary>
    public static readonly IReadOnlyList<string> All =
        [Back, Up, Down, Left, Right, Tab, BackTab, Enter, Space, Undo, Hint, Restart, Prev, Next, "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The arrows as a step on the board: x right, y down; (0, 0) for any other key.</summary>
    public static (int X, int Y) Step(string key) => key switch
    {
        Up => (0, -1), Down => (0, 1), Left => (-1, 0), Right => (1, 0), _ => (0, 0),
    };

    public static readonly string[] Arrows = [Up, Down, Left, Right];
}
