using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Engine;

/// <summary>
/// Draws its node's children into a picture of their own, which is drawn as one quad. Only the parts
/// of the picture whose content changed are drawn again, so a subtree that moves as a whole (a
/// sliding board) costs one copy a frame instead of every piece. Only what lies inside the node's
/// rectangle shows; masks inside the subtree are not applied.
/// </summary>
public sealed class CachedLayer : Graphic, ILayerPicture
{
    public CachedLayer() { raycastTarget = false; }

    /// <summary>
    /// The content covers every pixel of the rectangle: what lies beneath it need not be drawn there.
    /// </summary>
    public bool opaque { get; set; }

    /// <summary>How far content may reach outside the rectangle and still show (canvas pixels); not covered by <see cref="opaque"/>.</summary>
    public float margin { get; set; }

    /// <summary>The part of the node's space the picture holds: its rectangle and the margin round it.</summary>
    public Rect PictureRect
    {
        get
        {
            var r = node.LocalRect;
            return new Rect(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin);
        }
    }

    internal override Rect DrawBounds() => PictureRect;

    /// <summary>This frame's content, in the layer's own space (built by the draw list).</summary>
    internal readonly List<LayerItem> Content = new();
    // What the picture shows now.
    private LayerItem[] _shown = [];
    private int _shownCount = -1;

    /// <summary>Parts of the picture (layer pixels, top-left) that differ from the content; see <see cref="WholeChanged"/>.</summary>
    internal readonly List<Rect> Changed = new();
    /// <summary>The picture must be drawn whole (first time, or most of it changed).</summary>
    internal bool WholeChanged = true;

    /// <summary>The backend's picture of this layer.</summary>
    public object? BackendHandle { get; set; }
    /// <summary>Times parts of the picture were drawn (tests, diagnostics).</summary>
    public int Redraws { get; private set; }

    /// <summary>True when the picture no longer shows the content.</summary>
    public bool IsStale => BackendHandle == null || WholeChanged || Changed.Count > 0;

    /// <summary>Regions to draw again this frame, or null for all of it.</summary>
    public IReadOnlyList<Rect>? ChangedRegions => BackendHandle == null || WholeChanged ? null : Changed;

    internal override void Draw(IRenderer r, in Matrix3x2 m, float groupAlpha)
    {
        var c = color;
        c = c.WithAlpha(c.A * groupAlpha);
        r.DrawLayer(this, QuadFor(m, PictureRect), c);
    }

    private Matrix3x2 ToTopLeft()
    {
        var rect = PictureRect;
        return Matrix3x2.CreateTranslation(-rect.X - World.CanvasSize.X / 2, -rect.YMax + World.CanvasSize.Y / 2);
    }

    /// <summary>
    /// Draws the content with the layer's top-left corner at the canvas' top-left, in canvas pixels:
    /// the backend points this at the layer's own picture. With a region, only what touches it.
    /// </summary>
    public void DrawContent(IRenderer r, Rect? region = null)
    {
        var toTopLeft = ToTopLeft();
        foreach (var it in Content)
        {
            if (region is { } g && (it.Bounds.XMax < g.X || it.Bounds.X > g.XMax || it.Bounds.YMax < g.Y || it.Bounds.Y > g.YMax)) continue;
            it.Graphic.Draw(r, it.Draw * toTopLeft, it.Alpha);
        }
        Redraws++;
    }

    /// <summary>Where a content item may draw, in layer pixels from the top-left.</summary>
    internal Rect BoundsOf(Graphic g, in Matrix3x2 draw)
    {
        var (min, max) = DrawList.Extent(g.DrawBounds(), draw * ToTopLeft());
        return DrawList.ToCanvasPixels(min, max);
    }

    /// <summary>Works out what differs between the content and the picture (matched from both ends, like the canvas).</summary>
    internal void CompareWithShown()
    {
        Changed.Clear();
        int n = Content.Count, m = _shownCount;
        WholeChanged = m < 0 || BackendHandle == null;
        if (WholeChanged) return;
        int lim = Math.Min(n, m), head = 0, tail = 0;
        while (head < lim && ReferenceEquals(Content[head].Graphic, _shown[head].Graphic)) head++;
        while (tail < lim - head && ReferenceEquals(Content[n - 1 - tail].Graphic, _shown[m - 1 - tail].Graphic)) tail++;
        for (int j = head; j < m - tail; j++) Add(_shown[j].Bounds);
        for (int i = 0; i < n && !WholeChanged; i++)
        {
            var it = Content[i];
            bool inMiddle = i >= head && i < n - tail;
            if (inMiddle) { Add(it.Bounds); continue; }
            var was = _shown[i < head ? i : i - n + m];
            if (was.Hash == it.Hash) continue;
            Add(was.Bounds);
            Add(it.Bounds);
        }
        if (WholeChanged) Changed.Clear();
    }

    private void Add(Rect r)
    {
        var rect = PictureRect;
        r = Rect.FromMinMax(Vector2.Max(r.Min, Vector2.Zero), Vector2.Min(r.Max, rect.Size));
        if (r.Width <= 0 || r.Height <= 0) return;
        for (int i = 0; i < Changed.Count; i++)
        {
            var d = Changed[i];
            if (r.XMax + 8 < d.X || d.XMax + 8 < r.X || r.YMax + 8 < d.Y || d.YMax + 8 < r.Y) continue;
            r = Rect.FromMinMax(Vector2.Min(r.Min, d.Min), Vector2.Max(r.Max, d.Max));
            Changed.RemoveAt(i);
            i = -1;
        }
        Changed.Add(r);
        float area = 0;
        foreach (var c in Changed) area += c.Width * c.Height;
        // Past about half the picture, drawing it whole is as cheap.
        if (Changed.Count > 6 || area > 0.5f * rect.Width * rect.Height) WholeChanged = true;
    }

    /// <summary>The picture now shows the content.</summary>
    internal void MarkShown()
    {
        if (_shown.Length < Content.Count) _shown = new LayerItem[Math.Max(Content.Count, _shown.Length * 2)];
        for (int i = 0; i < Content.Count; i++) _shown[i] = Content[i];
        for (int i = Content.Count; i < _shownCount && i < _shown.Length; i++) _shown[i] = default;
        _shownCount = Content.Count;
        Changed.Clear();
        WholeChanged = false;
    }

    /// <summary>The backend lost the picture (it will be drawn whole).</summary>
    public void Forget() { BackendHandle = null; _shownCount = -1; WholeChanged = true; }

    bool ILayerPicture.Opaque => opaque;
    List<LayerItem> ILayerPicture.Content => Content;
    Rect ILayerPicture.BoundsOf(Graphic g, in Matrix3x2 draw) => BoundsOf(g, draw);
    void ILayerPicture.CompareWithShown() => CompareWithShown();
    void ILayerPicture.MarkShown() => MarkShown();
}
