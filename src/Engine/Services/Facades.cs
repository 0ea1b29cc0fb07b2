using PuzzleTrio.Engine.Services;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Engine;

// Static doors to the host's services, so game code reads like the rules it implements.
// The host sets them at start-up; tests set their own doubles.

/// <summary>Frame, game and real time, driven by the host.</summary>
public static class Time
{
    /// <summary>Game seconds of the current frame (scaled, 0 while paused).</summary>
    public static float deltaTime { get; internal set; }
    /// <summary>Real seconds of the current frame.</summary>
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Game seconds since start.</summary>
    public static float time { get; internal set; }
    /// <summary>Real seconds since start.</summary>
    public static float realtimeSinceStartup { get; internal set; }
    public static int frameCount { get; internal set; }
    public static float timeScale { get; set; } = 1f;
    /// <summary>Frames per second the game asks for; the desktop host paces to it.</summary>
    public static int targetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = realtimeSinceStartup = 0;
        frameCount = 0;
        timeScale = 1f;
    }

    internal static void Advance(float realDt)
    {
        unscaledDeltaTime = realDt;
        deltaTime = realDt * timeScale;
        time += deltaTime;
        realtimeSinceStartup += realDt;
        frameCount++;
    }
}

/// <summary>The stored-settings store.</summary>
public static class Prefs
{
    public static IPrefs Store { get; set; } = new MemoryPrefs();
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
    /// <summary><c>using (Prefs.Batch()) { ... }</c>: the block's sets commit together, or not at all on a fault.</summary>
    public static PrefsBatch Batch() => Store.Batch();
    /// <summary>How many times in this run saving started to fail (see <see cref="IPrefs.SaveFailures"/>).</summary>
    public static int SaveFailures => Store.SaveFailures;
}

/// <summary>Packed text assets.</summary>
public static class Resources
{
    public static IResourceProvider Provider { get; set; } = new MemoryResources();
    public static string? LoadText(string path) => Provider.LoadText(path);
}

/// <summary>The local date and time.</summary>
public static class Clock
{
    public static IClock Source { get; set; } = new SystemClock();
    public static DateTime Now => Source.Now;
}

/// <summary>The game's random source.</summary>
public static class Rand
{
    public static Rng Source { get; set; } = new(Environment.TickCount);
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Source.Range(min, max);
}

/// <summary>Device services: sharing, web addresses, display metrics, reachability.</summary>
public static class Device
{
    public static IDeviceServices Services { get; set; } = new FakeDeviceServices();
    public static bool ShareText(string title, string message) => Services.ShareText(title, message);
    public static bool OpenUrl(string url) => Services.OpenUrl(url);
    public static bool IsNetworkReachable => Services.IsNetworkReachable;
}
