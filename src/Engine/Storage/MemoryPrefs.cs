namespace PuzzleTrio.Engine.Storage;

/// <summary>A store that lives only as long as the process; for tests that need no file.</summary>
public sealed class MemoryPrefs : IPrefs
{
    private readonly Dictionary<string, object> _values = new();
    // While a batch is open: each key's value before its first change, so a fault can put it back.
    private readonly List<(string Key, object? Before)> _undo = new();
    private readonly List<int> _openMarks = new();

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, value ?? "");
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        Remember(key);
        _values.Remove(key);
    }

    public void DeleteAll()
    {
        foreach (var key in _values.Keys) Remember(key);
        _values.Clear();
    }

    public void Save() { }

    public PrefsBatch Batch()
    {
        _openMarks.Add(_undo.Count);
        return new MemoryBatch(this, _openMarks.Count);
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A key written again is sound until it is found damaged anew, as in the file store.
        StoreDamage.Forget(key);
        Remember(key);
        _values[key] = value;
    }

    private void Remember(string key)
    {
        if (_openMarks.Count == 0) return;
        _undo.Add((key, _values.TryGetValue(key, out var before) ? before : null));
    }

    private void EndBatch(int level, bool keep)
    {
        // A batch ended out of order takes the ones opened inside it along, kept.
        while (_openMarks.Count > level) _openMarks.RemoveAt(_openMarks.Count - 1);
        if (_openMarks.Count < level) return;
        int mark = _openMarks[^1];
        _openMarks.RemoveAt(_openMarks.Count - 1);
        if (!keep)
        {
            for (int i = _undo.Count - 1; i >= mark; i--)
            {
                var (key, before) = _undo[i];
                if (before == null) _values.Remove(key);
                else _values[key] = before;
            }
            _undo.RemoveRange(mark, _undo.Count - mark);
        }
        if (_openMarks.Count == 0) _undo.Clear();
    }

    private sealed class MemoryBatch(MemoryPrefs owner, int level) : PrefsBatch(level)
    {
        protected override void End(bool keep) => owner.EndBatch(Level, keep);
    }
}
