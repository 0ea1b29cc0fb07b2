namespace PuzzleTrio.Soak;

public static class ScreenSoak
{
    public static SoakReport Run(SoakOptions o)
    {
        Console.Error.WriteLine("soak: --through screen is not available yet");
        return new SoakReport { Seed = o.Seed, Through = "screen", Exceptions = 1 };
    }
}
