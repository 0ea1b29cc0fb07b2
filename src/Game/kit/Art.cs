/*
 * Maps string paths to painting code, so the UI names a sprite by path and its pixels come from
 * shapes instead of image files. Register fills the table: Reg wraps a painter in a sprite
 * factory, Glyph adds the shared white-icon painter, and RegLook registers a light and a dark
 * variant of one drawing. The painters combine distance functions (negative inside a shape) and
 * lay fills from back to front, in pixels with y growing downwards. Load and OtherLook then choose
 * the variant for the current look, using LookPaths and LookOf, which are static and fill up as
 * paths are registered and sprites looked up. Register therefore has to run before sprites are
 * asked for.
 */
using PuzzleTrio.Engine.Rendering;
using static PuzzleTrio.Game.Kit.Shapes;

namespace PuzzleTrio.Game.Kit;

/// <summary>
/// Every sprite of the game, drawn in code and rasterised on first use. Panels and buttons are
/// nine-sliced so one small sprite serves every size.
/// </summary>
public static class Art
{
    // ---- panels and controls ----
    public const string Panel = "Sprites/ui/panel";
    public const string Slot = "Sprites/ui/slot";
    public const string Ribbon = "Sprites/ui/ribbon";
    public const string Toast = "Sprites/ui/toast";
    public const string Banner = "Sprites/ui/banner";
    public const string ListItem = "Sprites/ui/list_item";
    public const string SwitchOn = "Sprites/ui/switch_on";
    public const string SwitchOff = "Sprites/ui/switch_off";
    public const string SliderTrack = "Sprites/ui/slider_track";
    public const string SliderFill = "Sprites/ui/slider_fill";
    public const string SliderKnob = "Sprites/ui/slider_knob";
    public const string BarTrack = "Sprites/ui/bar_track";
    public const string BarFill = "Sprites/ui/bar_fill";
    public const string Rounded = "Sprites/ui/rounded";
    public const string Circle = "Sprites/ui/circle";
    public const string RingSprite = "Sprites/ui/ring";
    public const string Soft = "Sprites/ui/soft";
    public const string Spark = "Sprites/ui/spark";
    public const string Glow = "Sprites/ui/glow";
    public const string Spinner = "Sprites/ui/spinner";
    public const string Backdrop = "Sprites/ui/backdrop";
    public const string Dot = "Sprites/ui/dot";

    /// <summary>
    /// The path comes from the enum name, and Register builds its keys through this same method, so
    /// renaming a kind moves both sides together. A kind named Blue would give
    /// "Sprites/ui/btn_blue"; the invariant lowering keeps that the same under every system
    /// culture.
    /// </summary>
    public static string Button(ButtonKind kind) => "Sprites/ui/btn_" + kind.ToString().ToLowerInvariant();
    public static string RoundButton(ButtonKind kind) => "Sprites/ui/round_" + kind.ToString().ToLowerInvariant();

    /// <summary>Icon paths. Glyphs are white (tint them); items carry their own colours.</summary>
    public static class Icons
    {
        // glyphs
        public const string Pause = "Sprites/icon/pause";
        public const string Play = "Sprites/icon/play";
        public const string Home = "Sprites/icon/home";
        public const string Settings = "Sprites/icon/settings";
        public const string Back = "Sprites/icon/back";
        public const string Close = "Sprites/icon/close";
        public const string Sound = "Sprites/icon/sound";
        public const string SoundOff = "Sprites/icon/sound_off";
        public const string Music = "Sprites/icon/music";
        public const string MusicOff = "Sprites/icon/music_off";
        public const string Video = "Sprites/icon/video";
        public const string Check = "Sprites/icon/check";
        public const string Lock = "Sprites/icon/lock";
        public const string Refresh = "Sprites/icon/refresh";
        public const string Share = "Sprites/icon/share";
        public const string Hint = "Sprites/icon/hint";
        public const string Plus = "Sprites/icon/plus";
        public const string Menu = "Sprites/icon/menu";
        public const string Task = "Sprites/icon/task";
        public const string Globe = "Sprites/icon/globe";
        public const string Motion = "Sprites/icon/motion";
        public const string Moon = "Sprites/icon/moon";
        // items
        public const string Diamond = "Sprites/icon/diamond";
        public const string Star = "Sprites/icon/star";
        public const string Hammer = "Sprites/icon/hammer";
        public const string Bomb = "Sprites/icon/bomb";
        public const string Trophy = "Sprites/icon/trophy";
        public const string Heart = "Sprites/icon/heart";
    }

    /// <summary>
    /// Baked into each glyph at quarter opacity, so a white icon keeps a visible edge on a pale
    /// background.
    /// </summary>
    private static readonly Color GlyphShadow = Color.FromHex("#1B1530").WithAlpha(0.25f);

