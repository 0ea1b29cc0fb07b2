namespace PuzzleTrio.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopCommandLine.Parse(args, Console.Out, Console.Error, out int exit);
        if (options == null) return exit;
        return DesktopGame.Run(options, Console.Error);
    }
}
