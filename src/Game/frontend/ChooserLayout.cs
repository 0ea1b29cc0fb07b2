namespace PuzzleTrio.Game.Frontend;

/// <summary>
/// Lays the chooser's title and tiles out for the interface scale: a tile grows taller with its picture
/// and texts, its text column gives the picture the width it takes, and the list scrolls once the tiles
/// no longer fit above the menu bar.
/// </summary>
public sealed class ChooserLayout : Component
{
    private const float TileWidth = 660, TileHeight = 186, Gap = 14, Head = 97;
    private Node _title = null!, _stats = null!;
    private readonly List<Node> _tiles = new();
    private DragScroll _scroll = null!;
    private float _laidFor = -1;

    internal void Bind(Node title, Node stats, IEnumerable<Node> tiles)
    {
        _title = title;
        _stats = stats;
        _tiles.AddRange(tiles);
        // The list is its own viewport: the tiles keep their places in the tree and are placed from the offset.
        node.AddComponent<Image>().color = Color.Clear;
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
        _scroll.ContentHeight = Head * k + _tiles.Count * (TileHeight * k + Gap);
        float top = node.Height / 2 + _scroll.Offset;

        _stats.LayoutScale = k;
        // The round button sits in the title row, clear of the first tile.
        _stats.AnchoredPosition = new Vector2(TileWidth / 2 - 40 * k, top - 54 * k);
        // A grown title keeps clear of the grown button beside it.
        float titleW = k <= 1 ? 640 : TileWidth - 8 - 80 * k;
        _title.SizeDelta = new Vector2(titleW, 56 * k);
        _title.AnchoredPosition = new Vector2(k <= 1 ? 0 : -(TileWidth - titleW) / 2, top - 66 * k);

        float left = -TileWidth / 2 + 23 + 150 * k + 27, right = TileWidth / 2 - 30;
        float w = right - left, cx = (left + right) / 2;
        for (int i = 0; i < _tiles.Count; i++)
        {
            var tile = _tiles[i];
            tile.SizeDelta = new Vector2(TileWidth, TileHeight * k);
            tile.AnchoredPosition = new Vector2(0, top - (Head + TileHeight / 2) * k - (TileHeight * k + Gap) * i);
            foreach (var picture in new[] { "stripe", "cover" })
                if (tile.Find(picture) is { } p) { p.LayoutScale = k; p.AnchoredPosition = new Vector2(-TileWidth / 2 + 23 + 75 * k, 0); }
            Place(tile, "name", w, 54 * k, cx, 46 * k);
            Place(tile, "txtScore", w, 40 * k, cx, -4 * k);
            Place(tile, "stats", w, 34 * k, cx, -48 * k);
            if (tile.Find("resume") is { } resume)
            {
                // Grown, the text column has no corner to spare: the badge sits on the picture's foot instead.
                float b = MathF.Min(k, 1.3f);
                resume.LayoutScale = b;
                resume.AnchoredPosition = k <= 1 ? new Vector2(right - 75, 52)
                    : new Vector2(-TileWidth / 2 + 23 + 75 * k, -TileHeight / 2 * k + 26 * b + 10);
            }
        }
    }

    private static void Place(Node tile, string name, float w, float h, float x, float y)
    {
        if (tile.Find(name) is not { } n) return;
        n.SizeDelta = new Vector2(w, h);
        n.AnchoredPosition = new Vector2(x, y);
    }
}