    /// <summary>Registers every sprite path; painting happens when a sprite is first loaded.</summary>
    public static void Register()
    {
        // Borders of 48 leave a 32-pixel middle to stretch (128 - 96). PaintPanel starts its shape
        // at x 8, so a corner radius above 40 would run into that middle and distort.
        RegLook(Panel, 128, 128, PaintPanel, new SpriteBorder(48, 48, 48, 48));
        RegLook(Slot, 96, 96, PaintSlot, new SpriteBorder(32, 32, 32, 32));
        // Only the sides have a border, so the ribbon is meant to grow in width: 80 of the 256
        // columns stretch. The tails and the band's rounded ends finish at x 46, well inside the
        // 88-pixel end pieces.
        RegLook(Ribbon, 256, 112, PaintRibbon, new SpriteBorder(88, 0, 88, 0));
        // The curve ends at 34 (margin 2 plus radius 32), inside the border of 36, so corners keep
        // their shape at any size.
        RegLook(Toast, 96, 96, (p, l) => p.Fill(RoundRect(p.Center, new(92, 92), 32), l.ToastBg.WithAlpha(0.97f)), new SpriteBorder(36, 36, 36, 36));
        Reg(Banner, 128, 128, PaintBanner, new SpriteBorder(48, 48, 48, 48));
        RegLook(ListItem, 96, 80, PaintListItem, new SpriteBorder(30, 30, 30, 30));
        Reg(SwitchOn, 128, 72, p => PaintSwitch(p, true));
        Reg(SwitchOff, 128, 72, p => PaintSwitch(p, false));
        // The 14-pixel ends match PaintBar's caps exactly: margin 1 plus radius 13. Changing the
        // height of 28 means changing this border to half the new height.
        RegLook(SliderTrack, 64, 28, (p, l) => PaintBar(p, l.TrackTop, l.TrackBottom, inset: true), new SpriteBorder(14, 0, 14, 0));
        Reg(SliderFill, 64, 28, p => PaintBar(p, Style.Blue.Top, Style.Blue.Bottom, inset: false), new SpriteBorder(14, 0, 14, 0));
        Reg(SliderKnob, 64, 64, PaintKnob);
        Reg(BarTrack, 64, 32, p => PaintBar(p, Color.FromHex("#4A3F73").WithAlpha(0.55f), Color.FromHex("#3A3156").WithAlpha(0.55f), inset: true), new SpriteBorder(16, 0, 16, 0));
        Reg(BarFill, 64, 32, p => PaintBar(p, Style.Orange.Top, Style.Orange.Bottom, inset: false), new SpriteBorder(16, 0, 16, 0));
        Reg(Rounded, 64, 64, p => p.Fill(RoundRect(p.Center, new(64, 64), 24), Color.White), new SpriteBorder(26, 26, 26, 26));
        Reg(Circle, 64, 64, p => p.Fill(Shapes.Circle(p.Center, 31.5f), Color.White));
        Reg(RingSprite, 64, 64, p => p.Fill(Ring(p.Center, 27, 6), Color.White));
        Reg(Dot, 16, 16, p => p.Fill(Shapes.Circle(p.Center, 7.5f), Color.White));
        // Opacity follows Fade of the distance from the centre: 1 in the middle, 0.25 at 16
        // pixels, 0 at the rim of 32, so no hard edge shows.
        Reg(Soft, 64, 64, p => p.Fill(Shapes.Circle(p.Center, 32), q => Color.White.WithAlpha(Fade(Vector2.Distance(q, p.Center) / 32))));
        // The halo goes down first, at most half opaque and 10 pixels in radius; the solid star is
        // painted over it.
        Reg(Spark, 48, 48, p => { p.Fill(Shapes.Circle(p.Center, 10), q => Color.White.WithAlpha(0.5f * Fade(Vector2.Distance(q, p.Center) / 10))); p.Fill(Star(p.Center, 23, 5, 4, 1), Color.White); });
        // Round: the lights that turn behind the level-up and finish panels redraw nothing as they turn.
        Reg(Glow, 128, 128, p => p.Fill(Shapes.Circle(p.Center, 64), q => Style.Gold.WithAlpha(0.85f * Fade(Vector2.Distance(q, p.Center) / 64))), round: true);
        Reg(Spinner, 96, 96, PaintSpinner);
        // A distance of -1 everywhere counts each pixel as inside, so the gradient fills the
        // sprite to its very edges. Colour varies only with y, which is why 16 columns are enough.
        RegLook(Backdrop, 16, 256, (p, l) => p.Fill(_ => -1, Fills.Vertical(l.SkyTop, l.SkyBottom, 0, 256)));
        // Walking the enum gives a new kind its two sprites without a change here, provided
        // Style.SwatchOf can answer for it. The swatch is a fresh local on each pass, so each
        // stored painter keeps its own colours.
        foreach (var kind in Enum.GetValues<ButtonKind>())
        {
            var sw = Style.SwatchOf(kind);
            // The side curves end at x 48 (margin 4 plus radius 44), right at the border. That
            // leaves 32 columns and 16 rows (112 - 44 - 52) to stretch.
            Reg(Button(kind), 128, 112, p => PaintButton(p, sw), new SpriteBorder(48, 44, 48, 52));
            // No border: a circle cut into nine slices would lose its shape, so this one has to be
            // scaled as a whole.
            Reg(RoundButton(kind), 112, 112, p => PaintRoundButton(p, sw));
        }

        // Glyphs are laid out on a 96 by 96 grid centred on (48, 48), and RoundRect takes a centre
        // and a full size. These bars cover x 27.5 to 44.5 and 51.5 to 68.5, leaving a gap of 7.
        Glyph(Icons.Pause, Union(RoundRect(new(36, 48), new(17, 54), 6), RoundRect(new(60, 48), new(17, 54), 6)));
        // The triangle's corners average x 48.3, so it looks centred although its box does not sit
        // in the middle. Inflating by 6 also rounds the corners.
        Glyph(Icons.Play, Inflate(Polygon(new(38, 29), new(38, 67), new(69, 48)), 6));
        // The door reaches y 82 while the wall ends at 78, so the cut runs out through the bottom
        // and the door's lower rounded corners never show.
        Glyph(Icons.Home, Subtract(Union(Inflate(Polygon(new(48, 17), new(80, 46), new(16, 46)), 4), RoundRect(new(48, 60), new(48, 36), 5)), RoundRect(new(48, 70), new(14, 24), 4)));
        Glyph(Icons.Settings, Gear());
        Glyph(Icons.Back, Union(Capsule(new(28, 48), new(70, 48), 7), Capsule(new(28, 48), new(46, 30), 7), Capsule(new(28, 48), new(46, 66), 7)));
        Glyph(Icons.Close, Union(Capsule(new(30, 30), new(66, 66), 8), Capsule(new(66, 30), new(30, 66), 8)));
        Glyph(Icons.Sound, Union(Speaker(), Waves()));
        Glyph(Icons.SoundOff, Union(Speaker(), Capsule(new(62, 38), new(80, 58), 5), Capsule(new(80, 38), new(62, 58), 5)));
        Glyph(Icons.Music, Note());
        // Everything here is one white shape, so a slash laid straight on the note would merge
        // with it. Cutting a band of 9 first and then adding a line of 4.5 leaves a clear gap of
        // 4.5 on both sides.
        Glyph(Icons.MusicOff, Union(Subtract(Note(), Capsule(new(16, 16), new(80, 80), 9)), Capsule(new(18, 18), new(78, 78), 4.5f)));
        Glyph(Icons.Video, Union(RoundRect(new(40, 48), new(50, 42), 9), Inflate(Polygon(new(63, 42), new(80, 30), new(80, 66), new(63, 54)), 3)));
        Glyph(Icons.Check, Union(Capsule(new(24, 50), new(42, 68), 8), Capsule(new(42, 68), new(74, 30), 8)));
        Glyph(Icons.Lock, LockShape());
        // A wedge from the centre opens the ring at the upper right. The arrowhead is added after
        // that cut, or the wedge would slice it too; its tip is at y 26, level with the top of the
        // ring's line (50 - 24).
        Glyph(Icons.Refresh, Union(Subtract(Ring(new(48, 50), 24, 9), Polygon(new(48, 50), new(50, 0), new(96, 0), new(96, 30))), Inflate(Polygon(new(47, 13), new(62, 26), new(47, 39)), 3)));
        Glyph(Icons.Share, Union(Shapes.Circle(new(66, 26), 11), Shapes.Circle(new(30, 48), 11), Shapes.Circle(new(66, 70), 11), Capsule(new(30, 48), new(66, 26), 4), Capsule(new(30, 48), new(66, 70), 4)));
        Glyph(Icons.Hint, Union(Shapes.Circle(new(48, 40), 22), RoundRect(new(48, 62), new(22, 16), 4), RoundRect(new(48, 76), new(14, 6), 3)));
        Glyph(Icons.Plus, Union(Capsule(new(48, 22), new(48, 74), 8), Capsule(new(22, 48), new(74, 48), 8)));
        Glyph(Icons.Menu, Union(Capsule(new(24, 28), new(72, 28), 6), Capsule(new(24, 48), new(72, 48), 6), Capsule(new(24, 68), new(72, 68), 6)));
        Glyph(Icons.Task, Union(Subtract(RoundRect(new(48, 54), new(56, 64), 9), RoundRect(new(48, 56), new(42, 50), 4)), RoundRect(new(48, 22), new(26, 12), 5), Capsule(new(36, 56), new(45, 65), 4), Capsule(new(45, 65), new(61, 45), 4)));
        Glyph(Icons.Globe, Union(Ring(new(48, 48), 30, 6), Capsule(new(20, 48), new(76, 48), 3), Intersect(Ring(new(48, 48), 15, 5), p => MathF.Abs(p.Y - 48) - 30), Capsule(new(48, 18), new(48, 78), 3)));
        // The second disc sits up and to the right and bites out that side, leaving a crescent
        // about 28 pixels thick at the lower left.
        Glyph(Icons.Moon, Subtract(Shapes.Circle(new(46, 50), 30), Shapes.Circle(new(64, 36), 25)));
        Glyph(Icons.Motion, Union(Shapes.Circle(new(60, 48), 14), Capsule(new(16, 36), new(38, 36), 4), Capsule(new(10, 48), new(38, 48), 4), Capsule(new(16, 60), new(38, 60), 4)));

        // Items go straight through Reg because they paint their own colours, rim and shadow. They
        // have a single version, so ForLook returns their path unchanged.
        Reg(Icons.Diamond, 96, 96, PaintDiamond);
        Reg(Icons.Star, 96, 96, PaintStar);
        Reg(Icons.Hammer, 96, 96, PaintHammer);
        Reg(Icons.Bomb, 96, 96, PaintBomb);
        Reg(Icons.Trophy, 96, 96, PaintTrophy);
        Reg(Icons.Heart, 96, 96, PaintHeart);
    }

