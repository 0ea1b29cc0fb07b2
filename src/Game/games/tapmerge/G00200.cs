using Vornik.Diagnostics;

/// <summary>The result panel after a tap-merge game: the score, the record, play again, home, a video for diamonds.</summary>
public sealed class G00200 : Component
{
    public const string TEMPLATE = "Prefabs/G00200";
    public const int VIDEO_DIAMONDS = 40;

    public int gameID = M002.GAME_ID;
    public Text? m_txt_score_value;
    public Text? m_txt_record_value;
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
        TapMergeServices.ShowDialog(panel);
        return result;
    }

    protected override void Start()
    {
        GM.GetInstance().SetSavedGameID(0);
        GM.GetInstance().SaveScore(gameID, 0);
        TaskData.GetInstance().Add(TaskData.TYPE_PLAY, 1, true);
        TapMergeServices.PlaySound("gameover");
    }

    protected override void OnDestroy() => Language.GetInstance().RemoveEvent(RefreshRecord);

    public void Load(int score, int maxScore)
    {
        m_maxScore = maxScore;
        if (m_txt_score_value != null) m_txt_score_value.text = G002.FormatScore(score);
        RefreshRecord();
        Language.GetInstance().RemoveEvent(RefreshRecord);
        Language.GetInstance().AddEvent(RefreshRecord);
    }

    private void RefreshRecord()
    {
        if (m_txt_record_value != null) m_txt_record_value.text = Language.GetText("TXT_NO_10003") + " " + G002.FormatScore(m_maxScore);
    }

    public void OnClickAgain()
    {
        GM.GetInstance().SetSavedGameID(M002.GAME_ID);
        M002.GetInstance()?.StartNewGame();
        Close();
    }

    public void OnClickHome()
    {
        var model = M002.GetInstance();
        if (model != null) model.Score = 0;
        GM.GetInstance().SaveScore(M002.GAME_ID, 0);
        GM.GetInstance().SetSavedGameID(0);
        GM.GetInstance().ResetToNewGame();
        GM.GetInstance().ResetConsumeCount();
        Close();
        GlobalEventHandle.EmitDoGoHome();
        GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
    }

    public void OnClickAds()
    {
        TapMergeServices.ShowVideo("videoBox", watched =>
        {
            TapMergeServices.SkipInterstitial(30f);
            if (watched)
            {
                GM.GetInstance().AddDiamond(VIDEO_DIAMONDS);
                TapMergeServices.Bonus(VIDEO_DIAMONDS, BonusSource.Video);
                TaskData.GetInstance().Add(TaskData.TYPE_VIDEO, 1, true);
                AchiveData.GetInstance().Add(AchiveData.TYPE_VIDEO, 1, true);
            }
            OnClickAgain();
        });
    }

    public void OnClickShare() { }

    private void Close() => TapMergeServices.CloseDialog(node);
}

/// <summary>Builds the result panel.</summary>
public static class G00200Template
{
    public static Node Build(Node? parent)
    {
        var panel = new Node("G00200", parent) { SizeDelta = new(560, 680) };
        var bg = panel.AddComponent<Image>();
        bg.shape = ImageShape.Rounded;
        bg.cornerRadius = 40;
        bg.color = G002Template.BodyColor;
        var c = panel.AddComponent<G00200>();

        var title = new Node("title", panel) { SizeDelta = new(480, 60), AnchoredPosition = new(0, 270) };
        var tt = G002Template.Label(title, Language.GetText("TXT_NO_61020"), 40, G002Template.InkColor);
        var lang = title.AddComponent<LanguageComponent>();
        lang.m_text = tt;
        lang.m_id = "TXT_NO_61020";

        var score = new Node("m_txt_score_value", panel) { SizeDelta = new(480, 110), AnchoredPosition = new(0, 170) };
        c.m_txt_score_value = G002Template.Label(score, "0", 88, G002Template.InkColor);
        var record = new Node("m_txt_record_value", panel) { SizeDelta = new(480, 44), AnchoredPosition = new(0, 90) };
        c.m_txt_record_value = G002Template.Label(record, "", 30, G002Template.InkColor.WithAlpha(0.75f));

        G002Template.ButtonNode(panel, "btnAgain", "TXT_NO_62003", new(0, -20), G002Template.AccentColor, c.OnClickAgain);
        G002Template.ButtonNode(panel, "btnAds", "TXT_NO_62016", new(0, -130), Color.FromHex("#06d6a0"), c.OnClickAds);
        G002Template.ButtonNode(panel, "btnHome", "TXT_NO_61010", new(0, -240), G002Template.SlotColor, c.OnClickHome);
        return panel;
    }
}
