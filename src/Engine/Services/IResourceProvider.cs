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

    public string? LoadText(string path)
    {
        var full = Resolve(path);
        if (full == null) return null;
        foreach (var ext in Extensions)
        {
            var f = full + ext;
            if (File.Exists(f)) return File.ReadAllText(f);
        }
        return null;
    }

    public string? FilePath(string relativePath)
    {
        var full = Resolve(relativePath);
        return full != null && File.Exists(full) ? full : null;
    }

    // Asset paths come from tables and level files; keep them inside the content folder.
    private string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, path));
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
