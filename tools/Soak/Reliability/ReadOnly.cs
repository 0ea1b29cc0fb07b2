/*
 * Lets StoreFuzz run the game on a folder that cannot be written to. Make locks the folder and
 * Undo opens it again; Mounted remembers which folders were locked by a mount, so that Undo knows
 * which way to go back. Where locking is impossible, Make throws Unavailable and the caller skips
 * the case.
 */
using System.Diagnostics;

namespace PuzzleTrio.Soak.Reliability;

/// <summary>
/// Makes a data folder read-only: write permission taken away, or, for root (whom permissions do
/// not stop), its files put on a read-only tmpfs mounted over it.
/// </summary>
public static class ReadOnly
{
    public sealed class Unavailable(string why) : Exception(why);

    private static readonly HashSet<string> Mounted = new();

    /// <summary>
    /// The result is null on each successful path: the signature fits the prepare steps in
    /// StoreFuzz, where an action would run after the game opens.
    /// </summary>
    public static Action? Make(string dir)
    {
        if (OperatingSystem.IsWindows()) throw new Unavailable("read-only folders are made with Unix permissions");
        if (Environment.UserName != "root")
        {
            foreach (var f in Directory.GetFiles(dir)) File.SetUnixFileMode(f, UnixFileMode.UserRead);
            // Execute permission stays, because without it the files inside could not be opened at
            // all.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return null;
        }
        // A mount hides what the folder held, so the files wait beside it and are copied in while
        // the tmpfs is still writable.
        var keep = dir + ".files";
        Directory.CreateDirectory(keep);
        foreach (var f in Directory.GetFiles(dir)) File.Move(f, Path.Combine(keep, Path.GetFileName(f)));
        if (!Run("mount", "-t", "tmpfs", "-o", "size=8m", "tmpfs", dir))
        {
            foreach (var f in Directory.GetFiles(keep)) File.Move(f, Path.Combine(dir, Path.GetFileName(f)));
            throw new Unavailable("running as root, whom permissions do not stop, without the right to mount a read-only tmpfs");
        }
        Mounted.Add(dir);
        foreach (var f in Directory.GetFiles(keep)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        if (!Run("mount", "-o", "remount,ro", dir)) throw new Unavailable("cannot remount the tmpfs read-only");
        return null;
    }

    public static void Undo(string dir)
    {
        if (Mounted.Remove(dir)) { Run("umount", dir); return; }
        if (OperatingSystem.IsWindows() || !Directory.Exists(dir)) return;
        try
        {
            // Write permission has to return before the temporary folder can be deleted.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            foreach (var f in Directory.GetFiles(dir)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// False covers a program that is not found, a failing exit code and one still running after
    /// ten seconds.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
