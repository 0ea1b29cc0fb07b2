/*
 * Builds the finish panel's node tree in code and wires it to a Finish component, which runs the
 * countdown and handles the clicks. Register must run before either game loads the panel; both
 * paths lead to the same Build.
 */
using PuzzleTrio.Engine.Rendering;
using System.Globalization;
using EngineNode = PuzzleTrio.Engine.Node;

/// <summary>The finish panel both merge games open, under both paths they load it by.</summary>
public static class FinishTemplate
{
    /// <summary>How far the panel sits below the middle of the screen.</summary>
    public const float ScoreRoom = -150;

    public static void Register()
    {
        Templates.Register(Finish.TemplatePath, Build);
        Templates.Register(Finish.SharedTemplatePath, Build);
    }

    public static EngineNode Build(EngineNode? parent)
    {
        var root = new EngineNode("finish", parent).Stretch();
        var panel = DragMergeUi.Dialog(root, new Vector2(580, 720), "TXT_NO_62001");
        // Below the middle, so the score the player is deciding about stays in sight above it.
        panel.AnchoredPosition = new Vector2(0, ScoreRoom);
        var light = DragMergeUi.Picture(panel, "m_img_light", Art.Glow, new Vector2(280, 280), new Vector2(0, 150)).node;
        var pieceNode = G00302Template.Build(panel);
        pieceNode.AnchoredPosition = new Vector2(0, 150);
        pieceNode.LocalScale = new Vector3(1.4f, 1.4f, 1);
        var piece = pieceNode.GetComponent<G00302>()!;
        // The piece is for display here, so its click handling is taken off.
        piece.RemoveClick();
        // The tap-merge game's block, shown instead when that game finished.
        var block = Templates.Exists(G00201.TEMPLATE) ? Templates.Load(G00201.TEMPLATE, panel) : null;
        // Hidden until Finish.Load shows it for game 2 and hides the piece in the same spot.
        // Without the template, block stays null and Load skips it.
        if (block != null)
        {
            block.AnchoredPosition = new Vector2(0, 150);
            block.SetActive(false);
        }
        var bar = DragMergeUi.Picture(panel, "bar", Art.BarTrack, new Vector2(440, 32), new Vector2(0, 0));
        var progress = DragMergeUi.Picture(bar.node, "m_progress", Art.BarFill, new Vector2(436, 28));
        progress.fillMethod = FillMethod.Horizontal;

        // Declared ahead of the buttons because their lambdas capture the variable, not its value;
        // it is assigned below, before a click can arrive.
        Finish f = null!;
        var wide = new Vector2(440, Style.ButtonHeight);
        // Shares its place with the continue button below: Finish.Start shows one of the two,
        // depending on whether a video can be shown.
        var video = DragMergeUi.Button(panel, "btnVideo", Art.Icons.Video, "TXT_NO_62016", ButtonKind.Orange, wide, new Vector2(0, -120), () => f.OnClickAds());
        VideoButton.Attach(video.node);
        var cont = DragMergeUi.PriceButton(panel, "btnContinue", "TXT_NO_61012", Art.Icons.Diamond, Finish.CONTINUE_PRICE.ToString(CultureInfo.InvariantCulture),
            ButtonKind.Green, wide, new Vector2(0, -120), () => f.OnClickContiune());
        var no = DragMergeUi.Button(panel, "btnNo", Art.Icons.Close, "TXT_NO_62002", ButtonKind.Red, new Vector2(320, 88), new Vector2(0, -250), () => f.OnClickAgain());
        f = root.AddComponent<Finish>();
        // Finish.Start uses the progress image and the three buttons without null checks, so they
        // must be assigned before it runs.
        f.m_g00302 = piece;
        f.m_g00201 = block;
        f.m_progress = progress;
        f.m_btn_video = video;
        f.m_btn_continue = cont;
        f.m_btn_no = no;
        f.m_img_light = light;
        return root;
    }
}
