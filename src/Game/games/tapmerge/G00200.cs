using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>The result panel after a tap-merge game: the score, the record, play again, home, a video for diamonds.</summary>
public sealed class G00200 : Component, IBackAction
{
    public const string TEMPLATE = "Prefabs/G00200";
    public const int VIDEO_DIAMONDS = 40;

    public int gameID = M002.GAME_ID;
    public Text? m_txt_score_value;
    public Text? m_txt_record_value;
    /// <summary>
    /// Kept from Load because RefreshRecord runs again on a language event, when Load's arguments
    /// are gone.
    /// </summary>
    private int m_maxScore;

    /// <summary>Builds the panel, loads the scores and opens it as a popup.</summary>
    public static G00200? Open(int score, int maxScore)
    {
        var panel = Templates.Load(TEMPLATE);
        var result = panel?.GetComponent<G00200>();
        if (panel == null || result == null)
        {
            Debugger.LogError($"G00200.Open no result panel at {TEMPLATE}");
            return null;
        }
        result.Load(score, maxScore);
        var dm = DialogManager.Instance;
        if (dm == null || dm.IsDestroyed)
        {
            // Without a popup stack the panel stays a root of its own, drawn over the scene.
            Debugger.LogWarning("G00200.Open no popup stack in this scene");
            return result;
        }
        if (Ads.WantsEnterInterstitial(panel.Name))
        {
            // The ad before the panel may answer late, after the player left the ended board or began anew.
            panel.SetActive(false);
            Ads.ShowInterstitial(panel.Name, true, _ => ShowAfterAd(panel));
        }
        else dm.show(panel, true, withInterstitial: false);
        return result;
    }

    // The panel opens only over the ended game it belongs to. Otherwise it stays shut: the end was
    // recorded (history, record, cleared save) when the game ended, and clearing the save now
    // would cost a game begun since; only its play is still counted.
    private static void ShowAfterAd(Node panel)
    {
        if (panel.IsDestroyed) return;
        var dm = DialogManager.Instance;
        var model = M002.GetInstance();
        if (dm != null && !dm.IsDestroyed && model is { IsDestroyed: false, IsGameOver: true } && model.node.ActiveInHierarchy)
        {
            dm.show(panel, true, withInterstitial: false);
            return;
        }
        M002.ResultOpened(answered: true);
        Node.Destroy(panel);
    }

    // Answered (again or home) already: possibly in the frame it opened, before Start.
    private bool m_answered;

    protected override void Start()
    {
        // A next game started in the frame the panel opened is already saved: it stays.
        M002.ResultOpened(m_answered);
        GameServices.Play("gameover");
    }

    /// <summary>
    /// The language singleton outlives the panel, so a handler left behind would still be called
    /// for a destroyed panel.
    /// </summary>
    protected override void OnDestroy() => Language.GetInstance().RemoveEvent(RefreshRecord);

    public void Load(int score, int maxScore)
    {
        m_maxScore = maxScore;
        if (m_txt_score_value != null) m_txt_score_value.text = ScoreText.Format(score);
        NewBest.Show(node, node.Find("title"), score, maxScore);
        RefreshRecord();
        Language.GetInstance().RemoveEvent(RefreshRecord);
        Language.GetInstance().AddEvent(RefreshRecord);
    }

    private void RefreshRecord()
    {
        if (m_txt_record_value != null) m_txt_record_value.text = Language.GetText("TXT_NO_10003") + " " + ScoreText.Format(m_maxScore);
    }

    public void OnClickAgain()
    {
        if (VideoBusy) return;
        m_answered = true;
        M002.GetInstance()?.Restart();
        Close();
    }

    /// <summary>Back leaves to the home screen, as the home button does.</summary>
    public void OnBack() => OnClickHome();

    public void OnClickHome()
    {
        if (VideoBusy) return;
        m_answered = true;
        M002.Drop();
        Close();
        Pages.GoHome();
    }

    private VideoButton? Video => node.Find("btnAds") is { } b ? VideoButton.Attach(b) : null;
    private bool VideoBusy => Video?.Busy == true;

    public void OnClickAds()
    {
        if (Video is not { } video) return;
        VideoRewards.PromiseDiamonds(VIDEO_DIAMONDS, VIDEO_DIAMONDS, (int)BonusSource.Video);
        video.Watch("videoBox", outcome =>
        {
            GameServices.SkipInterstitial(30f);
            if (outcome == VideoOutcome.NotShown || IsDestroyed) return;
            if (outcome == VideoOutcome.Watched) VideoRewards.PayDiamonds(VIDEO_DIAMONDS, VIDEO_DIAMONDS, (int)BonusSource.Video);
            OnClickAgain();
        });
    }

    private void Close() => TapMergePanels.ClosePopup(node);
}

/// <summary>Builds the result panel in the look of the home screen's dialogs.</summary>
public static class G00200Template
{
    public static Node Build(Node? parent)
    {
        var size = new Vector2(600, 800);
        var panel = Ui.Panel(parent!, "G00200", size).node;
        var c = panel.AddComponent<G00200>();
        float top = size.Y / 2;

        Ui.Localize(Ui.Title(panel, "", 440), UiText.GameOver);
        var title = Ui.Label(panel, "title", "", Style.TextHeading, Style.InkMuted, new Vector2(460, 56), new Vector2(0, top - 120));
        Ui.Localize(title, UiText.Score);

        var slot = Ui.Slot(panel, "score", new Vector2(400, 120), new Vector2(0, top - 210));
        c.m_txt_score_value = Ui.Label(panel, "m_txt_score_value", "0", Style.TextHuge, Style.Ink, new Vector2(360, 100), slot.node.AnchoredPosition);
        c.m_txt_record_value = Ui.Label(panel, "m_txt_record_value", "", Style.TextBody, Style.InkMuted, new Vector2(460, 48), new Vector2(0, top - 305));

        var wide = new Vector2(420, Style.ButtonHeight);
        float y = top - 410;
        Labelled(panel, "btnAgain", Art.Icons.Refresh, "TXT_NO_62003", ButtonKind.Green, wide, new Vector2(0, y), c.OnClickAgain);
        var ads = Labelled(panel, "btnAds", Art.Icons.Video, "TXT_NO_62016", ButtonKind.Orange, wide, new Vector2(0, y - 115), c.OnClickAds);
        VideoButton.Attach(ads.node);
        // The video pays diamonds: say so with the diamond, not only with the colour.
        Ui.TrailingIcon(ads, "diamond", Art.Icons.Diamond, 48, 48);
        Labelled(panel, "btnHome", Art.Icons.Home, "TXT_NO_61010", ButtonKind.Blue, wide, new Vector2(0, y - 230), c.OnClickHome);
        return panel;
    }

    private static Button Labelled(Node panel, string name, string icon, string textId, ButtonKind kind, Vector2 size, Vector2 at, Action click)
    {
        var b = Ui.Button(panel, name, icon, "", kind, size, at);
        // The button is made with an empty caption, and its "Text" child then takes the string by
        // id.
        Ui.Localize(b.node.Find("Text")?.GetComponent<Text>(), textId);
        b.AddListener(click);
        return b;
    }
}
