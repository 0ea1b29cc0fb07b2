using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.TapMerge;

/// <summary>What the tap-merge screen and its panels share, so a panel need not reach back into the screen.</summary>
internal static class TapMergePanels
{
    /// <summary>Closes a popup of this game: off the popup stack, or destroyed when it is not on one.</summary>
    internal static void ClosePopup(Node panel)
    {
        var dm = DialogManager.Instance;
        if (dm != null && !dm.IsDestroyed && dm.Contains(panel)) dm.Close(panel);
        else if (!panel.IsDestroyed) Node.Destroy(panel);
    }
}
