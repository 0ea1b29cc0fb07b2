namespace PuzzleTrio.Game.Core;

/// <summary>Small helpers shared by screens and services.</summary>
public static class Utils
{
    // Optional callbacks are only invoked when someone set them.
    public static void SafeCallback(Action? callback) => callback?.Invoke();
    public static void SafeCallback<T>(Action<T>? callback, T arg) => callback?.Invoke(arg);
    public static void SafeCallback<T1, T2>(Action<T1, T2>? callback, T1 arg1, T2 arg2) => callback?.Invoke(arg1, arg2);
    public static void SafeCallback<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3) => callback?.Invoke(arg1, arg2, arg3);
}
