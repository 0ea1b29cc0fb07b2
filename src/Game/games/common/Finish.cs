using Vornik.Promotion;
using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;

/// <summary>
/// The finish panel: for 10 s it offers a continue (for 100 diamonds, or for a rewarded video
/// when one can be shown); declining or running out of time leads to the result panel.
/// </summary>
public sealed class Finish : Component, IBackAction
{
    public const string TemplatePath = "Prefabs/finish";
    /// <summary>The same panel as the tap-merge game loads it.</summary>
    public const string SharedTemplatePath = "Prefabs/Finish";
    public const int CONTINUE_PRICE = 100;
    public const float COUNTDOWN = 10f;

    private int m_gameID = 1;
    private int m_number = 1;
    public G00302? m_g00302;
    public EngineNode? m_g00201;
    public Image m_progress = null!;
    public Button m_btn_video = null!, m_btn_continue = null!, m_btn_no = null!;
    public EngineNode? m_img_light;
    private Tween? m_countdown;
    private bool m_done;

    public int GameID { get => m_gameID; set => m_gameID = value; }
    public int Number { get => m_number; set => m_number = value; }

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

    /// <summary>
    /// Opens the finish panel for a game that has no screen of its own to hold it (the tap-merge
    /// game): through the popup stack, back key ignored. False when it cannot be shown.
    /// </summary>
    public static bool OpenFor(int gameId, int number)
    {
        var panel = UiUtils.ShowDialog(SharedTemplatePath, isIgnoreBack: true);
        var finish = panel?.GetComponent<Finish>();
        if (finish == null) return false;
        // The popup stack dims the screen itself.
        panel!.Find("mask")?.SetActive(false);
        finish.Load(gameId, number);
        return true;
    }

    public void Load(int gameId, int number)
    {
        var gm = GM.GetInstance();
        using (Prefs.Batch())
        {
            // The ended game joins the history in the batch that drops its save.
            GameHistory.RecordEnd(gameId, EndedScore(gameId), number, Clock.Now);
            if (gameId == M003.GAME_ID) M003.GetInstance()?.KeepReplayIfBest();
            if (gameId == M002.GAME_ID) M002.GetInstance()?.KeepReplayIfBest();
            gm.ClearSavedGame(gameId);
            gm.SaveScore(gameId, 0);
        }
        m_gameID = gameId;
        m_number = number;
        if (m_g00201 != null)
        {
            m_g00201.SetActive(gameId == 2);
            if (gameId == 2) m_g00201.GetComponent<G00201>()?.setNum(number);
        }
        if (m_g00302 != null)
        {
            m_g00302.node.SetActive(gameId != 2);
            m_g00302.setNum(number);
        }
    }

    private static int EndedScore(int gameId) => gameId switch
    {
        M002.GAME_ID => M002.GetInstance()?.Score ?? 0,
        M003.GAME_ID => M003.GetInstance()?.Score ?? 0,
        _ => 0,
    };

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

    // Only a game-4 panel belongs to the drag-merge screen.
    private G003? Screen => m_gameID != M003.GAME_ID ? null : node.GetComponentInParent<G003>() ?? M003.GetInstance()?.GetComponent<G003>();

    private void Close()
    {
        m_done = true;
        StopCountdown();
        var dm = DialogManager.Instance;
        var screen = Screen;
        if (screen != null) screen.ClosePanel(node);
        else if (dm != null && dm.Contains(node)) dm.Close(node);
        else EngineNode.Destroy(node);
    }

    public void OnClickContiune()
    {
        if (m_done || VideoBusy) return;
        if (!GM.GetInstance().isFullGEM(CONTINUE_PRICE))
        {
            GameServices.ShowToast("TXT_NO_10033");
            return;
        }
        // The price, the slot and the continued board in one commit: a kill never takes the
        // diamonds without the continue, nor revives the slot before the board is refilled.
        using (Prefs.Batch())
        {
            GM.GetInstance().AddDiamond(-CONTINUE_PRICE, false);
            RewardLedger.CollectNew(RewardLedger.Continue, "g" + m_gameID, 1);
            GM.GetInstance().SetSavedGameID(m_gameID);
            Close();
            ContinueGame();
        }
    }

    // A continued game has not ended: it leaves the history until its real end.
    private void ContinueGame()
    {
        GameHistory.UndoEnd(m_gameID);
        if (m_gameID == M002.GAME_ID) { Utils.SafeCallback(M002.GetInstance()?.DoVedioRefresh); return; }
        if (m_gameID != M003.GAME_ID) return;
        var model = Screen?.Model ?? M003.GetInstance();
        if (model == null) return;
        model.FillLife(0);
        model.DoFillLife?.Invoke();
    }

    // Once the video is asked for it decides: continue when watched, the result panel when not.
    private bool VideoBusy => m_btn_video != null && m_btn_video.GetComponent<VideoButton>()?.Busy == true;

    public void OnClickAds()
    {
        if (m_done || VideoBusy) return;
        StopCountdown();
        VideoRewards.PromiseContinue(m_gameID, CONTINUE_PRICE);
        bool asked = VideoButton.Attach(m_btn_video.node).Watch("Game002", outcome =>
        {
            // The panel went with its screen while the video ran: no board to revive, so the
            // continue is paid as what it costs.
            if (IsDestroyed && !m_done) { if (outcome == VideoOutcome.Watched) VideoRewards.PayOwed(); return; }
            if (m_done) return;
            if (outcome == VideoOutcome.NotShown) { ResumeCountdown(); return; }
            if (outcome == VideoOutcome.NotWatched) { OnClickAgain(); return; }
            using (Prefs.Batch())
            {
                GM.GetInstance().SetSavedGameID(m_gameID);
                RewardLedger.PayVideo(RewardLedger.ContinueVideo, 1);
                VideoRewards.Settled();
                Close();
                TaskData.GetInstance().Add(TaskData.TYPE_VIDEO, 1, true);
                AchiveData.GetInstance().Add(AchiveData.TYPE_VIDEO, 1, true);
                ContinueGame();
            }
        });
        if (!asked) ResumeCountdown();
    }

    /// <summary>Back declines the continue.</summary>
    public void OnBack() => OnClickAgain();

    public void OnClickAgain()
    {
        if (m_done || VideoBusy) return;
        Close();
        if (m_gameID == M002.GAME_ID)
        {
            var tapMerge = M002.GetInstance();
            if (tapMerge != null) G00200.Open(tapMerge.Score, tapMerge.MaxScore);
            return;
        }
        var screen = Screen;
        var model = Screen?.Model ?? M003.GetInstance();
        if (screen == null || model == null) return;
        var panel = screen.ShowPanel(G00300.TemplatePath);
        panel?.GetComponent<G00300>()?.Load(model.Score, model.MaxScore);
    }
}
