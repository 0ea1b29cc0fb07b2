namespace PuzzleTrio.Engine.Storage;

/// <summary>
/// Keeps a second game off a data folder that one is already using: <c>prefs.lock</c> is held open
/// exclusively for as long as this object lives (keep it for the whole run). The operating system drops
/// the lock when the process ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private FileStream? _file;

    public string DataDir { get; }

    private DataFolderLock(string dataDir, FileStream file)
    {
        DataDir = dataDir;
        _file = file;
    }

    /// <summary>
    /// Takes the folder for this process. On failure <paramref name="message"/> says why, in words for the player.
    /// </summary>
    public static bool TryAcquire(string dataDir, out DataFolderLock? lck, out string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        lck = null;
        string full;
        try
        {
            full = Path.GetFullPath(dataDir);
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            message = $"Cannot use the data folder '{dataDir}': {ex.Message}";
            return false;
        }

        var path = Path.Combine(full, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            lck = new DataFolderLock(full, file);
            message = "";
            return true;
        }
        catch (UnauthorizedAccessException ex)
        {
            message = $"Cannot use the data folder '{full}': {ex.Message}";
            return false;
        }
        catch (IOException ex)
        {
            // A lock held elsewhere and a folder that cannot be written both fail here; only the first is a second game.
            message = CannotWrite(full, out var why)
                ? $"Cannot use the data folder '{full}': it cannot be written ({why ?? ex.Message}). Make it writable or start with a different --data-dir."
                : $"Another PuzzleTrio is already running on the data folder '{full}'. " +
                  "Close it first, or start this one with a different --data-dir.";
            return false;
        }
    }

    private static bool CannotWrite(string folder, out string? why)
    {
        why = null;
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return true;
        }
        finally
        {
            try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