    /// <summary>The localized title images of the pause and game-over dialogs (their words are laid over in text).</summary>
    public static void RegisterTitle(string path) => RegLook(path, 256, 112, PaintRibbon, new SpriteBorder(88, 0, 88, 0));

    // Sprites painted from the look: one per look, the dark one under its own path.
    private const string DarkSuffix = "@dark";
    /// <summary>
    /// Holds base paths only, without the suffix. A path in this set promises that a variant under
    /// path + DarkSuffix is registered too, which ForLook relies on. Registering the same path
    /// twice still counts once.
    /// </summary>
    private static readonly HashSet<string> LookPaths = new();
    /// <summary>
    /// Leads from a loaded sprite, light or dark, back to its base path. Keys compare by reference,
    /// since the question is which sprite object a caller holds, not what it looks like.
    /// </summary>
    private static readonly Dictionary<Sprite, string> LookOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Both variants share size and border, so swapping one for the other does not disturb a
    /// layout. Each painter is tied to its fixed look rather than to Looks.Current, so a sprite's
    /// pixels do not depend on which look was active when it was first painted.
    /// </summary>
    private static void RegLook(string path, int w, int h, Action<Painter, Look> draw, SpriteBorder border = default)
    {
        LookPaths.Add(path);
        Reg(path, w, h, p => draw(p, Looks.Light), border);
        Reg(path + DarkSuffix, w, h, p => draw(p, Looks.Dark), border);
    }

