using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Games.Pieces;


/// <summary>
/// The finish panel's offer, the same in both merge games: for 10 s a continue (for 100 diamonds,
/// or for a rewarded video when one can be shown); declining or running out of time leads to the
/// game's result panel. Each game's own panel says what ending, continuing and declining do: the
/// model's operations, played on that game's screen.
/// </summary>
public abstract class Finish : Component, IBackAction
{
    public const int CONTINUE_PRICE = 100;
    public const float COUNTDOWN = 10f;
    /// <summary>The zone the continue's video is shown for.</summary>
    public const string VideoZone = "Game002";

    private int m_number = 1;
    public Image m_progress = null!;
    public Button m_btn_video = null!, m_btn_continue = null!, m_btn_no = null!;
    public EngineNode? m_img_light;
    private Tween? m_countdown;
    private bool m_done;

    /// <summary>The finished game.</summary>
    public abstract int GameID { get; }
    /// <summary>The largest number of the final board.</summary>
    public int Number => m_number;

    protected override void Start()
    {
        m_progress.fillAmount = 1f;
        m_countdown = m_progress.DoFillAmount(0f, COUNTDOWN).SetEase(Ease.Linear).OnComplete(OnClickAgain);
        m_btn_continue.node.DoScale(1.1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        m_btn_no.node.LocalScale = Vector3.Zero;
        m_btn_no.node.DoScale(1f, 0.2f).SetDelay(2f);
        bool video = GameServices.IsPossibleToShowVideo();
        m_btn_video.node.SetActive(video);
        m_btn_continue.node.SetActive(!video);
        m_img_light?.DoLocalRotate(300f, 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        GameServices.Play("warning", loop: true);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(node);
        GameServices.StopSound("warning");
    }

    /// <summary>Seconds left on the countdown.</summary>
    public float SecondsLeft => m_progress.fillAmount * COUNTDOWN;

    /// <summary>Ends the game (the model's end operation) and shows its largest number.</summary>
    public void Load(int number)
    {
        m_number = number;
        EndGame(number);
        ShowNumber(number);
    }

    /// <summary>The game's end: history, kept replay and the dropped save, one batch.</summary>
    protected abstract void EndGame(int number);
    /// <summary>Shows the number as a piece of the game's own style.</summary>
    protected abstract void ShowNumber(int number);
    /// <summary>The continue for diamonds, paid and played; false when the player cannot pay (nothing changed).</summary>
    protected abstract bool ContinueForDiamonds(int price);
    /// <summary>The continue a watched video bought, counted and played.</summary>
    protected abstract void ContinueForVideo();
    /// <summary>Opens the game's result panel.</summary>
    protected abstract void ShowResult();
    /// <summary>Takes this panel off the popup stack it was shown on.</summary>
    protected abstract void ClosePanel();

    // After a video that could not be shown, the offer runs on from where it stood.
    private void ResumeCountdown()
    {
        if (m_done || m_countdown != null) return;
        m_countdown = m_progress.DoFillAmount(0f, Math.Max(0.5f, SecondsLeft)).SetEase(Ease.Linear).OnComplete(OnClickAgain);
    }

    private void StopCountdown()
    {
        m_countdown?.Kill();
        m_countdown = null;
    }

    private void Close()
    {
        m_done = true;
        StopCountdown();
        ClosePanel();
    }

    public void OnClickContiune()
    {
        if (m_done || VideoBusy) return;
        if (!GM.GetInstance().isFullGEM(CONTINUE_PRICE))
        {
            GameServices.ShowToast("TXT_NO_10033");
            return;
        }
        Close();
        // A refusal here means the diamonds went in the meantime: the game ends as declined.
        if (!ContinueForDiamonds(CONTINUE_PRICE)) ShowResult();
    }

    // Once the video is asked for it decides: continue when watched, the result panel when not.
    private bool VideoBusy => m_btn_video != null && m_btn_video.GetComponent<VideoButton>()?.Busy == true;

    public void OnClickAds()
    {
        if (m_done || VideoBusy) return;
        StopCountdown();
        VideoRewards.PromiseContinue(GameID, CONTINUE_PRICE);
        bool asked = VideoButton.Attach(m_btn_video.node).Watch(VideoZone, outcome =>
        {
            // The panel went with its screen while the video ran: no board to revive, so the
            // continue is paid as what it costs.
            if (IsDestroyed && !m_done) { if (outcome == VideoOutcome.Watched) VideoRewards.PayOwed(); return; }
            if (m_done) return;
            if (outcome == VideoOutcome.NotShown) { ResumeCountdown(); return; }
            if (outcome == VideoOutcome.NotWatched) { OnClickAgain(); return; }
            Close();
            ContinueForVideo();
        });
        if (!asked) ResumeCountdown();
    }

    /// <summary>Back declines the continue.</summary>
    public void OnBack() => OnClickAgain();

    public void OnClickAgain()
    {
        if (m_done || VideoBusy) return;
        Close();
        ShowResult();
    }
}
