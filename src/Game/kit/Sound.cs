using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Kit;

/// <summary>
/// The sound player: the game's clips and the audio sources made for them, under one holder
/// node that outlives scene changes. Each clip has a channel limit (one by default), so a clip
/// never overlaps itself more than its limit allows.
/// </summary>
public sealed class Sound
{
    public const string HolderName = "+Sound";

    /// <summary>One clip with its sources.</summary>
    public sealed class ClipInfo
    {
        public AudioClip clip { get; }
        /// <summary>The most sources the clip may use at once; 0 or less: unlimited.</summary>
        public int maxCnt { get; private set; }
        public List<AudioSource> sources { get; } = new();

        public ClipInfo(AudioClip clip, int maxCnt)
        {
            this.clip = clip;
            SetMaxChannel(maxCnt);
            if (sources.Count == 0) AddSource();
        }

        public bool IsPlaying => sources.Exists(s => !s.IsDestroyed && s.isPlaying);

        public AudioSource? GetPlayer(int idx) => idx >= 0 && idx < sources.Count ? sources[idx] : null;

        /// <summary>Plays on the first idle source; refused (false) when all are busy and the limit is reached.</summary>
        public bool Play(float volume, bool loop, float pitch)
        {
            var src = sources.Find(s => !s.IsDestroyed && !s.isPlaying);
            if (src == null)
            {
                if (maxCnt > 0)
                {
                    if (Instance.warnOnSkip) Debugger.LogWarning("SoundHelper : ChannelCount(" + maxCnt + ") for clip[" + clip.Name + "] exceeded. skipping..");
                    return false;
                }
                src = AddSource();
            }
            src.clip = clip;
            src.loop = loop;
            src.volume = volume;
            src.pitch = pitch;
            src.Play();
            return true;
        }

        public void Stop()
        {
            foreach (var s in sources) if (!s.IsDestroyed && s.isPlaying) s.Stop();
        }

        /// <summary>Sets the limit; with a positive one, adds sources up to it (never removes any).</summary>
        public void SetMaxChannel(int max)
        {
            maxCnt = max;
            while (max > 0 && sources.Count < max) AddSource();
        }

        public void SetVolume(float vol) { foreach (var s in sources) if (!s.IsDestroyed) s.volume = vol; }
        public void SetPitch(float amount) { foreach (var s in sources) if (!s.IsDestroyed) s.pitch = amount; }

        private AudioSource AddSource()
        {
            var n = new Node(clip.Name + "_" + sources.Count, Holder());
            var s = n.AddComponent<AudioSource>();
            s.clip = clip;
            sources.Add(s);
            return s;
        }
    }

    private static readonly RunSlot<Sound?> s_instanceSlot = new();
    private static Sound? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }
    private static readonly RunSlot<Node?> s_soundParentSlot = new();
    private static Node? soundParent { get => s_soundParentSlot.Value; set => s_soundParentSlot.Value = value; }

    /// <summary>The clips, by name; filled from the game's sound bank.</summary>
    public List<AudioClip?> audioClips { get; } = new();
    public bool warnOnSkip = true;
    private readonly Dictionary<string, ClipInfo> clipDic = new();
    private readonly List<ClipInfo?> clipsForBGM = new();
    private readonly Dictionary<string, ClipInfo> groupClipDic = new();

    /// <summary>The player; made on first use (again after the scene graph was reset by a new host).</summary>
    public static Sound Instance
    {
        get
        {
            if (s_instance == null || soundParent == null || soundParent.IsDestroyed)
            {
                soundParent = null;
                s_instance = Load();
                Holder();
            }
            return s_instance;
        }
    }

    private static Sound Load()
    {
        var s = new Sound();
        foreach (var name in SoundBank.Effects.Append(SoundBank.Music)) s.audioClips.Add(AudioClips.Find(name));
        return s;
    }

    private static Node Holder()
    {
        if (soundParent == null || soundParent.IsDestroyed)
            soundParent = new Node(HolderName) { DontDestroyOnLoad = true };
        return soundParent;
    }

    public void Initialize()
    {
        Holder();
        clipDic.Clear();
        foreach (var clip in audioClips)
            if (clip != null && !clipDic.ContainsKey(clip.Name)) clipDic[clip.Name] = new ClipInfo(clip, 1);
    }

    public ClipInfo? FindClipInfoByName(string clipName) => clipName != null && clipDic.TryGetValue(clipName, out var c) ? c : null;

    public bool Play(string clipName, float volume, bool loop, float pitch, string group)
    {
        var info = FindClipInfoByName(clipName);
        if (info == null) return false;
        if (!string.IsNullOrEmpty(group))
        {
            if (groupClipDic.TryGetValue(group, out var last) && last.IsPlaying) { Debugger.Log("IsPlaying return"); return false; }
            groupClipDic[group] = info;
        }
        return info.Play(volume, loop, pitch);
    }

    public void PlayBGM(string clipName, float volume, int channel, bool loop, bool useFade)
    {
        if (channel < 0) return;
        while (clipsForBGM.Count <= channel) clipsForBGM.Add(null);
        var info = FindClipInfoByName(clipName);
        if (info == null) return;
        var previous = clipsForBGM[channel];
        clipsForBGM[channel] = info;
        previous?.Stop();
        info.Play(volume, loop, 1f);
    }

    public void StopBGM(int channel, bool useFade, float fadeTime)
    {
        if (channel < 0 || channel >= clipsForBGM.Count) return;
        var info = clipsForBGM[channel];
        if (info != null && info.IsPlaying) info.Stop();
    }

    public void StopBGMAll(bool useFade)
    {
        for (int i = 0; i < clipsForBGM.Count; i++) StopBGM(i, useFade, 0);
    }

    public bool IsPlayingBGM(int channel) => channel >= 0 && channel < clipsForBGM.Count && clipsForBGM[channel]?.IsPlaying == true;

    public void Stop(string clipName) => FindClipInfoByName(clipName)?.Stop();

    public void StopAll() { foreach (var c in clipDic.Values) c.Stop(); }

    public bool IsPlaying(string clipName) => FindClipInfoByName(clipName)?.IsPlaying == true;

    public void SetMaxChannelForClip(string clipName, int maxChn) => FindClipInfoByName(clipName)?.SetMaxChannel(maxChn);

    /// <summary>Every clip that is not a music channel's clip gets the volume.</summary>
    public void SetVolumeSFX(float volumeSFX)
    {
        foreach (var c in clipDic.Values) if (!clipsForBGM.Contains(c)) c.SetVolume(volumeSFX);
    }

    /// <summary>Every music channel's clip gets the volume on its first source.</summary>
    public void SetVolumeBGM(float volumeBGM)
    {
        foreach (var c in clipsForBGM) if (c?.GetPlayer(0) is { } s) s.volume = volumeBGM;
    }

    public float VolumeOfBGM
    {
        get => clipsForBGM.Count > 0 && clipsForBGM[0]?.GetPlayer(0) is { } s ? s.volume : 0f;
        set => SetVolumeBGM(value);
    }
}
