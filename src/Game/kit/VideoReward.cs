using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Kit;

/// <summary>The video offered by the double-reward confirm: a finished video pays double.</summary>
internal static class VideoReward
{
    /// <summary>Offers a video for double the value; a finished video pays it.</summary>
    public static void ShowConfirm(int value, string txtID, ConfirmType type) =>
        UiUtils.ShowDialog<Confirm>("Prefabs/DialogConfirm2", c =>
        {
            c.SetText(txtID, true);
            c.SetValue(value * 2);
            c.SetType(type);
            c.SetCallFunc(() => Ask(value), null);
        });

    public static void Ask(int value)
    {
        if (!Ads.HasScheduler) { Debugger.LogWarning("VideoReward.Ask no ad scheduler"); return; }
        VideoRewards.PromiseDiamonds(value * 2, value, (int)BonusSource.Video);
        Ads.RequestVideo("videoBox", outcome =>
        {
            Ads.SkipInterstitial(30);
            if (outcome == PuzzleTrio.Game.Core.VideoOutcome.Watched) VideoRewards.PayDiamonds(value * 2, value, (int)BonusSource.Video);
        });
    }
}
