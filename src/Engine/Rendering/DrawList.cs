namespace PuzzleTrio.Engine.Rendering;

/// <summary>
/// The frame's draw order: tree order, with subtrees under a <see cref="SortingOverride"/> lifted
/// into later layers by their order. Rendering walks it forward; raycasts walk it backward, so
/// what is drawn on top receives the pointer.
/// </summary>
public static class DrawList
{
    private enum Kind : byte { Graphic, PushClip, PopClip }

    private struct Entry
    {
        public Kind Kind;
        public Graphic? Graphic;
        /// <summary>Where the graphic really is (pointer hits).</summary>
        public Matrix3x2 Matrix;
        /// <summary>Where it is drawn: held still through moves below a pixel (see <see cref="Steady"/>).</summary>
        public Matrix3x2 Draw;
        public float Alpha;
        public bool Raycastable;
        public int Clip; // index into Clips, -1 for none
    }

    private struct Deferred
    {
        public int Order, Seq;
        public Node Node;
        public Matrix3x2 Parent;
        public float Alpha;
        public bool Raycastable;
        public int Clip;
    }

    private static readonly List<Entry> Entries = new(1024);
    private static readonly List<Deferred> Layers = new();
    private static readonly List<ILayerPicture> Cached = new();
    private static readonly List<(Rect canvasYUp, Matrix3x2 inverse, Rect local, int parent)> Clips = new();
    private static int _builtVersion = -1;
    private static int _builtFrame = -1;
    private static int _seq;

