namespace PuzzleTrio.Engine.Audio;

/// <summary>The ears of the game: one volume over every voice, and a pause for all of them.</summary>
public static class AudioListener
{
    private static float _volume = 1f;
    private static bool _pause;

    /// <summary>0..1, applied on top of every source's volume.</summary>
    public static float volume
    {
        get => _volume;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == _volume) return;
            _volume = v;
            Audio.RefreshVolumes(null);
        }
    }

    /// <summary>While set, every voice holds where it is (and does not run out).</summary>
    public static bool pause
    {
        get => _pause;
        set
        {
            if (value == _pause) return;
            Audio.SetPaused(value); // settles played time at the old state first
            _pause = value;
        }
    }

    internal static void ResetState() { _volume = 1f; _pause = false; }
}
