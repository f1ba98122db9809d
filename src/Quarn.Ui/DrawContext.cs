namespace Quarn.Ui;

/// <summary>What a view needs to know while it draws.</summary>
public sealed class DrawContext
{
    internal DrawContext(UiRoot root) => Root = root;

    public UiRoot Root { get; }

    /// <summary>The opacity of this view multiplied by all its ancestors'.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The drawing view's rectangle in its local space.</summary>
    public SkiaSharp.SKRect Rect { get; internal set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float CanvasScale => Root.CanvasScale;

    /// <summary>Seconds since the root started, from the frame clock.</summary>
    public double Time => Root.Time;

    // While a cached bitmap is painted: live parts stay out of it.
    internal bool PaintingLayer;

    // Counts drawings of the tree, so a stamp worked out before the drawing is used within the same one.
    internal long Pass;

    // The largest opaque kept bitmap drawn in the last pass (a candidate to hide what lies under it), and its area.
    internal View? NextOccluder;
    internal long NextOccluderArea;

    // This pass's occluder until it is drawn: what is drawn before it is clipped out of its opaque core.
    internal View? Occluder;
    internal int OccluderSave;
    // The occluder once its turn came, and whether it was then drawn from its bitmap.
    internal View? OccluderReached;
    internal bool OccluderDrawn;
}
