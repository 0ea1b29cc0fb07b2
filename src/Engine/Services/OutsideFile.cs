using System.Runtime.InteropServices;
using System.Text;

namespace PuzzleTrio.Engine.Services;

/// <summary>
/// Reading a file that came from outside the program (settings, scripts, tables, level files): only
/// a regular file (a link is followed to one), never a pipe, a device or an endless stream, and only
/// up to a size; a refusal says why in one short line that names the file.
/// </summary>
public static class OutsideFile
{
    /// <summary>The longest piece of outside text a message quotes.</summary>
    public const int MaxQuoted = 80;

    /// <summary>The whole text of a regular file of at most maxBytes; false with the reason otherwise.</summary>
    public static bool TryReadText(string path, long maxBytes, out string text, out string? refusal)
    {
        text = "";
        if (!TryCheck(path, maxBytes, out refusal)) return false;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 14);
            // Read one byte past the cap: a file that grew since the check is refused as well.
            var bytes = new byte[(int)Math.Min(maxBytes + 1, Math.Max(0, file.Length) + 1)];
            int total = 0, n;
            while (total < bytes.Length && (n = file.Read(bytes, total, bytes.Length - total)) > 0) total += n;
            if (total > maxBytes || file.Read(new byte[1], 0, 1) > 0)
            {
                refusal = $"'{Show(path)}' is larger than {Describe(maxBytes)}";
                return false;
            }
            text = new UTF8Encoding(false).GetString(bytes, 0, total);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = $"'{Show(path)}' cannot be read: {Clip(e.Message)}";
            return false;
        }
    }

    /// <summary>True when the path names a regular file of at most maxBytes (false with the reason otherwise; a missing file says so).</summary>
    public static bool TryCheck(string path, long maxBytes, out string? refusal)
    {
        refusal = null;
        if (path.Any(char.IsControl)) { refusal = $"'{Show(path)}' is no file name (it holds a control character)"; return false; }
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = $"'{Show(path)}' cannot be read: {Clip(e.Message)}";
            return false;
        }
        if (Directory.Exists(info.FullName)) { refusal = $"'{Show(path)}' is a folder, not a file"; return false; }
        if (!info.Exists) { refusal = $"'{Show(path)}' does not exist"; return false; }
        if (!IsRegular(info.FullName)) { refusal = $"'{Show(path)}' is not a regular file (a pipe, a device or a socket)"; return false; }
        if (info.Length > maxBytes) { refusal = $"'{Show(path)}' is {Describe(info.Length)}, larger than {Describe(maxBytes)}"; return false; }
        return true;
    }

    /// <summary>Outside text as a message may quote it: printable, at most <see cref="MaxQuoted"/> characters.</summary>
    public static string Clip(string? text, int max = MaxQuoted)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        foreach (char c in text)
        {
            if (sb.Length >= max) { sb.Append($"… ({text.Length} characters)"); break; }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    private static string Show(string path) => Clip(path, 160);

    private static string Describe(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MB" : bytes >= 1024 ? $"{bytes / 1024.0:0.#} KB" : $"{bytes} bytes";

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat(string path, byte[] buffer);

    // The kind of file from stat's st_mode: its offset in struct stat differs by system.
    private static bool IsRegular(string path)
    {
        int offset;
        if (OperatingSystem.IsLinux()) offset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;
        else if (OperatingSystem.IsMacOS()) offset = 4;
        else return (File.GetAttributes(path) & FileAttributes.Device) == 0;
        var buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no way to ask: the size cap still bounds the read
        }
        int mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(buffer, offset) : BitConverter.ToInt32(buffer, offset);
        const int TypeMask = 0xF000, Regular = 0x8000;
        return (mode & TypeMask) == Regular;
    }
}
