using EngineNode = PuzzleTrio.Engine.Node;

namespace PuzzleTrio.Game.Games.Pieces;


/// <summary>
/// A screen's first-in-first-out pool of piece views: a freed view waits hidden until a new piece
/// needs one; a view freed twice is queued once. The screen that owns the pool hears the taps of
/// its views through <see cref="Clicked"/>.
/// </summary>
public abstract class ViewPool<T> where T : Component
{
    private readonly Queue<T> m_free = new();

    /// <summary>A view of this pool was tapped (while the game takes taps on its pieces).</summary>
    public Action<T>? Clicked;

    public int Count => m_free.Count;

    /// <summary>A view showing <paramref name="number"/> at cell <paramref name="idx"/> under <paramref name="parent"/>: the oldest pooled one, else a new one.</summary>
    public T? Create(int number, int idx, EngineNode parent)
    {
        T? view = null;
        while (view == null && m_free.Count > 0)
        {
            var pooled = m_free.Dequeue();
            if (!pooled.IsDestroyed && !pooled.node.IsDestroyed) view = pooled;
        }
        view ??= Make(parent);
        if (view != null) Ready(view, number, idx, parent);
        return view;
    }

    /// <summary>Hides a view, stops what it was doing and keeps it for later.</summary>
    public void Free(T? view)
    {
        if (view == null || view.IsDestroyed) return;
        view.node.SetActive(false);
        Stop(view);
        if (!m_free.Contains(view)) m_free.Enqueue(view);
    }

    /// <summary>A new view under <paramref name="parent"/>, or null when there is none to make.</summary>
    protected abstract T? Make(EngineNode parent);
    /// <summary>Shows a taken view at its cell under its parent.</summary>
    protected abstract void Ready(T view, int number, int idx, EngineNode parent);
    /// <summary>Stops a freed view's animations and taps.</summary>
    protected abstract void Stop(T view);
}
