using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Kit;

/// <summary>
/// Builders for templates, so every screen gets the same panels, buttons and type. Positions
/// are local pixels from the parent's centre, y up.
/// </summary>
public static class Ui
{
    /// <summary>A plain rectangle node, centred on its parent unless moved.</summary>
    public static Node Node(Node? parent, string name, Vector2 size, Vector2 pos = default)
    {
        var n = new Node(name, parent) { SizeDelta = size, AnchoredPosition = pos };
        return n;
    }

    /// <summary>A node that fills its parent (or the canvas).</summary>
    public static Node Fill(Node? parent, string name, float inset = 0) => new Node(name, parent).Stretch(inset);

    public static Image Image(Node? parent, string name, string? sprite, Vector2 size, Vector2 pos = default, Color? tint = null)
    {
        var n = Node(parent, name, size, pos);
        var img = n.AddComponent<Image>();
        if (sprite != null) img.sprite = Art.Load(sprite);
        img.color = tint ?? Color.White;
        return img;
    }

    /// <summary>An icon that does not take touches (so the button under it does).</summary>
    public static Image Icon(Node parent, string name, string icon, float size, Vector2 pos = default, Color? tint = null)
    {
        var img = Image(parent, name, icon, new Vector2(size), pos, tint);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>The cream dialog body; it swallows touches so nothing behind reacts.</summary>
    public static Image Panel(Node parent, string name, Vector2 size, Vector2 pos = default) => Image(parent, name, Art.Panel, size, pos);

    /// <summary>A sunk box inside a panel, for numbers and lists.</summary>
    public static Image Slot(Node parent, string name, Vector2 size, Vector2 pos = default)
    {
        var img = Image(parent, name, Art.Slot, size, pos);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>The sky gradient behind a whole screen.</summary>
    public static Image Backdrop(Node parent, string name = "bg")
    {
        var n = Fill(parent, name);
        var img = n.AddComponent<Image>();
        img.sprite = Art.Load(Art.Backdrop);
        return img;
    }

    /// <summary>A full-screen dimming layer that takes every touch meant for what lies behind it.</summary>
    public static Image Mask(Node? parent, string name = "mask")
    {
        var n = Fill(parent, name);
        var img = n.AddComponent<Image>();
        Looks.Tint(img, l => l.Mask);
        return img;
    }

    public static Text Label(Node parent, string name, string text, float size = Style.TextBody, Color? color = null,
        Vector2? box = null, Vector2 pos = default, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var n = Node(parent, name, box ?? new Vector2(parent.Width > 0 ? parent.Width - 2 * Style.Space3 : 400, size * 1.5f), pos);
        var t = n.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        // The look's inks follow the look; any other colour is the caller's.
        var c = color ?? Style.Ink;
        if (c == Style.Ink) Looks.Tint(t, l => l.Ink);
        else if (c == Style.InkMuted) Looks.Tint(t, l => l.InkMuted);
        else t.color = c;
        t.alignment = align;
        t.bestFit = true;
        t.minFontSize = MathF.Min(size, Style.TextCaption);
        t.raycastTarget = false;
        return t;
    }

    /// <summary>White text with an outline in the given colour, for buttons, ribbons and coloured bars.</summary>
    public static Text OutlinedLabel(Node parent, string name, string text, float size, Color outline, Vector2? box = null, Vector2 pos = default)
    {
        var t = Label(parent, name, text, size, Style.OnColor, box, pos);
        t.outlineColor = outline;
        t.outlineWidth = Style.LabelOutline;
        return t;
    }

    /// <summary>
    /// A pill button named for the click dispatch, with an optional icon ("Icon") and label
    /// ("Text"). Size defaults to 280 × 96.
    /// </summary>
    public static Button Button(Node parent, string name, string? icon, string? label, ButtonKind kind = ButtonKind.Green,
        Vector2? size = null, Vector2 pos = default)
    {
        var s = size ?? new Vector2(280, Style.ButtonHeight);
        var img = Image(parent, name, Art.Button(kind), s, pos);
        var btn = img.node.AddComponent<Button>();
        btn.pressScale = Style.ButtonPress;
        var sw = Style.SwatchOf(kind);
        float lift = Style.ButtonLip / 2;
        if (icon != null)
        {
            float iconSize = MathF.Min(s.Y * 0.6f, 64);
            float x = label == null ? 0 : -s.X / 2 + Style.Space4 + iconSize / 2;
            Icon(img.node, "Icon", icon, iconSize, new Vector2(x, lift));
        }
        if (label != null)
        {
            float left = icon == null ? Style.Space3 : Style.Space4 + MathF.Min(s.Y * 0.6f, 64) + Style.Space1;
            var box = new Vector2(s.X - left - Style.Space3, s.Y * 0.6f);
            OutlinedLabel(img.node, "Text", label, Style.TextHeading, sw.Lip, box, new Vector2((left - Style.Space3) / 2, lift));
        }
        return btn;
    }

    /// <summary>
    /// An icon at the right end of a button (what it pays), inset by <paramref name="inset"/> from the edge;
    /// the label gives up the room it takes, so a grown label never runs under it.
    /// </summary>
    public static Image TrailingIcon(Button button, string name, string icon, float size, float inset)
    {
        var b = button.node;
        var img = Icon(b, name, icon, size, new Vector2(b.Width / 2 - inset, 3));
        if (b.Find("Text") is { } label)
        {
            float iconLeft = b.Width / 2 - inset - size / 2 - Style.Space1;
            float right = label.AnchoredPosition.X + label.SizeDelta.X / 2;
            if (right > iconLeft)
            {
                float left = right - label.SizeDelta.X;
                label.SizeDelta = new Vector2(iconLeft - left, label.SizeDelta.Y);
                label.AnchoredPosition = new Vector2((left + iconLeft) / 2, label.AnchoredPosition.Y);
            }
        }
        return img;
    }

    /// <summary>A round button with a glyph, for close, pause, home, settings.</summary>
    public static Button RoundButton(Node parent, string name, string icon, ButtonKind kind = ButtonKind.Blue, float diameter = 96, Vector2 pos = default)
    {
        var img = Image(parent, name, Art.RoundButton(kind), new Vector2(diameter), pos);
        var btn = img.node.AddComponent<Button>();
        btn.pressScale = Style.ButtonPress;
        Icon(img.node, "Icon", icon, diameter * 0.56f, new Vector2(0, diameter * 0.03f));
        return btn;
    }

    /// <summary>The orange ribbon across a dialog's top edge with its title ("txtTitle").</summary>
    public static Text Title(Node panel, string text, float width = 440)
    {
        var ribbon = Image(panel, "ribbon", Art.Ribbon, new Vector2(width, 112), new Vector2(0, panel.Height / 2 - 8));
        ribbon.raycastTarget = false;
        return OutlinedLabel(panel, "txtTitle", text, Style.TextTitle, Style.Orange.Lip, new Vector2(width - 180, 64), new Vector2(0, panel.Height / 2));
    }

    /// <summary>A close button in a panel's top-right corner.</summary>
    public static Button CloseButton(Node panel, string name = "btnClose") =>
        RoundButton(panel, name, Art.Icons.Close, ButtonKind.Red, 84, new Vector2(panel.Width / 2 - 24, panel.Height / 2 - 24));

    /// <summary>
    /// An on/off switch: a toggle with the children "on" and "off" (each a whole switch picture
    /// with its mark), the current one shown.
    /// </summary>
    public static Toggle Switch(Node parent, string name, Vector2 pos = default, float width = 128)
    {
        var size = new Vector2(width, width * 72 / 128);
        var n = Node(parent, name, size, pos);
        // The hit area: an invisible image so the toggle takes the click.
        var hit = n.AddComponent<Image>();
        hit.color = Color.Clear;
        var on = Image(n, "on", Art.SwitchOn, size); on.raycastTarget = false;
        var off = Image(n, "off", Art.SwitchOff, size); off.raycastTarget = false;
        var t = n.AddComponent<Toggle>();
        t.checkmark = on.node;
        off.node.SetActive(!t.isOn);
        t.AddListener(v => off.node.SetActive(!v));
        return t;
    }

    /// <summary>Shows the switch's state without raising its listeners' side effects.</summary>
    public static void SetSwitch(Toggle t, bool on)
    {
        t.SetIsOnWithoutNotify(on);
        t.node.Find("on")?.SetActive(on);
        t.node.Find("off")?.SetActive(!on);
    }

    // ---- texts ----

    /// <summary>The text of an id in the current language.</summary>
    public static string Tx(string id) => Language.GetText(id);

    /// <summary>Shows a text id (plus a fixed suffix) and keeps it in the current language.</summary>
    public static LanguageComponent? Localize(Text? t, string id, string suffix = "")
    {
        if (t == null) return null;
        var lc = t.node.GetComponent<LanguageComponent>() ?? t.node.AddComponent<LanguageComponent>();
        lc.m_suffix = suffix;
        lc.SetText(id);
        return lc;
    }

    /// <summary>A label that shows a text id in the current language and follows language changes.</summary>
    public static Text LabelId(Node parent, string name, string id, float size = Style.TextBody, Color? color = null,
        Vector2? box = null, Vector2 pos = default, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Label(parent, name, "", size, color, box, pos, align);
        Localize(t, id);
        return t;
    }

    /// <summary>A message that is either a text id (isID) or shown as it is.</summary>
    public static void SetText(Text t, string txt, bool isID)
    {
        if (isID) { Localize(t, txt); return; }
        // A plain message must not be overwritten by an earlier id on a language change.
        var lc = t.node.GetComponent<LanguageComponent>();
        if (lc != null) Component.Destroy(lc);
        t.text = txt ?? "";
    }

    /// <summary>Numbers below 1000 as they are, from 1000 grouped by thousands (1,234).</summary>
    public static string FormatNumber(long n) =>
        n < 1000 ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : n.ToString("0,00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A horizontal slider 0..1 with a track, a fill and a knob.</summary>
    public static Slider Slider(Node parent, string name, float width, Vector2 pos = default)
    {
        var n = Node(parent, name, new Vector2(width, 64), pos);
        var hit = n.AddComponent<Image>();
        hit.color = Color.Clear;
        var track = Image(n, "track", Art.SliderTrack, new Vector2(width, 28)); track.raycastTarget = false;
        var fill = Image(n, "fill", Art.SliderFill, new Vector2(width, 28)); fill.raycastTarget = false;
        fill.node.AnchorMin = fill.node.AnchorMax = new Vector2(0, 0.5f);
        fill.node.Pivot = new Vector2(0, 0.5f);
        fill.node.AnchoredPosition = Vector2.Zero;
        var knob = Image(n, "knob", Art.SliderKnob, new Vector2(64)); knob.raycastTarget = false;
        knob.node.AnchorMin = knob.node.AnchorMax = new Vector2(0, 0.5f);
        var s = n.AddComponent<Slider>();
        s.Bind(fill.node, knob.node);
        return s;
    }
}

/// <summary>A 0..1 value set by pressing or dragging along the track.</summary>
public sealed class Slider : Component, IFocusable, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Node? _fill, _knob;
    private float _value = 1f;
    private readonly List<Action<float>> _listeners = new();

    public bool interactable { get; set; } = true;
    /// <summary>Called once when a press or a drag ends, with the final value (for storing).</summary>
    public Action<float>? onRelease { get; set; }

    public float value { get => _value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);
    public void AddListener(Action<float> a) => _listeners.Add(a);

    internal void Bind(Node fill, Node knob) { _fill = fill; _knob = knob; Layout(); }

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : 0, 0, 1);
        if (MathF.Abs(v - _value) < 1e-4f) { Layout(); return; }
        _value = v;
        Layout();
        if (notify) foreach (var l in _listeners.ToArray()) l(v);
    }

