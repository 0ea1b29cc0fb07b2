
namespace PuzzleTrio.Game.Core;

/// <summary>One step of an achievement chain.</summary>
public sealed class TAchive
{
    public int ID;
    /// <summary>Achievement kind, 1 to 7.</summary>
    public int Type;
    /// <summary>ID of the next step of the same kind, 0 for the last.</summary>
    public int Next;
    public int Value;
    public int Item;
    public string Title = "";
    public string Desc = "";

    public static TAchive FromRow(CsvRow r) => new()
    {
        ID = ConfigField.Int(r, 0, nameof(ID)),
        Type = ConfigField.Int(r, 1, nameof(Type)),
        Next = ConfigField.Int(r, 2, nameof(Next)),
        Value = ConfigField.Int(r, 3, nameof(Value)),
        Item = ConfigField.Int(r, 4, nameof(Item)),
        Title = ConfigField.Text(r, 5, nameof(Title)),
        Desc = ConfigField.Text(r, 6, nameof(Desc)),
    };
}
