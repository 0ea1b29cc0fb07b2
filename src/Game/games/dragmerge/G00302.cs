/*
 * Shows one numbered square of a five-column board and plays its slides, fades, score pop-up and
 * clicks. The pool makes a piece from a loaded template or from code; its Ready step sets the
 * owner, runs Init for number, cell and looks, then attaches the piece to its parent. A click must
 * pass the piece's own flag and the state of the M003 model before it reaches the pool's Clicked
 * callback. A delayed move hands the piece back through Owner, and Stop ends its tweens and
 * clicks.
 */
using PuzzleTrio.Engine.Rendering;
using System.Globalization;
using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>A board piece: a coloured square with its number, placed at its cell of the board.</summary>
public sealed class G00302 : Component, IPointerClickHandler
{

    public const string TemplatePath = "Prefabs/G00302";
    /// <summary>
    /// One step between cell centres: 104-unit squares leave a 6-unit gap, and five columns run
    /// from -220 to 220 around the board's centre.
    /// </summary>
    public const float CellPitch = 110f;

    public int number = 1;
    private int index = -1;
    public Image? img_block;
    public Text? txt_number;
    public Image? img_mask;
    private bool m_clickable;

    /// <summary>The pool this piece belongs to.</summary>
    public G00302Pool? Owner { get; set; }

    /// <summary>
    /// Setting the index also renames the node, so cell 7 gives block7; it does not move the piece.
    /// </summary>
    public int Index { get => index; set { index = value; node.Name = "block" + value.ToString(CultureInfo.InvariantCulture); } }

    /// <summary>
    /// Undoes what an earlier use may have left behind, such as a changed scale, a faded square or
    /// the number node that FadeOut switched off, so a pooled piece starts whole.
    /// </summary>
    public void Init(int number, int idx)
    {
        Index = idx;
        setNum(number);
        // Cell 7 is row 1, column 2, which lands at (0, -110).
        SetPosition(idx / 5, idx % 5);
        node.LocalScale = Vector3.One;
        m_clickable = true;
        if (img_block != null) { img_block.alpha = 1f; img_block.node.SetActive(true); }
        if (txt_number != null) { txt_number.alpha = 1f; txt_number.node.SetActive(true); }
    }

    /// <summary>
    /// Changes number, text, colour and outline together and hides the mask, without touching cell
    /// or position, so a piece can take a new number where it stands.
    /// </summary>
    public void setNum(int number)
    {
        this.number = number;
        if (txt_number != null) txt_number.text = number.ToString(CultureInfo.InvariantCulture);
        img_mask?.node.SetActive(false);
        var color = ColorFor(number);
        if (img_block != null) img_block.color = color;
        if (txt_number != null) txt_number.outlineColor = DragMergeUi.NumberOutline(color);
    }

    /// <summary>The square's colour for a number; the table's empty entry shows a neutral grey.</summary>
    public static Color ColorFor(int number) => M003.parseColorStr(M003.ColorIndexFor(number)) ?? new Color(0.55f, 0.55f, 0.6f);

    /// <summary>
    /// Must agree with GetToPosition, which the slides use. Row 0 is the bottom row at y -220, and
    /// row 4 is at 220.
    /// </summary>
    public void SetPosition(int row, int col) => node.LocalPosition = new Vector3(col * CellPitch - 220, row * CellPitch - 220, 0);

    /// <summary>Local position (in the board) of a cell.</summary>
    public static Vector3 GetToPosition(int index) => new(index % 5 * CellPitch - 220, index / 5 * CellPitch - 220, 0);

    public void RemoveClick() => m_clickable = false;

    /// <summary>
    /// Killing a fade leaves alpha wherever it had got to, so both are set back to 1.
    /// </summary>
    public void StopFade()
    {
        if (img_block != null) { Tweens.Kill(img_block); img_block.alpha = 1f; }
        if (txt_number != null) { Tweens.Kill(txt_number); txt_number.alpha = 1f; }
    }

    /// <summary>Slides to its cell in 0.3 s.</summary>
    public Tween Move(int index) => node.DoLocalMove(GetToPosition(index), 0.3f);

    /// <summary>Waits, steps to a cell in 0.1 s and goes back to the pool.</summary>
    public Tween DelayMove(int index, float time)
    {
        // The node is the sequence's target, the same key Stop passes to Tweens.Kill.
        return Tweens.Sequence()
            .AppendInterval(time)
            .Append(node.DoLocalMove(GetToPosition(index), 0.1f))
            .AppendCallback(() => Owner?.Free(this))
            .SetTarget(node);
    }

