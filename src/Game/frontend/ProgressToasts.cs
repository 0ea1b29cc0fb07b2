using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Frontend;


/// <summary>
/// Ties the progress stores to the toast layer beside it: a finished achievement or daily task
/// becomes a banner, a video reward's message a toast, and banners wait while a move animates.
/// </summary>
public sealed class ProgressToasts : Component
{
    protected override void Awake()
    {
        if (node.GetComponent<ToastManager>() is { } toasts) toasts.HoldBanners = GameRegistry.IsMoveUnderWay;
        AchiveData.ShowToast = ShowAT;
        VideoRewards.ShowToast = ShowMessage;
    }

    protected override void OnDestroy()
    {
        // A newer toast layer already answers for the stores.
        if (ToastManager.GetInstance() is { } current && current.node != node) return;
        AchiveData.ShowToast = null;
        VideoRewards.ShowToast = null;
    }

    private static void ShowMessage(string message) => ToastManager.Show(message);

    /// <summary>Announces a finished achievement (type 0, id = its kind) or daily task (other types, id = the task).</summary>
    public static void ShowAT(int type, int id)
    {
        if (ToastManager.GetInstance() == null) return;
        var text = type == 0 ? AchievementText(id) : TaskText(id);
        if (text != null) ToastManager.ShowBanner(text);
    }

    private static string? TaskText(int id)
    {
        if (!Configs.TTasks.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var row))
        {
            Debugger.LogWarning($"ProgressToasts.ShowAT no task {id}");
            return null;
        }
        return Format(Language.GetText("TXT_NO_10044"), Format(Language.GetText(row.Desc), row.Value));
    }

    private static string? AchievementText(int kind)
    {
        if (!AchiveData.GetInstance().TryGet(kind, out var rec)
            || !Configs.TAchives.TryGetValue(rec.key.ToString(CultureInfo.InvariantCulture), out var row))
        {
            Debugger.LogWarning($"ProgressToasts.ShowAT no achievement of kind {kind}");
            return null;
        }
        return Format(Language.GetText("TXT_NO_10043"), Format(Language.GetText(row.Title), row.Value));
    }

    // A text with broken placeholders shows as written rather than not at all.
    private static string Format(string pattern, object arg)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, arg); }
        catch (FormatException) { return pattern; }
    }
}
