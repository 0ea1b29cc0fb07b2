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

    /// <summary>How far the content is scrolled up, from 0 (top) to <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => content == null ? 0 : content.AnchoredPosition.Y;
        set
        {
            if (content == null) return;
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Clamp(value, 0, MaxOffset));
        }
    }

    public float MaxOffset => MathF.Max(0, _contentHeight - node.Height);

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) => Offset += e.delta.Y;

    public void OnEndDrag(PointerEventData e) { }
}
