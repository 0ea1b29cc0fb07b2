using System.Reflection;
using System.Security.Cryptography;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Services;

namespace PuzzleTrio.Desktop;

/// <summary>
/// Where the game's Content comes from. A build from source has the folder next to the executable;
/// the released single file carries it inside and unpacks it once into the cache folder, because the
/// fonts are read from files.
/// </summary>
public static class ShippedContent
{
    /// <summary>Resource names of the packed folder start with this (then the path with '/').</summary>
    public const string Prefix = "Content/";

    public static FolderResources Open()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Content");
        if (Directory.Exists(beside)) return new FolderResources(beside);
        var asm = typeof(ShippedContent).Assembly;
        var names = asm.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        if (names.Length == 0)
        {
            Log.Warning($"No Content folder at {beside} and none packed inside the game; texts and fonts will be missing");
            return new FolderResources(beside);
        }
        try
        {
            return new FolderResources(Unpack(asm, names, CacheFolder.Root()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache folder that cannot be written: the temporary folder serves this start.
            Log.Warning($"Cannot unpack the game's content into the cache folder ({e.Message}); using the temporary folder");
            var temp = Path.Combine(Path.GetTempPath(), "PuzzleTrio-" + Environment.UserName);
            Directory.CreateDirectory(temp);
            return new FolderResources(Unpack(asm, names, temp));
        }
    }

    /// <summary>Writes the packed files into a folder named after their hash, unless it is there already.</summary>
    internal static string Unpack(Assembly asm, string[] names, string cacheRoot)
    {
        var files = new List<(string Relative, byte[] Bytes)>(names.Length);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var name in names)
        {
            using var s = asm.GetManifestResourceStream(name) ?? throw new IOException($"packed file {name} cannot be read");
            using var m = new MemoryStream();
            s.CopyTo(m);
            var relative = name[Prefix.Length..].Replace('\\', '/');
            // The names are fixed at build time, yet a name that climbs out of the folder is refused all the same.
            if (relative.Length == 0 || relative.Split('/').Any(part => part is "" or "." or ".."))
                throw new IOException($"packed file {name} has no usable name");
            files.Add((relative, m.ToArray()));
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(relative + "\n"));
            hash.AppendData(m.GetBuffer(), 0, (int)m.Length);
        }
        var id = Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
        var folder = Path.Combine(cacheRoot, "content-" + id);
        if (File.Exists(Path.Combine(folder, ".complete"))) return folder;

        // Written beside, then moved in whole: a start that is killed half-way leaves no half folder in use.
        var temp = folder + ".part-" + Environment.ProcessId;
        if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        foreach (var (relative, bytes) in files)
        {
            var path = Path.Combine(temp, relative.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        File.WriteAllText(Path.Combine(temp, ".complete"), id);
        try
        {
            if (File.Exists(Path.Combine(folder, ".complete")))
            {
                // Another game, started at the same moment, got there first and may be reading it.
                Directory.Delete(temp, recursive: true);
                return folder;
            }
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.Move(temp, folder);
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, ".complete")))
        {
            // Another game started at the same moment and got there first.
            Directory.Delete(temp, recursive: true);
        }
        Log.Info($"Content unpacked into {folder}");
        DropOlder(cacheRoot, folder);
        return folder;
    }

    // What an earlier version unpacked is not needed again. A day's grace leaves it to a game of that
    // version that may still be running (it reads a font file when the language changes).
    private static void DropOlder(string cacheRoot, string keep)
    {
        foreach (var dir in Directory.EnumerateDirectories(cacheRoot, "content-*"))
        {
            if (string.Equals(dir, keep, StringComparison.Ordinal) || dir.Contains(".part-", StringComparison.Ordinal)) continue;
            if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) < TimeSpan.FromDays(1)) continue;
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}

/// <summary>The game's cache folder: files it can make again (the start profile, unpacked content).</summary>
public static class CacheFolder
{
    public static string Root()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        var dir = Path.Combine(root, "PuzzleTrio");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
