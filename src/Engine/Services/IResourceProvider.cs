namespace PuzzleTrio.Engine.Services;

/// <summary>Packed text assets by path without extension, e.g. "Config/Life" or "joinpips/1/1".</summary>
public interface IResourceProvider
{
    /// <summary>The asset's text, or null when there is none.</summary>
    string? LoadText(string path);

    /// <summary>A file path for binary assets such as fonts, or null.</summary>
    string? FilePath(string relativePath);
}

/// <summary>Reads assets from a Content folder (next to the executable by default).</summary>
public sealed class FolderResources(string root) : IResourceProvider
{
    private static readonly string[] Extensions = [".csv", ".txt", ".json", ""];

    public string Root { get; } = Path.GetFullPath(root);

    public static FolderResources NextToExecutable() => new(Path.Combine(AppContext.BaseDirectory, "Content"));

    /// <summary>The largest text asset read: the biggest table or level file shipped is well under a megabyte.</summary>
    public const long MaxTextBytes = 4L << 20;

    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);

    public string? LoadText(string path)
    {
        var full = Resolve(path);
        if (full == null) return null;
        foreach (var ext in Extensions)
        {
            var f = full + ext;
            if (!File.Exists(f) && !IsLink(f) && !(ext.Length > 0 && Directory.Exists(f))) continue;
            if (OutsideFile.TryReadText(f, MaxTextBytes, out var text, out var refusal)) return text;
            Refused(refusal!);
            return null;
        }
        return null;
    }

    public string? FilePath(string relativePath)
    {
        var full = Resolve(relativePath);
        if (full == null || !File.Exists(full)) return null;
        if (OutsideFile.TryCheck(full, long.MaxValue, out var refusal)) return full;
        Refused(refusal!);
        return null;
    }

    // A link to nowhere (or to a pipe) still is something the player put there: say so.
    private static bool IsLink(string f)
    {
        try { return new FileInfo(f).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private void Refused(string why)
    {
        lock (_refused)
            if (!_refused.Add(why)) return;
        Logging.Log.Error("Content: " + why + "; it is left out.");
    }

    // Asset paths come from tables and level files; keep them inside the content folder.
    private string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        // A name from a table may hold anything; a control character (NUL above all) names no file.
        if (path.Any(char.IsControl))
        {
            Refused($"'{OutsideFile.Clip(path)}' is no file name (it holds a control character)");
            return null;
        }
        string full;
        try { full = Path.GetFullPath(Path.Combine(Root, path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Refused($"'{OutsideFile.Clip(path)}' is no file name ({e.Message})");
            return null;
        }
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>In-memory assets for tests.</summary>
public sealed class MemoryResources : IResourceProvider
{
    public Dictionary<string, string> Texts { get; } = new();
    public IResourceProvider? Fallback { get; init; }
    public string? LoadText(string path) => Texts.TryGetValue(path, out var t) ? t : Fallback?.LoadText(path);
    public string? FilePath(string relativePath) => Fallback?.FilePath(relativePath);
}
