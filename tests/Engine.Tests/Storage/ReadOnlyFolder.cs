/*
 * Gives tests a directory that refuses writes, and skips those tests where none can be made.
 * TryMake removes write permission or mounts a read-only file system, then attempts a write to
 * confirm the result. Probe does this once as a trial and keeps the reason for any failure in
 * Unavailable, which the attribute copies into Skip.
 */
using System.Diagnostics;

namespace PuzzleTrio.Engine.Tests.Storage;

/// <summary>
/// A folder nothing can be written into: taken away write permission, or, for root (whom permissions
/// do not stop), a read-only tmpfs mounted on it. Null from <see cref="TryMake"/> when neither works.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly bool _mounted;
    public string Path { get; }

    private ReadOnlyFolder(string path, bool mounted) { Path = path; _mounted = mounted; }

    /// <summary>
    /// Set once when the type is initialised, so the trial folder is not made again for each
    /// attributed test. Null means that folders can be made.
    /// </summary>
    public static readonly string? Unavailable = Probe();

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows()) return "read-only folders are made with Unix permissions or mounts";
        using var f = TryMake();
        return f == null ? "cannot make a read-only folder here (root without permission to mount)" : null;
    }

    public static ReadOnlyFolder? TryMake()
    {
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "puzzletrio-ro-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            // Read and execute stay on, so the folder can still be listed and entered.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            var f = new ReadOnlyFolder(dir, false);
            // Permission bits do not bind every user or file system, so an actual write decides.
            if (!Writable(dir)) return f;
            f.Dispose();
            return null;
        }
        if (Run("mount", "-t", "tmpfs", "-o", "ro,size=64k", "tmpfs", dir) && !Writable(dir)) return new ReadOnlyFolder(dir, true);
        // Also reached when the mount itself failed. The unmount then fails too, and its result is
        // ignored.
        Run("umount", dir);
        try { Directory.Delete(dir); } catch (IOException) { }
        return null;
    }

    private static bool Writable(string dir)
    {
        try { File.WriteAllText(System.IO.Path.Combine(dir, "probe"), ""); File.Delete(System.IO.Path.Combine(dir, "probe")); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// True only for exit code 0 within ten seconds. A program that cannot be started counts as a
    /// failure, not an error.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            // HasExited is tested first because ExitCode throws while the process is still
            // running.
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        // The mount or the missing write permission has to go first, or the delete below would be
        // refused.
        if (_mounted) Run("umount", Path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A test that needs a read-only folder; skipped, saying why, where none can be made.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (ReadOnlyFolder.Unavailable != null) Skip = ReadOnlyFolder.Unavailable;
    }
}
