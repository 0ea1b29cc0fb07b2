namespace PuzzleTrio.Engine.Audio;

public enum AudioEventKind { Play, Stop }

/// <summary>One call the engine made: when (real seconds since start), which voice, which clip, how loud.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, float Time, int Voice, string Clip, float Volume, float Pitch, bool Loop);

/// <summary>A voice the backend was told to play and not yet to stop.</summary>
public sealed class RecordedVoice
{
    internal RecordedVoice(int voice, string clip, float volume, float pitch, bool loop, float startedAt)
    {
        Voice = voice; Clip = clip; Volume = volume; Pitch = pitch; Loop = loop; StartedAt = startedAt;
    }

    public int Voice { get; }
    public string Clip { get; }
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; }
    public bool Loop { get; }
    public float StartedAt { get; }
}

/// <summary>A backend for tests: plays nothing, remembers every play and stop, and knows what sounds now.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = new();
    private readonly Dictionary<int, RecordedVoice> _playing = new();

    public IReadOnlyList<AudioEvent> Events => _events;
    public IReadOnlyCollection<RecordedVoice> Playing => _playing.Values;
    public bool Paused { get; private set; }

    /// <summary>Clip names in the order they were started.</summary>
    public IReadOnlyList<string> Played => _events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip).ToList();

    public bool IsPlaying(string clip) => _playing.Values.Any(v => v.Clip == clip);
    public int CountPlaying(string clip) => _playing.Values.Count(v => v.Clip == clip);
    public int PlayCount(string clip) => _events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == clip);

    /// <summary>Forgets the history (what plays now is kept).</summary>
    public void Clear() => _events.Clear();

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        float now = Time.realtimeSinceStartup;
        _events.Add(new AudioEvent(AudioEventKind.Play, now, voice, clip.Name, volume, pitch, loop));
        _playing[voice] = new RecordedVoice(voice, clip.Name, volume, pitch, loop, now);
    }

    public void Stop(int voice)
    {
        if (!_playing.Remove(voice, out var v)) return;
        _events.Add(new AudioEvent(AudioEventKind.Stop, Time.realtimeSinceStartup, voice, v.Clip, v.Volume, v.Pitch, v.Loop));
    }

    public void SetVolume(int voice, float volume) { if (_playing.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (_playing.TryGetValue(voice, out var v)) v.Pitch = pitch; }
    public void SetPaused(bool paused) => Paused = paused;
    public void Update() { }
}
