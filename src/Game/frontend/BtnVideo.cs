using System.Collections;
using System.Globalization;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Frontend;


/// <summary>
/// Pays 10 diamonds for a watched video, then locks itself for five minutes with a countdown;
/// a video closed early or not shown pays nothing and leaves it free.
/// The lock survives a restart through the stored time of day of the last use.
/// </summary>
public sealed class BtnVideo : Component
{
    public Node m_time = null!;
    public int myTime;
    public int timegap = 300;
    public bool isActive;

    private Routine? countdown;

    protected override void Start()
    {
        m_time.SetActive(false);
        LoadData();
    }

    public void LoadData()
    {
        string record = GM.GetInstance().GetVideoTimeRecord();
        int elapsed = record == "nil" ? timegap : ElapsedSince(record);
        if (elapsed >= timegap || elapsed < 0)
        {
            isActive = true;
            Video.Locked = false;
            PlayAni();
            return;
        }
        Log.Info("Seconds: " + elapsed.ToString(CultureInfo.InvariantCulture));
        Lock(timegap - elapsed);
    }

    /// <summary>Seconds from the stored time of day (today) until now; an unreadable record frees the button.</summary>
    private int ElapsedSince(string record)
    {
        var now = Clock.Now;
        if (!TryParseTime(record, out var tod))
        {
            StoredValue.Damaged(GM.KEY_VIEW_TIME, $"BtnVideo.LoadData {GM.KEY_VIEW_TIME} holds {StoredText.Show(record)}, not a time");
            return timegap;
        }
        var then = now.Date + tod;
        return (int)Math.Floor((now - then).TotalSeconds);
    }

    private static bool TryParseTime(string text, out TimeSpan tod)
    {
        tod = default;
        foreach (var culture in new[] { CultureInfo.CurrentCulture, CultureInfo.InvariantCulture })
            if (DateTime.TryParseExact(text, "t", culture, DateTimeStyles.NoCurrentDateDefault, out var dt)
                || DateTime.TryParse(text, culture, DateTimeStyles.NoCurrentDateDefault, out dt))
            {
                tod = dt.TimeOfDay;
                return true;
            }
        return false;
    }

    private void StartCountdown()
    {
        countdown?.Stop();
        countdown = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        var label = m_time.Find("Text")?.GetComponent<Text>();
        while (myTime > 0)
        {
            if (label != null) label.text = UpdateTime(myTime);
            yield return new WaitSeconds(1f);
            myTime--;
        }
        m_time.SetActive(false);
        isActive = true;
        Video.Locked = false;
        PlayAni();
    }

    public static string UpdateTime(int inputTime)
    {
        int minutes = inputTime / 60, seconds = inputTime % 60;
        string m = (inputTime < 600 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture);
        string s = (seconds < 10 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);
        return m + ":" + s;
    }

    /// <summary>The shared video-button rule on this button (availability look, busy while its video runs).</summary>
    public VideoButton Video => VideoButton.Attach(node);

    public void OnClick()
    {
        if (!isActive) return;
        VideoRewards.PromiseFreeVideo(10, (int)BonusSource.Video);
        Video.Watch("videoBox", outcome =>
        {
            if (outcome != VideoOutcome.Watched) return;
            // Only a paid view locks the button: the payment and the lock in one commit.
            using (Prefs.Batch())
            {
                VideoRewards.PayDiamonds(10, 10, (int)BonusSource.Video);
                VideoRewards.LockFreeVideo();
            }
            if (IsDestroyed) return;
            Lock(timegap);
        });
    }

    private void Lock(int seconds)
    {
        isActive = false;
        StopAni();
        m_time.SetActive(true);
        myTime = seconds;
        Video.Locked = true;
        StartCountdown();
    }

    public void PlayAni()
    {
        Tweens.Kill(this);
        var seq = Tweens.Sequence().SetTarget(this);
        seq.Append(node.DoScale(new Vector3(1.1f, 0.9f, 1), 0.25f).SetEase(Ease.Linear));
        seq.Append(node.DoScale(new Vector3(0.9f, 1.05f, 1), 0.25f).SetEase(Ease.Linear));
        seq.Append(node.DoScale(Vector3.One, 0.1f).SetEase(Ease.Linear));
        seq.Append(node.DoScale(new Vector3(0.95f, 1.02f, 1), 0.2f).SetEase(Ease.Linear));
        seq.Append(node.DoScale(Vector3.One, 0.1f).SetEase(Ease.Linear));
        seq.SetLoops(-1);
    }

    public void StopAni()
    {
        Tweens.Kill(this);
        node.LocalScale = Vector3.One;
    }
}
