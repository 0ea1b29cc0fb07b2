/*
 * Keeps the effects and music switches and three volumes in memory, and passes play, stop and
 * query calls on to the engine's Sound object. The public members call EnsureLoaded first, which
 * fills the shared settings and s_sound, so callers need no set-up call. Playing then checks the
 * matching switch and that the clip exists before reaching the engine. The property setters change
 * the memory copy, write the store and, where sound already running is affected, tell the engine.
 */
using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Kit;


/// <summary>
/// The sound facade every screen calls: applies the stored switches and volumes and writes
/// them through to the store the moment they change.
/// </summary>
public static class SoundHelper
{
    // What the store holds, read once per run and kept while the store stays the same.
    private sealed class Settings
    {
        /// <summary>
        /// These initial values are overwritten by the first EnsureLoaded, so read them only after
        /// that call.
        /// </summary>
        public bool enableSFX = true, enableBGM = true;
        public float volumeMaster = 1f, volumeSFX = 1f, volumeBGM = 1f;
    }
    private static readonly RunSlot<Settings> s_settings = new(() => new());
    private static Settings S => s_settings.Value;
    // The store the values were read from; a new run (a new store) reads them again.
    private static readonly RunSlot<IPrefs?> s_readFromSlot = new();
    private static IPrefs? s_readFrom { get => s_readFromSlot.Value; set => s_readFromSlot.Value = value; }
    private static readonly RunSlot<Sound?> s_soundSlot = new();
    private static Sound? s_sound { get => s_soundSlot.Value; set => s_soundSlot.Value = value; }
    /// <summary>
    /// Clip names already reported as missing, so a sound requested again and again logs one
    /// warning.
    /// </summary>
    private static readonly RunSlot<HashSet<string>> s_unknownSlot = new(() => new());
    private static HashSet<string> s_unknown => s_unknownSlot.Value;

    private static void EnsureLoaded()
    {
        // Both the store and the Sound object must be the ones last loaded from. The null test
        // forces the first load even if the two store references already match, and the members
        // below rely on s_sound being set afterwards.
        if (s_readFrom == Prefs.Store && s_sound != null && ReferenceEquals(s_sound, Sound.Instance)) return;
        s_readFrom = Prefs.Store;
        s_unknown.Clear();
        S.enableSFX = SettingsStore.Switch(SettingsStore.KEY_ENABLE_SFX, true);
        S.enableBGM = SettingsStore.Switch(SettingsStore.KEY_ENABLE_BGM, true);
        S.volumeMaster = SettingsStore.Volume(SettingsStore.KEY_VOLUME_MASTER);
        S.volumeSFX = SettingsStore.Volume(SettingsStore.KEY_VOLUME_SFX);
        S.volumeBGM = SettingsStore.Volume(SettingsStore.KEY_VOLUME_BGM);
        s_sound = Sound.Instance;
        s_sound.Initialize();
        // A new Sound object knows nothing of the stored volumes, so they are pushed here. The
        // master volume goes to the listener instead, and the setters keep the same split.
        s_sound.SetVolumeSFX(S.volumeSFX);
        s_sound.SetVolumeBGM(S.volumeBGM);
        AudioListener.volume = S.volumeMaster;
    }

    /// <summary>Plays an effect when effects are on. The group is accepted and not used: effects play ungrouped.</summary>
    public static void Play(string clipName, string group = "", bool loop = false, float pitch = 1f)
    {
        EnsureLoaded();
        if (!S.enableSFX) return;
        // The switch is tested first, so a missing clip is not reported while effects are off.
        if (s_sound!.FindClipInfoByName(clipName) == null) { Unknown(clipName); return; }
        s_sound.Play(clipName, S.volumeSFX, loop, pitch, "");
    }

