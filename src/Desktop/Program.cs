using System.Runtime;
using System.Runtime.InteropServices;

namespace PuzzleTrio.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartJitProfile();
        var output = new ConsoleOnFirstWrite(() => { AttachTerminal(); return Console.Out; });
        var error = new ConsoleOnFirstWrite(() => { AttachTerminal(); return Console.Error; });
        var options = DesktopCommandLine.Parse(args, output, error, out int exit);
        if (options == null)
        {
            output.Flush();
            return exit;
        }
        return DesktopGame.Run(options, error);
    }

    // On Windows the game is a windowed program (no console pops up beside it); what it prints goes to
    // the terminal it was started from, if any.
    private static void AttachTerminal()
    {
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
    }

    private const int AttachParentProcess = -1;

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    // The runtime remembers which methods a start compiled and, on the next start, compiles them
    // ahead on spare cores while the window opens. The profile is a cache: losing it costs nothing.
    private static void StartJitProfile()
    {
        try
        {
            var dir = CacheFolder.Root();
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // No cache folder: start as usual.
        }
    }
}
