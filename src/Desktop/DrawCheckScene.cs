/*
 * Registers a scene by name and builds its whole node tree in code when that scene is opened.
 * Build stretches a root node over the canvas, hangs a pointer probe on it, then adds a backdrop,
 * the drawing samples, a hidden marker and a sound source. From then on a press goes to the probe,
 * which logs it and moves the marker there. DesktopGame.Loop calls Register before it looks up the
 * start scene, since a name that is not registered by then is refused.
 */
using System.Numerics;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Desktop;

/// <summary>
/// A scene with one of everything the renderer draws (start it with --scene DrawCheck): a quick
/// look at shapes, rotation, fills, nine-slice, text and clipping without playing to a screen.
/// </summary>
public static class DrawCheckScene
{
    /// <summary>
    /// The coordinates follow directly as x,y, so the trailing space is part of the line's format.
    /// </summary>
    public const string PointerLogPrefix = "DrawCheck pointer down at canvas ";

    /// <summary>
    /// Logs where a press landed, in canvas pixels from the top-left, and puts a marker there, so the
    /// mouse path and replayed input can be checked end to end.
    /// </summary>
    private sealed class PointerProbe : Component, IPointerDownHandler
    {
        /// <summary>
        /// Null until the end of Build; a press before that is logged but shows nothing.
        /// </summary>
        public Node? marker;

        public void OnPointerDown(PointerEventData e)
        {
            // Event positions count y upwards from the bottom edge, so y is flipped for the log:
            // on a canvas 1280 high, a press at y 1000 is logged as 280. Invariant formatting
            // keeps the line the same in every locale.
            Log.Info(FormattableString.Invariant($"{PointerLogPrefix}{e.position.X:0},{World.CanvasSize.Y - e.position.Y:0}"));
            if (marker == null) return;
            // AnchoredPosition is measured from the canvas centre here, so half the canvas comes
            // off: on 720x1280, a press at (360, 640) puts the marker at (0, 0).
            marker.AnchoredPosition = e.position - World.CanvasSize / 2;
            marker.SetActive(true);
            marker.SetAsLastSibling();
        }
    }

    public const string Name = "DrawCheck";

    public static void Register() => Scenes.Register(Name, Build);

    /// <summary>
    /// Positions are offsets from the parent's centre with y upwards. The node is returned so that
    /// callers can adjust its Image afterwards.
    /// </summary>
    private static Node Box(string name, Node parent, Vector2 pos, Vector2 size, Color color, ImageShape shape = ImageShape.Rect)
    {
        var n = new Node(name, parent) { AnchoredPosition = pos, SizeDelta = size };
        var img = n.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        return n;
    }

    private static void Build()
    {
        var root = new Node(Name);
        root.Stretch();
        var probe = root.AddComponent<PointerProbe>();
        // Added first, so every later sibling is drawn over it.
        Box("Background", root, Vector2.Zero, new Vector2(720, 1280), Color.FromHex("#F4EFE6"));

        Box("Rect", root, new Vector2(-220, 480), new Vector2(200, 120), Color.FromHex("#E4572E"));
        var rot = Box("Rotated", root, new Vector2(0, 480), new Vector2(140, 140), Color.FromHex("#29335C"));
        rot.LocalRotation = 30;
        Box("Rounded", root, new Vector2(220, 480), new Vector2(200, 120), Color.FromHex("#17BEBB"), ImageShape.Rounded)
            .GetComponent<Image>()!.cornerRadius = 36;

        Box("Circle", root, new Vector2(-220, 260), new Vector2(160, 160), Color.FromHex("#FFC914"), ImageShape.Circle);
        // The same Circle shape as above; the unequal sides alone make it an ellipse.
        Box("Ellipse", root, new Vector2(0, 260), new Vector2(180, 110), Color.FromHex("#76B041"), ImageShape.Circle);
        var radial = Box("Radial", root, new Vector2(220, 260), new Vector2(160, 160), Color.FromHex("#A23B72"), ImageShape.Circle)
            .GetComponent<Image>()!;
        radial.fillMethod = FillMethod.Radial360;
        radial.fillAmount = 0.7f;

        var bar = Box("FillBar", root, new Vector2(0, 90), new Vector2(600, 40), Color.FromHex("#3B8EA5")).GetComponent<Image>()!;
        bar.fillMethod = FillMethod.Horizontal;
        // Fills 360 of the bar's 600 units.
        bar.fillAmount = 0.6f;

        var panel = new Sprite("check-panel", 48, 48, b =>
        {
            for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                // A frame 6 pixels wide on each side (0 to 5 and 42 to 47). It lies wholly inside
                // the 12 pixel slice border, so only the middle 24 pixels stretch and the frame's
                // corners keep their shape.
                bool edge = x < 6 || y < 6 || x >= 42 || y >= 42;
                b.Set(x, y, edge ? Color.FromHex("#6B4226") : Color.FromHex("#F2D0A4"));
            }
        }, new SpriteBorder(12, 12, 12, 12));
        var sliced = Box("NineSlice", root, new Vector2(-150, -110), new Vector2(320, 200), Color.White).GetComponent<Image>()!;
        sliced.sprite = panel;

