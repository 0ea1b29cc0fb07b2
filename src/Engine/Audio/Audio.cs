using PuzzleTrio.Engine.Logging;

namespace PuzzleTrio.Engine.Audio;

/// <summary>
/// The engine's mixer state: every voice that sounds, how far each has played, the listener
/// volume and pause. The backend only hears about changes; a non-looping voice ends here when
/// its clip has played out (time runs on real time, at the voice's pitch, not while paused).
/// </summary>
public static class Audio
{
    private static readonly List<Voice> Voices = new();
    private static int _nextId;
    private static bool _backendFailed;

    /// <summary>The sound device; the host sets it (silent unless told otherwise).</summary>
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Voices sounding now.</summary>
    internal static int PlayingCount
    {
        get
        {
            int n = 0;
            float now = Time.realtimeSinceStartup;
            for (int i = 0; i < Voices.Count; i++) if (Voices[i].IsSounding(now)) n++;
            return n;
        }
    }

    /// <summary>Once a frame: ends voices that have played out and lets the backend run.</summary>
    public static void Update()
    {
        float now = Time.realtimeSinceStartup;
        for (int i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            if (v.IsSounding(now) && v.Source is not { IsDestroyed: true }) continue;
            Voices.RemoveAt(i);
            TellStopped(v.Id);
        }
        try { Backend.Update(); }
        catch (Exception e) { ReportBackend(e); }
    }

    // Apart from Update's loop, so the loop's voice is not captured (a closure per voice, per frame).
    private static void TellStopped(int id) => Call(b => b.Stop(id));

    internal static Voice Start(AudioSource? source, AudioClip clip, float volumeScale, bool loop)
    {
        var v = new Voice(++_nextId, clip, source, volumeScale, loop, Time.realtimeSinceStartup);
        Voices.Add(v);
        Call(b => b.Play(v.Id, clip, v.OutputVolume, v.Pitch, loop));
        return v;
    }

    internal static void StopVoice(Voice v)
    {
        if (!Voices.Remove(v)) return;
        Call(b => b.Stop(v.Id));
    }

    internal static bool IsLive(Voice v) => Voices.Contains(v) && v.IsSounding(Time.realtimeSinceStartup);

    internal static void RefreshVolumes(AudioSource? only)
    {
        foreach (var v in Voices)
            if (only == null || v.Source == only) { var vol = v.OutputVolume; Call(b => b.SetVolume(v.Id, vol)); }
    }

    internal static void SyncFor(AudioSource source)
    {
        float now = Time.realtimeSinceStartup;
        foreach (var v in Voices) if (v.Source == source) v.Sync(now);
    }

    internal static void RefreshPitch(AudioSource source)
    {
        foreach (var v in Voices)
            if (v.Source == source) { var p = v.Pitch; Call(b => b.SetPitch(v.Id, p)); }
    }

    internal static void SetPaused(bool paused)
    {
        float now = Time.realtimeSinceStartup;
        foreach (var v in Voices) v.Sync(now); // time played so far counts; paused time will not
        Call(b => b.SetPaused(paused));
    }

    internal static void StopAllFor(AudioSource source)
    {
        for (int i = Voices.Count - 1; i >= 0; i--) if (Voices[i].Source == source) StopVoice(Voices[i]);
    }

    internal static bool AnyFor(AudioSource source)
    {
        float now = Time.realtimeSinceStartup;
        foreach (var v in Voices) if (v.Source == source && v.IsSounding(now)) return true;
        return false;
    }

    // A broken sound device must not stop the game: log it once and carry on silently.
    private static void Call(Action<IAudioBackend> call)
    {
        try { call(Backend); }
        catch (Exception e) { ReportBackend(e); }
    }

    private static void ReportBackend(Exception e)
    {
        if (_backendFailed) return;
        _backendFailed = true;
        Log.Error($"Audio: the sound device failed, carrying on without it: {e.Message}");
    }

    /// <summary>A new host starts silent with no clips or voices.</summary>
    internal static void Reset()
    {
        Voices.Clear();
        _nextId = 0;
        _backendFailed = false;
        Backend = new SilentAudioBackend();
        AudioClips.Reset();
        AudioListener.ResetState();
    }
}

/// <summary>One playing clip.</summary>
internal sealed class Voice(int id, AudioClip clip, AudioSource? source, float volumeScale, bool loop, float now)
{
    private double _played;      // seconds of the clip played so far
    private float _lastSync = now;

    public int Id { get; } = id;
    public AudioClip Clip { get; } = clip;
    public AudioSource? Source { get; } = source;
    public float VolumeScale { get; } = volumeScale;
    public bool Loop { get; } = loop;
    public float Pitch => Math.Max(0f, Source?.pitch ?? 1f);

    public float OutputVolume
    {
        get
        {
            float v = VolumeScale * (Source == null ? 1f : Source.mute ? 0f : Source.volume);
            return v * AudioListener.volume;
        }
    }

    public void Sync(float now)
    {
        if (!AudioListener.pause) _played += (now - _lastSync) * (double)Pitch;
        _lastSync = now;
    }

    public bool IsSounding(float now)
    {
        Sync(now);
        if (Loop) return true;
        // With no device nothing is heard: a clip not made yet is not made just to learn its length
        // (the first play of a long clip cost a frame its budget); it has played out at once.
        if (!Clip.IsMade && Audio.Backend is SilentAudioBackend) return false;
        return _played + 1e-6 < Clip.Length;
    }

    public float PlayedSeconds => (float)_played;
}
