namespace PuzzleTrio.Engine;

/// <summary>
/// A screen object: a named rectangle in its parent's space with children and components.
/// Local coordinates are canvas pixels, y up, measured from the parent's pivot. World positions
/// are canvas pixels / 100 from the canvas centre (y up), so a typical board spans a few units.
/// </summary>
public sealed class Node
{
    public const float PixelsPerUnit = 100f;

    private readonly List<Node> _children = new();
    internal readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);

    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        if (parent != null) SetParent(parent, false);
        else World.AddRoot(this);
    }

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Set by Destroy; the node leaves the tree at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>Survives scene loads (only meaningful on roots).</summary>
    public bool DontDestroyOnLoad { get; set; }

    // ---- rectangle transform ----
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; World.Touch(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; World.Touch(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; World.Touch(); } }
    /// <summary>Size beyond the anchored region (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    private float _layoutScale = 1f;
    /// <summary>
    /// A uniform scale the layout gives the node on top of <see cref="LocalScale"/>, which animations own
    /// (the interface scale: a dialog pops in from 0.7 to 1 of its grown size).
    /// </summary>
    public float LayoutScale
    {
        get => _layoutScale;
        set
        {
            float v = float.IsFinite(value) && value > 0 ? value : 1f;
            if (v == _layoutScale) return;
            _layoutScale = v;
            World.Touch();
        }
    }
    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }
    /// <summary>Kept for callers that set a depth; drawing ignores it.</summary>
    public float LocalZ { get; set; }

    public Vector2 ParentSize => Parent?.Size ?? World.CanvasSize;
    private Vector2 ParentPivot => Parent?._pivot ?? new Vector2(0.5f);

    /// <summary>The rectangle's size in local pixels.</summary>
    public Vector2 Size
    {
        get => (_anchorMax - _anchorMin) * ParentSize + SizeDelta;
        set => SizeDelta = value - (_anchorMax - _anchorMin) * ParentSize;
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The rectangle in its own space (origin at the pivot).</summary>
    public Rect LocalRect { get { var s = Size; return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y); } }

    private Vector2 AnchorReference()
    {
        var ps = ParentSize;
        var parentMin = -ParentPivot * ps;
        return parentMin + (_anchorMin + (_anchorMax - _anchorMin) * _pivot) * ps;
    }

    /// <summary>The pivot's position in the parent's space (pixels from the parent's pivot).</summary>
    public Vector3 LocalPosition
    {
        get { var p = AnchorReference() + AnchoredPosition; return new Vector3(p, LocalZ); }
        set { AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(); LocalZ = value.Z; }
    }

    /// <summary>Maps this node's local space to canvas space (pixels from the canvas centre, y up).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    internal Matrix3x2 LocalMatrix
    {
        get
        {
            var lp = LocalPosition;
            return Matrix3x2.CreateScale(LocalScale.X * _layoutScale, LocalScale.Y * _layoutScale)
                 * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f))
                 * Matrix3x2.CreateTranslation(lp.X, lp.Y);
        }
    }

    /// <summary>World position of the pivot (canvas pixels / 100 from the centre, y up).</summary>
    public Vector3 Position
    {
        get { var t = LocalToCanvas.Translation; return new Vector3(t / PixelsPerUnit, LocalZ); }
        set
        {
            var canvas = new Vector2(value.X, value.Y) * PixelsPerUnit;
            var local = Parent == null ? canvas : Vector2.Transform(canvas, Invert(Parent.LocalToCanvas));
            LocalPosition = new Vector3(local, value.Z);
        }
    }

    /// <summary>Product of the scales up the tree.</summary>
    public Vector3 LossyScale
    {
        get { var s = LocalScale * _layoutScale; for (var p = Parent; p != null; p = p.Parent) s *= p.LocalScale * p._layoutScale; return s; }
    }

    /// <summary>Canvas point (pixels from the centre, y up) to this node's local space.</summary>
    public Vector2 CanvasToLocal(Vector2 canvas) => Vector2.Transform(canvas, Invert(LocalToCanvas));
    public Vector2 LocalToCanvasPoint(Vector2 local) => Vector2.Transform(local, LocalToCanvas);
    public Vector2 WorldToLocal(Vector3 world) => CanvasToLocal(new Vector2(world.X, world.Y) * PixelsPerUnit);

    private static Matrix3x2 Invert(Matrix3x2 m) => Matrix3x2.Invert(m, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>Fill the parent: anchors at the corners, no size delta.</summary>
    public Node Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = new Vector2(-2 * inset); AnchoredPosition = Vector2.Zero;
        return this;
    }

    // ---- activity ----
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool before = ActiveInHierarchy;
        _activeSelf = value;
        bool after = ActiveInHierarchy;
        World.Touch();
        if (before != after) PropagateActive(after);
    }

    internal void PropagateActive(bool active)
    {
        if (World.IsBuilding) return; // the build scope activates everything once it closes
        if (active)
        {
            foreach (var c in _components.ToArray()) c.Activate();
            foreach (var ch in _children.ToArray()) if (ch._activeSelf) ch.PropagateActive(true);
        }
        else
        {
            foreach (var ch in _children.ToArray()) if (ch._activeSelf) ch.PropagateActive(false);
            foreach (var c in _components.ToArray()) c.Deactivate();
        }
    }

    // ---- hierarchy ----
    public Node this[int index] => _children[index];
    public Node GetChild(int index) => _children[index];
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? World.Roots.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children ?? World.Roots;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        World.Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves the node under a new parent (null: a scene root). With worldPositionStays the world
    /// position, rotation and scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Node? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) return;
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {Name} under its own descendant");
        bool wasActive = ActiveInHierarchy;
        Vector3 world = default, scale = default; float rot = 0;
        // The layout scale stays the node's own; only the animated scale takes up the difference.
        if (worldPositionStays) { world = Position; scale = LossyScale / _layoutScale; rot = WorldRotation; }

        if (Parent != null) Parent._children.Remove(this); else World.Roots.Remove(this);
        Parent = newParent;
        if (newParent != null) newParent._children.Add(this); else World.AddRoot(this);

        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            LocalRotation = rot - (newParent?.WorldRotation ?? 0);
            Position = world;
        }
        World.Touch();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActive(isActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public float WorldRotation { get { float r = LocalRotation; for (var p = Parent; p != null; p = p.Parent) r += p.LocalRotation; return r; } }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node._children) if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search of the subtree (this node included) for a name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name && !IsDestroyed) return this;
        foreach (var c in _children) { var f = c.FindDeep(name); if (f != null) return f; }
        return null;
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public IEnumerable<Node> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.node != null) throw new InvalidOperationException("component already attached");
        component.node = this;
        _components.Add(component);
        World.Touch();
        component.Attached();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy) { var c = GetComponent<T>(); if (c != null) return c; }
        foreach (var ch in _children) { var c = ch.GetComponentInChildren<T>(includeInactive); if (c != null) return c; }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(Node n, List<T> list, bool inactive)
        {
            if (!inactive && !n.ActiveInHierarchy) return;
            foreach (var c in n._components) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var ch in n._children) Collect(ch, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent) { var c = n.GetComponent<T>(); if (c != null) return c; }
        return null;
    }

    // ---- destruction ----
    /// <summary>Destroys the node, its subtree and components at the end of the frame.</summary>
    public static void Destroy(Node? node)
    {
        if (node == null || node.IsDestroyed) return;
        World.QueueDestroy(node);
    }

    /// <summary>Destroys at once (tests and builders); prefer <see cref="Destroy(Node)"/> in game code.</summary>
    public static void DestroyImmediate(Node? node)
    {
        if (node == null || node.IsDestroyed) return;
        node.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        if (wasActive) PropagateActive(false);
        MarkDestroyed(this);
        if (Parent != null) Parent._children.Remove(this); else World.Roots.Remove(this);
        World.Touch();

        static void MarkDestroyed(Node n)
        {
            foreach (var ch in n._children.ToArray()) MarkDestroyed(ch);
            foreach (var c in n._components.ToArray()) c.DestroyNow();
            n.IsDestroyed = true;
            World.RaiseDestroyed(n);
            World.Routines.StopAllFor(n);
        }
    }

    public override string ToString() => Path;
}
