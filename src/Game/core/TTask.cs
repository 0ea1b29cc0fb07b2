
/*
 * Turns one table row into a daily task by column position, 0 to 3, so reordered columns would
 * fill the wrong fields.
 */
namespace PuzzleTrio.Game.Core;

/// <summary>One daily task.</summary>
public sealed class TTask
{
    public int ID;
    public int Value;
    public int Item;
    public string Desc = "";

    public static TTask FromRow(CsvRow r) => new()
    {
        ID = ConfigField.Int(r, 0, nameof(ID)),
        Value = ConfigField.Int(r, 1, nameof(Value)),
        Item = ConfigField.Int(r, 2, nameof(Item)),
        Desc = ConfigField.Text(r, 3, nameof(Desc)),
    };
}
