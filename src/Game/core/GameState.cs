using PuzzleTrio.Engine.Rendering;
using Vornik.Diagnostics;
using Vornik.Promotion;

namespace Vornik.GameManager;

/// <summary>
/// The game's process-wide state in one place. A real run starts with all of it fresh; tests
/// that start several hosts in one process call <see cref="ResetForNewRun"/> between them.
/// </summary>
internal static class GameState
{
    public static void ResetForNewRun()
    {
        GM.DropInstance();
        StoredValue.Reset();
        Language.DropInstance();
        AchiveData.DropInstance();
        TaskData.DropInstance();
        GlobalTimer.DropInstance();
        LoginData.DropInstance();
        TaskRunner.DropInstance();
        GlobalEventHandle.ClearAll();
        AchiveData.ShowToast = null;
        Context.AdManager = null;
        AdManager.Config = null;
        Video.videoInstance.Clear();
        AdSettings.NoAdsThisRun = false;
        Fonts.Current = Fonts.DefaultName;
        OrvelHelper.stageName = "";
        OrvelHelper.loggingStageEvent = false;
    }
}
