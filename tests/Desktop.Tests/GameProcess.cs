using System.Diagnostics;

namespace PuzzleTrio.Desktop.Tests;

/// <summary>Runs the built game as its own process, as a player would start it.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? env = null, int timeoutSeconds = 120)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PuzzleTrio.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        env?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public const string NoDisplay = "no display (DISPLAY is not set): run the window tests under xvfb-run -a dotnet test";

    public static bool HasDisplay => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

/// <summary>A folder for one test's data, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "puzzletrio-desktop-" + Guid.NewGuid().ToString("N")[..12]);

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A fact that needs a display; skipped with the reason when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        if (!GameProcess.HasDisplay) SkipFor(this, test, GameProcess.NoDisplay);
    }

    // The runner shows a skip's reason only at detailed verbosity; in the name it shows at any.
    internal static void SkipFor(FactAttribute fact, string test, string why)
    {
        fact.Skip = why;
        fact.DisplayName = $"{test} (skipped: {why})";
    }
}

/// <summary>A window theory that also drives the mouse through the X server's test extension.</summary>
public sealed class FakeMouseTheoryAttribute : TheoryAttribute
{
    public FakeMouseTheoryAttribute([System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        if (!GameProcess.HasDisplay) WindowFactAttribute.SkipFor(this, test, GameProcess.NoDisplay);
        else if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libXtst.so.6", out _))
            WindowFactAttribute.SkipFor(this, test, "needs X11 with libXtst (Debian package libxtst6) to move the mouse");
    }
}

/// <summary>A window fact that needs the ALSA sound library, so a sound device (the null one) can open.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute([System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        if (!GameProcess.HasDisplay) WindowFactAttribute.SkipFor(this, test, GameProcess.NoDisplay);
        else if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _))
            WindowFactAttribute.SkipFor(this, test, "needs Linux with the ALSA library (libasound2) to open a sound device");
    }
}
