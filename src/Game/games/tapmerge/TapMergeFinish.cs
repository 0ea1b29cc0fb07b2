/// <summary>The tap-merge game's finish panel: the shared offer over the game's model, its largest number as a block.</summary>
public sealed class TapMergeFinish : Finish
{
    public const string TemplatePath = "Prefabs/Finish";

    public G00201? m_g00201;

    public override int GameID => M002.GAME_ID;

    /// <summary>
    /// Opens the finish panel over the tap-merge screen, which has no panel layer of its own:
    /// through the popup stack, back key ignored. False when it cannot be shown.
    /// </summary>
    public static bool OpenFor(int number)
    {
        var panel = UiUtils.ShowDialog(TemplatePath, isIgnoreBack: true);
        var finish = panel?.GetComponent<TapMergeFinish>();
        if (finish == null) return false;
        // The popup stack dims the screen itself.
        panel!.Find("mask")?.SetActive(false);
        finish.Load(number);
        return true;
    }

    private static G002? Screen => M002.GetInstance()?.GetComponent<G002>();

    protected override void EndGame(int number)
    {
        if (M002.GetInstance() is { } model) model.EndGame(number);
        else using (Prefs.Batch()) GameLife.End(GameID, 0, number);
    }

    protected override void ShowNumber(int number) => m_g00201?.setNum(number);

    protected override bool ContinueForDiamonds(int price) => Screen?.ContinueForDiamonds(price) is { Refused: false };

    protected override void ContinueForVideo() => Screen?.ContinueForVideo();

    protected override void ShowResult()
    {
        var tapMerge = M002.GetInstance();
        if (tapMerge != null) G00200.Open(tapMerge.Score, tapMerge.MaxScore);
    }

    protected override void ClosePanel() => G002.ClosePopup(node);

    public static Node Build(Node? parent) => FinishTemplate.Build<TapMergeFinish>(parent, (panel, finish) =>
    {
        var block = G00201Template.BuildBlock(panel);
        block.AnchoredPosition = new Vector2(0, 140);
        block.LocalScale = new Vector3(1.4f, 1.4f, 1);
        block.GetComponent<G00201>()!.RemoveClick();
        finish.m_g00201 = block.GetComponent<G00201>();
    });
}
