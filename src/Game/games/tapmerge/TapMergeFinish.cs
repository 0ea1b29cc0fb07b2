using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.TapMerge;

/// <summary>The tap-merge game's finish panel: the shared offer over the game's model, its largest number as a block.</summary>
public sealed class TapMergeFinish : Finish
{
    public const string TemplatePath = "Prefabs/Finish";

    public G00201? m_g00201;

    public override int GameID => M002.GAME_ID;

    // The screen's continues, handed over when it opens the panel, so the panel never names the screen.
    private Func<int, bool>? m_continueForDiamonds;
    private Action? m_continueForVideo;

    /// <summary>
    /// Opens the finish panel over the tap-merge screen, which has no panel layer of its own:
    /// through the popup stack, back key ignored. The screen passes how it plays a paid and a
    /// watched continue (none: the offer buys nothing). False when it cannot be shown.
    /// </summary>
    public static bool OpenFor(int number, Func<int, bool>? continueForDiamonds = null, Action? continueForVideo = null)
    {
        var panel = UiUtils.ShowDialog(TemplatePath, isIgnoreBack: true);
        var finish = panel?.GetComponent<TapMergeFinish>();
        if (finish == null) return false;
        // The popup stack dims the screen itself.
        panel!.Find("mask")?.SetActive(false);
        finish.m_continueForDiamonds = continueForDiamonds;
        finish.m_continueForVideo = continueForVideo;
        finish.Load(number);
        return true;
    }

    protected override void EndGame(int number)
    {
        if (M002.GetInstance() is { } model) model.EndGame(number);
        else using (Prefs.Batch()) GameLife.End(GameID, 0, number);
    }

    protected override void ShowNumber(int number) => m_g00201?.setNum(number);

    protected override bool ContinueForDiamonds(int price) => m_continueForDiamonds?.Invoke(price) == true;

    protected override void ContinueForVideo() => m_continueForVideo?.Invoke();

    protected override void ShowResult()
    {
        var tapMerge = M002.GetInstance();
        if (tapMerge != null) G00200.Open(tapMerge.Score, tapMerge.MaxScore);
    }

    protected override void ClosePanel() => TapMergePanels.ClosePopup(node);

    public static Node Build(Node? parent) => FinishTemplate.Build<TapMergeFinish>(parent, (panel, finish) =>
    {
        var block = G00201Template.BuildBlock(panel);
        block.AnchoredPosition = new Vector2(0, 140);
        block.LocalScale = new Vector3(1.4f, 1.4f, 1);
        block.GetComponent<G00201>()!.RemoveClick();
        finish.m_g00201 = block.GetComponent<G00201>();
    });
}
