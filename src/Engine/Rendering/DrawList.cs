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
        public Matrix3x2 Matrix;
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
    private static readonly List<(Rect canvasYUp, Matrix3x2 inverse, Rect local, int parent)> Clips = new();
    private static int _builtVersion = -1;
    private static int _seq;

    public static int Count => Entries.Count;

    /// <summary>A cheap fingerprint of what would be drawn, to skip identical frames.</summary>
    public static int Fingerprint { get; private set; }

    /// <summary>Rebuilds the list from the scene (once per frame; cached while nothing changed).</summary>
    public static void Build(bool force = false)
    {
        Entries.Clear();
        Layers.Clear();
        Clips.Clear();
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
        unchecked
        {
            int h = Entries.Count;
            foreach (var e in Entries)
            {
                h = h * 31 + (e.Graphic?.GetHashCode() ?? (int)e.Kind);
                h = h * 31 + e.Matrix.GetHashCode();
                h = h * 31 + e.Alpha.GetHashCode();
            }
            Fingerprint = h ^ World.Version;
        }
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
        bool masked = false;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is CanvasGroup g) { alpha *= g.alpha; if (!g.blocksRaycasts || !g.interactable) raycastable = false; }
            else if (c is RectMask) masked = true;
        }
        if (alpha <= 0.001f && !raycastable) return;
        if (masked)
        {
            var local = n.LocalRect;
            Matrix3x2.Invert(m, out var inv);
            var a = Vector2.Transform(local.Min, m); var b = Vector2.Transform(local.Max, m);
            Clips.Add((Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), inv, local, clip));
            clip = Clips.Count - 1;
            Entries.Add(new Entry { Kind = Kind.PushClip, Clip = clip });
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled)
                Entries.Add(new Entry { Kind = Kind.Graphic, Graphic = gr, Matrix = m, Alpha = alpha, Raycastable = raycastable && gr.raycastTarget, Clip = clip });
        var ch = n.Children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i], m, alpha, raycastable, clip);
        if (masked) Entries.Add(new Entry { Kind = Kind.PopClip, Clip = clip });
    }

    public static void Render(IRenderer r)
    {
        if (_builtVersion != World.Version) Build();
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            switch (e.Kind)
            {
                case Kind.Graphic: e.Graphic!.Draw(r, e.Matrix, e.Alpha); break;
                case Kind.PushClip:
                    var c = Clips[e.Clip].canvasYUp;
                    r.PushClip(new Rect(World.CanvasSize.X / 2 + c.X, World.CanvasSize.Y / 2 - c.YMax, c.Width, c.Height));
                    break;
                case Kind.PopClip: r.PopClip(); break;
            }
        }
    }

    /// <summary>Topmost raycast target at a canvas point (pixels from the centre, y up).</summary>
    public static Node? Raycast(Vector2 canvas)
    {
        Build();
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            var e = Entries[i];
            if (e.Kind != Kind.Graphic || !e.Raycastable) continue;
            if (!InClip(e.Clip, canvas)) continue;
            if (!Matrix3x2.Invert(e.Matrix, out var inv)) continue;
            if (e.Graphic!.node.LocalRect.Contains(Vector2.Transform(canvas, inv))) return e.Graphic.node;
        }
        return null;
    }

    private static bool InClip(int clip, Vector2 canvas)
    {
        for (int c = clip; c >= 0; c = Clips[c].parent)
            if (!Clips[c].local.Contains(Vector2.Transform(canvas, Clips[c].inverse))) return false;
        return true;
    }

    /// <summary>Graphics in draw order (tests).</summary>
    public static IEnumerable<Graphic> Graphics()
    {
        Build();
        foreach (var e in Entries) if (e.Kind == Kind.Graphic) yield return e.Graphic!;
    }
}