    private void Layout()
    {
        if (node == null) return;
        float w = node.Width;
        const float minFill = 28; // a pill never gets narrower than its height
        if (_fill != null) { _fill.SizeDelta = new Vector2(MathF.Max(minFill, w * _value), 28); _fill.SetActive(_value > 0.001f); }
        if (_knob != null) _knob.AnchoredPosition = new Vector2(w * _value, 0);
        World.Touch();
    }

    private void SetFromPointer(PointerEventData e)
    {
        var canvas = e.position - World.CanvasSize / 2;
        var local = node.CanvasToLocal(canvas);
        var r = node.LocalRect;
        value = (local.X - r.X) / MathF.Max(r.Width, 1);
    }

    public void OnPointerDown(PointerEventData e) { if (interactable) { SetFromPointer(e); onRelease?.Invoke(_value); } }

    /// <summary>How far one arrow press moves the value.</summary>
    public const float KeyStep = 0.1f;
    bool IFocusable.CanFocus => interactable;
    // Enter on a slider turns it all the way off or all the way on.
    void IFocusable.Press() => Nudge(_value > 0.001f ? -1 : 1);
    bool IFocusable.TakeKey(string key)
    {
        if (key != Keys.Left && key != Keys.Right) return false;
        Nudge(key == Keys.Left ? -KeyStep : KeyStep);
        return true;
    }

    private void Nudge(float by)
    {
        if (!interactable) return;
        value = MathF.Round((_value + by) / KeyStep) * KeyStep;
        onRelease?.Invoke(_value);
    }
    public void OnBeginDrag(PointerEventData e) { if (interactable) SetFromPointer(e); }
    public void OnDrag(PointerEventData e) { if (interactable) SetFromPointer(e); }
    public void OnEndDrag(PointerEventData e) { if (interactable) { SetFromPointer(e); onRelease?.Invoke(_value); } }
}
