using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Core;

/// <summary>
/// Base of scene components that exist once and are reached from anywhere. A second copy that
/// wakes removes its own node; <see cref="Instance"/> keeps answering the first.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static readonly RunSlot<T?> s_instanceSlot = new();
    private static T? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public static T? Instance
    {
        get
        {
            if (IsInstance) return s_instance;
            s_instance = World.FindObjectOfType<T>();
            if (s_instance == null)
                Debugger.LogWarning("An instance of " + typeof(T).Name + " is needed in the scene, but there is none.");
            return s_instance;
        }
    }

    public static bool IsInstance => s_instance != null && !s_instance.IsDestroyed && !s_instance.node.IsDestroyed;

    protected override void Awake()
    {
        if (IsInstance && !ReferenceEquals(s_instance, this))
        {
            Node.Destroy(node);
            return;
        }
        s_instance = (T)this;
    }
}