    /// <summary>
    /// Builds the list from the scene. The host asks once a frame whether to redraw and then draws:
    /// both use one build. Pointer hits (<paramref name="force"/>) always look at the scene as it is
    /// now, since handlers may move things between two events of one frame.
    /// </summary>
    public static void Build(bool force = false)
    {
        if (!force && _builtFrame == Time.frameCount && _builtVersion == World.Version) return;
        // The comparison with the last frame was of the old list.
        _curValid = false;
        Entries.Clear();
        Layers.Clear();
        Clips.Clear();
        Cached.Clear();
        _seq = 0;
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix3x2.Identity, 1f, true, -1);
        // Lift overridden subtrees in order of their sorting order, then tree order.
        while (Layers.Count > 0)
        {
            int best = 0;
            for (int i = 1; i < Layers.Count; i++)
            {
                var a = Layers[i]; var b = Layers[best];
                if (a.Order < b.Order || (a.Order == b.Order && a.Seq < b.Seq)) best = i;
            }
            var d = Layers[best];
            Layers.RemoveAt(best);
            VisitNode(d.Node, d.Parent, d.Alpha, d.Raycastable, d.Clip);
        }
        _builtVersion = World.Version;
        // A forced build may come before this frame's updates; it must not stand for the frame.
        _builtFrame = force ? -1 : Time.frameCount;
    }

    private static void Visit(Node n, Matrix3x2 parent, float alpha, bool raycastable, int clip)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var so = n.GetComponent<SortingOverride>();
        if (so != null && so.isActiveAndEnabled)
        {
            Layers.Add(new Deferred { Order = so.sortingOrder, Seq = _seq++, Node = n, Parent = parent, Alpha = alpha, Raycastable = raycastable, Clip = clip });
            return;
        }
        VisitNode(n, parent, alpha, raycastable, clip);
    }

    private static void VisitNode(Node n, Matrix3x2 parent, float alpha, bool raycastable, int clip)
    {
        var m = n.LocalMatrix * parent;
        RectMask? mask = null;
        ILayerPicture? layer = null;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is CanvasGroup g) { alpha *= g.alpha; if (!g.blocksRaycasts || !g.interactable) raycastable = false; }
            else if (c is RectMask rm) mask = rm;
            else if (c is ILayerPicture cl) layer = cl;
        }
        bool masked = mask != null;
        if (alpha <= 0.001f && !raycastable) return;
        if (masked)
        {
            var local = n.LocalRect;
            Matrix3x2.Invert(m, out var inv);
            // The clip drawn follows the mask's steady place, so a sub-pixel slide moves neither.
            var drawn = Steady(mask!, m, local);
            var a = Vector2.Transform(local.Min, drawn); var b = Vector2.Transform(local.Max, drawn);
            Clips.Add((Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), inv, local, clip));
            clip = Clips.Count - 1;
            Entries.Add(new Entry { Kind = Kind.PushClip, Clip = clip });
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled)
                Entries.Add(new Entry { Kind = Kind.Graphic, Graphic = gr, Matrix = m, Draw = Steady(gr, m, gr.DrawBounds()), Alpha = alpha, Raycastable = raycastable && gr.raycastTarget, Clip = clip });
        var ch = n.Children;
        if (layer != null)
        {
            // The layer's own entry (added above with the node's graphics) stands for the whole subtree.
            layer.Content.Clear();
            for (int i = 0; i < ch.Count; i++) VisitLayer(layer, ch[i], Matrix3x2.Identity, 1f, raycastable);
            layer.CompareWithShown();
            Cached.Add(layer);
        }
        else
            for (int i = 0; i < ch.Count; i++) Visit(ch[i], m, alpha, raycastable, clip);
        if (masked) Entries.Add(new Entry { Kind = Kind.PopClip, Clip = clip });
    }

    // A subtree inside a cached layer, in the layer's own space.
    private static void VisitLayer(ILayerPicture layer, Node n, Matrix3x2 parent, float alpha, bool raycastable)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var m = n.LocalMatrix * parent;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.isActiveAndEnabled) { alpha *= g.alpha; if (!g.blocksRaycasts || !g.interactable) raycastable = false; }
        if (alpha <= 0.001f && !raycastable) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled)
            {
                var draw = Steady(gr, m, gr.DrawBounds());
                layer.Content.Add(new LayerItem
                {
                    Graphic = gr, Draw = draw, Local = m, Alpha = alpha, Raycastable = raycastable && gr.raycastTarget,
                    Hash = HashCode.Combine(draw, alpha, gr.ContentHash()), Bounds = layer.BoundsOf(gr, draw),
                });
            }
        var ch = n.Children;
        for (int i = 0; i < ch.Count; i++) VisitLayer(layer, ch[i], m, alpha, raycastable);
    }

    /// <summary>Brings the pictures of this frame's cached layers up to date; call before drawing the frame.</summary>
    public static void RenderLayers(IRenderer r)
    {
        Build();
        foreach (var layer in Cached)
        {
            if (!layer.IsStale) continue;
            r.RenderLayer(layer);
            layer.MarkShown();
        }
    }

    /// <summary>Moves shorter than this (canvas pixels) leave a graphic where it was last drawn.</summary>
    public const float SteadyDistance = 1f;

    // A slow slide (a sixth of a pixel a frame), a gentle turn or a squash would otherwise mark their
    // region changed every frame for a picture that does not visibly change; they now step a pixel at
    // a time: the drawn place is kept while no corner of what is drawn has moved a whole pixel from it.
    // The drawn place lives on the graphic, so a whole redraw and a partial one put it in the same place.
    private static Matrix3x2 Steady(Component c, in Matrix3x2 turned, in Rect local)
    {
        var m = c is Graphic { SameAtAnyAngle: true } g ? Unturned(g, turned) : turned;
        var d = c.DrawnAt;
        if (c.HasBeenDrawn && (d == m || Within(d, m, local))) return d;
        c.DrawnAt = m;
        c.HasBeenDrawn = true;
        return m;
    }

    private static bool Within(in Matrix3x2 d, in Matrix3x2 m, in Rect r)
    {
        // The difference of two affine maps is affine, so its largest move over a rectangle is at a corner.
        return Near(d, m, new Vector2(r.X, r.Y)) && Near(d, m, new Vector2(r.XMax, r.Y))
            && Near(d, m, new Vector2(r.X, r.YMax)) && Near(d, m, new Vector2(r.XMax, r.YMax));
    }

    private static bool Near(in Matrix3x2 d, in Matrix3x2 m, Vector2 p)
    {
        var a = Vector2.Transform(p, d) - Vector2.Transform(p, m);
        return MathF.Abs(a.X) < SteadyDistance && MathF.Abs(a.Y) < SteadyDistance;
    }

    // The same place and size without the turn, about the centre of the graphic's bounds. A turn under a
    // stretch in one direction only would change the shape, so that keeps its turn.
    private static Matrix3x2 Unturned(Graphic g, in Matrix3x2 m)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (MathF.Abs(sx - sy) > 1e-4f * MathF.Max(sx, sy)) return m;
        // The length of a turned axis wobbles in its last bits from angle to angle: a steady scale stays put.
        sx = sy = MathF.Round(sx * 4096f) / 4096f;
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0) sy = -sy; // mirrored
        var b = g.DrawBounds();
        var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
        var at = Vector2.Transform(centre, m);
        return new Matrix3x2(sx, 0, 0, sy, at.X - sx * centre.X, at.Y - sy * centre.Y);
    }

    public static void Render(IRenderer r)
    {
        Build();
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            switch (e.Kind)
            {
                case Kind.Graphic: e.Graphic!.Draw(r, e.Draw, e.Alpha); break;
                case Kind.PushClip:
                    r.PushClip(ClipOnCanvas(e.Clip));
                    break;
                case Kind.PopClip: r.PopClip(); break;
            }
        }
    }

    // ---- damage: the parts of the canvas that differ from the last rendered frame ----

    private static Graphic?[] _prevGraphic = new Graphic?[256];
    private static int[] _prevHash = new int[256];
    private static Rect[] _prevBounds = new Rect[256];
    private static int _prevCount = -1;
    // This frame's graphics, hashes and bounds, filled while comparing; valid only when the frame is partial.
    private static Graphic?[] _curGraphic = new Graphic?[256];
    private static int[] _curHash = new int[256];
    private static Rect[] _curBounds = new Rect[256];
    private static bool _curValid;
    private static readonly List<Rect> Damage = new(16);
    // Per damaged region, the pieces it is drawn in and the first entry each draws (an opaque layer hides what lies before it).
    private static readonly List<(Rect Rect, int Start, int Owner)> Pieces = new(16);
    private static readonly List<(Rect Rect, int Start, int Owner)> Split = new(16);
    private const int MaxDamageRects = 6;

    /// <summary>True when the whole canvas must be drawn (first frame, or the changes cover most of it).</summary>
    public static bool FullDamage { get; private set; } = true;

    /// <summary>Changed regions in canvas pixels from the top-left, y down; meaningful when not <see cref="FullDamage"/>.</summary>
    public static IReadOnlyList<Rect> DamageRects => Damage;

    /// <summary>Forgets the last frame, so the next one is drawn whole (the target was resized or lost).</summary>
    public static void Invalidate() { _prevCount = -1; _builtFrame = -1; _curValid = false; Touched.Clear(); }

    // Regions drawn over from outside the scene (a diagnostic overlay), to be drawn again.
    private static readonly List<Rect> Touched = new(2);

    /// <summary>Marks a region (canvas px, top-left, y down) changed from outside: the next frame redraws it.</summary>
    public static void Touch(Rect region) => Touched.Add(region);

    /// <summary>
    /// Compares the built list with the last rendered frame. The lists are matched from both ends;
    /// what lies between (things that appeared, vanished or moved in the order, such as a path
    /// growing by a segment) damages where it was and where it is, not the whole canvas.
    /// </summary>
    public static void ComputeDamage()
    {
        Damage.Clear();
        _curValid = false;
        int n = Entries.Count, m = _prevCount;
        FullDamage = m < 0;
        if (FullDamage) return;
        if (_curHash.Length < n)
        {
            int cap = Math.Max(n, _curHash.Length * 2);
            _curGraphic = new Graphic?[cap]; _curHash = new int[cap]; _curBounds = new Rect[cap];
        }
        int lim = Math.Min(n, m), head = 0, tail = 0;
        while (head < lim && SameSlot(head, head)) head++;
        while (tail < lim - head && SameSlot(n - 1 - tail, m - 1 - tail)) tail++;
        // Clips draw nothing themselves: a graphic's hash holds its clip, so a changed clip damages its graphics.
        for (int j = head; j < m - tail; j++)
            if (_prevGraphic[j] != null && !AddDamage(_prevBounds[j])) return;
        for (int i = 0; i < n; i++)
        {
            var e = Entries[i];
            if (e.Kind != Kind.Graphic) { _curGraphic[i] = null; continue; }
            _curGraphic[i] = e.Graphic;
            int h = HashOf(e);
            _curHash[i] = h;
            bool inMiddle = i >= head && i < n - tail;
            int j = i < head ? i : i - n + m;
            if (!inMiddle && h == _prevHash[j])
            {
                _curBounds[i] = _prevBounds[j];
                // In place, a layer damages only the parts of its picture that change.
                if (e.Graphic is ILayerPicture cl && cl.IsStale && !AddLayerDamage(cl, e, _curBounds[i])) return;
                continue;
            }
            var b = BoundsOf(e);
            _curBounds[i] = b;
            if (!inMiddle && !AddDamage(_prevBounds[j])) return;
            if (!AddDamage(b)) return;
        }
        for (int i = 0; i < Touched.Count && !FullDamage; i++) AddDamage(Touched[i]);
        if (FullDamage) return;
        SplitUnderOpaqueLayers();
        _curValid = true;
    }

    private static bool AddLayerDamage(ILayerPicture layer, in Entry e, Rect bounds)
    {
        var d = e.Draw;
        var regions = layer.ChangedRegions;
        if (regions == null || d.M11 != 1 || d.M22 != 1 || d.M12 != 0 || d.M21 != 0) return AddDamage(bounds);
        var rect = layer.PictureRect;
        var tl = Vector2.Transform(new Vector2(rect.X, rect.YMax), d);
        var at = new Vector2(World.CanvasSize.X / 2 + tl.X, World.CanvasSize.Y / 2 - tl.Y);
        // A pixel more all round: the picture is placed on whole pixels of the target.
        const float pad = 2f;
        foreach (var r in regions)
        {
            var c = new Rect(at.X + r.X - pad, at.Y + r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            if (e.Clip >= 0)
            {
                var clip = ClipOnCanvas(e.Clip);
                c = Rect.FromMinMax(Vector2.Max(c.Min, clip.Min), Vector2.Min(c.Max, clip.Max));
                if (c.Width <= 0 || c.Height <= 0) continue;
            }
            if (!AddDamage(c)) return false;
        }
        return true;
    }

    // Entry i of this frame and entry j of the last stand for the same thing.
    private static bool SameSlot(int i, int j)
    {
        var e = Entries[i];
        return e.Kind == Kind.Graphic ? ReferenceEquals(_prevGraphic[j], e.Graphic) : _prevGraphic[j] == null;
    }

    /// <summary>Remembers what was just rendered, so the next frame can tell what changed.</summary>
    internal static void Commit()
    {
        Touched.Clear();
        int n = Entries.Count;
        if (_curValid)
        {
            // Partial frame: the comparison already worked out every hash and bound.
            (_prevGraphic, _curGraphic) = (_curGraphic, _prevGraphic);
            (_prevHash, _curHash) = (_curHash, _prevHash);
            (_prevBounds, _curBounds) = (_curBounds, _prevBounds);
            // Drop references to graphics no longer drawn, so they can be collected.
            int stale = Math.Min(Math.Max(_prevCount, 0), _curGraphic.Length);
            if (stale > 0) Array.Clear(_curGraphic, 0, stale);
            if (_prevGraphic.Length > n) Array.Clear(_prevGraphic, n, _prevGraphic.Length - n);
            _prevCount = n;
            _curValid = false;
            return;
        }
        if (_prevGraphic.Length < n)
        {
            int cap = Math.Max(n, _prevGraphic.Length * 2);
            _prevGraphic = new Graphic?[cap]; _prevHash = new int[cap]; _prevBounds = new Rect[cap];
        }
        for (int i = 0; i < n; i++)
        {
            var e = Entries[i];
            if (e.Kind != Kind.Graphic) { _prevGraphic[i] = null; continue; }
            _prevGraphic[i] = e.Graphic;
            _prevHash[i] = HashOf(e);
            _prevBounds[i] = BoundsOf(e);
        }
        for (int i = n; i < _prevCount && i < _prevGraphic.Length; i++) _prevGraphic[i] = null;
        _prevCount = n;
        _curValid = false;
    }

    /// <summary>Drawn pixels per canvas pixel (set by the renderer): how far a layer's placement may round.</summary>
    public static float PixelsPerCanvasPixel { get; set; } = 1f;

    // A damaged region over an opaque layer is drawn in pieces: inside the layer only the layer and what
    // lies over it, around it everything. The region itself stays whole (cleared and shown once).
    // Under a software renderer the pixels drawn are the cost.
    private static void SplitUnderOpaqueLayers()
    {
        Pieces.Clear();
        for (int k = 0; k < Damage.Count; k++) Pieces.Add((Damage[k], 0, k));
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e.Kind != Kind.Graphic || e.Graphic is not ILayerPicture { Opaque: true } || e.Alpha < 0.999f) continue;
            var d = e.Draw;
            if (d.M11 != 1 || d.M22 != 1 || d.M12 != 0 || d.M21 != 0 || e.Graphic.color.A < 0.999f) continue;
            var rect = e.Graphic.node.LocalRect;
            var tl = Vector2.Transform(new Vector2(rect.X, rect.YMax), d);
            // Inset by a few drawn pixels: the picture is placed on whole pixels and its far edges may be soft.
            float inset = 3f / MathF.Max(PixelsPerCanvasPixel, 0.01f);
            var o = new Rect(World.CanvasSize.X / 2 + tl.X + inset, World.CanvasSize.Y / 2 - tl.Y + inset, rect.Width - 2 * inset, rect.Height - 2 * inset);
            for (int c = e.Clip; c >= 0; c = Clips[c].parent)
            {
                var clip = ClipOnCanvas(c);
                o = Rect.FromMinMax(Vector2.Max(o.Min, clip.Min), Vector2.Min(o.Max, clip.Max));
            }
            if (o.Width <= 0 || o.Height <= 0) continue;
            Split.Clear();
            foreach (var (r, start, owner) in Pieces)
            {
                var inner = Rect.FromMinMax(Vector2.Max(r.Min, o.Min), Vector2.Min(r.Max, o.Max));
                if (inner.Width < 8 || inner.Height < 8) { Split.Add((r, start, owner)); continue; }
                Split.Add((inner, Math.Max(i, start), owner));
                void Piece(float x0, float y0, float x1, float y1)
                {
                    if (x1 - x0 > 0 && y1 - y0 > 0) Split.Add((Rect.FromMinMax(new Vector2(x0, y0), new Vector2(x1, y1)), start, owner));
                }
                Piece(r.X, r.Y, r.XMax, inner.Y);
                Piece(r.X, inner.YMax, r.XMax, r.YMax);
                Piece(r.X, inner.Y, inner.X, inner.YMax);
                Piece(inner.XMax, inner.Y, r.XMax, inner.YMax);
            }
            Pieces.Clear();
            Pieces.AddRange(Split);
        }
    }

    /// <summary>Draws only what may touch region (canvas px, top-left, y down) on a partial frame.</summary>
    public static void RenderRegion(IRenderer r, Rect region)
    {
        if (!_curValid) { Render(r); return; }
        int owner = -1;
        for (int k = 0; k < Damage.Count; k++)
            if (Damage[k] == region) { owner = k; break; }
        int pieces = 0;
        foreach (var p in Pieces) if (p.Owner == owner) pieces++;
        if (owner < 0 || pieces == 0) { DrawRegion(r, region, 0); return; }
        foreach (var p in Pieces)
        {
            if (p.Owner != owner) continue;
            if (pieces == 1 && p.Start == 0) { DrawRegion(r, region, 0); return; }
            r.PushClip(p.Rect);
            DrawRegion(r, p.Rect, p.Start);
            r.PopClip();
        }
    }

    private static void DrawRegion(IRenderer r, Rect region, int start)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            switch (e.Kind)
            {
                case Kind.Graphic:
                    if (i < start) continue;
                    var b = _curBounds[i];
                    if (b.XMax < region.X || b.X > region.XMax || b.YMax < region.Y || b.Y > region.YMax) continue;
                    e.Graphic!.Draw(r, e.Draw, e.Alpha);
                    break;
                case Kind.PushClip:
                    r.PushClip(ClipOnCanvas(e.Clip));
                    break;
                case Kind.PopClip: r.PopClip(); break;
            }
        }
    }

    // A clip's rectangle in canvas pixels from the top-left, y down (it is kept centre-origin, y up).
    private static Rect ClipOnCanvas(int clip)
    {
        var k = Clips[clip].canvasYUp;
        return new Rect(World.CanvasSize.X / 2 + k.X, World.CanvasSize.Y / 2 - k.YMax, k.Width, k.Height);
    }

    private static int HashOf(in Entry e) => HashCode.Combine(e.Draw, e.Alpha, e.Clip >= 0 ? Clips[e.Clip].canvasYUp : default, e.Graphic!.ContentHash());

    private static Rect BoundsOf(in Entry e)
    {
        var (min, max) = Extent(e.Graphic!.DrawBounds(), e.Draw);
        if (e.Clip >= 0)
        {
            var c = Clips[e.Clip].canvasYUp;
            min = Vector2.Max(min, c.Min); max = Vector2.Min(max, c.Max);
            if (max.X <= min.X || max.Y <= min.Y) return default;
        }
        return ToCanvasPixels(min, max);
    }

    /// <summary>The box round a rectangle's four corners under a transform (y up).</summary>
    internal static (Vector2 Min, Vector2 Max) Extent(Rect b, in Matrix3x2 m)
    {
        var p0 = Vector2.Transform(new Vector2(b.X, b.Y), m);
        var p1 = Vector2.Transform(new Vector2(b.XMax, b.Y), m);
        var p2 = Vector2.Transform(new Vector2(b.X, b.YMax), m);
        var p3 = Vector2.Transform(new Vector2(b.XMax, b.YMax), m);
        return (Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
    }

    /// <summary>A y-up box about the canvas centre as canvas pixels from the top-left, y down, with a margin for smoothed edges.</summary>
    internal static Rect ToCanvasPixels(Vector2 min, Vector2 max)
    {
        const float pad = 3f;
        float half = World.CanvasSize.X / 2, halfY = World.CanvasSize.Y / 2;
        return new Rect(half + min.X - pad, halfY - max.Y - pad, max.X - min.X + 2 * pad, max.Y - min.Y + 2 * pad);
    }

    /// <summary>Adds a changed region; false once the changes cover enough that the frame is drawn whole.</summary>
    private static bool AddDamage(Rect r)
    {
        if (r.Width <= 0 || r.Height <= 0) return true;
        var canvas = new Rect(0, 0, World.CanvasSize.X, World.CanvasSize.Y);
        r = Rect.FromMinMax(Vector2.Max(r.Min, canvas.Min), Vector2.Min(r.Max, canvas.Max));
        if (r.Width <= 0 || r.Height <= 0) return true;
        // Merge with anything close by, repeatedly, so the list stays short and disjoint.
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < Damage.Count; i++)
            {
                var d = Damage[i];
                if (r.XMax + 8 < d.X || d.XMax + 8 < r.X || r.YMax + 8 < d.Y || d.YMax + 8 < r.Y) continue;
                r = Rect.FromMinMax(Vector2.Min(r.Min, d.Min), Vector2.Max(r.Max, d.Max));
                Damage.RemoveAt(i);
                merged = true;
                break;
            }
        }
        Damage.Add(r);
        if (Damage.Count > MaxDamageRects)
        {
            var u = Damage[0];
            for (int i = 1; i < Damage.Count; i++) u = Rect.FromMinMax(Vector2.Min(u.Min, Damage[i].Min), Vector2.Max(u.Max, Damage[i].Max));
            Damage.Clear();
            Damage.Add(u);
        }
        float area = 0;
        for (int i = 0; i < Damage.Count; i++) area += Damage[i].Width * Damage[i].Height;
        // Past about half the canvas in several regions one whole pass is cheaper than several clipped
        // ones. One region is drawn clipped until it is nearly all of it: the same draws, fewer pixels (a
        // dialog's pop-in covers a little over half the canvas, and under a software renderer the pixels
        // are the cost).
        float whole = Damage.Count == 1 ? 0.9f : 0.5f;
        if (area > whole * canvas.Width * canvas.Height) { FullDamage = true; Damage.Clear(); return false; }
        return true;
    }

    /// <summary>Topmost raycast target at a canvas point (pixels from the centre, y up).</summary>
    public static Node? Raycast(Vector2 canvas)
    {
        Build(force: true);
        return RaycastBuilt(canvas);
    }

    /// <summary>As <see cref="Raycast"/> on the list as last built (many points of one picture).</summary>
    internal static Node? RaycastBuilt(Vector2 canvas)
    {
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            var e = Entries[i];
            if (e.Kind != Kind.Graphic || (!e.Raycastable && e.Graphic is not ILayerPicture)) continue;
            if (!InClip(e.Clip, canvas)) continue;
            if (e.Graphic is ILayerPicture layer && Hits(e.Graphic, e.Matrix, canvas))
            {
                for (int k = layer.Content.Count - 1; k >= 0; k--)
                {
                    var it = layer.Content[k];
                    if (it.Raycastable && Hits(it.Graphic, it.Local * e.Matrix, canvas)) return it.Graphic.node;
                }
            }
            if (e.Raycastable && Hits(e.Graphic!, e.Matrix, canvas)) return e.Graphic!.node;
        }
        return null;
    }

    private static bool Hits(Graphic g, in Matrix3x2 m, Vector2 canvas) =>
        Matrix3x2.Invert(m, out var inv) && g.node.LocalRect.Contains(Vector2.Transform(canvas, inv));

    private static bool InClip(int clip, Vector2 canvas)
    {
        for (int c = clip; c >= 0; c = Clips[c].parent)
            if (!Clips[c].local.Contains(Vector2.Transform(canvas, Clips[c].inverse))) return false;
        return true;
    }
}
