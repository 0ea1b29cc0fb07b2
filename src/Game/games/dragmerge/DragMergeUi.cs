using EngineNode = PuzzleTrio.Engine.Node;

/// <summary>
/// The drag-merge screens' look in one place: colours and the few shapes the templates are made
/// of, so restyling (or swapping in sprites) touches only this file.
/// </summary>
public static class DragMergeUi
{
    public static readonly Color Background = Color.FromHex("#1f2433");
    public static readonly Color Board = Color.FromHex("#2c3347");
    public static readonly Color Slot = Color.FromHex("#394158");
    public static readonly Color Panel = Color.FromHex("#f6f1e7");
    public static readonly Color PanelText = Color.FromHex("#3b3346");
    public static readonly Color Accent = Color.FromHex("#f4bd2b");
    public static readonly Color Good = Color.FromHex("#32983c");
    public static readonly Color Video = Color.FromHex("#4eb4e1");
    public static readonly Color Muted = Color.FromHex("#8a8f9e");
    public static readonly Color Dim = new(0, 0, 0, 0.6f);
    public static readonly Color Heart = Color.FromHex("#ed2b70");

    public static EngineNode Box(string name, EngineNode parent, Vector2 size, Vector2 pos, Color color, ImageShape shape = ImageShape.Rounded, float radius = 20f)
    {
        var n = new EngineNode(name, parent) { SizeDelta = size, AnchoredPosition = pos };
        var img = n.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        img.cornerRadius = radius;
        return n;
    }

    public static EngineNode Empty(string name, EngineNode parent, Vector2 size, Vector2 pos) =>
        new(name, parent) { SizeDelta = size, AnchoredPosition = pos };

    public static Text Label(string name, EngineNode parent, Vector2 size, Vector2 pos, string text, float fontSize, Color color)
    {
        var n = new EngineNode(name, parent) { SizeDelta = size, AnchoredPosition = pos };
        var t = n.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bestFit = true;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A label from the language table (it follows language changes), with an optional suffix.</summary>
    public static Text Localized(string name, EngineNode parent, Vector2 size, Vector2 pos, string textId, float fontSize, Color color, string suffix = "")
    {
        var t = Label(name, parent, size, pos, "", fontSize, color);
        Ui.Localize(t, textId, suffix);
        return t;
    }

    /// <summary>A button; a label starting with "TXT_NO_" is a text id of the language table.</summary>
    public static Button Button(string name, EngineNode parent, Vector2 size, Vector2 pos, Color color, string label, Action onClick, float fontSize = 36)
    {
        var n = Box(name, parent, size, pos, color, ImageShape.Rounded, 24f);
        if (label.StartsWith("TXT_NO_", StringComparison.Ordinal)) Localized("txt", n, size - new Vector2(16, 8), Vector2.Zero, label, fontSize, Color.White);
        else Label("txt", n, size - new Vector2(16, 8), Vector2.Zero, label, fontSize, Color.White);
        var b = n.AddComponent<Button>();
        b.AddListener(onClick);
        return b;
    }

    /// <summary>A full-screen dimming layer that also keeps taps off what is below.</summary>
    public static EngineNode Dimmer(EngineNode parent)
    {
        var n = new EngineNode("mask", parent).Stretch();
        n.AddComponent<Image>().color = Dim;
        return n;
    }
}
