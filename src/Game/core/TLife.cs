
namespace PuzzleTrio.Game.Core;

/// <summary>One weighted number of a merge game's spawn table.</summary>
public sealed class TLife
{
    public int ID;
    public int Number;
    public int Percent;

    public static TLife FromRow(CsvRow r) => new()
    {
        ID = ConfigField.Int(r, 0, nameof(ID)),
        Number = ConfigField.Int(r, 1, nameof(Number)),
        Percent = ConfigField.Int(r, 2, nameof(Percent)),
    };
}
