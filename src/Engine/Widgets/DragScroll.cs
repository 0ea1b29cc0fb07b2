namespace PuzzleTrio.Engine;

/// <summary>
/// A list taller than its area, moved up and down by dragging anywhere on it (a drag that starts on a
/// button scrolls and cancels the button's press). Sits on the viewport, which clips the content.
/// </summary>
public sealed class DragScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The node that moves; it fills the viewport at offset 0.</summary>
    public Node? content;
    private float _contentHeight;

    /// <summary>Height of what the content holds, from the viewport's top edge down.</summary>
    public float ContentHeight
    {
        get => _contentHeight;
        set { _contentHeight = value; Offset = Offset; }
    }

    private float _ownOffset;

    /// <summary>
    /// Raised when the offset changes. A list whose content is the viewport itself places its rows from
    /// <see cref="Offset"/> here (its rows keep their paths, and the viewport clips them).
    /// </summary>
    public event Action? Scrolled;

    /// <summary>How far the content is scrolled up, from 0 (top) to <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => content == null ? 0 : content == node ? _ownOffset : content.AnchoredPosition.Y;
        set
        {
            if (content == null) return;
            float v = Math.Clamp(value, 0, MaxOffset);
            if (content == node)
            {
                if (v == _ownOffset) return;
                _ownOffset = v;
            }
            else content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, v);
            Scrolled?.Invoke();
        }
    }

    public float MaxOffset => MathF.Max(0, _contentHeight - node.Height);

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) => Offset += e.delta.Y;

    public void OnEndDrag(PointerEventData e) { }
}