    /// <summary>The path of the current look's version of a sprite (the path itself when it has one look).</summary>
    public static string ForLook(string path) => Looks.Current == Looks.Dark && LookPaths.Contains(path) ? path + DarkSuffix : path;

    /// <summary>The current look's version of the sprite at path.</summary>
    public static Sprite? Load(string path) => Sprites.Load(ForLook(path));

    /// <summary>The current look's version of a sprite painted from a look, or null when it is already that or has one look.</summary>
    public static Sprite? OtherLook(Sprite s)
    {
        // A complete index has two entries per path: the seven registered in Register make 14. A
        // title registered later raises the target to 16, so the next call walks the paths again.
        // The walk loads both variants of each path, which makes the first call the expensive one.
        if (LookOf.Count < LookPaths.Count * 2)
            foreach (var path in LookPaths)
            {
                if (Sprites.Load(path) is { } light) LookOf[light] = path;
                if (Sprites.Load(path + DarkSuffix) is { } dark) LookOf[dark] = path;
            }
        // Sprites that were never painted from a look, such as glyphs and buttons, are not in the
        // index and end here.
        if (!LookOf.TryGetValue(s, out var basePath)) return null;
        var now = Sprites.Load(ForLook(basePath));
        return now == s ? null : now;
    }

    /// <summary>
    /// Nothing is painted here: the outer lambda builds the sprite on demand, and the inner one
    /// runs the painter on the buffer it is handed. Pass round only for a drawing that looks the
    /// same however it is turned, because it marks the sprite as needing no redraw when rotated.
    /// </summary>
    private static void Reg(string path, int w, int h, Action<Painter> draw, SpriteBorder border = default, bool round = false)
    {
        // Keeps what follows the last slash, so "Sprites/ui/panel@dark" is named "panel@dark".
        // Without a slash LastIndexOf gives -1, the slice starts at 0 and the whole path is the
        // name.
        var name = path[(path.LastIndexOf('/') + 1)..];
        Sprites.Register(path, () => new Sprite(name, w, h, b => Painter.Paint(b, draw), border) { SameAtAnyAngle = round });
    }

