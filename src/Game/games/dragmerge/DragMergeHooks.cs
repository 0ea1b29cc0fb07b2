/// <summary>
/// The few front-end services the drag-merge game leans on (sound, toasts, texts, rewarded
/// videos), in one place so tests and tools can replace them; by default they go to the shared
/// services.
/// </summary>
public static class DragMergeHooks
{
    public static Action<string>? Sound;
    public static Action<string>? StopSoundHook;
    public static Action<string>? Toast;
    public static Func<string, string>? Text;
    /// <summary>Whether a rewarded video can be shown now.</summary>
    public static Func<bool>? VideoPossible;
    /// <summary>Shows a rewarded video for a zone; the callback says whether it was watched to the end.</summary>
    public static Action<string, Action<bool>>? Video;
    /// <summary>Skips interstitials for this many seconds (after a rewarded video).</summary>
    public static Action<float>? SkipInterstitial;

    public static void PlaySound(string name, bool loop = false)
    {
        if (Sound != null) Sound(name);
        else SoundHelper.Play(name, "", loop);
    }

    public static void StopSound(string name)
    {
        if (StopSoundHook != null) StopSoundHook(name);
        else SoundHelper.Stop(name);
    }

    public static void ShowToast(string textId)
    {
        if (Toast != null) Toast(textId);
        else ToastManager.Show(textId, true);
    }

    public static string GetText(string id) => Text?.Invoke(id) ?? Language.GetText(id);

    public static bool IsPossibleToShowVideo() => VideoPossible?.Invoke() ?? Context.AdManager?.IsPossibleToShowVideo() ?? false;

    public static void ShowVideo(string zone, Action<bool> onClose)
    {
        if (Video != null) { Video(zone, onClose); return; }
        var ads = Context.AdManager;
        if (ads != null) ads.ShowVideo(zone, onClose);
        else onClose(false);
    }
}
