
namespace PuzzleTrio.Game.Core;

/// <summary>One experience level.</summary>
public sealed class TPlayer
{
    public int ID;
    public int Lv;
    /// <summary>Experience needed to pass from this level to the next.</summary>
    public int Exp;
    /// <summary>Diamonds paid on reaching this level.</summary>
    public int Item;

    public static TPlayer FromRow(CsvRow r) => new()
    {
        ID = ConfigField.Int(r, 0, nameof(ID)),
        Lv = ConfigField.Int(r, 1, nameof(Lv)),
        Exp = ConfigField.Int(r, 2, nameof(Exp)),
        Item = ConfigField.Int(r, 3, nameof(Item)),
    };
}
