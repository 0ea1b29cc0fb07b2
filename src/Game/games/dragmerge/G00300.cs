/*
 * Ends a finished game in one of four ways: play again, go home, watch a video for diamonds and
 * then play again, or pay the price to continue the same game. Load fills in the score and record,
 * and Start reports the panel as opened. Each way out acts on the model first and then calls
 * Close, which sets m_done so that no second one can follow. While the video is busy the other
 * buttons do nothing.
 */
using System.Globalization;
using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>The result panel of a finished drag-merge game: score, record, play again or go home.</summary>
public sealed class G00300 : Component, IBackAction
{
    /// <summary>
    /// The panel may sit on the popup stack outside the screen's own tree, so the lookup falls back
    /// to the screen beside the model; null when neither is found.
    /// </summary>
    private IDragMergeScreen? Screen => node.GetComponentInParent<IDragMergeScreen>() ?? M003.GetInstance()?.GetComponent<IDragMergeScreen>();

    public const string TemplatePath = "Prefabs/G00300";

    public int gameID = M003.GAME_ID;
    public Text m_txt_score_value = null!;
    public Text m_txt_record_value = null!;
    public Text? m_needGEM;
    public Text? m_txt_needGEM;
    public Image? m_img_circle;
    public Text? m_txt_tips;
    public readonly List<EngineNode> m_tips_component = new();
    public readonly List<string> m_tips_content = new();
    private bool m_done;

    protected override void Start()
    {
        // Answered in the frame it opened: the game it ended was cleared then, and a next game
        // may already be under way and saved.
        M003.ResultOpened(answered: m_done);
        GameServices.Play("gameover");
        if (m_txt_needGEM != null) m_txt_needGEM.text = Price.ToString(CultureInfo.InvariantCulture);
        PlayTips();
    }

    /// <summary>
    /// Read from the label in m_needGEM: "250" gives 250, and a missing or non-numeric label gives
    /// 100.
    /// </summary>
    public int Price => m_needGEM != null && int.TryParse(m_needGEM.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : 100;

    public void Load(int score, int maxScore)
    {
        m_txt_score_value.text = ScoreText.Format(score);
        var panel = node.Find("panel");
        if (panel != null) NewBest.Show(panel, panel.Find("txt_title"), score, maxScore);
        Ui.Localize(m_txt_record_value, "TXT_NO_10003", " " + ScoreText.Format(maxScore));
    }

    private void Close()
    {
        m_done = true;
        var screen = Screen;
        if (screen != null) screen.ClosePanel(node);
        else EngineNode.Destroy(node);
    }

    public void OnClickAgain()
    {
        if (m_done || VideoBusy) return;
        var model = Screen?.Model ?? M003.GetInstance();
        if (model != null) model.Restart();
        else M003.Drop();
        Close();
    }

    /// <summary>Back leaves to the home screen, as the home button does.</summary>
    public void OnBack() => OnClickHome();

    public void OnClickHome()
    {
        if (m_done || VideoBusy) return;
        M003.Drop();
        Close();
        Pages.GoHome();
    }

    /// <summary>
    /// Null without a btnAds node, in which case VideoBusy is false and the other buttons stay
    /// usable.
    /// </summary>
    private VideoButton? Video => node.Find("panel/btnAds") is { } b ? VideoButton.Attach(b) : null;
    // Once its video is under way the video decides how the panel is left.
    private bool VideoBusy => Video?.Busy == true;

    public void OnClickAds()
    {
        if (m_done || Video is not { } video) return;
        VideoRewards.PromiseDiamonds(40, 40, (int)BonusSource.Video);
        video.Watch("videoBox", outcome =>
        {
            GameServices.SkipInterstitial(30f);
            // A video that was not shown leaves the panel open. Other outcomes lead to a new game,
            // but only a watched one pays.
            if (outcome == VideoOutcome.NotShown || m_done) return;
            if (outcome == VideoOutcome.Watched) VideoRewards.PayDiamonds(40, 40, (int)BonusSource.Video);
            // OnClickAgain checks VideoBusy itself, so the button must no longer be busy by now.
            OnClickAgain();
        });
    }

    public void OnClickDiamond()
    {
        if (m_done || VideoBusy) return;
        var model = Screen?.Model ?? M003.GetInstance();
        if (model == null) return;
        // A refusal keeps the panel open, so another way out can still be chosen.
        if (model.ContinueFromResult(Price).Refused)
        {
            GameServices.ShowToast("TXT_NO_50001");
            return;
        }
        // Rebuilds the tray views from the model's tray through G003.InitLife, since the continued
        // game keeps the same screen.
        model.DoFillLife?.Invoke();
        Close();
    }

    public void PlayTips()
    {
        if (m_img_circle != null)
        {
            m_img_circle.alpha = 1f;
            m_img_circle.DoFade(0.3f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        // ShowTip reads the first entry of both lists, so neither may be empty.
        if (m_tips_component.Count == 0 || m_tips_content.Count == 0) return;
        ShowTip();
        Tweens.Sequence().AppendInterval(4f).AppendCallback(ShowTip).SetLoops(-1).SetTarget(node);
    }

    private void ShowTip()
    {
        if (m_img_circle != null) m_img_circle.node.Position = m_tips_component[0].Position;
        if (m_txt_tips != null) m_txt_tips.text = GameServices.GetText(m_tips_content[0]);
    }
}
