/*
 * Shows one signed value as a coloured square and passes pointer events on to the owner of the
 * tray. The template builds the nodes and hands the piece its image, text and colours; Init then
 * gives it a slot and a value, and the owner sets the handlers and decides through DisableDrag
 * whether it may be dragged. When a piece is placed, FadeOut turns it into a fading ghost in the
 * colour of the cell's new value.
 */
using PuzzleTrio.Engine.Rendering;
using System.Globalization;
using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>A tray piece: the value the player drags onto the board.</summary>
public sealed class G00301 : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string TemplatePath = "Prefabs/G00301";

    public int number = 1;
    private int m_index = -1;
    /// <summary>Colour by value: entry (value + 2) mod 20, so −2 and −1 have their own colours.</summary>
    public List<Color> colors = new();
    public Image? img_block;
    public Text? txt_number;
    /// <summary>
    /// Starts true, so a new piece ignores the pointer until its owner enables it.
    /// </summary>
    private bool m_disableDrag = true;

    public Action<EngineNode, PointerEventData>? OnDownHandle, OnDragHandle, OnUpHandle, OnBegainDragHandle, OnEndDragHandle;

    /// <summary>The tray slot; the node is named after it ("life0" is the next piece).</summary>
    public int index { get => m_index; set { m_index = value; node.Name = "life" + value.ToString(CultureInfo.InvariantCulture); } }

    public bool DisableDrag { get => m_disableDrag; set => m_disableDrag = value; }

    public void Init(int number, int idx)
    {
        index = idx;
        setNum(number);
        node.LocalScale = Vector3.One;
        // Undoes what FadeOut does to alpha and visibility.
        if (img_block != null) { img_block.alpha = 1f; img_block.node.SetActive(true); }
        if (txt_number != null) { txt_number.alpha = 1f; txt_number.node.SetActive(true); }
    }

    public void setNum(int number)
    {
        this.number = number;
        if (img_block != null && colors.Count > 0)
        {
            // C#'s % keeps the sign, so 20 is added and the remainder taken again: -5 gives -3,
            // then 17. The last % keeps the index inside a shorter list.
            img_block.color = colors[((number + 2) % 20 + 20) % 20 % colors.Count];
            // The outline is derived from the tile's new colour, so it is set after it.
            if (txt_number != null) txt_number.outlineColor = DragMergeUi.NumberOutline(img_block.color);
        }
        if (txt_number != null) txt_number.text = Label(number);
    }

    /// <summary>"+2" for 2, "-1" for −1.</summary>
    public static string Label(int number) =>
        number > 0 ? "+" + number.ToString(CultureInfo.InvariantCulture) : "-" + Math.Abs(number).ToString(CultureInfo.InvariantCulture);

    /// <summary>Takes a colour, hides the number and fades out in 0.8 s.</summary>
    public Tween FadeOut(Color color)
    {
        if (img_block != null) img_block.color = color;
        txt_number?.node.SetActive(false);
        var seq = Tweens.Sequence().SetTarget(node);
        if (img_block != null) seq.Join(img_block.DoFade(0f, 0.8f));
        if (txt_number != null) seq.Join(txt_number.DoFade(0f, 0.8f));
        return seq;
    }

    private void Report(Action<EngineNode, PointerEventData>? handler, PointerEventData e)
    {
        // Tested at each event, not just at the press: a piece disabled in mid-drag reports no
        // more drags and no release either, so the owner gets no closing call for that drag.
        if (m_disableDrag || handler == null) return;
        handler(node, e);
    }

    public void OnPointerDown(PointerEventData e) => Report(OnDownHandle, e);
    public void OnDrag(PointerEventData e) => Report(OnDragHandle, e);
    public void OnPointerUp(PointerEventData e) => Report(OnUpHandle, e);
    public void OnBeginDrag(PointerEventData e) => Report(OnBegainDragHandle, e);
    public void OnEndDrag(PointerEventData e) => Report(OnEndDragHandle, e);
}

/// <summary>Builds a tray piece: a rounded square with a signed value.</summary>
public static class G00301Template
{
    public const float Size = 104f;

    // Entry (value + 2) mod 20: −2, −1, 0 (unused), then +1 upward.
    private static readonly string[] Palette =
    [
        "#6b6f7d", "#8a8f9e", "#cccccc", "#29aea2", "#f4bd2b", "#d292bc", "#d1775c", "#4eb4e1",
        "#e96fa5", "#e75a4d", "#5d79b7", "#9bcc60", "#b67ebe", "#699db8", "#9ab8b2", "#e3aa64",
        "#867694", "#32983c", "#d16b59", "#9d55be",
    ];

    /// <summary>
    /// CreateNewLife also calls Build directly when Templates.Load returns null.
    /// </summary>
    public static void Register() => Templates.Register(G00301.TemplatePath, Build);

    public static EngineNode Build(EngineNode? parent)
    {
        var root = new EngineNode("G00301", parent) { SizeDelta = new Vector2(Size, Size) };
        var img = new EngineNode("img_block", root) { SizeDelta = new Vector2(Size, Size) }.AddComponent<Image>();
        img.sprite = Sprites.Load(DragMergeUi.Tile);
        // The square is the hit area; the text over it is not, so it cannot take the press.
        img.raycastTarget = true;
        var txt = new EngineNode("txt_number", root) { SizeDelta = new Vector2(Size - 12, Size * 0.7f), AnchoredPosition = new Vector2(0, 3) }.AddComponent<Text>();
        txt.fontSize = 52;
        // Long values shrink from 52 down to 28 to fit the box, which is 92 units wide.
        txt.bestFit = true;
        txt.minFontSize = 28;
        txt.color = Color.White;
        txt.outlineWidth = 4;
        txt.shadowColor = Style.Shadow;
        txt.raycastTarget = false;
        var piece = root.AddComponent<G00301>();
        piece.img_block = img;
        piece.txt_number = txt;
        // Order matters, as setNum picks by position: -2 takes the first entry and +1 the fourth.
        // With all 20 present, no two values from -2 to 17 share an entry.
        foreach (var hex in Palette) piece.colors.Add(Color.FromHex(hex));
        return root;
    }
}
