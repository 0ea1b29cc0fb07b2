namespace Vornik;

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
    public Color TileScoreColor(int tile)
    {
        var c = HomeTemplates.TileColors[tile];
        return new Color(c.R * TileScoreShade, c.G * TileScoreShade, c.B * TileScoreShade, c.A);
    }

    /// <summary>Every text colour beside what it is drawn on, by the same uses as <see cref="Style.TextColourPairs"/>.</summary>
    public IEnumerable<(string Use, Color Text, Color Background)> TextColourPairs()
    {
        yield return ("ink on panel", Ink, Panel);
        yield return ("muted ink on panel", InkMuted, Panel);
        yield return ("ink on list row", Ink, ListRow);
        yield return ("muted ink on list row", InkMuted, ListRow);
        yield return ("toast text", Style.OnColor, ToastBg.WithAlpha(1));
        yield return ("white label outlined on a light colour", Style.OnColor, OnLightOutline);
        foreach (var (name, sw) in new[] { ("green", Style.Green), ("blue", Style.Blue), ("orange", Style.Orange), ("red", Style.Red), ("grey", Style.Grey) })
            yield return ($"label on a {name} button", Style.OnColor, sw.Lip);
        for (int i = 0; i < HomeTemplates.TileColors.Length; i++)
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
        TileScoreShade: 150f / 255f);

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
        TileScoreShade: 1f);

    public static readonly Look[] All = [Light, Dark];
}
