namespace PuzzleTrio.Game.Kit;

/// <summary>
/// One look of the game: the colours of its surfaces and texts, as a table. The light look is what
/// every screen draws today (Style and the screens' own constants); the dark look is its night
/// counterpart, kept here with the same entries so both are checked by the same tests. The buttons'
/// swatches, the item icons and the dot-join colours are the same in both.
/// </summary>
public sealed record Look(
    string Name,
    Color SkyTop, Color SkyBottom,
    Color Panel, Color PanelRim, Color PanelHeaderTop, Color PanelHeaderBottom,
    Color Ink, Color InkMuted,
    // A list entry's face (the language list, the game chooser's rows).
    Color ListRow,
    Color OnLightOutline, Color Mask, Color ToastBg, Color Shadow,
    // The dot-join board and an empty cell on it.
    Color JoinBoard, Color JoinCell,
    // How much a home tile's colour is shaded for its best-score text (1: as it is).
    float TileScoreShade)
{
    // Surfaces painted into sprites and the screens' own fills, beyond the text pairs above.
    public Color PanelGlow { get; init; }
    public Color SlotFace { get; init; }
    public Color SlotShade { get; init; }
    public Color TrackTop { get; init; }
    public Color TrackBottom { get; init; }
    /// <summary>Tabs and level buttons not chosen (goals/tasks tabs, the dot-join catalogue).</summary>
    public Color ChipOff { get; init; }
    public Color ChipOffLabel { get; init; }
    /// <summary>The cream of a chosen tab and the ink on it.</summary>
    public Color ChipOn { get; init; }
    public Color ChipOnLabel { get; init; }
    /// <summary>The tint of the panel sprite laid as a half-seen sheet under a list or a calendar.</summary>
    public Color Sheet { get; init; }
    /// <summary>The dot-join catalogue: its two tabs (chosen and not), a locked level and its faint number, a locked chapter's badge.</summary>
    public Color CatalogueTabOn { get; init; }
    public Color CatalogueTabOnLabel { get; init; }
    public Color CatalogueTabOff { get; init; }
    public Color CatalogueTabOffLabel { get; init; }
    public Color LevelOff { get; init; }
    public Color LevelLockedNumber { get; init; }
    public Color BadgeLocked { get; init; }
    /// <summary>A day of the daily calendar that was missed or is still to come.</summary>
    public Color DayMissed { get; init; }
    /// <summary>The tap-merge screen's body, the ink on it and the pads under its columns.</summary>
    public Color TapBody { get; init; }
    public Color TapInk { get; init; }
    public Color TapPad { get; init; }

    public Color TileScoreColor(int tile)
    {
        var c = Style.TileColors[tile];
        return new Color(c.R * TileScoreShade, c.G * TileScoreShade, c.B * TileScoreShade, c.A);
    }

    /// <summary>Every text colour beside what it is drawn on, by the same uses as <see cref="Style.TextColourPairs"/>.</summary>
    internal IEnumerable<(string Use, Color Text, Color Background)> TextColourPairs()
    {
        yield return ("ink on panel", Ink, Panel);
        yield return ("muted ink on panel", InkMuted, Panel);
        yield return ("ink on list row", Ink, ListRow);
        yield return ("muted ink on list row", InkMuted, ListRow);
        yield return ("toast text", Style.OnColor, ToastBg.WithAlpha(1));
        yield return ("white label outlined on a light colour", Style.OnColor, OnLightOutline);
        foreach (var (name, sw) in new[] { ("green", Style.Green), ("blue", Style.Blue), ("orange", Style.Orange), ("red", Style.Red), ("grey", Style.Grey) })
            yield return ($"label on a {name} button", Style.OnColor, sw.Lip);
        for (int i = 0; i < Style.TileColors.Length; i++)
            yield return ($"best score on tile {i + 1}", TileScoreColor(i), Panel);
    }
}

