/*
 * Shows a daily task's row from the task table together with its saved record, and pays its
 * reward. The record's status picks the visible button: -3 done, -2 ready to collect, anything
 * else still to do. BindDataToUI redraws on start, after a collect and whenever the refresh event
 * carries this item's id, so id must be set before Start.
 */
using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Frontend;


/// <summary>One daily task in the window: today's progress and its button.</summary>
public sealed class TaskItem : Component
{
    public AchiveAndTask? m_win;
    public Button btn_get = null!, btn_go = null!, btn_done = null!;
    public Text txt_desc = null!, txt_progress = null!, txt_awards = null!;
    public Text? btn_txt;
    public Image? img_progress;
    public int id;

    /// <summary>
    /// True from the tap that starts a collect until the interstitial's callback runs;
    /// OnClickButton ignores taps meanwhile.
    /// </summary>
    private bool collecting;

    protected override void Start()
    {
        GlobalEventHandle.OnRefreshTaskHandle += DoRefresh;
        BindDataToUI();
    }

    protected override void OnDestroy() => GlobalEventHandle.OnRefreshTaskHandle -= DoRefresh;

    public void DoRefresh(int taskId)
    {
        if (taskId == id) BindDataToUI();
    }

    /// <summary>
    /// Finds the table row by the id written as text; on false, row is null and must not be used.
    /// </summary>
    private bool TryRow(out TTask row)
    {
        row = null!;
        return id != 0 && Configs.TTasks.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out row!);
    }

    public void BindDataToUI()
    {
        // All three are hidden first, so an id without a row leaves no button showing.
        btn_get.node.SetActive(false);
        btn_go.node.SetActive(false);
        btn_done.node.SetActive(false);
        if (!TryRow(out var row)) return;
        var rec = TaskData.GetInstance().Get(id);
        txt_awards.text = row.Item.ToString(CultureInfo.InvariantCulture);
        // The count is capped at the goal: 7 of 5 reads "5/5". A goal of 0 or less fills the bar,
        // which also avoids dividing by zero.
        txt_progress.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(rec.value, row.Value), row.Value);
        if (img_progress != null) img_progress.fillAmount = row.Value <= 0 ? 1f : Math.Clamp(rec.value / (float)row.Value, 0f, 1f);
        txt_desc.text = AchiveItem.Format(Language.GetText(row.Desc), row.Value);
        (rec.status switch { -3 => btn_done, -2 => btn_get, _ => btn_go }).node.SetActive(true);
    }

    public void OnClickButton()
    {
        if (!TryRow(out var row) || collecting) return;
        var rec = TaskData.GetInstance().Get(id);
        switch (rec.status)
        {
            case -3:
                ToastManager.Show("TXT_NO_50006", true);
                break;
            case -2:
                SoundHelper.Play("btn_click");
                // A second tap while the interstitial runs must not collect twice.
                collecting = true;
                Ads.ShowInterstitial("task", true, _ =>
                {
                    collecting = false;
                    // Finishing the task, the diamonds and the ledger entry share one batch. When
                    // Finish returns false nothing is paid and the window closes.
                    using (Prefs.Batch())
                    {
                        if (!TaskData.GetInstance().Finish(id)) { Popups.Close2(); return; }
                        GM.GetInstance().AddDiamond(row.Item);
                        RewardLedger.Collect(RewardLedger.Task, RewardLedger.Dated(row.ID, GlobalTimer.GetInstance().TaskDate), row.Item);
                    }
                    OrvelHelper.Bonus(row.Item, 5);
                    // The item may be destroyed while the interstitial runs; the reward is still
                    // paid, but its UI is left alone.
                    if (!IsDestroyed) BindDataToUI();
                    m_win?.refreshDot();
                });
                break;
            default:
                Popups.Close2();
                break;
        }
        m_win?.refreshDot();
    }

    public void OnClickGo()
    {
        // This task is done by sharing, so it presses the home screen's share button and leaves
        // the popup open.
        if (id == 100103)
        {
            var share = World.Find("MainScene/panel_content/menubar/btnShare");
            if (share != null && MainScene.Instance != null) MainScene.Instance.OnClickButton(share);
            return;
        }
        Popups.Close2();
    }
}
