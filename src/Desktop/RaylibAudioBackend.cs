using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Engine.Logging;
using Raylib_cs;

namespace PuzzleTrio.Desktop;

/// <summary>
/// Plays the engine's code-made clips on the sound device: each clip becomes one sound, and each voice
/// an alias of it, so the same clip can overlap itself. A looping clip (the music) is streamed
/// instead: its samples are made on a worker and fed to the device a piece at a time, so the device
/// never holds a whole copy of it and its first play never waits for its synthesis.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    // A looping voice, streamed from 16-bit samples made off the main thread.
    private sealed class StreamVoice
    {
        public AudioStream Stream;
        public required Task<short[]> Pcm;
        public int Position;
        public bool Started;
    }

    /// <summary>Frames in each of a stream's two pieces: about 0.19 s, so a slow frame never starves it.</summary>
    public const int StreamPiece = 8192;

    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<AudioClip, Task<short[]>> _streamed = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<int, StreamVoice> _streams = new();
    private readonly short[] _piece = new short[StreamPiece];
    private int _piecesFed;
    private readonly List<int> _finished = new();
    private bool _paused;
    private int _played;

    private RaylibAudioBackend() { }

    /// <summary>Opens the device; without one (as on a headless machine) the game plays silent and says so once.</summary>
    public static IAudioBackend Open()
    {
        QuietAlsa();
        // raylib's own warning about a missing device would only repeat the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("Audio: no sound device; playing silent");
        return new SilentAudioBackend();
    }

    // The sound library prints a screenful on stderr when there is no card; the one log line above says it all.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsaError);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        Stop(voice);
        if (loop) { PlayStreamed(voice, clip, volume, pitch); return; }
        var baseSound = SoundOf(clip);
        if (!Raylib.IsSoundValid(baseSound)) return;
        var s = Raylib.LoadSoundAlias(baseSound);
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Max(0.01f, pitch));
        Raylib.PlaySound(s);
        _played++;
        var v = new Voice { Sound = s, Loop = loop };
        if (_paused) { Raylib.PauseSound(s); v.Paused = true; }
        _voices[voice] = v;
    }

    private void PlayStreamed(int voice, AudioClip clip, float volume, float pitch)
    {
        if (!_streamed.TryGetValue(clip, out var pcm)) _streamed[clip] = pcm = Task.Run(() => ToPcm(clip.Samples));
        Raylib.SetAudioStreamBufferSizeDefault(StreamPiece);
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream)) { Log.Warning($"Audio: clip {clip.Name} could not be streamed"); return; }
        Raylib.SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));
        Raylib.SetAudioStreamPitch(stream, Math.Max(0.01f, pitch));
        _played++;
        _streams[voice] = new StreamVoice { Stream = stream, Pcm = pcm };
        Feed(_streams[voice]);
    }

    // Tops up whatever the device has played; starts the stream once its samples exist.
    private void Feed(StreamVoice v)
    {
        if (!v.Pcm.IsCompleted) return;
        if (v.Pcm.IsFaulted || v.Pcm.Result.Length == 0) return;
        var pcm = v.Pcm.Result;
        // A stream has two pieces; a device that drains faster than that is topped up next frame.
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(v.Stream); n++)
        {
            for (int i = 0; i < _piece.Length; i++)
            {
                _piece[i] = pcm[v.Position];
                if (++v.Position == pcm.Length) v.Position = 0;
            }
            fixed (short* p = _piece) Raylib.UpdateAudioStream(v.Stream, p, _piece.Length);
            _piecesFed++;
        }
        if (!v.Started)
        {
            v.Started = true;
            Raylib.PlayAudioStream(v.Stream);
            if (_paused) Raylib.PauseAudioStream(v.Stream);
        }
    }

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
        return pcm;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        var pcm = ToPcm(clip.Samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = pcm.Length > 0 ? Raylib.LoadSoundFromWave(wave) : default;
        }
        if (!Raylib.IsSoundValid(s)) Log.Warning($"Audio: clip {clip.Name} could not be loaded");
        return _clips[clip] = s;
    }

    public void Stop(int voice)
    {
        if (_streams.Remove(voice, out var sv))
        {
            Raylib.StopAudioStream(sv.Stream);
            Raylib.UnloadAudioStream(sv.Stream);
            return;
        }
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_streams.TryGetValue(voice, out var sv)) Raylib.SetAudioStreamVolume(sv.Stream, Math.Clamp(volume, 0f, 1f));
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_streams.TryGetValue(voice, out var sv)) Raylib.SetAudioStreamPitch(sv.Stream, Math.Max(0.01f, pitch));
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, Math.Max(0.01f, pitch));
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var v in _voices.Values)
        {
            if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
            v.Paused = paused;
        }
        foreach (var sv in _streams.Values)
        {
            if (!sv.Started) continue;
            if (paused) Raylib.PauseAudioStream(sv.Stream); else Raylib.ResumeAudioStream(sv.Stream);
        }
    }

    public bool Audible => true;

    public void Update()
    {
        if (_paused) return;
        foreach (var sv in _streams.Values) Feed(sv);
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            // A sound has no loop flag of its own; start it again as soon as it ends.
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
    }

    public void Dispose()
    {
        Log.Info($"Audio: {_played} voices played from {_clips.Count + _streamed.Count} clips ({_piecesFed} pieces streamed)");
        foreach (var id in _voices.Keys.ToList()) Stop(id);
        foreach (var id in _streams.Keys.ToList()) Stop(id);
        foreach (var s in _clips.Values) if (Raylib.IsSoundValid(s)) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
