using Quarn.Ui.Drawing;
using Quarn.Ui.Input;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>A push button with a caption; <see cref="Click"/> fires on a press and release over it without a drag.</summary>
public class Button : Selectable
{
    public Button(string? name = null, string caption = "", ButtonLook? look = null) : base(name)
    {
        SizeDelta = new System.Numerics.Vector2(220, 64);
        Look = look ?? ButtonLook.Gold;
        Caption = new Label("Caption", caption, 28)
        {
            Align = TextAlign.Center,
            VerticalAlign = VerticalAlign.Middle,
            Bold = true,
            Wrap = false,
            BestFit = true,
            MinFontSize = 12,
        };
        Caption.Stretch(14, 6, 14, 6);
        AddPart(Caption);
    }

    /// <summary>The caption label (a private part; restyle it freely).</summary>
    public Label Caption { get; }

    public string Text
    {
        get => Caption.Text;
        set => Caption.Text = value;
    }

    /// <summary>How the button is drawn (shared looks: <see cref="ButtonLook.Gold"/>, <see cref="ButtonLook.Ivory"/>, <see cref="ButtonLook.Teal"/>).</summary>
    public ButtonLook Look
    {
        get => _look;
        set => _look = value ?? throw new ArgumentNullException(nameof(value));
    }

    private ButtonLook _look = ButtonLook.Gold;

    /// <summary>Room for the caption at its full size, plus padding; layout groups use it.</summary>
    public override float PreferredWidth => Caption.PreferredWidth + 48;

    internal readonly GradientCache Gradient = new();

    // One bitmap per state, so hovering back and forth paints nothing new.
    internal readonly ChromeCache Chrome = new(4);
    private Action<SKCanvas, SKRect>? _chromePainter;

    // Made once per button: a lambda in the look's Draw would allocate its closure on every frame.
    internal Action<SKCanvas, SKRect> ChromePainter => _chromePainter ??= (c, r) => Look.PaintBody(c, this, r, State);

    protected override void OnDestroy() => Chrome.Dispose();

    public event Action? Click;

    protected internal override bool OnClick(PointerEvent e)
    {
        base.OnClick(e);
        if (Interactable) Click?.Invoke();
        return true;
    }

    /// <summary>Raises the click as if the user had pressed the button (when interactable).</summary>
    public void PerformClick()
    {
        if (Interactable) Click?.Invoke();
    }

    protected internal override void Update(float dt) => Look.Update(this, dt);

    protected internal override bool AddDrawState(ref HashCode hash) => Look.AddDrawState(this, ref hash);

    protected internal override void Draw(SKCanvas canvas, DrawContext context) => Look.Draw(canvas, this, context);
}