    private static void Glyph(string path, Sdf shape) => Reg(path, 96, 96, p =>
    {
        // The shadow must come before the fill: the white shape covers most of it, and only the
        // part shifted down 2.5 pixels and its blur stay visible.
        p.Shadow(shape, new Vector2(0, 2.5f), 4, GlyphShadow);
        p.Fill(shape, Color.White);
    });

    /// <summary>
    /// Falls from 1 at t = 0 to 0 at t = 1, quickly at first and then gently. The clamp has to come
    /// before squaring: at t = 1.5 the raw -0.5 would square to 0.25 and light up pixels beyond the
    /// edge.
    /// </summary>
    private static float Fade(float t) { t = Math.Clamp(1 - t, 0, 1); return t * t; }

    // ---- controls ----

    private static void PaintPanel(Painter p, Look l)
    {
        // Centred 4 pixels above the middle, so the shape covers y 6 to 114 and leaves 14 rows
        // below for the shadow.
        var c = new Vector2(64, 60);
        var outer = RoundRect(c, new(112, 108), Style.RadiusLarge);
        p.Shadow(outer, new(0, Style.ShadowOffset), Style.ShadowBlur, Style.Shadow);
        p.Fill(outer, l.PanelRim);
        // The body covers y 9 to 107 inside the rim's 6 to 114, so the rim shows 3 pixels at the
        // top, 4 at the sides and 7 at the bottom. Taking 4 off the radius keeps both curves
        // parallel along the sides.
        var body = RoundRect(c - new Vector2(0, 2), new(104, 98), Style.RadiusLarge - 4);
        p.Fill(body, Fills.Vertical(l.PanelGlow, l.Panel, 10, 110));
    }

    private static void PaintSlot(Painter p, Look l)
    {
        var s = RoundRect(p.Center, new(92, 92), 22);
        p.Fill(s, l.SlotFace);
        // A soft inner shade along the top makes it read as sunk into the panel.
        p.Fill(Intersect(s, Shapes.Move(Inflate(s, 0), new(0, 6))), l.SlotShade);
    }

    private static void PaintRibbon(Painter p, Look l)
    {
        // The fifth point pulls the outer edge in to x 20 halfway down, which makes the
        // swallowtail notch. The right tail is the mirror image, each x being 256 minus the left
        // one.
        var tailL = Polygon(new(4, 40), new(46, 40), new(46, 96), new(4, 96), new(20, 68));
        var tailR = Polygon(new(252, 40), new(210, 40), new(210, 96), new(252, 96), new(236, 68));
        var dark = Style.Orange.Lip;
        p.Fill(tailL, Fills.Vertical(Color.FromHex("#F08A2A"), dark, 40, 96));
        p.Fill(tailR, Fills.Vertical(Color.FromHex("#F08A2A"), dark, 40, 96));
        // Painted after the tails, so that it hides their inner ends and its shadow falls on them.
        // The band stops at y 90 and the tails at 96, so they peep out below as well as at the
        // sides.
        var band = RoundRect(new(128, 50), new(200, 80), 18);
        p.Shadow(band, new(0, 4), 8, Style.Shadow);
        p.Fill(band, Fills.Vertical(l.PanelHeaderTop, l.PanelHeaderBottom, 10, 90));
        p.Gloss(band, 10, 40, 0.3f);
    }

    private static void PaintBanner(Painter p)
    {
        var outer = RoundRect(new(64, 60), new(116, 108), 36);
        p.Shadow(outer, new(0, 6), 12, Style.Shadow);
        p.Fill(outer, Fills.Vertical(Color.FromHex("#FFD870"), Color.FromHex("#F6A623"), 6, 114));
        // The dark inside covers y 10 to 106 of the gold's 6 to 114, leaving a gold edge of 4
        // pixels at the top, 6 at the sides and 8 at the bottom.
        p.Fill(RoundRect(new(64, 58), new(104, 96), 30), Fills.Vertical(Color.FromHex("#4A3C7A"), Color.FromHex("#33285A"), 10, 106));
    }

