/// <summary>
/// Where the merge games reach the app's shared services: sound, toasts, texts and rewarded
/// videos. Each is a settable delegate with the shared service as its default, so tests and
/// tools swap one and put it back with <see cref="Reset"/>.
/// </summary>
public static class GameServices
{
    public static Action<string, bool> PlaySound { get; set; } = DefaultPlaySound;
    public static Action<string> StopSound { get; set; } = DefaultStopSound;
    public static Action<string> ShowToast { get; set; } = DefaultShowToast;
    public static Func<string, string> GetText { get; set; } = DefaultGetText;
    /// <summary>Whether a rewarded video can be shown now.</summary>
    public static Func<bool> IsPossibleToShowVideo { get; set; } = DefaultIsPossibleToShowVideo;
    /// <summary>A rewarded video for a zone; the callback says whether it was watched to the end.</summary>
    public static Action<string, Action<bool>> ShowVideo { get; set; } = DefaultShowVideo;
    /// <summary>Skips interstitials for this many seconds (after a rewarded video).</summary>
    public static Action<float> SkipInterstitial { get; set; } = Ads.SkipInterstitial;

    public static void Play(string name, bool loop = false) => PlaySound(name, loop);

    /// <summary>Back to the shared services.</summary>
    public static void Reset()
    {
        PlaySound = DefaultPlaySound;
        StopSound = DefaultStopSound;
        ShowToast = DefaultShowToast;
        GetText = DefaultGetText;
        IsPossibleToShowVideo = DefaultIsPossibleToShowVideo;
        ShowVideo = DefaultShowVideo;
        SkipInterstitial = Ads.SkipInterstitial;
    }

    private static void DefaultPlaySound(string name, bool loop) => SoundHelper.Play(name, "", loop);
    private static void DefaultStopSound(string name) => SoundHelper.Stop(name);
    private static void DefaultShowToast(string textId) => ToastManager.Show(textId, true);
    private static string DefaultGetText(string id) => Language.GetText(id);
    private static bool DefaultIsPossibleToShowVideo() => Context.AdManager?.IsPossibleToShowVideo() ?? false;

    private static void DefaultShowVideo(string zone, Action<bool> onClose)
    {
        var ads = Context.AdManager;
        if (ads != null) ads.ShowVideo(zone, onClose);
        else onClose(false);
    }
}
