using System.Globalization;
using System.Text;

namespace PuzzleTrio.Engine.Logging;

/// <summary>
/// Writes <c>log.txt</c> in the data folder: one line per call (local time, level, message), flushed at once
/// so the last lines before a crash are on disk. At the size cap the file moves to <c>log.1.txt</c>
/// (older ones shift up, the oldest beyond <see cref="KeepFiles"/> goes). Never throws into the caller.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "log.txt";
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly string _dir;
    private StreamWriter? _writer;
    private long _size;
    private bool _disposed;
    private bool _failureReported;

    public string FilePath { get; }
    public long MaxBytes { get; }
    /// <summary>How many rotated files (log.1.txt … log.N.txt) are kept beside the current one.</summary>
    public int KeepFiles { get; }

    public FileLogSink(string dataDir, long maxBytes = DefaultMaxBytes, int keepFiles = 2)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        _dir = dataDir;
        FilePath = Path.Combine(dataDir, FileName);
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
        lock (_gate) TryOpen();
    }

    public static string RotatedPath(string dataDir, int n) => Path.Combine(dataDir, $"log.{n}.txt");

    public void Write(LogLevel level, string message)
    {
        var line = Format(DateTime.Now, level, message);
        var bytes = Utf8.GetByteCount(line);
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                if (_writer == null && !TryOpen()) return;
                if (_size > 0 && _size + bytes > MaxBytes)
                {
                    Rotate();
                    if (_writer == null && !TryOpen()) return;
                }
                _writer!.Write(line);
                _writer.Flush();
                _size += bytes;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(ex);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Close();
        }
    }

    internal static string Format(DateTime at, LogLevel level, string? message)
    {
        // One call, one line: embedded breaks (stack traces) are kept visible but stay on the line.
        var text = (message ?? "").ReplaceLineEndings("\\n");
        return string.Create(CultureInfo.InvariantCulture, $"{at:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level),-7} {text}\n");
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        LogLevel.Assert => "ASSERT",
        _ => level.ToString().ToUpperInvariant(),
    };

    private bool TryOpen()
    {
        try
        {
            Directory.CreateDirectory(_dir);
            // Others may read (tail) the log while the game runs.
            var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _size = fs.Length;
            _writer = new StreamWriter(fs, Utf8) { AutoFlush = false };
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
            return false;
        }
    }

    private void Rotate()
    {
        Close();
        if (KeepFiles == 0)
        {
            File.Delete(FilePath);
            return;
        }
        var oldest = RotatedPath(_dir, KeepFiles);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var n = KeepFiles - 1; n >= 1; n--)
        {
            var from = RotatedPath(_dir, n);
            if (File.Exists(from)) File.Move(from, RotatedPath(_dir, n + 1));
        }
        File.Move(FilePath, RotatedPath(_dir, 1));
    }

    private void Close()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // Nothing left to do with a log that cannot be flushed.
        }
        _writer = null;
        _size = 0;
    }

    // Logging must never take the game down; say so once on stderr and keep trying on later lines.
    private void Fail(Exception ex)
    {
        Close();
        if (_failureReported) return;
        _failureReported = true;
        try
        {
            Console.Error.WriteLine($"log: cannot write '{FilePath}': {ex.Message}");
        }
        catch (IOException)
        {
        }
    }
}