    private static void PaintListItem(Painter p, Look l)
    {
        var s = RoundRect(new(48, 38), new(92, 72), 24);
        p.Shadow(s, new(0, 3), 5, Style.Shadow.WithAlpha(0.18f));
        p.Fill(s, l.PanelRim);
        // Set one pixel higher than the rim shape, so the rim is 1 pixel at the top, 2 at the
        // sides and 3 at the bottom, like a thin lower lip.
        p.Fill(RoundRect(new(48, 37), new(88, 68), 22), l.ListRow);
    }

    private static void PaintButton(Painter p, Style.Swatch sw)
    {
        // The lip ends at y 110 and the face at 102, so 8 pixels of the darker lip show under the
        // face and give the button its thickness. Lip, face and gloss must keep this order.
        var lip = RoundRect(new(64, 60), new(120, 100), 44);
        var face = RoundRect(new(64, 54), new(120, 96), 44);
        p.Shadow(lip, new(0, 4), 8, Style.Shadow);
        p.Fill(lip, sw.Lip);
        p.Fill(face, Fills.Vertical(sw.Top, sw.Bottom, 8, 100));
        p.Gloss(RoundRect(new(64, 34), new(100, 36), 18), 16, 52, 0.35f);
    }

    private static void PaintRoundButton(Painter p, Style.Swatch sw)
    {
        // Same build as PaintButton: lip and face share a radius of 50 but sit 5 pixels apart, so
        // a crescent of lip shows at the bottom.
        var lip = Shapes.Circle(new(56, 59), 50);
        var face = Shapes.Circle(new(56, 54), 50);
        p.Shadow(lip, new(0, 3), 7, Style.Shadow);
        p.Fill(lip, sw.Lip);
        p.Fill(face, Fills.Vertical(sw.Top, sw.Bottom, 4, 104));
        p.Gloss(Ellipse(new(56, 30), new(34, 18)), 12, 46, 0.35f);
    }

    private static void PaintSwitch(Painter p, bool on)
    {
        var track = RoundRect(new(64, 36), new(120, 64), 32);
        var sw = on ? Style.Green : Style.Grey;
        // The same track moved down 3 pixels and painted first leaves a thin lip along the lower
        // edge; it ends at y 71 of 72.
        p.Fill(Shapes.Move(track, new(0, 3)), sw.Lip);
        p.Fill(track, Fills.Vertical(sw.Top, sw.Bottom, 4, 68));
        // The mark tells the state, not the colour: a tick when on, a cross when off.
        if (on) p.Fill(Union(Capsule(new(26, 37), new(34, 45), 4), Capsule(new(34, 45), new(48, 28), 4)), Color.White);
        else p.Fill(Union(Capsule(new(82, 28), new(98, 44), 4), Capsule(new(98, 28), new(82, 44), 4)), Color.White);
        // 92 and 36 mirror each other across the width of 128. Each position leaves the other half
        // free for the mark: when on, the knob starts at x 67 and the tick ends near 52.
        var knob = Shapes.Circle(new(on ? 92 : 36, 35), 25);
        p.Shadow(knob, new(0, 3), 5, Style.Shadow);
        p.Fill(knob, Fills.Vertical(Color.White, Color.FromHex("#EDE8F5"), 10, 60));
    }

    private static void PaintBar(Painter p, Color top, Color bottom, bool inset)
    {
        // One pixel of margin all round, and a radius of half the remaining height, which makes
        // the ends half circles. A 64 by 28 bar becomes 62 by 26 with radius 13.
        var bar = RoundRect(p.Center, new(p.Width - 2, p.Height - 2), (p.Height - 2) / 2f);
        p.Fill(bar, Fills.Vertical(top, bottom, 0, p.Height));
        // The shine is sized from the height, so bars of different heights get the same look: at
        // 28 it runs from about y 3 to 15. Inset tracks go without it, as a shine would make them
        // look raised.
        if (!inset) p.Gloss(RoundRect(p.Center - new Vector2(0, p.Height * 0.18f), new(p.Width - 10, p.Height * 0.4f), p.Height * 0.2f), 3, p.Height * 0.5f, 0.35f);
    }

    private static void PaintKnob(Painter p)
    {
        var knob = Shapes.Circle(new(32, 30), 24);
        p.Shadow(knob, new(0, 4), 7, Style.Shadow);
        p.Fill(knob, Fills.Vertical(Color.White, Color.FromHex("#EDE8F5"), 6, 54));
        p.Fill(Shapes.Circle(new(32, 30), 8), Style.Blue.Bottom);
    }

    private static void PaintSpinner(Painter p)
    {
        // Eight dots 45 degrees apart, starting at the top and going clockwise. They grow from
        // radius 5 to 9.2 and from 0.25 to 0.95 opacity, so the ring reads as a trail in which the
        // last dot leads.
        for (int i = 0; i < 8; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 4;
            // At 34 from the centre the largest dot reaches 43.2, inside the sprite's half size of
            // 48.
            var c = p.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 34;
            p.Fill(Shapes.Circle(c, 5 + i * 0.6f), Color.White.WithAlpha(0.25f + i * 0.1f));
        }
    }

