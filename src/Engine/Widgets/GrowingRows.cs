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
    private readonly record struct Row(Node Node, float Height, Part[] Parts);

    private readonly List<Row> _rows = new();
    private float _top, _gap, _laidFor = -1;
    private DragScroll _scroll = null!;

    public DragScroll Scroll => _scroll;

    /// <summary>Takes the rows as built (for the design size), <paramref name="top"/> above the first and <paramref name="gap"/> between.</summary>
    public void Bind(IEnumerable<Node> rows, float top, float gap)
    {
        _top = top;
        _gap = gap;
        foreach (var r in rows)
            _rows.Add(new Row(r, r.SizeDelta.Y, r.Children.Select(c => new Part(c, c.AnchoredPosition, c.SizeDelta, c.GetComponent<Text>() != null)).ToArray()));
        if (node.GetComponent<Graphic>() == null) node.AddComponent<Image>().color = Color.Clear;
        node.AddComponent<RectMask>();
        _scroll = node.AddComponent<DragScroll>();
        _scroll.content = node;
        _scroll.Scrolled += Layout;
        Layout();
    }

    protected override void LateUpdate()
    {
        if (Text.InterfaceScale != _laidFor) Layout();
    }

    private void Layout()
    {
        float k = Text.InterfaceScale;
        _laidFor = k;
        float y = node.Height / 2 - _top * k + _scroll.Offset, height = _top * k;
        foreach (var row in _rows)
        {
            float h = row.Height * k;
            row.Node.SizeDelta = new Vector2(row.Node.SizeDelta.X, h);
            row.Node.AnchoredPosition = new Vector2(row.Node.AnchoredPosition.X, y - h / 2);
            foreach (var p in row.Parts)
            {
                p.Node.AnchoredPosition = new Vector2(p.At.X, p.At.Y * k);
                if (p.IsText) p.Node.SizeDelta = new Vector2(p.Size.X, p.Size.Y * k);
            }
            y -= h + _gap;
            height += h + _gap;
        }
        _scroll.ContentHeight = height;
    }
}
