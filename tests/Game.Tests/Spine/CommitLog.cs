using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Game.Tests.Spine;

/// <summary>
/// Wraps the current store and records which keys each commit carried: a set outside a batch is a
/// commit of its own, an outermost batch one commit of everything set inside it.
/// </summary>
public sealed class CommitLog : IPrefs
{
    private readonly IPrefs _inner;
    private int _depth;
    private HashSet<string>? _open;

    public List<HashSet<string>> Commits { get; } = new();

    private CommitLog(IPrefs inner) => _inner = inner;

    /// <summary>Puts a recorder in front of <see cref="Prefs.Store"/>.</summary>
    public static CommitLog Install()
    {
        var log = new CommitLog(Prefs.Store);
        Prefs.Store = log;
        return log;
    }

    /// <summary>The one commit that wrote every one of the keys, or null.</summary>
    public HashSet<string>? CommitWith(params string[] keys) => Commits.FirstOrDefault(c => keys.All(c.Contains));

    private void Wrote(string key)
    {
        if (_open != null) _open.Add(key);
        else Commits.Add([key]);
    }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void Save() => _inner.Save();
    public void SetInt(string key, int value) { _inner.SetInt(key, value); Wrote(key); }
    public void SetFloat(string key, float value) { _inner.SetFloat(key, value); Wrote(key); }
    public void SetString(string key, string value) { _inner.SetString(key, value); Wrote(key); }
    public void DeleteKey(string key) { _inner.DeleteKey(key); Wrote(key); }
    public void DeleteAll() { _inner.DeleteAll(); Wrote("*"); }

    public PrefsBatch Batch()
    {
        var batch = _inner.Batch();
        if (++_depth == 1) _open = new HashSet<string>();
        return new Recorded(this, _depth, batch);
    }

    private sealed class Recorded(CommitLog owner, int level, PrefsBatch batch) : PrefsBatch(level)
    {
        protected override void End(bool keep)
        {
            owner._depth = Level - 1;
            batch.Dispose();
            if (Level != 1) return;
            if (keep && owner._open!.Count > 0) owner.Commits.Add(owner._open);
            owner._open = null;
        }
    }
}