    /// <summary>A "+score" pop-up over the board (on the piece's grandparent) that grows, rises and fades.</summary>
    public void ShowScore()
    {
        var layer = node.Parent?.Parent ?? node.Parent;
        if (layer == null) return;
        var pop = Templates.Load(ScorePopTemplate.Path, layer) ?? ScorePopTemplate.Build(layer);
        // Copies Position rather than LocalPosition because the pop-up may hang from another
        // parent than the piece.
        pop.Position = node.Position;
        pop.LocalScale = new Vector3(0.5f);
        var txt = pop.Find("txt")?.GetComponent<Text>();
        if (txt != null)
        {
            txt.text = "+" + (number * 10).ToString(CultureInfo.InvariantCulture);
            // The delay equals the 0.2 + 0.1 + 0.3 s before the rise, so the text fades during the
            // 1 s climb and both end at 1.6 s.
            txt.DoFade(0f, 1f).SetDelay(0.6f);
        }
        var rise = pop.LocalPosition + new Vector3(0, 30, 0);
        Tweens.Sequence()
            .Append(pop.DoScale(1.2f, 0.2f))
            .Append(pop.DoScale(1f, 0.1f))
            .AppendInterval(0.3f)
            .Append(pop.DoLocalMove(rise, 1f).SetEase(Ease.OutBack))
            .AppendCallback(() => EngineNode.Destroy(pop))
            .SetTarget(pop);
    }

    /// <summary>Hides the number and fades the square in 0.8 s.</summary>
    public Tween FadeOut()
    {
        txt_number?.node.SetActive(false);
        var seq = Tweens.Sequence().SetTarget(node);
        if (img_block != null) seq.Join(img_block.DoFade(0f, 0.8f));
        if (txt_number != null) seq.Join(txt_number.DoFade(0f, 0.8f));
        return seq;
    }

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick()
    {
        if (!m_clickable) return;
        var model = M003.GetInstance();
        // A click is dropped without a sound while a move plays, a heart is pending (HeartIndex
        // other than -1), the game is over or no model exists.
        if (model == null || model.IsPlaying || model.HeartIndex != -1 || model.IsGameOver()) return;
        GameServices.Play("btn_bo");
        Owner?.Clicked?.Invoke(this);
    }
}

/// <summary>The drag-merge screen's pool of board pieces.</summary>
public sealed class G00302Pool : ViewPool<G00302>
{
    protected override G00302 Make(EngineNode parent) =>
        (Templates.Load(G00302.TemplatePath, parent) ?? G00302Template.Build(parent)).GetComponent<G00302>()!;

    protected override void Ready(G00302 block, int number, int idx, EngineNode parent)
    {
        block.Owner = this;
        block.node.SetActive(true);
        block.Init(number, idx);
        // With false the local position that Init set is kept, so it counts from the new parent.
        block.node.SetParent(parent, false);
    }

    protected override void Stop(G00302 block)
    {
        Tweens.Kill(block.node);
        block.RemoveClick();
        block.StopFade();
    }
}

/// <summary>The "+score" pop-up of a merged piece.</summary>
public static class ScorePopTemplate
{
    public const string Path = "Prefabs/G00302_score";
    public const string Name = "score";

    public static EngineNode Build(EngineNode? parent)
    {
        var root = new EngineNode(Name, parent) { SizeDelta = new Vector2(160, 60) };
        var t = new EngineNode("txt", root) { SizeDelta = new Vector2(160, 60) }.AddComponent<Text>();
        t.fontSize = Style.TextHeading;
        t.color = Style.Gold;
        t.outlineColor = Style.Orange.Lip;
        t.outlineWidth = Style.LabelOutline;
        t.raycastTarget = false;
        return root;
    }
}

/// <summary>Builds a board piece: a rounded square with a centred number.</summary>
public static class G00302Template
{
    public const float Size = 104f;

    public static void Register() => Templates.Register(G00302.TemplatePath, Build);

    public static EngineNode Build(EngineNode? parent)
    {
        var root = new EngineNode("G00302", parent) { SizeDelta = new Vector2(Size, Size) };
        var block = new EngineNode("img_block", root) { SizeDelta = new Vector2(Size, Size) };
        var img = block.AddComponent<Image>();
        img.sprite = Sprites.Load(DragMergeUi.Tile);
        // Numbers too wide for the 92-unit box shrink from size 56 down to 30 at the least.
        var txtNode = new EngineNode("txt_number", root) { SizeDelta = new Vector2(Size - 12, Size * 0.7f), AnchoredPosition = new Vector2(0, 3) };
        var txt = txtNode.AddComponent<Text>();
        txt.fontSize = 56;
        txt.bestFit = true;
        txt.minFontSize = 30;
        txt.color = Color.White;
        txt.outlineWidth = 4;
        txt.shadowColor = Style.Shadow;
        txt.raycastTarget = false;
        var maskNode = new EngineNode("img_mask", root) { SizeDelta = new Vector2(Size, Size) };
        var mask = maskNode.AddComponent<Image>();
        mask.sprite = Sprites.Load(Art.Rounded);
        mask.color = Style.Ink.WithAlpha(0.35f);
        // Text and mask take no pointer hits, so clicks reach the square they cover.
        mask.raycastTarget = false;
        var piece = root.AddComponent<G00302>();
        piece.img_block = img;
        piece.txt_number = txt;
        piece.img_mask = mask;
        return root;
    }
}
