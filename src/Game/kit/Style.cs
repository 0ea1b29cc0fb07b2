using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Kit;

/// <summary>The game's visual language in numbers; STYLE.md explains each choice.</summary>
public static class Style
{
    // ---- palette ----
    public static readonly Color SkyTop = Color.FromHex("#8FD3FE");
    public static readonly Color SkyBottom = Color.FromHex("#B9A7F5");
    public static readonly Color Panel = Color.FromHex("#FFF9EF");
    public static readonly Color PanelRim = Color.FromHex("#EAD9C0");
    public static readonly Color PanelHeaderTop = Color.FromHex("#FFB648");
    public static readonly Color PanelHeaderBottom = Color.FromHex("#FF9838");
    public static readonly Color Ink = Color.FromHex("#3A3156");
    public static readonly Color InkMuted = Color.FromHex("#6F6790");
    public static readonly Color OnColor = Color.White;
    /// <summary>The outline of white labels drawn straight on light colours (tiles, the sky), where the colour alone is too pale behind them.</summary>
    public static readonly Color OnLightOutline = Color.FromHex("#3A3156");
    public static readonly Color Gold = Color.FromHex("#FFCB3D");
    public static readonly Color Mask = Color.FromHex("#1B1530").WithAlpha(0.6f);
    public static readonly Color ToastBg = Color.FromHex("#2E2648").WithAlpha(0.88f);
    public static readonly Color Shadow = Color.FromHex("#2A2145").WithAlpha(0.28f);

    /// <summary>A button colour: gradient face and the darker lip (also the label outline).</summary>
    public readonly record struct Swatch(Color Top, Color Bottom, Color Lip);

    // Lips are dark enough that a white label outlined in them reads at 4.5:1 or better.
    public static readonly Swatch Green = new(Color.FromHex("#7EDB5A"), Color.FromHex("#45B53C"), Color.FromHex("#2D8529"));
    public static readonly Swatch Blue = new(Color.FromHex("#5CC0FF"), Color.FromHex("#3A8CEA"), Color.FromHex("#2862B5"));
    public static readonly Swatch Orange = new(Color.FromHex("#FFC24D"), Color.FromHex("#FF9A2E"), Color.FromHex("#B35F10"));
    public static readonly Swatch Red = new(Color.FromHex("#FF8E80"), Color.FromHex("#EE5A55"), Color.FromHex("#B23A3A"));
    public static readonly Swatch Grey = new(Color.FromHex("#D6D2E3"), Color.FromHex("#B2ADC6"), Color.FromHex("#767289"));

    /// <summary>Colour of each chooser tile, in tile order.</summary>
    public static readonly Color[] TileColors =
    [
        Color.FromHex("#4CC9B8"),
        Color.FromHex("#FF8A7A"),
        Color.FromHex("#9C8CE0"),
        Color.FromHex("#FFB347"),
    ];

    /// <summary>The tile colour darkened until its best-score label reads on the cream tile.</summary>
    public static Color TileScoreColor(int tile) => TileColors[tile] * Color.FromRgb(150, 150, 150);

    public static Swatch SwatchOf(ButtonKind kind) => kind switch
    {
        ButtonKind.Green => Green,
        ButtonKind.Blue => Blue,
        ButtonKind.Orange => Orange,
        ButtonKind.Red => Red,
        _ => Grey,
    };

    /// <summary>Every text colour the game draws with, beside what it is drawn on (for white labels on buttons, the outline around the glyphs).</summary>
    internal static IEnumerable<(string Use, Color Text, Color Background)> TextColourPairs()
    {
        yield return ("ink on panel", Ink, Panel);
        yield return ("muted ink on panel", InkMuted, Panel);
        yield return ("ink on list row", Ink, Color.White);
        yield return ("muted ink on list row", InkMuted, Color.White);
        yield return ("toast text", OnColor, ToastBg.WithAlpha(1));
        yield return ("white label outlined on a light colour", OnColor, OnLightOutline);
        foreach (var (name, sw) in new[] { ("green", Green), ("blue", Blue), ("orange", Orange), ("red", Red), ("grey", Grey) })
            yield return ($"label on a {name} button", OnColor, sw.Lip);
        for (int i = 0; i < TileColors.Length; i++)
            yield return ($"best score on tile {i + 1}", TileScoreColor(i), Panel);
    }

    // ---- shapes ----
    public const float RadiusLarge = 40;
    public const float ButtonHeight = 96;
    public const float ButtonLip = 6;
    public const float ShadowOffset = 6;
    public const float ShadowBlur = 14;

    // ---- type ----
    public const float TextHuge = 72;
    public const float TextTitle = 52;
    public const float TextHeading = 40;
    public const float TextBody = 32;
    public const float TextSmall = 26;
    public const float TextCaption = 24;
    /// <summary>The smallest size any text is drawn at: 12 px in the smallest window (360 x 640, half the canvas).</summary>
    public const float TextReadable = 24;
    /// <summary>The floor for Chinese: 13 px in the smallest window.</summary>
    public const float TextReadableWide = 26;
    public const float LabelOutline = 3;

    // ---- spacing (8 px grid) ----
    public const float Space1 = 8;
    public const float Space3 = 24;
    public const float Space4 = 32;
    public const float DialogPadding = 48;

    // ---- motion ----
    public const float PopInFrom = 0.7f;
    public const float PopInTime = 0.4f;
    public const float CloseTo = 0.7f;
    public const float CloseTime = 0.2f;
    public const float SlideTime = 0.4f;
    public const float MaskFadeTime = 0.2f;
    public const float ToastMoveTime = 0.2f;
    public const float ButtonPress = 0.94f;
    public const float ReducedTime = 0.12f;

    public static bool ReduceMotion
    {
        get => SettingsStore.Switch(SettingsStore.KEY_REDUCE_MOTION, false);
        set
        {
            if (ReduceMotion == value) return;
            SettingsStore.SetSwitch(SettingsStore.KEY_REDUCE_MOTION, value);
        }
    }

    // ---- interface scale ----

    public const int UiScaleMin = 100, UiScaleMax = 200, UiScaleStep = 25;

    /// <summary>Set for one run by the command line (--scale); 0 when the stored value holds.</summary>
    private static readonly PuzzleTrio.Engine.RunSlot<int> s_uiScaleThisRun = new();
    public static int UiScaleThisRun { get => s_uiScaleThisRun.Value; set { s_uiScaleThisRun.Value = IsUiScale(value) ? value : 0; ApplyUiScale(); } }

    public static bool IsUiScale(int percent) => percent is >= UiScaleMin and <= UiScaleMax;

    /// <summary>The interface scale in percent; a damaged stored value reads as 100.</summary>
    public static int UiScale
    {
        get
        {
            if (UiScaleThisRun != 0) return UiScaleThisRun;
            int v = SettingsStore.Int(SettingsStore.KEY_UI_SCALE, UiScaleMin);
            if (IsUiScale(v)) return v;
            PuzzleTrio.Game.Diagnostics.Debugger.LogWarning($"Style.UiScale stored value {v} is not 100-200, using 100");
            return UiScaleMin;
        }
        set
        {
            int v = Math.Clamp(value, UiScaleMin, UiScaleMax);
            // The player's own choice outlasts the run's.
            UiScaleThisRun = 0;
            SettingsStore.SetInt(SettingsStore.KEY_UI_SCALE, v);
            ApplyUiScale();
        }
    }

    /// <summary>Hands the current scale to the text layout, which lays every live text out again.</summary>
    public static void ApplyUiScale() => Text.InterfaceScale = UiScale / 100f;
}

public enum ButtonKind { Green, Blue, Orange, Red, Grey }
