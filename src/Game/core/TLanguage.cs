
namespace PuzzleTrio.Game.Core;

/// <summary>One text in every language the table carries.</summary>
public sealed class TLanguage
{
    public string ID = "";
    public string L_ZH_CN = "";
    public string L_ZH_TW = "";
    public string L_EN = "";
    // Read when a table carries them; empty otherwise.
    public string L_ID = "";
    public string L_PT = "";
    public string L_JP = "";

    public static TLanguage FromRow(CsvRow r) => new()
    {
        ID = ConfigField.Text(r, 0, nameof(ID)),
        L_ZH_CN = ConfigField.Text(r, 1, nameof(L_ZH_CN)),
        L_ZH_TW = ConfigField.Text(r, 2, nameof(L_ZH_TW)),
        L_EN = ConfigField.Text(r, 3, nameof(L_EN)),
        L_ID = ConfigField.OptionalText(r, 4),
        L_PT = ConfigField.OptionalText(r, 5),
        L_JP = ConfigField.OptionalText(r, 6),
    };
}
