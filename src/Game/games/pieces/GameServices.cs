using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.Pieces;


/// <summary>
/// Where the merge games reach the app's shared services: sound, toasts, texts and rewarded
/// videos. Each is a settable delegate with the shared service as its default, so tests and
/// tools swap one and put it back with <see cref="Reset"/>. They belong to the run: a new run
/// starts with the defaults.
/// </summary>
public static class GameServices
{
    private sealed class Seams
    {
        public Action<string, bool> PlaySound = DefaultPlaySound;
        public Action<string> StopSound = DefaultStopSound;
        public Action<string> ShowToast = DefaultShowToast;
        public Func<string, string> GetText = DefaultGetText;
        public Action<float> SkipInterstitial = Ads.SkipInterstitial;
    }

    private static readonly RunSlot<Seams> s_seams = new(() => new Seams());

    public static Action<string, bool> PlaySound { get => s_seams.Value.PlaySound; set => s_seams.Value.PlaySound = value; }
    public static Action<string> StopSound { get => s_seams.Value.StopSound; set => s_seams.Value.StopSound = value; }
    public static Action<string> ShowToast { get => s_seams.Value.ShowToast; set => s_seams.Value.ShowToast = value; }
    public static Func<string, string> GetText { get => s_seams.Value.GetText; set => s_seams.Value.GetText = value; }
    /// <summary>Whether a rewarded video can be shown now (the seam every video button reads).</summary>
    public static Func<bool> IsPossibleToShowVideo { get => Ads.VideoAvailability; set => Ads.VideoAvailability = value; }
    /// <summary>A rewarded video for a zone; the callback gets how it ended, exactly once.</summary>
    public static Action<string, Action<VideoOutcome>> ShowVideo { get => Ads.VideoRequester; set => Ads.VideoRequester = value; }
    /// <summary>Skips interstitials for this many seconds (after a rewarded video).</summary>
    public static Action<float> SkipInterstitial { get => s_seams.Value.SkipInterstitial; set => s_seams.Value.SkipInterstitial = value; }

    public static void Play(string name, bool loop = false) => PlaySound(name, loop);

    /// <summary>Back to the shared services.</summary>
    public static void Reset()
    {
        s_seams.Reset();
        Ads.ResetSeams();
    }

    private static void DefaultPlaySound(string name, bool loop) => SoundHelper.Play(name, "", loop);
    private static void DefaultStopSound(string name) => SoundHelper.Stop(name);
    private static void DefaultShowToast(string textId) => ToastManager.Show(textId, true);
    private static string DefaultGetText(string id) => Language.GetText(id);
}
