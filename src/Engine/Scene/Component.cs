using System.Collections;

namespace PuzzleTrio.Engine;

/// <summary>
/// Behaviour attached to a node. Life cycle: Awake once when the node is first active (after the
/// whole template is built), OnEnable/OnDisable as it becomes active or not, Start once before
/// the first Update, Update and LateUpdate every frame, OnDestroy once.
/// </summary>
// The host asks each component type which per-frame methods it overrides (Overrides below), so a
// trimmed build keeps their metadata.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ComponentMethods.Kept)]
public abstract class Component
{
    /// <summary>Where the draw list last drew it (graphics and masks); it stays there through sub-pixel moves.</summary>
    internal Matrix3x2 DrawnAt;
    internal bool HasBeenDrawn;

    private bool _enabled = true;
    internal bool _awoken, _started, _active, _registered;

    public Node node { get; internal set; } = null!;
    public bool IsDestroyed { get; private set; }

    /// <summary>True while the component is enabled and its node active.</summary>
    public bool isActiveAndEnabled => _active;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Touch();
            if (value) { if (node.ActiveInHierarchy && !World.IsBuilding) Activate(); }
            else Deactivate();
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>True when the subclass overrides Update or LateUpdate, so idle widgets cost nothing per frame.</summary>
    internal bool WantsUpdate { get; private set; }

    internal void Attached()
    {
        var t = GetType();
        WantsUpdate = ComponentMethods.Overrides(t, nameof(Update)) || ComponentMethods.Overrides(t, nameof(LateUpdate)) || ComponentMethods.Overrides(t, nameof(Start));
        if (World.IsBuilding) World.DeferActivation(this);
        else if (node.ActiveInHierarchy) Activate();
    }

    internal void Activate()
    {
        if (IsDestroyed || !node.ActiveInHierarchy) return;
        if (!_awoken)
        {
            _awoken = true;
            try { Awake(); } catch (Exception e) { World.Report(this, "Awake", e); }
            if (IsDestroyed || !node.ActiveInHierarchy) return;
        }
        if (!_enabled || _active) return;
        _active = true;
        if (WantsUpdate) World.Register(this);
        try { OnEnable(); } catch (Exception e) { World.Report(this, "OnEnable", e); }
    }

    internal void Deactivate()
    {
        if (!_active) return;
        _active = false;
        try { OnDisable(); } catch (Exception e) { World.Report(this, "OnDisable", e); }
    }

    internal void RunStart()
    {
        _started = true;
        try { Start(); } catch (Exception e) { World.Report(this, "Start", e); }
    }

    internal void RunUpdate()
    {
        try { Update(); } catch (Exception e) { World.Report(this, "Update", e); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); } catch (Exception e) { World.Report(this, "LateUpdate", e); }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Deactivate();
        IsDestroyed = true;
        World.Routines.StopAllFor(this);
        World.RaiseDestroyed(this);
        if (_awoken) { try { OnDestroy(); } catch (Exception e) { World.Report(this, "OnDestroy", e); } }
        node._components.Remove(this);
    }

    /// <summary>Destroys a component (not its node) at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        World.QueueDestroy(c);
    }

    // ---- conveniences ----
    public T? GetComponent<T>() where T : class => node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => node.AddComponent<T>();

    /// <summary>
    /// Starts a routine bound to this component: it runs at once up to its first wait and stops
    /// when the component is destroyed or its node goes inactive.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();
}

internal static class ComponentMethods
{
    public const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes Kept =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Kept)] Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