public static class Looks
{
    public static readonly Look Light = new(
        "light",
        Style.SkyTop, Style.SkyBottom,
        Style.Panel, Style.PanelRim, Style.PanelHeaderTop, Style.PanelHeaderBottom,
        Style.Ink, Style.InkMuted,
        ListRow: Color.White,
        Style.OnLightOutline, Style.Mask, Style.ToastBg, Style.Shadow,
        Color.FromHex("#FFF9EF"), Color.FromHex("#EFE3D0"),
        TileScoreShade: 150f / 255f)
    {
        PanelGlow = Color.FromHex("#FFFDF8"),
        SlotFace = Color.FromHex("#F1E6D3"), SlotShade = Color.FromHex("#F7EFE2"),
        TrackTop = Color.FromHex("#DCD3EA"), TrackBottom = Color.FromHex("#E9E2F3"),
        ChipOff = Color.FromRgb(221, 207, 180), ChipOffLabel = Color.FromRgb(255, 252, 243),
        ChipOn = Color.FromRgb(254, 249, 231), ChipOnLabel = Color.FromRgb(147, 133, 107),
        Sheet = Color.White.WithAlpha(0.55f),
        CatalogueTabOn = Color.FromRgb(245, 210, 100), CatalogueTabOnLabel = Color.FromRgb(98, 76, 34),
        CatalogueTabOff = Color.FromRgb(245, 235, 216), CatalogueTabOffLabel = Color.FromRgb(208, 191, 158),
        LevelOff = Color.FromHex("#F5EBD8"), LevelLockedNumber = new(0.8392157f, 0.7764706f, 0.654902f),
        BadgeLocked = Color.FromHex("#D6D2E3"),
        DayMissed = Color.FromHex("#D6D2E3"),
        TapBody = Color.FromHex("#fbf3e4"), TapInk = Color.FromHex("#3d405b"), TapPad = Color.FromHex("#e6dac4"),
    };

    // Night sky to deep violet behind slate panels; light ink on them. The ribbon, the buttons and
    // the coloured tiles keep their colours, which read on dark as they do on light.
    public static readonly Look Dark = new(
        "dark",
        Color.FromHex("#1E2A4A"), Color.FromHex("#2A2147"),
        Color.FromHex("#2B2640"), Color.FromHex("#463D66"), Color.FromHex("#F0A640"), Color.FromHex("#E48A30"),
        Color.FromHex("#F2EEFF"), Color.FromHex("#B9B1D6"),
        ListRow: Color.FromHex("#383252"),
        Style.OnLightOutline, Color.FromHex("#05030C").WithAlpha(0.7f), Color.FromHex("#4A4170").WithAlpha(0.94f), Color.FromHex("#000000").WithAlpha(0.4f),
        Color.FromHex("#252036"), Color.FromHex("#2E2944"),
        TileScoreShade: 1f)
    {
        PanelGlow = Color.FromHex("#332D4B"),
        SlotFace = Color.FromHex("#221E33"), SlotShade = Color.FromHex("#27223A"),
        TrackTop = Color.FromHex("#3A3358"), TrackBottom = Color.FromHex("#443C63"),
        ChipOff = Color.FromHex("#3A3452"), ChipOffLabel = Color.FromHex("#B9B1D6"),
        ChipOn = Color.FromHex("#4A4170"), ChipOnLabel = Color.FromHex("#F2EEFF"),
        Sheet = Color.White.WithAlpha(0.6f),
        CatalogueTabOn = Color.FromHex("#F0B840"), CatalogueTabOnLabel = Color.FromHex("#3A2A10"),
        CatalogueTabOff = Color.FromHex("#3A3452"), CatalogueTabOffLabel = Color.FromHex("#B9B1D6"),
        LevelOff = Color.FromHex("#3A3452"), LevelLockedNumber = Color.FromHex("#6A6388"),
        BadgeLocked = Color.FromHex("#4A4468"),
        DayMissed = Color.FromHex("#4A4468"),
        TapBody = Color.FromHex("#211D31"), TapInk = Color.FromHex("#F2EEFF"), TapPad = Color.FromHex("#3A3452"),
    };

    internal static readonly Look[] All = [Light, Dark];

    /// <summary>The look every screen draws in; <see cref="Apply"/> changes it and repaints what is live.</summary>
    public static Look Current { get => s_current.Value ?? Light; private set => s_current.Value = value; }
    private static readonly RunSlot<Look?> s_current = new();

    /// <summary>Bumped on every change, so a node built or woken later can tell it is behind.</summary>
    public static int Version { get => s_version.Value; private set => s_version.Value = value; }
    private static readonly RunSlot<int> s_version = new();

