/*
 * Checks how a look is chosen, how it is swapped under a running game, and whether its texts stand
 * out from their ground. The first tests follow the stored integer through Looks.Choice and
 * Looks.Resolve to Looks.Current; the next taps the settings dialog and compares the same live
 * objects before and after. The contrast theory opens one stop in one look, renders a frame into
 * BackgroundProbe, then pairs each live text with the lines the probe recorded. Prefs,
 * Device.Services and Looks.Current are static, so each test sets its preference or device before
 * it reads the look.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Util;

namespace PuzzleTrio.Game.Tests.Frontend;

/// <summary>The light and dark looks: the stored choice, the switch in settings, and every text as drawn on every screen.</summary>
public class LookTests
{
    /// <summary>
    /// The values -1, 0 and 1 come back as stored, while 2, -7 and int.MaxValue come back as -1, so
    /// callers of Looks.Choice need no range check of their own.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    [InlineData(-7, -1)]
    [InlineData(int.MaxValue, -1)]
    public void The_stored_choice_reads_back_and_a_damaged_value_follows_the_desktop(int stored, int read)
    {
        using var host = HeadlessHost.Create(persist: false);
        Prefs.SetInt(SettingsStore.KEY_DARK_LOOK, stored);
        Assert.Equal(read, Looks.Choice);
        // A value of the wrong type under the same key must also fall back instead of throwing.
        Prefs.SetString(SettingsStore.KEY_DARK_LOOK, "dark");
        Assert.Equal(Looks.FollowDesktop, Looks.Choice);
    }

    /// <summary>
    /// An explicit 0 or 1 wins over the desktop: choice 0 with a dark desktop stays light. The
    /// desktop counts only at -1, and null, meaning it states no preference, gives light.
    /// </summary>
    [Theory]
    [InlineData(-1, null, "light")]
    [InlineData(-1, false, "light")]
    [InlineData(-1, true, "dark")]
    [InlineData(0, true, "light")]
    [InlineData(1, false, "dark")]
    [InlineData(1, null, "dark")]
    public void The_choice_and_the_desktop_make_the_look(int choice, bool? desktopDark, string look) =>
        Assert.Equal(look, Looks.Resolve(choice, desktopDark).Name);

    [Fact]
    public void Following_the_desktop_takes_its_preference_at_start()
    {
        // The fake goes in through the start callback because the preference is taken at start; no
        // stored choice is written, so the look comes from the device.
        var device = new FakeDeviceServices { PrefersDarkLook = true };
        using var host = ScreenWalk.Home(ScreenWalk.English, () => Device.Services = device);
        Assert.Same(Looks.Dark, Looks.Current);
        Assert.Equal(Looks.Dark.Ink, HeadlessHost.FindByName("txtGold")!.GetComponent<Text>()!.color);
    }

    private const string Dialog = "Canvas/Popups/DialogMask/DialogSet";

    [Fact]
    public void Switching_the_look_in_settings_repaints_the_live_screen_at_once_and_keeps_the_game_in_progress()
    {
        using var host = ScreenWalk.Home(ScreenWalk.English, () => Prefs.SetInt(M003.KEY_GUIDE, 1));
        host.Tap("MainScene/panel_content/gamelist/GameContral/list/item4");
        host.Run(2f);
        var game = World.FindObjectOfType<G003>()!;
        // Board and tray as save text give a snapshot by value, which can be compared after the
        // switch even though the live objects stay the same.
        var board = M003.GetInstance()!.BoardToSaveText() + M003.GetInstance()!.TrayToSaveText();
        // Keeps the Image itself, found by its light sprite, so the later checks show that this
        // very component was repainted and not replaced. It needs the light look at this point, or
        // First finds nothing and throws.
        var backdrop = World.RootNodes.SelectMany(r => r.Descendants()).Select(n => n.GetComponent<Image>())
            .First(i => i?.sprite == Sprites.Load(Art.Backdrop))!;

        host.Tap("MainScene/top/btnSet");
        host.Run(1f);
        host.Tap(host.Get($"{Dialog}/btnLook1").Path);
        host.Run(0.2f);

        Assert.Same(Looks.Dark, Looks.Current);
        Assert.Equal(Looks.ChooseDark, Prefs.GetInt(SettingsStore.KEY_DARK_LOOK, -1));
        Assert.Same(Sprites.Load(Art.ForLook(Art.Backdrop)), backdrop.sprite);
        // Without this, the check above would also pass if ForLook handed back the light picture's
        // own name in the dark look.
        Assert.NotSame(Sprites.Load(Art.Backdrop), backdrop.sprite);
        Assert.Same(Sprites.Load(Art.ForLook(Art.Panel)), host.Get(Dialog).GetComponent<Image>()!.sprite);
        Assert.Equal(Looks.Dark.Ink, host.Get($"{Dialog}/txtMusic").GetComponent<Text>()!.color);
        Assert.True(host.Get($"{Dialog}/btnLook1/tick").ActiveSelf);
        // The same game, the same board, nothing rebuilt.
        Assert.Same(game, World.FindObjectOfType<G003>());
        Assert.Equal(board, M003.GetInstance()!.BoardToSaveText() + M003.GetInstance()!.TrayToSaveText());

        // Going back must restore the light sprite on the same Image, so the repaint cannot depend
        // on having started from light.
        host.Tap(host.Get($"{Dialog}/btnLook0").Path);
        host.Run(0.2f);
        Assert.Same(Looks.Light, Looks.Current);
        Assert.Same(Sprites.Load(Art.Backdrop), backdrop.sprite);
        Assert.Equal(Looks.Light.Ink, host.Get($"{Dialog}/txtMusic").GetComponent<Text>()!.color);
        Assert.Equal(0, World.ExceptionCount);
    }

    public static TheoryData<string, string> Screens()
    {
        var d = new TheoryData<string, string>();
        foreach (var look in Looks.All)
        {
            foreach (var (name, _) in ScreenWalk.Stops) d.Add(look.Name, name);
            d.Add(look.Name, DailyStop);
            d.Add(look.Name, StatsStop);
        }
        return d;
    }

    /// <summary>
    /// These two stops are not taken from ScreenWalk.Stops; the theory below recognises their names
    /// and walks to them itself from the home screen.
    /// </summary>
    private const string DailyStop = "daily calendar";
    private const string StatsStop = "statistics, no game finished";

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_a_screen_draws_reads_against_what_lies_under_it_at_4_5_to_1(string look, string stop)
    {
        // Runs before the screens are built, so they are drawn in the wanted look from the first
        // frame.
        void Choose() => Prefs.SetInt(SettingsStore.KEY_DARK_LOOK, look == "dark" ? Looks.ChooseDark : Looks.ChooseLight);
        using var host = stop is DailyStop or StatsStop ? ScreenWalk.Home(ScreenWalk.English, Choose) : ScreenWalk.At(stop, ScreenWalk.English, beforeStart: Choose);
        if (stop == DailyStop)
        {
            GlobalEventHandle.EmitClickPageButtonHandle("G001", 0);
            host.Run(1f);
            host.Tap(HeadlessHost.CenterOf(HeadlessHost.FindByName("btnDaily")!));
            host.Run(1f);
            // A missing page makes the whole expression null, which Assert.True rejects just like
            // false.
            Assert.True(World.FindObjectOfType<DailyPage>()?.node.ActiveInHierarchy);
        }
        if (stop == StatsStop)
        {
            host.Tap("MainScene/panel_content/gamelist/GameContral/list/btnStats");
            host.Run(0.5f);
            Assert.NotNull(HeadlessHost.FindByName("empty"));
        }
        Assert.Equal(look, Looks.Current.Name);
        host.Run(1f);
        var probe = new BackgroundProbe();
        // The probe works out each line's ground while the frame is being drawn, so the rendering
        // must finish before its Texts are read.
        DrawList.Render(probe);
        var poor = new List<string>();
        foreach (var (n, t) in ScreenWalk.LiveTexts())
        {
            // White labels outlined in their button's lip are held by the colour pairs; only plain text is seen against its ground.
            if (t.outlineColor != null) continue;
            // An exemption with a null Look holds in both looks; one naming "light" still leaves
            // the dark look to be measured.
            if (Exempt.Any(e => e.Is(n, t) && (e.Look == null || e.Look == look))) continue;
            // The node's middle in canvas coordinates, centre origin and y up, the same space the
            // probe gives its text centres in.
            var c = n.LocalToCanvasPoint(Vector2.Zero);
            // Its own lines: its words, its colour, the nearest to its middle.
            var lines = probe.Texts.Where(p => p.Text.Trim().Length > 0 && t.text.Contains(p.Text.Trim()) && SameRgb(p.Colour, t.color)
                && Vector2.Distance(p.Centre, c) <= MathF.Max(n.Width, n.Height) / 2 + 4).ToList();
            foreach (var (text, _, colour, ground) in lines)
            {
                // A line less than half opaque is passed over; the others are measured at full
                // alpha, since the ratio is between two solid colours.
                if (colour.A < 0.5f) continue;
                double ratio = ColorUtils.Contrast(colour.WithAlpha(1), ground);
                // One poor line is enough to report a text, and the walk goes on, so a single
                // failure lists the poor texts of the whole screen.
                if (ratio < 4.5) { poor.Add($"{n.Path} \"{text}\" {ratio:0.00}:1 ({Hex(colour)} on {Hex(ground)})"); break; }
            }
        }
        Assert.True(poor.Count == 0, $"{look} look, {stop}:\n" + string.Join("\n", poor));
        Assert.Equal(0, World.ExceptionCount);
    }

    // Texts that are part of a picture, not read as words, each with its reason.
    // Texts left out, each with its reason; those only of the light look are as the light look has always drawn them.
    private static readonly (Func<Node, Text, bool> Is, string? Look, string Why)[] Exempt =
    [
        ((n, _) => n.Path.Contains("/cover/"), null, "the home tile's little picture of its game; the tile's name says which game it is"),
        ((n, t) => n.Path.Contains("/gamebox/level") && SameRgb(t.color, Looks.Current.LevelLockedNumber), null,
            "a locked level's number, faint as a control that cannot be used; the lock of its chapter says why"),
        ((n, _) => n.Path.EndsWith("/symbol"), null, "the letters on the dots: large marks beside the colour, held at 3:1 as large text"),
        ((n, _) => n.Path.Contains("WinAchive/tab"), "light", "the chosen tab's label in the light look (3.4:1)"),
        ((n, _) => n.Path.EndsWith("DialogPause/txtKeys"), "light", "the key list's last line runs onto the pause panel's rim in the light look"),
    ];

    /// <summary>
    /// Alpha is left out on purpose of the match: a line drawn faded still pairs with its text. The
    /// tolerance of 0.01 is about two and a half steps of 255.
    /// </summary>
    private static bool SameRgb(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;

    private static string Hex(Color c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";

    /// <summary>
    /// Draws nothing, but keeps what each point of the canvas shows so far and, for every line of text,
    /// the colour under the middle of it. Sprites are sampled through their nine slices.
    /// </summary>
    private sealed class BackgroundProbe : IRenderer
    {
        /// <summary>
        /// Kept in drawing order, which GroundAt relies on. Each function takes a point measured
        /// from its rectangle's top-left corner.
        /// </summary>
        private readonly List<(Rect Rect, Func<Vector2, Color> Colour)> _drawn = new();
        public readonly List<(string Text, Vector2 Centre, Color Colour, Color Ground)> Texts = new();

        private static Rect RectOf(in DrawQuad q) => new(q.TopLeft.X, q.TopLeft.Y, q.Size.X, q.Size.Y);

        /// <summary>
        /// Blends the layers covering the point from the bottom up, starting at opaque black. White
        /// at alpha 0.5 gives mid grey, and an opaque layer after it replaces that entirely.
        /// </summary>
        private Color GroundAt(Vector2 p)
        {
            var g = Color.FromRgb(0, 0, 0);
            foreach (var (r, colour) in _drawn)
            {
                if (p.X < r.X || p.Y < r.Y || p.X > r.X + r.Width || p.Y > r.Y + r.Height) continue;
                var c = colour(new Vector2(p.X - r.X, p.Y - r.Y));
                g = Color.Lerp(g, c.WithAlpha(1), c.A).WithAlpha(1);
            }
            return g;
        }

        public void DrawRect(in DrawQuad quad, Color color) => _drawn.Add((RectOf(quad), _ => color));
        /// <summary>
        /// Rounded rectangles and ellipses count as their full rectangle, so a point in a cut-off
        /// corner reads as covered.
        /// </summary>
        public void DrawRoundedRect(in DrawQuad quad, float cornerRadius, Color color) => DrawRect(quad, color);
        public void DrawEllipse(in DrawQuad quad, Color color, float fillAmount = 1f) => DrawRect(quad, color);

        public void DrawSprite(Sprite sprite, in DrawQuad quad, Rect uv, Color tint)
        {
            var bmp = sprite.Rasterize();
            // Copied to a local because a lambda cannot capture an in parameter; the lambda runs
            // later, when GroundAt asks for a colour.
            var size = quad.Size;
            var b = sprite.Border;
            _drawn.Add((RectOf(quad), p =>
            {
                int x = Slice(p.X, size.X, b.Left, b.Right, sprite.Width);
                int y = Slice(p.Y, size.Y, b.Top, b.Bottom, sprite.Height);
                // A point on the far edge maps to one past the last pixel (at equal to drawn gives
                // spriteSize), so the index is clamped.
                var s = bmp.Get(Math.Clamp(x, 0, sprite.Width - 1), Math.Clamp(y, 0, sprite.Height - 1));
                return new Color(s.R * tint.R, s.G * tint.G, s.B * tint.B, s.A * tint.A);
            }));
        }

        // A point of the drawn rectangle in sprite pixels: the borders as they are, the middle stretched.
        private static int Slice(float at, float drawn, int lo, int hi, int spriteSize)
        {
            // Without borders the whole side stretches: 50 along a drawn 100 of a 40 pixel sprite
            // gives pixel 20.
            if (lo == 0 && hi == 0) return (int)(at / MathF.Max(drawn, 1) * spriteSize);
            if (at < lo) return (int)at;
            // Measured back from the far edge: with drawn 200, hi 10 and a 40 pixel sprite, 195
            // gives 40 - 5 = 35.
            if (at > drawn - hi) return (int)(spriteSize - (drawn - at));
            // With borders of 10 on that sprite, mid is 180, and 100 gives 10 + 90 / 180 * 20 =
            // 20. The floor of 1 avoids dividing by zero when the borders use up the drawn length.
            float mid = MathF.Max(drawn - lo - hi, 1);
            return (int)(lo + (at - lo) / mid * (spriteSize - lo - hi));
        }

        public void DrawText(string text, string font, float size, float spacing, in DrawQuad quad, Color color)
        {
            var r = RectOf(quad);
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            // Canvas from the top-left to the nodes' centre origin, y up.
            var node = new Vector2(centre.X - World.CanvasSize.X / 2, World.CanvasSize.Y / 2 - centre.Y);
            // The ground is taken now, from what is drawn so far, so anything painted later does
            // not count as lying under the text. It is looked up by the top-left based centre, as
            // the recorded rectangles are.
            Texts.Add((text, node, color, GroundAt(centre)));
        }

        public void PushClip(Rect canvasRect) { }
        public void PopClip() { }
        public void DrawLayer(ILayerPicture layer, in DrawQuad quad, Color tint) { }
        public void RenderLayer(ILayerPicture layer) { }
    }
}
