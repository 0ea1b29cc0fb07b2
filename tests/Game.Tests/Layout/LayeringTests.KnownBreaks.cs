namespace PuzzleTrio.Game.Tests.Layout;

public partial class LayeringTests
{
    // Arrows against the layer order that are still to be cut, as (from, to) under src/Game.
    // This list only shrinks: a new break fails the layer fact, and so does an entry that is no
    // longer a break (delete it when your cut lands). `dotnet run -c Release --project tools/Deps -- --breaks`
    // prints the same arrows with the reason for each.
    private static readonly (string From, string To)[] KnownBreaks =
    [
        // the dot-join models without views, its chapter moment without the stats page
        ("games/dotjoin/DotJoinChapterMoment.cs", "games/stats/StatsText.cs"),
        ("games/dotjoin/M001.cs", "games/dotjoin/G00101.cs"),
        ("games/dotjoin/M001.cs", "games/dotjoin/G00102.cs"),
        ("games/dotjoin/M0011.cs", "frontend/GameList.cs"),
        ("games/dotjoin/M0011.cs", "frontend/ToastManager.cs"),
    ];
}