    /// <summary>Plays music on a channel when music is on.</summary>
    public static void PlayBGM(string clipName, int channel = 0, bool loop = true, bool useFade = false)
    {
        EnsureLoaded();
        if (!S.enableBGM) return;
        if (s_sound!.FindClipInfoByName(clipName) == null) { Unknown(clipName); return; }
        s_sound.PlayBGM(clipName, S.volumeBGM, channel, loop, useFade);
    }

    private static void Unknown(string? name)
    {
        // Add returns true only for a name not yet in the set; a null name is filed as an empty
        // string.
        if (s_unknown.Add(name ?? "")) Debugger.LogWarning($"SoundHelper.Play no sound named {name}");
    }

    public static bool IsPlaying(string clipName) { EnsureLoaded(); return s_sound!.IsPlaying(clipName); }
    public static bool IsPlayingBGM(int channel = 0) { EnsureLoaded(); return s_sound!.IsPlayingBGM(channel); }
    public static void Stop(string clipName) { EnsureLoaded(); s_sound!.Stop(clipName); }
    public static void StopAll() { EnsureLoaded(); s_sound!.StopAll(); }
    public static void StopBGM(int channel = 0, bool useFade = false, float fadeTime = 0f) { EnsureLoaded(); s_sound!.StopBGM(channel, useFade, fadeTime); }
    public static void StopBGMAll(bool useFade = false) { EnsureLoaded(); s_sound!.StopBGMAll(useFade); }
    public static void SetMaxChannelForClip(string clipName, int maxChn) { EnsureLoaded(); s_sound!.SetMaxChannelForClip(clipName, maxChn); }

    public static bool EnableSFX
    {
        get { EnsureLoaded(); return S.enableSFX; }
        set
        {
            EnsureLoaded();
            // An unchanged value returns before the store is written.
            if (S.enableSFX == value) return;
            S.enableSFX = value;
            SettingsStore.SetSwitch(SettingsStore.KEY_ENABLE_SFX, value);
        }
    }

    public static bool EnableBGM
    {
        get { EnsureLoaded(); return S.enableBGM; }
        set
        {
            EnsureLoaded();
            if (S.enableBGM == value) return;
            S.enableBGM = value;
            SettingsStore.SetSwitch(SettingsStore.KEY_ENABLE_BGM, value);
            // Switching music off silences every channel at once. Switching it on starts nothing;
            // a caller has to call PlayBGM again.
            if (!value) s_sound!.StopBGMAll(false);
        }
    }

    public static float VolumeMaster
    {
        get { EnsureLoaded(); return S.volumeMaster; }
        set
        {
            EnsureLoaded();
            // Clamped before the comparison, so setting 1.7 when the volume is already 1 writes
            // nothing.
            value = Clamp(value);
            if (S.volumeMaster == value) return;
            S.volumeMaster = value;
            SettingsStore.SetVolume(SettingsStore.KEY_VOLUME_MASTER, value);
            AudioListener.volume = value;
        }
    }

    public static float VolumeSFX
    {
        get { EnsureLoaded(); return S.volumeSFX; }
        set
        {
            EnsureLoaded();
            value = Clamp(value);
            if (S.volumeSFX == value) return;
            S.volumeSFX = value;
            SettingsStore.SetVolume(SettingsStore.KEY_VOLUME_SFX, value);
            // Play passes the stored volume with each new effect; this call hands the change to
            // the engine straight away.
            s_sound!.SetVolumeSFX(value);
        }
    }

    public static float VolumeBGM
    {
        get { EnsureLoaded(); return S.volumeBGM; }
        set
        {
            EnsureLoaded();
            value = Clamp(value);
            if (S.volumeBGM == value) return;
            S.volumeBGM = value;
            SettingsStore.SetVolume(SettingsStore.KEY_VOLUME_BGM, value);
            s_sound!.SetVolumeBGM(value);
        }
    }

    /// <summary>
    /// -0.2 becomes 0 and 1.7 becomes 1, while NaN and both infinities become full volume.
    /// Math.Clamp alone would let NaN through, and NaN never equals itself, so the setters'
    /// unchanged test would fail every time.
    /// </summary>
    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
