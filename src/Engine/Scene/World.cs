using PuzzleTrio.Engine.Logging;

namespace PuzzleTrio.Engine;

/// <summary>
/// The live scene: its root nodes, the components that update, the deferred destroys and the
/// routines. One per process; the host drives it.
/// </summary>
public static class World
{
    public static readonly Vector2 CanvasSize = new(720, 1280);

    internal static readonly List<Node> Roots = new();
    private static readonly List<Component> Updating = new();
    private static readonly List<Component> Pending = new();
    private static readonly List<object> DestroyQueue = new();
    private static int _buildDepth;

    public static RoutineRunner Routines { get; } = new();

    /// <summary>
    /// Told of each component and node as it is destroyed, before its own teardown goes on; what
    /// animates objects (the tween system) listens, so the scene needs not know it.
    /// </summary>
    internal static event Action<object>? Destroyed;
    internal static void RaiseDestroyed(object o) => Destroyed?.Invoke(o);
    public static IReadOnlyList<Node> RootNodes => Roots;

    /// <summary>Bumped whenever the tree or a node's layout changes; the host compares it to skip redraws.</summary>
    public static int Version { get; private set; }
    public static void Touch() => Version++;

    public static bool IsBuilding => _buildDepth > 0;

    /// <summary>Exceptions thrown by components, kept so tests can fail on them.</summary>
    public static int ExceptionCount { get; private set; }
    public static Exception? LastException { get; private set; }

    internal static void AddRoot(Node n) => Roots.Add(n);

    internal static void Register(Component c)
    {
        if (c._registered) return;
        c._registered = true;
        Updating.Add(c);
    }

    internal static void DeferActivation(Component c) => Pending.Add(c);

    internal static void Report(Component c, string phase, Exception e)
    {
        ExceptionCount++;
        LastException = e;
        Log.Error($"{c.GetType().Name}.{phase} on {c.node?.Path}: {e}");
    }

    /// <summary>An exception from host-level code (queues, callbacks) that is not a component's.</summary>
    public static void ReportException(Exception e)
    {
        ExceptionCount++;
        LastException = e;
        Log.Error($"GameHost.Step: {e}");
    }

    /// <summary>
    /// Opens a build scope: components added inside it wake only when the outermost scope closes,
    /// so a template's components see the whole tree when they wake.
    /// </summary>
    public static BuildScope Build() { _buildDepth++; return new BuildScope(); }

    public readonly struct BuildScope : IDisposable
    {
        public void Dispose()
        {
            if (--_buildDepth > 0) return;
            // Activation may add more components (which then activate at once, outside the scope).
            var batch = Pending.ToArray();
            Pending.Clear();
            foreach (var c in batch) if (!c.IsDestroyed && c.node.ActiveInHierarchy) c.Activate();
        }
    }

    internal static void QueueDestroy(object o)
    {
        if (!DestroyQueue.Contains(o)) DestroyQueue.Add(o);
    }

    public static Node? FindRoot(string name)
    {
        foreach (var r in Roots) if (r.Name == name && !r.IsDestroyed) return r;
        return null;
    }

    /// <summary>Finds by path from the roots: "Canvas/Main/btnHome".</summary>
    public static Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var root = FindRoot(slash < 0 ? path : path[..slash]);
        return root == null || slash < 0 ? root : root.Find(path[(slash + 1)..]);
    }

    /// <summary>First active component of a type anywhere in the scene.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in Roots) { var c = r.GetComponentInChildren<T>(); if (c != null) return c; }
        return null;
    }

    public static IEnumerable<Node> AllNodes()
    {
        foreach (var r in Roots.ToArray())
        {
            yield return r;
            foreach (var d in r.Descendants()) yield return d;
        }
    }

    // ---- frame phases, called by the host ----
    internal static void UpdateComponents()
    {
        int n = Updating.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Updating[i];
            if (!c._active) continue;
            if (!c._started) c.RunStart();
            if (c._active) c.RunUpdate();
        }
    }

    internal static void LateUpdateComponents()
    {
        int n = Updating.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Updating[i];
            if (c._active && c._started) c.RunLateUpdate();
        }
        // Keep disabled components registered (they come back cheaply); drop destroyed ones.
        for (int i = Updating.Count - 1; i >= 0; i--)
            if (Updating[i].IsDestroyed) { Updating[i]._registered = false; Updating.RemoveAt(i); }
    }

    internal static void FlushDestroys()
    {
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o is Node node) node.DestroyNow();
                else if (o is Component c) c.DestroyNow();
            }
        }
    }

    /// <summary>Destroys every root except those kept across scene loads.</summary>
    /// <summary>True while a scene change or the host's end destroys the scene, not the game's own code.</summary>
    public static bool IsTearingDown { get; private set; }

    internal static void ClearScene(bool keepPersistent)
    {
        IsTearingDown = true;
        try
        {
            foreach (var r in Roots.ToArray())
                if (!keepPersistent || !r.DontDestroyOnLoad) r.DestroyNow();
        }
        finally { IsTearingDown = false; }
    }

    /// <summary>Forgets everything; a new host starts from nothing.</summary>
    internal static void Reset()
    {
        IsTearingDown = true;
        try
        {
            foreach (var r in Roots.ToArray()) r.DestroyNow();
        }
        finally { IsTearingDown = false; }
        Roots.Clear();
        Updating.Clear();
        Pending.Clear();
        DestroyQueue.Clear();
        Routines.Clear();
        _buildDepth = 0;
        ExceptionCount = 0;
        LastException = null;
        Touch();
    }
}

/// <summary>Scenes by name: a scene is code that builds its root nodes.</summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action> Builders = new();
    private static string? _pending;

    public static string? Current { get; private set; }

    public static void Register(string name, Action build) => Builders[name] = build;
    public static bool Exists(string name) => Builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of the frame; unknown names are logged and ignored.</summary>
    public static void Load(string name)
    {
        if (!Builders.ContainsKey(name)) { Log.Error($"Scenes.Load no scene named {name}"); return; }
        _pending = name;
    }

    internal static void LoadNow(string name)
    {
        if (!Builders.TryGetValue(name, out var build)) { Log.Error($"Scenes.Load no scene named {name}"); return; }
        World.ClearScene(keepPersistent: true);
        Current = name;
        using (World.Build()) build();
        World.Touch();
    }

    internal static void ApplyPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    internal static void Reset() { _pending = null; Current = null; }
}

/// <summary>
/// Templates by path ("Prefabs/G003"): code that builds a node tree. A path with no template
/// yields null and one log line.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<Node?, Node>> Builders = new();
    private static readonly HashSet<string> Missing = new();

    public static void Register(string path, Func<Node?, Node> build) => Builders[path] = build;
    public static bool Exists(string path) => Builders.ContainsKey(path);

    /// <summary>Builds the template under parent (null: a scene root); its components wake once the tree is complete.</summary>
    public static Node? Load(string path, Node? parent = null)
    {
        if (!Builders.TryGetValue(path, out var build))
        {
            if (Missing.Add(path)) Log.Warning($"Templates.Load no template at {path}");
            return null;
        }
        using (World.Build())
        {
            var node = build(parent);
            if (parent != null && node.Parent != parent) node.SetParent(parent, false);
            return node;
        }
    }
}
