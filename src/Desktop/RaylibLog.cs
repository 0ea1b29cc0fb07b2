/*
 * Routes raylib's trace messages into the game's log. Install looks up the C library's vsnprintf
 * and registers OnLog, which raylib then calls with a printf-style format and its arguments. OnLog
 * expands them into text and picks the log method from the level.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PuzzleTrio.Engine.Logging;
using Raylib_cs;

namespace PuzzleTrio.Desktop;

/// <summary>Sends raylib's own messages (warnings and worse) to the game's log instead of stdout.</summary>
public static unsafe class RaylibLog
{
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, nint, int> _vsnprintf;

    public static void Install()
    {
        // Set before the callback is registered, because OnLog reads this pointer and logs the
        // bare format while it is null.
        _vsnprintf = FindVsnprintf();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, nint, int> FindVsnprintf()
    {
        string[] libs = OperatingSystem.IsWindows() ? ["ucrtbase.dll", "msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.dylib"] : ["libc.so.6", "libc"];
        // The first library that both loads and exports the function wins; its handle stays open
        // so the pointer remains valid.
        foreach (var lib in libs)
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "vsnprintf", out var f))
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, nint, int>)f;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text;
            if (_vsnprintf != null)
            {
                const int Size = 1024;
                byte* buf = stackalloc byte[Size];
                // Output is cut to 1023 bytes plus the terminator; a negative result means
                // formatting failed, so the unexpanded format is logged.
                int n = _vsnprintf(buf, Size, format, (nint)args);
                text = n < 0 ? Marshal.PtrToStringUTF8((nint)format) ?? "" : Marshal.PtrToStringUTF8((nint)buf) ?? "";
            }
            else text = Marshal.PtrToStringUTF8((nint)format) ?? "";
            var line = "raylib: " + text;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(line); break;
                case TraceLogLevel.Warning: Log.Warning(line); break;
                default: Log.Info(line); break;
            }
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