    /// <summary>
    /// Switches the look: every live tinted graphic takes its new colour and every image of a look's
    /// sprite takes the other look's, in place, so no screen is rebuilt and no state is lost.
    /// </summary>
    public static void Apply(Look look)
    {
        if (look == Current) return;
        var from = Current;
        Current = look;
        Version++;
        foreach (var root in World.RootNodes.ToList())
            Repaint(root, from);
        World.Touch();
    }

    private static void Repaint(Node root, Look from)
    {
        Repaint1(root, from);
        foreach (var n in root.Descendants()) Repaint1(n, from);
    }

    private static void Repaint1(Node n, Look from)
    {
        foreach (var c in n.Components)
        {
            if (c is LookTint t) t.Refresh();
            else if (c is ILookListener l) l.OnLookChanged();
            else if (c is Image img && img.sprite != null && Art.OtherLook(img.sprite) is { } swapped) img.sprite = swapped;
        }
    }

    // ---- the player's choice ----

    public const int FollowDesktop = -1, ChooseLight = 0, ChooseDark = 1;

    /// <summary>The stored choice; a damaged value (anything but -1, 0 or 1) reads as following the desktop.</summary>
    public static int Choice
    {
        get
        {
            int v = SettingsStore.Int(SettingsStore.KEY_DARK_LOOK, FollowDesktop);
            return v is FollowDesktop or ChooseLight or ChooseDark ? v : FollowDesktop;
        }
        set
        {
            int v = value is ChooseLight or ChooseDark ? value : FollowDesktop;
            SettingsStore.SetInt(SettingsStore.KEY_DARK_LOOK, v);
            ApplyChoice();
        }
    }

    /// <summary>The look a choice stands for, given what the desktop prefers (null: it says nothing, so light).</summary>
    public static Look Resolve(int choice, bool? desktopPrefersDark) => choice switch
    {
        ChooseDark => Dark,
        ChooseLight => Light,
        _ => desktopPrefersDark == true ? Dark : Light,
    };

    /// <summary>Shows the stored choice (at start, and when it changes).</summary>
    public static void ApplyChoice() => Apply(Resolve(Choice, Device.Services.PrefersDarkLook));

    /// <summary>Sets a graphic's colour from the look and keeps it following the look.</summary>
    public static T Tint<T>(T g, Func<Look, Color> colour) where T : Graphic
    {
        g.color = colour(Current);
        var t = g.node.GetComponent<LookTint>() ?? g.node.AddComponent<LookTint>();
        t.Follow(g, colour);
        return g;
    }
}

/// <summary>A component that shows a state in the look's colours and shows it again when the look changes.</summary>
public interface ILookListener
{
    void OnLookChanged();
}

/// <summary>Keeps the colours of its node's graphics on the current look.</summary>
public sealed class LookTint : Component
{
    private readonly List<(Graphic G, Func<Look, Color> Of)> _fills = new();
    private int _seen = Looks.Version;
    private Look _applied = Looks.Current;

    internal void Follow(Graphic g, Func<Look, Color> of)
    {
        _fills.RemoveAll(f => f.G == g);
        _fills.Add((g, of));
        _seen = Looks.Version;
        _applied = Looks.Current;
    }

    /// <summary>Takes the current look's colours, keeping each graphic's alpha where the look leaves it (a fade in progress).</summary>
    public void Refresh()
    {
        _seen = Looks.Version;
        var look = Looks.Current;
        var was = _applied;
        _applied = look;
        foreach (var (g, of) in _fills)
        {
            var c = of(look);
            var old = of(was);
            // Recoloured since by its screen (a state shown in colour): that colour stays.
            if (!SameRgb(g.color, old)) continue;
            float before = old.A;
            // A fade under way scaled the look's alpha; the new colour keeps that share.
            g.color = before > 0 ? c.WithAlpha(Math.Clamp(c.A * g.color.A / before, 0, 1)) : c;
        }
    }

    private static bool SameRgb(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;

    // A node kept aside while the look changed (a pooled toast, a hidden page) catches up when shown.
    protected override void OnEnable()
    {
        if (_seen != Looks.Version) Refresh();
    }
}
