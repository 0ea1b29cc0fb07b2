using System.Globalization;
using System.Numerics;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.Pieces;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>A block of the tap-merge board: a coloured tile with its number, pooled by the screen.</summary>
public sealed class G00201 : Component, IFocusable, IPointerClickHandler
{
    public const string TEMPLATE = "Prefabs/G00201";
    /// <summary>The "+score" pop-up of a merge.</summary>
    public const string SCORE_TEMPLATE = "Prefabs/G00201_score";

    private int number = 1;
    private int index = -1;
    private bool m_clickable;

    /// <summary>Colour by exponent: entry 1 for 2, entry e for 2^e; larger exponents take the last entry.</summary>
    public List<Color> colors = new();
    /// <summary>Font size by label length, entry 0 for one character.</summary>
    public int[] fontSizes = [];
    public Image? img_block;
    public Text? txt_number;
    /// <summary>Template of the score pop-up.</summary>
    public string scoreTemplate = SCORE_TEMPLATE;

    public int Number => number;
    /// <summary>The pool this block belongs to.</summary>
    public G00201Pool? Owner { get; set; }
    public int Index { get => index; set => index = value; }

    public void Init(int number, int idx)
    {
        RemoveClick();
        index = idx;
        setNum(number);
        SetPosition(M002.GetRow(idx), M002.GetCol(idx));
        node.LocalScale = Vector3.One;
        node.LocalRotation = 0;
    }

    public void setNum(int number)
    {
        this.number = number;
        string label = ExNumber(number);
        if (txt_number != null)
        {
            txt_number.text = label;
            if (fontSizes.Length > 0) txt_number.fontSize = fontSizes[Math.Clamp(label.Length - 1, 0, fontSizes.Length - 1)];
        }
        if (colors.Count == 0) return;
        var tile = ColorOf(number, colors);
        if (img_block != null) img_block.color = tile;
        if (txt_number != null && outlineNumbers) txt_number.outlineColor = OutlineOf(tile);
    }

    /// <summary>Off for views that style their own label.</summary>
    public bool outlineNumbers = true;

    /// <summary>
    /// White digits sit on light tiles (pink 8, yellow 512) too: a rim in a dark shade of the
    /// tile keeps them readable, the way button labels carry their lip colour.
    /// </summary>
    public static Color OutlineOf(Color tile) => new(tile.R * 0.45f, tile.G * 0.45f, tile.B * 0.45f, 1f);

    /// <summary>Contrast ratio of two colours (1 to 21) by relative luminance.</summary>
    public static float Contrast(Color a, Color b)
    {
        static float Lin(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Lum(Color c) => 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
        float la = Lum(a), lb = Lum(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static Color ColorOf(int number, IReadOnlyList<Color> colors)
    {
        int c = ColorEntry(number, colors.Count);
        return colors[c];
    }

    /// <summary>The colour entry of a number: 1 for 2, the exponent above, cut to the last entry.</summary>
    public static int ColorEntry(int number, int count)
    {
        if (count <= 0) return 0;
        int c = number <= 2 ? (number == 2 ? 1 : 0) : BitOperations.Log2((uint)number);
        return Math.Min(c, count - 1);
    }

    /// <summary>The label of a number: decimal up to 4096, then K from 8192 and M from 2^23.</summary>
    public static string ExNumber(int number)
    {
        int e = BitOperations.Log2((uint)Math.Max(1, number));
        if (e < 13) return number.ToString(CultureInfo.InvariantCulture);
        if (e < 23) return (1 << (e - 13)).ToString(CultureInfo.InvariantCulture) + "K";
        return (1 << (e - 23)).ToString(CultureInfo.InvariantCulture) + "M";
    }

    public void SetPosition(int row, int col) => node.AnchoredPosition = CellPosition(row, col);

    public static Vector2 CellPosition(int row, int col) =>
        new(col * M002.CONSTANT_CELL_WIDTH + 55 - 275, row * M002.CONSTANT_CELL_HEIGHT + 55 - 385);

    public static Vector2 CellPosition(int index) => CellPosition(M002.GetRow(index), M002.GetCol(index));

    public Vector2 GetToPosition(int index) => CellPosition(index);

    public void StopAnimations() => Tweens.Kill(node);

    /// <summary>Moves to a cell in 0.3 s.</summary>
    public Tween Move(int index) => node.DoAnchorPos(CellPosition(index), 0.3f);

    /// <summary>Waits, moves to a cell in 0.1 s, then goes back to the pool.</summary>
    public Tween DelayMove(int index, float time) =>
        Tweens.Sequence()
            .AppendInterval(time)
            .Append(node.DoAnchorPos(CellPosition(index), 0.1f))
            .AppendCallback(() => Owner?.Free(this))
            .SetTarget(node);

    /// <summary>A "+score" pop-up on the layer above the board that rises and goes.</summary>
    public void ShowScore()
    {
        var layer = node.Parent?.Parent;
        if (layer == null) return;
        var pop = Templates.Load(scoreTemplate, layer);
        if (pop == null) return;
        pop.Position = node.Position;
        var txt = pop.Find("txt")?.GetComponent<Text>();
        if (txt != null) txt.text = "+" + (10 * BitOperations.Log2((uint)Math.Max(1, number))).ToString(CultureInfo.InvariantCulture);
        pop.DoAnchorPosY(pop.AnchoredPosition.Y + 30, 1f).SetEase(Ease.OutBack).OnComplete(() => Node.Destroy(pop));
    }

    public void AddClickListener()
    {
        m_clickable = true;
        if (img_block != null) img_block.raycastTarget = true;
    }

    public void RemoveClick()
    {
        m_clickable = false;
        // The board's own tap area takes taps; a block only does while a prop is chosen.
        if (img_block != null) img_block.raycastTarget = false;
    }

    // While a prop is being aimed the blocks take taps, so the keyboard's ring can land on them too.
    bool IFocusable.CanFocus => m_clickable;
    void IFocusable.Press() { if (m_clickable) OnClick(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (m_clickable) OnClick();
    }

    public void OnClick()
    {
        var model = M002.GetInstance();
        if (model == null || !model.IsPuase || model.IsPlaying) return;
        Utils.SafeCallback(Owner?.Clicked, this);
    }
}

/// <summary>The tap-merge screen's pool of block views.</summary>
public sealed class G00201Pool : ViewPool<G00201>
{
    protected override G00201? Make(Node parent)
    {
        var block = Templates.Load(G00201.TEMPLATE, parent)?.GetComponent<G00201>();
        if (block == null) PuzzleTrio.Game.Diagnostics.Debugger.LogError($"G00201Pool no block view at {G00201.TEMPLATE}");
        return block;
    }

    protected override void Ready(G00201 block, int number, int idx, Node parent)
    {
        block.Owner = this;
        block.node.SetParent(parent, false);
        block.node.SetActive(true);
        block.Init(number, idx);
    }

    protected override void Stop(G00201 block)
    {
        block.StopAnimations();
        block.RemoveClick();
    }
}
