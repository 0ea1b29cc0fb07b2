using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Engine;

/// <summary>
/// Keeps a row of labels (the captions under a row of buttons, the words on a group of choices) at one
/// size: the largest that every one of them can take, so a long word does not leave its neighbours larger.
/// </summary>
public sealed class SameTextSize : Component
{
    private readonly List<Text> _texts = new();
    private int _laidFor;

    public SameTextSize Add(Text t) { _texts.Add(t); _laidFor = 0; return this; }

    protected override void LateUpdate()
    {
        var h = new HashCode();
        h.Add(Text.InterfaceScale);
        h.Add(Fonts.Version);
        foreach (var t in _texts) if (!t.IsDestroyed) { h.Add(t.text); h.Add(t.node.Size); h.Add(t.node.ActiveInHierarchy); }
        int key = h.ToHashCode();
        if (key == _laidFor) return;
        _laidFor = key;
        Apply();
    }

    /// <summary>Lays each label out on its own, then caps all of them at the smallest size found.</summary>
    public void Apply()
    {
        float least = float.PositiveInfinity;
        foreach (var t in _texts)
        {
            if (t.IsDestroyed) continue;
            t.sizeCap = float.PositiveInfinity;
            if (t.node.ActiveInHierarchy && t.text.Length > 0) least = MathF.Min(least, t.ResolvedFontSize);
        }
        foreach (var t in _texts) if (!t.IsDestroyed) t.sizeCap = least;
    }
}
