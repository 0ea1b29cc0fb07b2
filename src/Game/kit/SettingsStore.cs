namespace PuzzleTrio.Game.Kit;

/// <summary>
/// The front end's stored settings, by key: sound, motion, interface scale, look and the store
/// page address. Every write goes through at once; the classes that use a setting check and
/// range its value.
/// </summary>
public static class SettingsStore
{
    public const string KEY_ENABLE_SFX = "Sound.enableSFX";
    public const string KEY_ENABLE_BGM = "Sound.enableBGM";
    public const string KEY_VOLUME_MASTER = "Sound.volumeMaster";
    public const string KEY_VOLUME_SFX = "Sound.volumeSFX";
    public const string KEY_VOLUME_BGM = "Sound.volumeBGM";
    /// <summary>Switch: shorter pop-ins, no bursts and no shakes.</summary>
    public const string KEY_REDUCE_MOTION = "Settings.reduceMotion";
    /// <summary>Percent (100 to 200) by which texts may grow within their layout.</summary>
    public const string KEY_UI_SCALE = "Settings.uiScale";
    /// <summary>-1 follows the desktop, 0 light, 1 dark.</summary>
    public const string KEY_DARK_LOOK = "Settings.darkLook";
    /// <summary>The address of the game's store page.</summary>
    public const string KEY_STORE_PAGE = "Settings.storePageUrl";
    public const string DefaultStorePage = "https://puzzletrio.vornik.example/store";

    public static bool Switch(string key, bool defaultOn) => Prefs.GetInt(key, defaultOn ? 1 : 0) == 1;

    public static void SetSwitch(string key, bool on)
    {
        Prefs.SetInt(key, on ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>A stored volume; a damaged one (not a number, out of range) reads as full volume rather than silence or noise.</summary>
    public static float Volume(string key)
    {
        float v = Prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    public static void SetVolume(string key, float value)
    {
        Prefs.SetFloat(key, value);
        Prefs.Save();
    }

    public static int Int(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    /// <summary>Stores a number unless the store already holds exactly it.</summary>
    public static void SetInt(string key, int value)
    {
        if (Prefs.HasKey(key) && Prefs.GetInt(key, ~value) == value) return;
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    public static string StorePageAddress => Prefs.GetString(KEY_STORE_PAGE, DefaultStorePage);
}
