using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Game.Tests.Spine;

/// <summary>
/// Plays a kill: put in front of <see cref="Prefs.Store"/>, it reads as the store did and drops
/// every write, so the host's teardown reaches the file no more than it would when the process dies.
/// </summary>
public sealed class KilledStore(IPrefs inner) : IPrefs
{
    public static void Install() => Prefs.Store = new KilledStore(Prefs.Store);

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public bool HasKey(string key) => inner.HasKey(key);
    public void SetInt(string key, int value) { }
    public void SetFloat(string key, float value) { }
    public void SetString(string key, string value) { }
    public void DeleteKey(string key) { }
    public void DeleteAll() { }
    public void Save() { }
    public PrefsBatch Batch() => new Dropped();

    private sealed class Dropped() : PrefsBatch(1)
    {
        protected override void End(bool keep) { }
    }
}
