/*
 * Connects the shared finish offer to the running drag-merge game. Each override looks up the
 * screen and model afresh, so the panel keeps no game state, only the piece that displays the
 * number. Build creates that piece and hands it over; ending and continuing then go to the model,
 * while the result and closing go through the screen.
 */
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>The drag-merge game's finish panel: the shared offer over the screen's model, its largest number as a board piece.</summary>
public sealed class DragMergeFinish : Finish
{
    public const string TemplatePath = "Prefabs/finish";

    public G00302? m_g00302;

    public override int GameID => M003.GAME_ID;

    /// <summary>
    /// The nearest screen above this node wins; the M003 instance's own node is tried only when
    /// there is none, and the result may still be null.
    /// </summary>
    private IDragMergeScreen? Screen => node.GetComponentInParent<IDragMergeScreen>() ?? M003.GetInstance()?.GetComponent<IDragMergeScreen>();
    private M003? Model => Screen?.Model ?? M003.GetInstance();

    protected override void EndGame(int number)
    {
        if (Model is { } model) model.EndGame(number);
        // No model on screen: the end still leaves the history and the save as a game over does.
        else using (Prefs.Batch()) GameLife.End(GameID, 0, number);
    }

    protected override void ShowNumber(int number) => m_g00302?.setNum(number);

    protected override bool ContinueForDiamonds(int price)
    {
        var model = Model;
        if (model == null) return false;
        var record = model.ContinueForDiamonds(price);
        // DoFillLife runs only after the model accepts; a refusal or a missing model returns
        // false.
        if (!record.Refused) model.DoFillLife?.Invoke();
        return !record.Refused;
    }

    protected override void ContinueForVideo()
    {
        var model = Model;
        if (model == null) return;
        model.ContinueForVideo();
        model.DoFillLife?.Invoke();
    }

    protected override void ShowResult()
    {
        var screen = Screen;
        var model = screen?.Model ?? M003.GetInstance();
        // A model alone is not enough here, because the screen has to open the result panel.
        if (screen == null || model == null) return;
        var panel = screen.ShowPanel(G00300.TemplatePath);
        panel?.GetComponent<G00300>()?.Load(model.Score, model.MaxScore);
    }

    protected override void ClosePanel()
    {
        var screen = Screen;
        // The screen closes the panel if there is one, else the dialog manager if it holds this
        // node; otherwise the node is destroyed directly.
        if (screen != null) screen.ClosePanel(node);
        else if (DialogManager.Instance is { } dm && dm.Contains(node)) dm.Close(node);
        else EngineNode.Destroy(node);
    }

    public static EngineNode Build(EngineNode? parent) => FinishTemplate.Build<DragMergeFinish>(parent, (panel, finish) =>
    {
        var pieceNode = G00302Template.Build(panel);
        pieceNode.AnchoredPosition = FinishTemplate.PieceAt;
        pieceNode.LocalScale = new Vector3(1.4f, 1.4f, 1);
        var piece = pieceNode.GetComponent<G00302>()!;
        piece.RemoveClick();
        // ShowNumber writes to this piece and silently does nothing while it is unset.
        finish.m_g00302 = piece;
    });
}
