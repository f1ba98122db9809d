using System.Numerics;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Input;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// The veil behind a dialog: black at 30 % over the whole screen, whatever its parent's size.
/// It also takes every press, so nothing behind a dialog reacts while it is shown.
/// </summary>
public sealed class ScreenMask : Image
{
    public const string TemplateName = "ScreenMask";

    /// <summary>The drawing surface the start-up's masks cover; each mask follows its own game's.</summary>
    public static View? CanvasRect => GameServices.Current.Masks.CanvasRect;

    public static bool inited => GameServices.Current.Masks.inited;

    // The canvas this veil covers: the root of the screen it was made on.
    private View? _canvas;

    public ScreenMask() : base("ScreenMask")
    {
        Pivot = Vector2.Zero;
        IgnoreLayout = true;
        Color = SKColors.Black.WithAlpha(77);
    }

    /// <summary>Its own rectangle.</summary>
    public View mask => this;

    /// <summary>Builds the template (registered under <see cref="TemplateName"/>).</summary>
    public static View BuildTemplate(View parent)
    {
        var m = new ScreenMask();
        m.SetParent(parent.Content);
        return m;
    }

    public static ScreenMask make(View parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var ui = parent.Ui ?? throw new InvalidOperationException("A screen mask needs a parent on the screen.");
        var services = GameServices.Of(parent);
        var canvas = services.Masks.Cover(ui);
        var m = ui.Resources.HasTemplate(TemplateName)
            ? ui.Resources.Instantiate<ScreenMask>(TemplateName, parent)
            : (ScreenMask)BuildTemplate(parent);
        m._canvas = canvas;
        m.init(services);
        return m;
    }

    /// <summary>Registers the veil's template.</summary>
    public static void RegisterTemplate(Quarn.Ui.Resources.ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.AddTemplate(TemplateName, BuildTemplate);
    }

    private void init(GameServices services)
    {
        services.UiLog.Write("ScreenMask");
        SetAsFirstSibling();
        Color = SKColors.Black.WithAlpha(Cns.WindowOutsideTransparency);
        Follow();
    }

    protected override void Update(float dt) => Follow();

    private void Follow()
    {
        var canvas = _canvas;
        if (canvas == null || canvas.Ui != Ui || Parent == null) return;
        var pos = canvas.LocalToWorld(new Vector2(canvas.Rect.Left, canvas.Rect.Top));
        if (Vector2.DistanceSquared(Position, pos) > 1e-4f) Position = pos;
        // The size in this view's parent units that spans the canvas on screen.
        var canvasWorld = canvas.WorldBounds;
        var scale = Parent.LossyScale;
        if (scale.X <= 0 || scale.Y <= 0) return;
        var size = new Vector2(canvasWorld.Width / scale.X, canvasWorld.Height / scale.Y);
        if (Vector2.DistanceSquared(Size, size) > 1e-4f) Size = size;
    }

    /// <summary>
    /// An opaque view in front of the veil (a full-screen panel's card): the veil is not blended under
    /// it, less <see cref="HoleInset"/> on every side for its rounded corners and rim. On a CPU surface a
    /// translucent fill of the whole screen is the costliest thing in a frame.
    /// </summary>
    public View? Hole { get; set; }

    public float HoleInset { get; set; } = 32;

    protected override bool AddDrawState(ref HashCode hash)
    {
        hash.Add(HoleRect());
        return base.AddDrawState(ref hash);
    }

    private SKRect HoleRect()
    {
        if (Hole is not { ActiveInHierarchy: true, IsDestroying: false } hole)
            return SKRect.Empty;
        var r = hole.WorldBounds;
        // Window pixels per unit of the hole's own rectangle.
        float perUnit = hole.Size.X > 0 ? r.Width / hole.Size.X : 1f;
        float inset = HoleInset * perUnit;
        r.Inflate(-inset, -inset);
        return r.Width > 0 && r.Height > 0 ? r : SKRect.Empty;
    }

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        var hole = HoleRect();
        if (hole.IsEmpty)
        {
            base.Draw(canvas, context);
            return;
        }
        int saved = canvas.Save();
        var matrix = canvas.TotalMatrix;
        canvas.ResetMatrix();
        canvas.ClipRect(hole, SKClipOperation.Difference, false);
        canvas.SetMatrix(matrix);
        base.Draw(canvas, context);
        canvas.RestoreToCount(saved);
    }

    protected override bool OnPointerDown(PointerEvent e) => true;

    protected override bool OnClick(PointerEvent e) => true;

    protected override bool OnScroll(PointerEvent e, Vector2 delta) => true;
}
