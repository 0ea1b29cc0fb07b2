/*
 * Shows the score of a paused drag-merge game and runs one of three callbacks handed over by Load.
 * OnClick picks the callback by button name, closes the panel, and only then calls it.
 */
using EngineNode = PuzzleTrio.Engine.Node;

/// <summary>The pause panel of the drag-merge game: home, restart or continue.</summary>
public sealed class G003Pause : Component
{
    private G003? Screen => node.GetComponentInParent<G003>() ?? M003.GetInstance()?.GetComponent<G003>();

    public const string TemplatePath = "Prefabs/G003Pause";

    public Text txt_title = null!;
    public Text txt_score = null!;
    private Action? m_home, m_restart, m_resume;

    public void Load(int score, string titleId, Action home, Action restart, Action resume)
    {
        Ui.Localize(txt_title, titleId);
        txt_score.text = G003.FormatScore(score);
        m_home = home; m_restart = restart; m_resume = resume;
    }

    /// <summary>One handler for the panel's buttons, by name.</summary>
    public void OnClick(string name)
    {
        var action = name switch { "btnHome" => m_home, "btnRefresh" => m_restart, "btnClose" => m_resume, _ => null };
        if (action == null) return;
        // Cleared before the panel closes, so a second click finds null and returns: one Load
        // allows one choice.
        m_home = m_restart = m_resume = null;
        var screen = Screen;
        if (screen != null) screen.ClosePanel(node);
        else EngineNode.Destroy(node);
        action();
    }
}