    // ---- glyph shapes ----

    private static Sdf Gear()
    {
        var c = new Vector2(48, 48);
        var parts = new List<Sdf> { Shapes.Circle(c, 25) };
        // Each tooth covers 21 to 39 pixels from the centre and so overlaps the disc of 25,
        // leaving no seam. One upright tooth is turned about the gear's centre in steps of 45
        // degrees.
        for (int i = 0; i < 8; i++) parts.Add(Rotate(RoundRect(c + new Vector2(0, -30), new(15, 18), 4), c, i * 45));
        return Subtract(Union(parts.ToArray()), Shapes.Circle(c, 11));
    }

    /// <summary>
    /// Shared by the sound-on and sound-off glyphs, so the speaker stays put when one replaces the
    /// other. The outline mirrors about y 48.
    /// </summary>
    private static Sdf Speaker() => Inflate(Polygon(new(18, 39), new(32, 39), new(50, 23), new(50, 73), new(32, 57), new(18, 57)), 3);

    private static Sdf Waves()
    {
        // Negative where x is above 56, so intersecting keeps only the right-hand arcs of the
        // rings. The speaker ends at about x 53, and without this cut the rings would run across
        // it.
        Sdf right = p => 56 - p.X;
        return Union(Intersect(Ring(new(50, 48), 14, 6), right), Intersect(Ring(new(50, 48), 27, 6), right));
    }

    /// <summary>
    /// The second note is the first moved by (34, -8), head and stem alike. The beam climbs 10
    /// pixels over 42, about 8 over those 34, so it follows the stems' tops.
    /// </summary>
    private static Sdf Note() => Union(
        Rotate(Ellipse(new(34, 68), new(12, 9)), new(34, 68), -20),
        Rotate(Ellipse(new(68, 60), new(12, 9)), new(68, 60), -20),
        Capsule(new(44, 66), new(44, 26), 4), Capsule(new(78, 58), new(78, 18), 4),
        Polygon(new(40, 22), new(82, 12), new(82, 26), new(40, 36)));

    private static Sdf LockShape()
    {
        // Negative above y 44, which keeps the arch of the ring. The straight legs stand at x 33
        // and 63, that is 48 minus and plus the ring's radius of 15, and run down into the body so
        // the parts join.
        Sdf top = p => p.Y - 44;
        var shackle = Union(Intersect(Ring(new(48, 40), 15, 8), top), Capsule(new(33, 40), new(33, 52), 4), Capsule(new(63, 40), new(63, 52), 4));
        var body = Subtract(RoundRect(new(48, 63), new(50, 38), 8), Union(Shapes.Circle(new(48, 59), 5), RoundRect(new(48, 67), new(5, 12), 2)));
        return Union(shackle, body);
    }

    // ---- item icons (own colours, dark rim so they read on any background) ----

    private static void PaintDiamond(Painter p)
    {
        Vector2 tl = new(30, 20), tr = new(66, 20), r = new(86, 40), b = new(48, 82), l = new(10, 40);
        var gem = Polygon(tl, tr, r, b, l);
        p.Shadow(gem, new(0, 3), 5, Style.Shadow);
        // The rim is the same outline grown by 3.5 and painted first; the gem then covers all but
        // its edge. The other item icons get their dark rim in the same way.
        p.Fill(Inflate(gem, 3.5f), Color.FromHex("#1D8FB2"));
        // This base colour stays visible as the lower left facet. The polygons after it paint only
        // the crown, the middle facet and the right one.
        p.Fill(gem, Color.FromHex("#38C3E6"));
        p.Fill(Polygon(tl, tr, r, l), Color.FromHex("#8BE9FB"));
        p.Fill(Polygon(new(30, 40), new(66, 40), b), Color.FromHex("#6EDDF6"));
        p.Fill(Polygon(r, new(66, 40), b), Color.FromHex("#22A9D2"));
        p.Fill(Polygon(new(36, 20), new(48, 40), new(30, 40), new(24, 28)), Color.FromHex("#C8F6FF"));
        p.Fill(Star(new(30, 30), 7, 2, 4, 0.5f), Color.White);
    }

