using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.App;

/// <summary>The app's answers to the ad scheduler: a new player's first run, a game's move under way, the toasts.</summary>
internal sealed class AppAdHost : IAdHost
{
    public bool IsFirstRun => !Prefs.HasKey(GM.KEY_INIT_TIME);

    public bool MoveUnderWay => GameRegistry.IsMoveUnderWay();

    public void Toast(string textId) => ToastManager.Show(textId, true);
}
