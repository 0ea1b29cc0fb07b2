namespace PuzzleTrio.Engine.Audio;

/// <summary>
/// Mono 16-bit-range PCM made by code; samples in -1..1. A clip can be made from a recipe the first
/// time its samples or length are needed, so a game that never plays a sound never makes it.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>A clip whose samples come from <paramref name="make"/> on first use (once, on any thread).</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = 44100)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public float[] Samples => _samples.Value;
    public bool IsMade => _samples.IsValueCreated;
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>
/// The sound device. The engine keeps all playing state itself (what plays, volumes, pause) and
/// tells the backend; a backend without a device just ignores the calls.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts clip on a voice; the same voice id is never reused while it plays.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    /// <summary>Volume already includes the listener volume.</summary>
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPaused(bool paused);
    /// <summary>Called once per frame (streams, finished voices).</summary>
    void Update();
    /// <summary>True when sound is really heard, so clips are worth making ahead of their first play.</summary>
    bool Audible => false;
}

/// <summary>No device: plays nothing. The engine still tracks state.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetPaused(bool paused) { }
    public void Update() { }
}
