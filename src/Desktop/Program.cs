using System.Runtime;

namespace PuzzleTrio.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartJitProfile();
        var output = new ConsoleOnFirstWrite(() => Console.Out);
        var error = new ConsoleOnFirstWrite(() => Console.Error);
        var options = DesktopCommandLine.Parse(args, output, error, out int exit);
        if (options == null)
        {
            output.Flush();
            return exit;
        }
        return DesktopGame.Run(options, error);
    }

    // The runtime remembers which methods a start compiled and, on the next start, compiles them
    // ahead on spare cores while the window opens. The profile is a cache: losing it costs nothing.
    private static void StartJitProfile()
    {
        try
        {
            var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(root))
                root = OperatingSystem.IsWindows()
                    ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            var dir = Path.Combine(root, "PuzzleTrio");
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // No cache folder: start as usual.
        }
    }
}
