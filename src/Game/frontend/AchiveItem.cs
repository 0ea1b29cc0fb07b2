/*
 * Shows the current step of one achievement kind and lets the player collect its reward or go and
 * play for it. Start binds the row, and the refresh event binds it again whenever its own kind is
 * named. TryStep joins the stored record to its table step, and both the binding and the main
 * button depend on it. The record's status picks which one of the three buttons is visible.
 */
using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Frontend;


/// <summary>One achievement kind in the window: the current step's progress and its button.</summary>
public sealed class AchiveItem : Component
{
    public AchiveAndTask? m_win;
    public Text txt_src = null!, txt_title = null!, txt_desc = null!, txt_awards = null!;
    public Text? m_btn_txt;
    public Button btn_get = null!, btn_go = null!, btn_done = null!;
    public Image img_icon = null!, img_progress = null!;
    public int type;
    /// <summary>Icon colour per kind, in kind order.</summary>
    public Color[] sprites = [];

    protected override void Start()
    {
        GlobalEventHandle.OnRefreshAchiveHandle += DoRefresh;
        BindDataToUI();
    }

    /// <summary>
    /// The event is static, so without this it would keep calling a destroyed row.
    /// </summary>
    protected override void OnDestroy() => GlobalEventHandle.OnRefreshAchiveHandle -= DoRefresh;

    public void DoRefresh(int kind)
    {
        if (kind == type) BindDataToUI();
    }

    /// <summary>
    /// Fails when the record has type 0 or its key is not in the table; step may then be null, so
    /// callers must return at once.
    /// </summary>
    private bool TryStep(out LocalData rec, out TAchive step)
    {
        rec = AchiveData.GetInstance().Get(type);
        step = null!;
        return rec.type != 0 && Configs.TAchives.TryGetValue(rec.key.ToString(CultureInfo.InvariantCulture), out step!);
    }

    public void BindDataToUI()
    {
        // Hiding all three first means a row with no valid step shows no button, and a rebind
        // never leaves two.
        btn_get.node.SetActive(false);
        btn_go.node.SetActive(false);
        btn_done.node.SetActive(false);
        if (type == 0 || !TryStep(out var rec, out var step)) return;
        // A goal of zero or less counts as full, which avoids dividing by zero; otherwise 3 of 5
        // fills 0.6 and 6 of 5 stops at 1.
        img_progress.fillAmount = step.Value <= 0 ? 1f : Math.Min(rec.value / (float)step.Value, 1f);
        txt_title.text = Format(Language.GetText(step.Title), step.Value);
        txt_desc.text = Format(Language.GetText(step.Desc), step.Value);
        // A count past the step's goal (a big merge) reads as the goal reached, not "6/5".
        txt_src.text = Math.Min(rec.value, Math.Max(step.Value, 0)).ToString(CultureInfo.InvariantCulture) + "/" + step.Value.ToString(CultureInfo.InvariantCulture);
        Ui.Localize(txt_awards, "TXT_NO_10017", string.Format(CultureInfo.InvariantCulture, " {0}", step.Item));
        // Kinds start at 1, so kind 1 takes colour 0; a kind past the end of the array keeps the
        // colour it had.
        if (type - 1 < sprites.Length) img_icon.color = sprites[type - 1];
        btn_get.interactable = true;
        (rec.status switch { -3 => btn_done, -2 => btn_get, _ => btn_go }).node.SetActive(true);
    }

    /// <summary>Fills {0} of a table text; a text with a broken placeholder shows as it is.</summary>
    internal static string Format(string text, int value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, text, value); }
        catch (FormatException) { return text; }
    }

    /// <summary>
    /// Acts by status: -3 does nothing, -1 only closes, -2 collects, and any other value is
    /// ignored.
    /// </summary>
    public void OnClickButton()
    {
        if (!TryStep(out var rec, out var step)) return;
        switch (rec.status)
        {
            case -3: return;
            case -1: Popups.Close2(); return;
            case -2:
                // A step that pays nothing still collects; 0 from one that pays means nothing was collected.
                if (AchiveData.GetInstance().Collect(type) == 0 && step.Item > 0) return;
                // Reported only after the collect succeeded; 6 is BonusSource.Achive.
                OrvelHelper.Bonus(step.Item, 6);
                BindDataToUI();
                SoundHelper.Play("btn_click");
                m_win?.refreshDot();
                return;
        }
    }

    public void OnClickGo()
    {
        var chooser = World.Find("MainScene")?.FindDeep("GameContral")?.GetComponent<GameList>();
        // Kinds 2, 3, 4 and 6 open tiles 2, 1, 3 and 4; any other kind gives 0, which just closes
        // the window.
        int tile = type switch { 2 => 2, 3 => 1, 4 => 3, 6 => 4, _ => 0 };
        Popups.Close2();
        if (tile != 0 && chooser != null) chooser.OnClickChoseGame(tile);
    }
}
