
/*
 * Carries one chapter row of a table as plain fields, which FromRow fills by column position, 0 to
 * 8.
 */
namespace PuzzleTrio.Game.Core;

/// <summary>One dot-join chapter.</summary>
public sealed class TG001
{
    public int ID;
    public string Name = "";
    public string Mark = "";
    public int Type;
    public int Levels;
    public string Map = "";
    public int Item;
    public int Exp;
    public int Coin;
    /// <summary>Not in the table; stays 0.</summary>
    public int Star;

    /// <summary>
    /// The index alone picks the column, so it must follow the table's column order; nameof only
    /// passes the field's name along, and renaming a field does not move its column.
    /// </summary>
    public static TG001 FromRow(CsvRow r) => new()
    {
        ID = ConfigField.Int(r, 0, nameof(ID)),
        Name = ConfigField.Text(r, 1, nameof(Name)),
        Mark = ConfigField.Text(r, 2, nameof(Mark)),
        Type = ConfigField.Int(r, 3, nameof(Type)),
        Levels = ConfigField.Int(r, 4, nameof(Levels)),
        Map = ConfigField.Text(r, 5, nameof(Map)),
        Item = ConfigField.Int(r, 6, nameof(Item)),
        Exp = ConfigField.Int(r, 7, nameof(Exp)),
        Coin = ConfigField.Int(r, 8, nameof(Coin)),
    };
}
