namespace PuzzleTrio.Engine.Rendering;

/// <summary>
/// A subtree drawn into a picture of its own, which is drawn as one quad: the draw list fills its
/// content and a backend keeps the picture. The widget that asks for one implements this, so
/// drawing needs not know that widget.
/// </summary>
public interface ILayerPicture
{
    /// <summary>The part of the node's space the picture holds.</summary>
    Rect PictureRect { get; }
    /// <summary>The backend's picture of this layer.</summary>
    object? BackendHandle { get; set; }
    /// <summary>Regions to draw again this frame, or null for all of it.</summary>
    IReadOnlyList<Rect>? ChangedRegions { get; }
    /// <summary>True when the picture no longer shows the content.</summary>
    bool IsStale { get; }
    /// <summary>Draws the content with the picture's top-left at the canvas' top-left; with a region, only what touches it.</summary>
    void DrawContent(IRenderer r, Rect? region = null);
    /// <summary>The backend lost the picture (it will be drawn whole).</summary>
    void Forget();
    /// <summary>The layer is gone with its node: the backend may give its picture back.</summary>
    bool IsDestroyed { get; }

    /// <summary>The content covers every pixel of the rectangle.</summary>
    internal bool Opaque { get; }
    /// <summary>This frame's content, in the layer's own space.</summary>
    internal List<LayerItem> Content { get; }
    /// <summary>Where a content item may draw, in picture pixels from the top-left.</summary>
    internal Rect BoundsOf(Graphic g, in Matrix3x2 draw);
    /// <summary>Works out what differs between the content and the picture.</summary>
    internal void CompareWithShown();
    /// <summary>The picture now shows the content.</summary>
    internal void MarkShown();
}

/// <summary>One graphic of a layer's content, placed in the layer's own space.</summary>
internal struct LayerItem
{
    public Graphic Graphic;
    public Matrix3x2 Draw, Local;
    public float Alpha;
    public bool Raycastable;
    public int Hash;
    /// <summary>Layer pixels from the rectangle's top-left, y down, with a margin for soft edges.</summary>
    public Rect Bounds;
}
