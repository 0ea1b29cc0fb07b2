/// <summary>The sound facade every screen calls.</summary>
public static class SoundHelper
{
    public static void Play(string clipName, string group = "", bool loop = false, float pitch = 1f) { }
}
