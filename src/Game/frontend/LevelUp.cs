using System.Globalization;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Frontend;


/// <summary>
/// The level-up dialog: pays the diamonds of the levels just reached, or a multiple of them for
/// a watched video. It pays at most once, however often its buttons are pressed.
/// </summary>
public sealed class LevelUp : Component, IBackAction
{
    public Node m_img_light = null!;
    public Text m_txt_lv = null!;
    public Text m_txt_awards = null!;
    public int multiple = 2;

    private int reward;
    private bool closed, watching, offered;

    protected override void Start() => InitUI();

    // Dismissed with the back key: no button ran, so it pays what collect pays and lets the paused
    // game go. A quit or a kill leaves the reward owed, and the next start opens the dialog again.
    protected override void OnDestroy()
    {
        if (closed || !BackClosed) return;
        closed = true;
        PayPlain();
        GameRegistry.Get(GM.GetInstance().GameId)?.SetPaused?.Invoke(false);
    }

    // Destroyed while the game runs on (back key, or the popup stack closing it) rather than by the
    // scene or the host going away.
    private static bool BackClosed => !World.IsTearingDown;

    private static void PayPlain()
    {
        var gm = GM.GetInstance();
        using (Prefs.Batch())
        {
            int pay = gm.TakeLevelUpReward();
            if (pay <= 0) return;
            gm.AddDiamond(pay);
            OrvelHelper.Bonus(pay, 9);
        }
    }

    public void InitUI()
    {
        offered = true;
        var gm = GM.GetInstance();
        m_txt_lv.text = gm.Lv.ToString(CultureInfo.InvariantCulture);
        // Everything reached since the last collect: several levels at once pay each of them.
        reward = gm.GetLevelUpReward();
        multiple = 2;
        if (reward > 0 && 2 * reward < 39) multiple = 40 / reward;
        m_txt_awards.text = "+" + reward.ToString(CultureInfo.InvariantCulture);
        var videoText = node.Find("btnVideo/Text")?.GetComponent<Text>();
        if (videoText != null) videoText.text = "x" + multiple.ToString(CultureInfo.InvariantCulture);
        _ = Video;

        Tweens.Kill(m_img_light);
        m_img_light.LocalRotation = 0;
        m_img_light.DoLocalRotate(-300f, 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    // The shared rule keeps the video button's look current (a dialog reopened at start too).
    private VideoButton? Video => node.Find("btnVideo") is { } b ? VideoButton.Attach(b) : null;

    // Back collects, as the collect button does.
    public void OnBack() => OnClickCancel();

    public void OnClickCancel()
    {
        // Once the video is under way it decides: collect waits for it rather than paying beside it.
        if (closed || watching) return;
        closed = true;
        PayPlain();
        Leave();
    }

    public void OnClickVideo()
    {
        if (closed || watching || Video is not { } video) return;
        // A tap in the frame the dialog appears comes before its start: the offer is set up first,
        // and the video pays the multiple it promised, whatever the dialog shows later.
        if (!offered) InitUI();
        int promised = multiple;
        VideoRewards.PromiseLevelUp(promised);
        watching = video.Watch("videoBox", outcome =>
        {
            watching = false;
            Ads.SkipInterstitial(30);
            // A video that could not be shown leaves the offer open (the scheduler said why).
            if (outcome == VideoOutcome.NotShown || closed) return;
            closed = true;
            // An unwatched video still leaves the plain reward: it was earned by the level, not the video.
            if (outcome == VideoOutcome.Watched) VideoRewards.PayLevelUp(promised);
            else PayPlain();
            Leave();
        });
    }

    private void Leave()
    {
        GameRegistry.Get(GM.GetInstance().GameId)?.SetPaused?.Invoke(false);
        // This dialog, wherever it sits: another popup may have opened over it meanwhile.
        var dm = DialogManager.GetInstance();
        if (dm != null && dm.Contains(node)) dm.Close(node);
        else if (!node.IsDestroyed) Node.Destroy(node);
    }
}
