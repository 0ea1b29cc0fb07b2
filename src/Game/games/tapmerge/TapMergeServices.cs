using Vornik.Diagnostics;

/// <summary>
/// Where the tap-merge game reaches the app's shared services: sound, the event log, popups,
/// the pause dialog and rewarded videos. Each starts as a plain local stand-in so the game runs
/// and is tested on its own; start-up points them at the shared services once those exist.
/// </summary>
public static class TapMergeServices
{
    public static Action<string> PlaySound { get; set; } = DefaultPlaySound;
    public static Action<string> StartLevel { get; set; } = OrvelHelper.StartLevel;
    public static Action<string> FinishLevel { get; set; } = OrvelHelper.FinishLevel;
    /// <summary>A bonus paid: amount and where it came from.</summary>
    public static Action<int, BonusSource> Bonus { get; set; } = (amount, source) => OrvelHelper.Bonus(amount, source);

    /// <summary>Opens a panel on the popup stack as one that the back key leaves open.</summary>
    public static Action<Node> ShowDialog { get; set; } = DefaultShowDialog;
    public static Action<Node> CloseDialog { get; set; } = DefaultCloseDialog;

    /// <summary>
    /// Opens the shared finish panel for a game and the largest number on its board; false when
    /// there is none, and the game shows its result panel instead.
    /// </summary>
    public static Func<int, int, bool>? OpenFinish { get; set; }

    /// <summary>The pause dialog: score, then the home, restart and continue actions; returns the dialog, or null without a popup stack.</summary>
    public static Func<int, Action, Action, Action, Node?> ShowPause { get; set; } = DefaultShowPause;

    /// <summary>A rewarded video for a zone; the callback says whether it was watched to the end.</summary>
    public static Action<string, Action<bool>> ShowVideo { get; set; } = DefaultShowVideo;
    public static Func<bool> IsPossibleToShowVideo { get; set; } = DefaultIsPossibleToShowVideo;
    public static Action<float> SkipInterstitial { get; set; } = Ads.SkipInterstitial;

    /// <summary>Back to the stand-ins; for tests.</summary>
    internal static void Reset()
    {
        PlaySound = DefaultPlaySound;
        StartLevel = OrvelHelper.StartLevel;
        FinishLevel = OrvelHelper.FinishLevel;
        Bonus = (amount, source) => OrvelHelper.Bonus(amount, source);
        ShowDialog = DefaultShowDialog;
        CloseDialog = DefaultCloseDialog;
        ShowPause = DefaultShowPause;
        OpenFinish = null;
        ShowVideo = DefaultShowVideo;
        IsPossibleToShowVideo = DefaultIsPossibleToShowVideo;
        SkipInterstitial = Ads.SkipInterstitial;
    }

    private static void DefaultPlaySound(string name) => SoundHelper.Play(name);

    private static void DefaultShowDialog(Node panel)
    {
        var dm = DialogManager.Instance;
        if (dm != null && !dm.IsDestroyed) { dm.show(panel, true); return; }
        // A scene without a popup stack: the panel stays where it was built, drawn over the scene.
        Debugger.LogWarning($"TapMergeServices.ShowDialog {panel.Name}: no popup stack in this scene");
    }

    private static void DefaultCloseDialog(Node panel)
    {
        var dm = DialogManager.Instance;
        if (dm != null && !dm.IsDestroyed && dm.Contains(panel)) dm.Close(panel);
        else if (!panel.IsDestroyed) Node.Destroy(panel);
    }

    private static Node? DefaultShowPause(int score, Action home, Action restart, Action resume)
    {
        var dm = DialogManager.Instance;
        if (dm == null || dm.IsDestroyed) return null;
        var pause = Utils.ShowPause(score, home, restart, resume);
        pause?.SetTitle("TXT_NO_10016");
        return pause?.node;
    }

    private static void DefaultShowVideo(string zone, Action<bool> done)
    {
        if (Context.AdManager == null) done(false);
        else Context.AdManager.ShowVideo(zone, done);
    }

    private static bool DefaultIsPossibleToShowVideo() => Context.AdManager?.IsPossibleToShowVideo() ?? false;
}
