using PuzzleTrio.Engine.Rendering;
using System.Globalization;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.Pieces;


/// <summary>The finish panel's body, the same in both merge games; each game adds its own number piece and panel.</summary>
public static class FinishTemplate
{
    /// <summary>How far the panel sits below the middle of the screen.</summary>
    public const float ScoreRoom = -150;
    /// <summary>Where the game's number piece sits on the panel, over the light.</summary>
    public static readonly Vector2 PieceAt = new(0, 150);

    /// <summary>
    /// Builds the panel with the game's panel component <typeparamref name="T"/>; <paramref name="addPiece"/>
    /// puts the game's number piece on the panel ("panel") and hands the component its piece.
    /// </summary>
    public static EngineNode Build<T>(EngineNode? parent, Action<EngineNode, T> addPiece) where T : Finish, new()
    {
        var root = new EngineNode("finish", parent).Stretch();
        var panel = PanelUi.Dialog(root, new Vector2(580, 720), "TXT_NO_62001");
        // It grows with the text size but no taller, so the game's score above it stays in sight.
        panel.AddComponent<GrowWithInterface>();
        // Below the middle, so the score the player is deciding about stays in sight above it.
        panel.AnchoredPosition = new Vector2(0, ScoreRoom);
        var light = PanelUi.Picture(panel, "m_img_light", Art.Glow, new Vector2(280, 280), PieceAt).node;
        var f = root.AddComponent<T>();
        // Over the light, under the countdown and the buttons.
        addPiece(panel, f);
        var bar = PanelUi.Picture(panel, "bar", Art.BarTrack, new Vector2(440, 32), new Vector2(0, 0));
        var progress = PanelUi.Picture(bar.node, "m_progress", Art.BarFill, new Vector2(436, 28));
        progress.fillMethod = FillMethod.Horizontal;

        var wide = new Vector2(440, Style.ButtonHeight);
        var video = PanelUi.Button(panel, "btnVideo", Art.Icons.Video, "TXT_NO_62016", ButtonKind.Orange, wide, new Vector2(0, -120), () => f.OnClickAds());
        VideoButton.Attach(video.node);
        var cont = PanelUi.PriceButton(panel, "btnContinue", "TXT_NO_61012", Art.Icons.Diamond, Finish.CONTINUE_PRICE.ToString(CultureInfo.InvariantCulture),
            ButtonKind.Green, wide, new Vector2(0, -120), () => f.OnClickContiune());
        var no = PanelUi.Button(panel, "btnNo", Art.Icons.Close, "TXT_NO_62002", ButtonKind.Red, new Vector2(320, 88), new Vector2(0, -250), () => f.OnClickAgain());
        f.m_progress = progress;
        f.m_btn_video = video;
        f.m_btn_continue = cont;
        f.m_btn_no = no;
        f.m_img_light = light;
        return root;
    }
}
