namespace PuzzleTrio.Engine.Storage;

/// <summary>
/// The stored-settings store: int, float and string by key. A set outside a batch is durable when it
/// returns; the sets inside a batch become durable together when the outermost batch ends.
/// A value stored under another type, or one that cannot be parsed, reads as the default.
/// </summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Nothing to do when every set is already durable; kept for callers that ask.</summary>
    void Save();
    /// <summary>
    /// Opens a batch: <c>using (prefs.Batch()) { ... }</c> commits every set inside the block at once,
    /// or none of them if an exception leaves the block. See <see cref="PrefsBatch"/>.
    /// </summary>
    PrefsBatch Batch();
    /// <summary>True while sets are kept in memory only because the file cannot be written.</summary>
    bool SavesFailing => false;
    /// <summary>How many times in this run saving started to fail (the player is told each time).</summary>
    int SaveFailures => 0;
}
