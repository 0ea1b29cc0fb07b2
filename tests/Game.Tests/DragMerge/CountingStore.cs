/*
 * Wraps a preferences store and counts the traffic through it, so a test can tell how often a
 * piece of code reads and how its writes are grouped. Calls are passed on to the inner store with
 * their results unchanged. Writes share one depth counter: at depth zero a set is a commit of its
 * own, while inside batches the commit is counted once, when the outermost batch ends.
 */
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Game.Tests.DragMerge;

/// <summary>Counts commits (outermost batches and sets made outside any batch), sets by key and reads.</summary>
internal sealed class CountingStore(IPrefs inner) : IPrefs
{
    public int Commits, SetsOutsideBatch, Reads;
    public readonly Dictionary<string, int> SetsOf = new();
    public readonly List<string> Deleted = new();
    private int m_depth;

    private void Set(string key)
    {
        SetsOf[key] = SetsOf.GetValueOrDefault(key) + 1;
        if (m_depth == 0) { SetsOutsideBatch++; Commits++; }
    }

    public int GetInt(string key, int d = 0) { Reads++; return inner.GetInt(key, d); }
    public float GetFloat(string key, float d = 0f) { Reads++; return inner.GetFloat(key, d); }
    public string GetString(string key, string d = "") { Reads++; return inner.GetString(key, d); }
    public bool HasKey(string key) { Reads++; return inner.HasKey(key); }
    public void SetInt(string key, int v) { Set(key); inner.SetInt(key, v); }
    public void SetFloat(string key, float v) { Set(key); inner.SetFloat(key, v); }
    public void SetString(string key, string v) { Set(key); inner.SetString(key, v); }
    /// <summary>
    /// A delete is listed by key but counts neither as a set nor as a commit.
    /// </summary>
    public void DeleteKey(string key) { Deleted.Add(key); inner.DeleteKey(key); }
    public void DeleteAll() => inner.DeleteAll();
    public void Save() => inner.Save();

    public PrefsBatch Batch()
    {
        m_depth++;
        return new Counted(this, inner.Batch());
    }

    private sealed class Counted(CountingStore owner, PrefsBatch inner) : PrefsBatch(1)
    {
        protected override void End(bool keep)
        {
            // The inner batch ends first, so its values have been handed on before the commit is
            // counted. Nested batches only lower the depth; the one that brings it to zero counts,
            // even when nothing was set in it.
            inner.Dispose();
            if (--owner.m_depth == 0) owner.Commits++;
        }
    }
}
