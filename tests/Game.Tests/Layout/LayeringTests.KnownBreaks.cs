namespace PuzzleTrio.Game.Tests.Layout;

public partial class LayeringTests
{
    // Arrows against the layer order that are still to be cut, as (from, to) under src/Game.
    // This list only shrinks: a new break fails the layer fact, and so does an entry that is no
    // longer a break (delete it when your cut lands). `dotnet run -c Release --project tools/Deps -- --breaks`
    // prints the same arrows with the reason for each.
    private static readonly (string From, string To)[] KnownBreaks =
    [
    ];
}
