namespace PuzzleTrio.Soak;

/// <summary>Dot-join through the real screen: pointer drags along each solution in a headless host.</summary>
public static class Game1Screen
{
    public static void Run(SoakOptions o, int? levels, SoakReport report, Game1Stats stats)
    {
        Console.Error.WriteLine("soak: --game 1 --through screen needs the board component");
        report.Exceptions++;
    }
}
