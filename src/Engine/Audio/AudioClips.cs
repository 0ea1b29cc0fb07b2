using PuzzleTrio.Engine.Logging;

namespace PuzzleTrio.Engine.Audio;

/// <summary>
/// The game's clips by name. A clip can be registered ready-made or as a recipe that is
/// synthesised the first time someone asks for it (so a test that plays nothing pays nothing).
/// </summary>
public static class AudioClips
{
    private static readonly Dictionary<string, AudioClip> Ready = new();
    private static readonly Dictionary<string, Func<float[]>> Recipes = new();

    public static void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Recipes.Remove(clip.Name);
        Ready[clip.Name] = clip;
    }

    public static AudioClip Register(string name, float[] samples, int sampleRate = Synth.SampleRate)
    {
        var clip = new AudioClip(name, samples, sampleRate);
        Register(clip);
        return clip;
    }

    /// <summary>Registers a recipe run on first use; its samples are at 44100 Hz.</summary>
    public static void Register(string name, Func<float[]> synthesise)
    {
        ArgumentNullException.ThrowIfNull(synthesise);
        Ready.Remove(name);
        Recipes[name] = synthesise;
    }

    /// <summary>The clip with its samples made, or null for a name nobody registered (or whose recipe failed, logged once).</summary>
    public static AudioClip? Get(string? name)
    {
        var clip = Find(name);
        if (clip == null) return null;
        if (clip.Samples.Length > 0) return clip;
        lock (Failed) if (!Failed.Contains(clip.Name)) return clip;
        Ready.Remove(clip.Name);
        return null;
    }

    /// <summary>
    /// The clip without making its samples: they are made when it first plays (or its length is
    /// asked). Null for a name nobody registered. A recipe that fails gives a silent clip, logged once.
    /// </summary>
    public static AudioClip? Find(string? name)
    {
        if (name == null) return null;
        if (Ready.TryGetValue(name, out var clip)) return clip;
        if (!Recipes.Remove(name, out var recipe)) return null;
        clip = new AudioClip(name, () =>
        {
            try
            {
                return recipe() ?? [];
            }
            catch (Exception e)
            {
                lock (Failed) Failed.Add(name);
                Log.Error($"AudioClips: could not make {name}: {e.Message}");
                return [];
            }
        });
        Ready[name] = clip;
        return clip;
    }

    private static readonly HashSet<string> Failed = new();

    internal static void Reset()
    {
        Ready.Clear();
        Recipes.Clear();
        lock (Failed) Failed.Clear();
    }
}