        var masked = new Node("Masked", root) { AnchoredPosition = new Vector2(200, -110), SizeDelta = new Vector2(200, 200) };
        masked.AddComponent<RectMask>();
        Box("MaskBack", masked, Vector2.Zero, new Vector2(200, 200), Color.FromHex("#DDDDDD"));
        // The mask reaches 100 units from its centre, while this circle runs from -20 to 180 on
        // both axes, so its top and right parts must be cut off.
        Box("Clipped", masked, new Vector2(80, 80), new Vector2(200, 200), Color.FromHex("#E4572E"), ImageShape.Circle);

        var title = new Node("Title", root) { AnchoredPosition = new Vector2(0, -360), SizeDelta = new Vector2(640, 120) };
        var t = title.AddComponent<Text>();
        t.text = "PuzzleTrio 0123 ABC xyz";
        t.fontSize = 56;
        t.color = Color.FromHex("#29335C");
        var small = new Node("Small", root) { AnchoredPosition = new Vector2(0, -460), SizeDelta = new Vector2(640, 60) };
        var st = small.AddComponent<Text>();
        st.text = "Small text 24px, left aligned";
        st.fontSize = 24;
        st.alignment = TextAnchor.MiddleLeft;
        st.color = Color.Black;
        var cjk = new Node("Cjk", root) { AnchoredPosition = new Vector2(0, -540), SizeDelta = new Vector2(640, 80) };
        var ct = cjk.AddComponent<Text>();
        // The same two words in simplified and then traditional characters, so the one font has to
        // supply glyphs for both.
        ct.text = "钻石 关卡 鑽石 關卡";
        ct.fontSize = 48;
        ct.font = "sc";
        ct.color = Color.FromHex("#A23B72");

        probe.marker = Box("Marker", root, Vector2.Zero, new Vector2(36, 36), Color.FromHex("#111111"), ImageShape.Circle);
        // Keeps the marker out of hit testing, so a second press on the same spot still reaches
        // what lies beneath it.
        probe.marker.GetComponent<Image>()!.raycastTarget = false;
        probe.marker.SetActive(false);

        // Sound too: a quiet looping hum and two overlapping plucks, through the same paths as the game's.
        var hum = AudioClips.Register("check-hum", Synth.Render(new Note(Waveform.Sine, 220f, 0.5f) { Envelope = Adsr.Soft, Gain = 0.2f }));
        var pluck = AudioClips.Register("check-pluck", Synth.Render(new Note(Waveform.Triangle, 660f, 0.25f)));
        var speaker = new Node("Sound", root).AddComponent<AudioSource>();
        speaker.clip = hum;
        speaker.loop = true;
        speaker.Play();
        // One-shots sound on top of the looping clip instead of replacing it.
        speaker.PlayOneShot(pluck);
        speaker.PlayOneShot(pluck, 0.5f);
    }
}
