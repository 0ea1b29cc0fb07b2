
namespace PuzzleTrio.Game.Core;

/// <summary>One dot-join level.</summary>
public sealed class TG00101
{
    public int ID;
    public int Next;
    public int Level;
    public int Pack;
    // Not in the table; filled by whoever reads the level file.
    public int Target;
    public int Row;
    public int Col;
    public string Maps = "";

    public static TG00101 FromRow(CsvRow r) => new()
    {
        ID = ConfigField.Int(r, 0, nameof(ID)),
        Next = ConfigField.Int(r, 1, nameof(Next)),
        Level = ConfigField.Int(r, 2, nameof(Level)),
        Pack = ConfigField.Int(r, 3, nameof(Pack)),
    };
}
