namespace PuzzleTrio.Engine;

/// <summary>
/// Rows one under another that grow taller with the interface scale: the texts in a row get boxes as much
/// taller (so they grow, wrapping where they must, in the width they had), the other parts keep their size
/// and keep their place within the taller row. The list clips its rows and scrolls, by dragging or when
/// the focus moves onto a row out of sight, once they are taller than it.
/// </summary>
public sealed class GrowingRows : Component
{
    private readonly record struct Part(Node Node, Vector2 At, Vector2 Size, bool IsText);
    private readonly record struct Row(Node Node, float Height, float Above, Part[] Parts);

    private readonly List<Row> _rows = new();
    private float _laidFor = -1;
    private DragScroll? _scroll;

    public DragScroll? Scroll => _scroll;

    /// <summary>
    /// Takes the rows as they are laid out for the design size, top to bottom (again after a rebuild): the
    /// space above each and the parts in it grow with the rows.
    /// </summary>
    public void Bind(IEnumerable<Node> rows)
    {
        _rows.Clear();
        float above = node.Height / 2;
        foreach (var r in rows)
        {
            float h = r.SizeDelta.Y, top = r.AnchoredPosition.Y + h / 2;
            _rows.Add(new Row(r, h, above - top, r.Children.Select(c => new Part(c, c.AnchoredPosition, c.SizeDelta, c.GetComponent<Text>() != null)).ToArray()));
            above = top - h;
        }
        if (_scroll == null)
        {
            if (node.GetComponent<Graphic>() == null) node.AddComponent<Image>().color = Color.Clear;
            node.AddComponent<RectMask>();
            _scroll = node.AddComponent<DragScroll>();
            _scroll.content = node;
            _scroll.Scrolled += LayOut;
        }
        _scroll.Offset = 0;
        LayOut();
    }

    protected override void LateUpdate()
    {
        if (Text.InterfaceScale != _laidFor) LayOut();
    }

    /// <summary>Lays the rows out for the current scale and offset (a frame does it when the scale changes).</summary>
    public void LayOut()
    {
        if (_scroll == null) return;
        float k = Text.InterfaceScale;
        _laidFor = k;
        float y = node.Height / 2 + _scroll.Offset, height = 0;
        foreach (var row in _rows)
        {
            if (row.Node.IsDestroyed) continue;
            float h = row.Height * k;
            y -= row.Above * k;
            row.Node.SizeDelta = new Vector2(row.Node.SizeDelta.X, h);
            row.Node.AnchoredPosition = new Vector2(row.Node.AnchoredPosition.X, y - h / 2);
            foreach (var p in row.Parts)
            {
                p.Node.AnchoredPosition = new Vector2(p.At.X, p.At.Y * k);
                if (p.IsText) p.Node.SizeDelta = new Vector2(p.Size.X, p.Size.Y * k);
            }
            y -= h;
            height += (row.Above + row.Height) * k;
        }
        _scroll.ContentHeight = height;
    }
}
