namespace PuzzleTrio.Engine.Audio;

/// <summary>
/// Plays clips from a node. <see cref="Play"/> restarts the source's own voice; one-shots layer
/// on top and end by themselves. Disabling or destroying the source stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private Voice? _main;
    private float _volume = 1f, _pitch = 1f;
    private bool _mute;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }

    public float volume
    {
        get => _volume;
        set { var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; if (v != _volume) { _volume = v; Audio.RefreshVolumes(this); } }
    }

    /// <summary>Playback speed (1 = as recorded); a higher pitch also ends the clip sooner.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            var p = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 1f;
            if (p == _pitch) return;
            Audio.SyncFor(this); // time played so far counts at the old speed
            _pitch = p;
            Audio.RefreshPitch(this);
        }
    }

    public bool mute
    {
        get => _mute;
        set { if (value != _mute) { _mute = value; Audio.RefreshVolumes(this); } }
    }

    /// <summary>True while the source's voice or any of its one-shots still sounds.</summary>
    public bool isPlaying => Audio.AnyFor(this);

    /// <summary>Seconds into the clip of the source's own voice (0 when it is not playing).</summary>
    public float time => _main != null && Audio.IsLive(_main) ? _main.PlayedSeconds % MathF.Max(_main.Clip.Length, 1e-6f) : 0f;

    private bool CanPlay => !IsDestroyed && enabled && node.ActiveInHierarchy;

    /// <summary>Starts the clip from the beginning (stopping this source's previous voice).</summary>
    public void Play()
    {
        if (_main != null) { Audio.StopVoice(_main); _main = null; }
        if (clip == null || !CanPlay) return;
        _main = Audio.Start(this, clip, 1f, loop);
    }

    /// <summary>Plays a clip once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay) return;
        Audio.Start(this, oneShot, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, loop: false);
    }

    public void Stop()
    {
        _main = null;
        Audio.StopAllFor(this);
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}
