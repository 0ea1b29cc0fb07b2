namespace PuzzleTrio.Game.Progression;

/// <summary>The store keys of the reward ledger and of a watched video not paid yet, with every read and write under them.</summary>
public static class RewardKeys
{
    public const string Ledger = "LocalData_reward_ledger";
    public const string OwedVideo = "LocalData_video_owed";

    /// <summary>The ledger's stored text; empty when there is none.</summary>
    public static string LedgerText
    {
        get => Prefs.GetString(Ledger, "");
        set => Prefs.SetString(Ledger, value);
    }

    /// <summary>The stored promise of a video watched and not paid yet; null when there is none.</summary>
    public static string? Owed => Prefs.HasKey(OwedVideo) ? Prefs.GetString(OwedVideo) : null;

    public static void Owe(string promise) => Prefs.SetString(OwedVideo, promise);

    public static void ClearOwed()
    {
        if (Prefs.HasKey(OwedVideo)) Prefs.DeleteKey(OwedVideo);
    }
}
