using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Soak.Explore;

/// <summary>
/// The store of one session, with a switch that plays a kill: from the moment it is thrown no
/// set reaches the file, so whatever the host does while it is dropped (its quit handlers, the
/// scene's teardown) is lost as it would be when the process dies between two frames.
/// </summary>
public sealed class KillSwitchPrefs(IPrefs inner) : IPrefs
{
    public bool Killed { get; private set; }

    /// <summary>A key whose every change is told, with the game frames that made it (a replay's aid).</summary>
    public string? WatchKey { get; set; }
    public Action<string>? Told { get; set; }

    private void Tell(string key, string what)
    {
        if (key != WatchKey || Told == null) return;
        var frames = new System.Diagnostics.StackTrace(2, false).GetFrames()
            .Select(f => f.GetMethod()).Where(m => m?.DeclaringType?.Assembly.GetName().Name == "PuzzleTrio.Game")
            .Take(6).Select(m => m!.DeclaringType!.Name + "." + m.Name);
        Told($"{key} {what}{(Killed ? " (after the kill: dropped)" : "")} <- {string.Join(" <- ", frames)}");
    }

    public void Kill() => Killed = true;

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public bool HasKey(string key) => inner.HasKey(key);
    public void SetInt(string key, int value) { Tell(key, "= " + value); if (!Killed) inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Tell(key, "= " + value); if (!Killed) inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Tell(key, "= \"" + value + "\""); if (!Killed) inner.SetString(key, value); }
    public void DeleteKey(string key) { Tell(key, "deleted"); if (!Killed) inner.DeleteKey(key); }
    public void DeleteAll() { if (!Killed) inner.DeleteAll(); }
    public void Save() { if (!Killed) inner.Save(); }
    public PrefsBatch Batch() => Killed ? new Dropped() : inner.Batch();
    public bool SavesFailing => inner.SavesFailing;
    public int SaveFailures => inner.SaveFailures;

    private sealed class Dropped() : PrefsBatch(1)
    {
        protected override void End(bool keep) { }
    }
}
