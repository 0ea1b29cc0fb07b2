using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DragMerge;


// The finish, result and pause panels. They all open on the popup stack, which blocks input
// behind them and leaves them to the back key's rules; a scene without one gets the screen's own.
public sealed partial class G003
{
    private EngineNode? m_finish;
    private EngineNode? m_pause;

    /// <summary>The open finish, result or pause panel, if any.</summary>
    public EngineNode? OpenPanel => IsOpen(m_finish) ? m_finish : IsOpen(m_pause) ? m_pause : null;

    private DialogManager Popups => DialogManager.Instance is { IsDestroyed: false } dm ? dm : panels.GetComponent<DialogManager>() ?? panels.AddComponent<DialogManager>();

    public void GameOver()
    {
        if (model.IsPlaying || model.HeartIndex != -1 || !model.IsGameOver() || IsOpen(m_finish)) return;
        var panel = ShowPanel(DragMergeFinish.TemplatePath);
        panel?.GetComponent<DragMergeFinish>()?.Load(model.GetMapMaxNumber());
    }

    public void OnClickReturn(object? obj)
    {
        // One pause at a time, also while the first still waits behind an ad.
        if (OpenPanel != null || (m_pause != null && !m_pause.IsDestroyed)) return;
        Action home = () =>
        {
            // The game in progress stays saved: its tile resumes it where it was left.
            var gm = GM.GetInstance();
            gm.ResetConsumeCount();
            // Going home resets the chooser, its return button too.
            Pages.GoHome();
        };
        Action restart = () => model.Restart();
        _ = Popups;
        var dialog = UiUtils.ShowPause(model.Score, home, restart, () => { });
        if (dialog == null) return;
        dialog.SetTitle("TXT_NO_10016");
        m_pause = dialog.node;
    }

    // A pause that outlives its screen (it waited behind an ad while the player went home) must
    // not restart or leave a game from the home screen: it goes with the screen.
    protected override void OnDisable()
    {
        if (m_pause != null && !m_pause.IsDestroyed) ClosePanel(m_pause);
        m_pause = null;
    }

    /// <summary>Opens a panel on the popup stack; the back key leaves it open.</summary>
    public EngineNode? ShowPanel(string path)
    {
        var dm = Popups;
        var panel = Templates.Load(path, dm.m_parent ?? dm.node);
        if (panel == null) return null;
        panel.Stretch();
        m_finish = panel;
        // The popup stack dims the screen itself; a second dimming would only darken it.
        panel.Find("mask")?.SetActive(false);
        dm.show(panel, true);
        return panel;
    }

    /// <summary>Closes a panel opened by <see cref="ShowPanel"/>.</summary>
    public void ClosePanel(EngineNode panel)
    {
        if (m_finish == panel) m_finish = null;
        if (m_pause == panel) m_pause = null;
        var dm = DialogManager.Instance;
        if (dm != null && dm.Contains(panel)) dm.Close(panel);
        else if (!panel.IsDestroyed) EngineNode.Destroy(panel);
    }

    // A popup counts as closed from the moment its closing starts.
    private static bool IsOpen(EngineNode? panel) =>
        panel != null && !panel.IsDestroyed && DialogManager.Instance is { } dm && dm.Contains(panel);
}
