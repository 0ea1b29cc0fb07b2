using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Frontend;

/// <summary>
/// Lays the home screen's top bar out for the interface scale: the bar grows taller with its buttons and
/// counters (as far as a row of them still fits the width), the experience bar takes the width left over,
/// and the content below gives up the height the bar takes. Over a game it keeps its design size.
/// </summary>
public sealed class TopBarLayout : Component
{
    /// <summary>The most the bar grows: beyond it the row of level, counter and settings no longer fits.</summary>
    public const float MostGrowth = 1.3f;
    private const float Height = 130, Edge = 350 - 4, Gap = 16;
    private Node _content = null!, _strip = null!, _level = null!, _exp = null!, _fill = null!, _gold = null!, _set = null!;
    private float _laidFor = -1;

    private Func<bool> _grows = () => true;

    // A game's board needs every pixel of the height: the bar grows over the chooser only.
    private float Growth => _grows() ? MathF.Min(Text.InterfaceScale, MostGrowth) : 1f;

    internal void Bind(Node content, Node strip, Node level, Node exp, Node fill, Node gold, Node set, Func<bool> grows)
    {
        (_content, _strip, _level, _exp, _fill, _gold, _set, _grows) = (content, strip, level, exp, fill, gold, set, grows);
        Layout();
    }

    protected override void LateUpdate()
    {
        if (Growth != _laidFor) Layout();
    }

    private void Layout()
    {
        float k = Growth;
        bool changed = _laidFor > 0;
        _laidFor = k;
        node.SizeDelta = new Vector2(0, Height * k);
        _strip.SizeDelta = new Vector2(700, 104 * k);
        _strip.AnchoredPosition = new Vector2(0, -4 * k);
        _level.LayoutScale = _set.LayoutScale = _gold.LayoutScale = k;
        _level.AnchoredPosition = new Vector2(-Edge + 50 * k, -2 * k);
        _set.AnchoredPosition = new Vector2(Edge - 46 * k, -4 * k);
        float goldRight = Edge - 92 * k - Gap;
        _gold.AnchoredPosition = new Vector2(goldRight - 110 * k, -4 * k);
        float expLeft = -Edge + 100 * k + Gap, expRight = goldRight - 220 * k - 30;
        _exp.SizeDelta = new Vector2(expRight - expLeft, 34 * k);
        _exp.AnchoredPosition = new Vector2((expLeft + expRight) / 2, -4 * k);
        _fill.SizeDelta = new Vector2(expRight - expLeft - 4, 30 * k);
        // The tag hanging under the "+" keeps its size, clear of what the screens below put under the bar.
        if (_gold.Find("btnGoldAdd/soon") is { } tag) tag.LayoutScale = 1 / k;

        // The content's bottom edge stays (the banner owns it); its top edge follows the bar.
        float bottom = _content.AnchoredPosition.Y - _content.SizeDelta.Y / 2;
        float top = -Height * k;
        _content.SizeDelta = new Vector2(_content.SizeDelta.X, top - bottom);
        _content.AnchoredPosition = new Vector2(_content.AnchoredPosition.X, (top + bottom) / 2);
        if (changed) GlobalEventHandle.EmitDoChangeSize();
    }
}
