using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

public enum PanelStyle
{
    /// <summary>An ivory card with a gold rim: dialogs and menus.</summary>
    Ivory,
    /// <summary>A deep teal plate with a gold rim: boards, headers, dark areas.</summary>
    Teal,
    /// <summary>A translucent navy veil behind a dialog.</summary>
    Veil,
}

/// <summary>A decorative background card with rounded corners and a soft shadow. It takes hits, so it blocks what lies below.</summary>
public class Panel : View
{
    private PanelStyle _style;
    private PanelLook _look;

    public Panel(string? name = null, PanelStyle style = PanelStyle.Ivory) : base(name)
    {
        _style = style;
        _look = PanelLook.For(style);
        RaycastTarget = true;
    }

    /// <summary>One of the built-in looks; setting it sets <see cref="Look"/> to <see cref="PanelLook.For"/> the style.</summary>
    public PanelStyle Style
    {
        get => _style;
        set
        {
            _style = value;
            _look = PanelLook.For(value);
        }
    }

    public PanelLook Look
    {
        get => _look;
        set => _look = value ?? throw new ArgumentNullException(nameof(value));
    }

    public float CornerRadius { get; set; } = 22;
    public bool Shadow { get; set; } = true;

    /// <summary>Draw the gold rim.</summary>
    public bool Rim { get; set; } = true;

    internal readonly GradientCache Gradient = new();
    internal readonly ChromeCache Chrome = new();
    private Action<SKCanvas, SKRect>? _chromePainter;

    // Made once per panel, not a closure per frame.
    internal Action<SKCanvas, SKRect> ChromePainter => _chromePainter ??= (c, r) => Look.PaintBody(c, this, r);

    protected internal override bool AddDrawState(ref HashCode hash) => Look.AddDrawState(this, ref hash);

    protected internal override void Update(float dt) => Look.Update(this, dt);

    protected internal override void Draw(SKCanvas canvas, DrawContext context) => Look.Draw(canvas, this, context);

    protected override void OnDestroy() => Chrome.Dispose();
}