    private static void PaintStar(Painter p)
    {
        var c = new Vector2(48, 51);
        var star = Star(c, 42, 20, 5, 5);
        p.Shadow(star, new(0, 3), 5, Style.Shadow);
        p.Fill(Inflate(star, 3.5f), Color.FromHex("#D98A0F"));
        p.Fill(star, Fills.Vertical(Color.FromHex("#FFE680"), Color.FromHex("#FFB324"), 10, 90));
        // A smaller, mostly transparent star over the gradient lightens the middle and leaves the
        // deeper gold as an edge.
        p.Fill(Star(c - new Vector2(0, 3), 28, 13, 5, 4), Color.White.WithAlpha(0.25f));
        p.Fill(Ellipse(new(36, 34), new(6, 4)), Color.White.WithAlpha(0.8f));
    }

    private static void PaintHammer(Painter p)
    {
        var c = new Vector2(48, 48);
        // Handle and head are laid out upright and then turned by the same 40 degrees about the
        // same centre, so they stay joined. The highlight on the head must use that same turn.
        var handle = Rotate(Capsule(new(48, 40), new(48, 86), 6.5f), c, 40);
        var head = Rotate(RoundRect(new(48, 28), new(60, 26), 7), c, 40);
        p.Shadow(Union(handle, head), new(0, 3), 5, Style.Shadow);
        p.Fill(Inflate(handle, 3), Color.FromHex("#6E4522"));
        p.Fill(handle, Fills.Vertical(Color.FromHex("#D9A066"), Color.FromHex("#A8703E"), 20, 90));
        // The head, rim included, comes after the finished handle so that it covers the handle's
        // upper end.
        p.Fill(Inflate(head, 3), Color.FromHex("#4C566B"));
        p.Fill(head, Fills.Vertical(Color.FromHex("#E2E8F0"), Color.FromHex("#8F9BB0"), 4, 60));
        p.Fill(Rotate(RoundRect(new(48, 21), new(50, 5), 2.5f), c, 40), Color.White.WithAlpha(0.6f));
    }

    private static void PaintBomb(Painter p)
    {
        var body = Shapes.Circle(new(44, 56), 29);
        var cap = Rotate(RoundRect(new(64, 32), new(18, 14), 3), new(64, 32), 45);
        p.Shadow(body, new(0, 3), 5, Style.Shadow);
        // Rimming the union gives body and cap one common outline. The cap is filled before the
        // body, which then overlaps its base.
        p.Fill(Inflate(Union(body, cap), 3), Color.FromHex("#1A1B2E"));
        p.Fill(cap, Color.FromHex("#6B6F8E"));
        p.Fill(body, Fills.Radial(Color.FromHex("#5C6088"), Color.FromHex("#2A2C44"), new(34, 44), 40));
        p.Fill(Ellipse(new(32, 44), new(9, 6)), Color.White.WithAlpha(0.45f));
        p.Fill(Capsule(new(68, 28), new(76, 18), 3), Color.FromHex("#C9A36B"));
        p.Fill(Star(new(79, 15), 13, 5, 6, 1), Color.FromHex("#FF9A2E"));
        p.Fill(Star(new(79, 15), 7, 3, 6, 0.5f), Color.FromHex("#FFE680"));
    }

    private static void PaintTrophy(Painter p)
    {
        // Negative below y 30, so the intersection keeps the lower half of the circle as the bowl.
        // Its diameter of 46 equals the width of the rectangle above, so the sides meet without a
        // step.
        Sdf below = q => 30 - q.Y;
        var cup = Union(RoundRect(new(48, 28), new(46, 20), 5), Intersect(Shapes.Circle(new(48, 30), 23), below));
        var handles = Union(Ring(new(24, 36), 9, 5), Ring(new(72, 36), 9, 5));
        var stand = Union(RoundRect(new(48, 62), new(10, 14), 2), RoundRect(new(48, 76), new(38, 12), 4));
        var all = Union(cup, handles, stand);
        p.Shadow(all, new(0, 3), 5, Style.Shadow);
        // Growing all parts together by 3 also ties them: the bowl ends at y 53 and the stem
        // starts at 55, and the rim colour fills the space between.
        p.Fill(Inflate(all, 3), Color.FromHex("#C97A0C"));
        p.Fill(all, Fills.Vertical(Color.FromHex("#FFE680"), Color.FromHex("#FFB324"), 16, 84));
        p.Fill(Star(new(48, 36), 11, 5, 5, 1), Color.White.WithAlpha(0.7f));
    }

    private static void PaintHeart(Painter p)
    {
        var heart = Heart(new(48, 52), 84);
        p.Shadow(heart, new(0, 3), 5, Style.Shadow);
        // Painted before the heart itself, which leaves 3 pixels of this darker red around it.
        p.Fill(Inflate(heart, 3), Color.FromHex("#B8334C"));
        p.Fill(heart, Fills.Vertical(Color.FromHex("#FF8A9B"), Color.FromHex("#E84560"), 14, 90));
        p.Fill(Ellipse(new(30, 38), new(8, 5)), Color.White.WithAlpha(0.7f));
    }
}
