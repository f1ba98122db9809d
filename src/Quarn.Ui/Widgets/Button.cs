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

    public ButtonLook Look { get; set; }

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

    protected internal override void Update(float dt)
    {
        Look.UpdateCaption(this);
    }

    protected internal override bool AddDrawState(ref HashCode hash)
    {
        // A look that draws in its own way may change by itself; only the painted looks are followed.
        if (!ButtonLook.IsPainted(Look)) return false;
        hash.Add(Look);
        hash.Add(State);
        return true;
    }

    protected internal override void Draw(SKCanvas canvas, DrawContext context) => Look.Draw(canvas, this, context);
}

/// <summary>How a button is drawn for each state. Subclass or change the colours to restyle.</summary>
public class ButtonLook
{
    public SKColor Top { get; init; } = Palette.GoldLight;
    public SKColor Bottom { get; init; } = Palette.Gold;
    public SKColor Border { get; init; } = Palette.GoldDark;
    public SKColor TextColor { get; init; } = Palette.Ink;
    public float CornerRadius { get; init; } = 16;

    /// <summary>The soft halo around the body while the pointer is over it.</summary>
    public SKColor Glow { get; init; } = Palette.GoldLight;

    /// <summary>Pictures per state; when set they replace the painted body.</summary>
    public Resources.Sprite? Normal { get; init; }
    public Resources.Sprite? Hover { get; init; }
    public Resources.Sprite? Pressed { get; init; }
    public Resources.Sprite? Disabled { get; init; }

    public static ButtonLook Gold { get; } = new();

    public static ButtonLook Ivory { get; } = new()
    {
        Top = new SKColor(0xFF, 0xFA, 0xEC), Bottom = Palette.IvoryShade, Border = Palette.Parchment, TextColor = Palette.Ink, Glow = Palette.Gold,
    };

    public static ButtonLook Teal { get; } = new()
    {
        Top = Palette.TealLight, Bottom = Palette.Teal, Border = new SKColor(0x0A, 0x2A, 0x2E), TextColor = Palette.Ivory, Glow = Palette.GoldLight,
    };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_painted = new();

    /// <summary>Whether the look is drawn by this class's own Draw (its picture depends on the state alone).</summary>
    internal static bool IsPainted(ButtonLook look) => s_painted.GetOrAdd(look.GetType(), static t =>
        t.GetMethod(nameof(Draw), new[] { typeof(SKCanvas), typeof(Button), typeof(DrawContext) })!.DeclaringType == typeof(ButtonLook));

    public virtual void UpdateCaption(Button b)
    {
        var pressed = b.State == SelectState.Pressed;
        b.Caption.Color = b.State == SelectState.Disabled ? Palette.Disabled.WithAlpha(0.9f) : TextColor;
        b.Caption.AnchoredPosition = new System.Numerics.Vector2(0, pressed ? 2 : 0);
    }

    public virtual void Draw(SKCanvas canvas, Button b, DrawContext context)
    {
        var rect = context.Rect;
        var a = context.Alpha;
        var state = b.State;
        var sprite = state switch
        {
            SelectState.Hover => Hover ?? Normal,
            SelectState.Pressed => Pressed ?? Normal,
            SelectState.Disabled => Disabled ?? Normal,
            _ => Normal,
        };
        if (sprite != null)
        {
            sprite.Draw(canvas, rect, a < 0.999f ? Paints.Fill(SKColors.White, a) : null);
            return;
        }
        // Shadow, glow, gradient and rims are kept per state: blurring them every frame is the costliest part of a button.
        b.Chrome.Draw(canvas, rect, ChromeMargin, this, (long)state, b.ChromePainter, a);
    }

    /// <summary>Room around the rectangle that the shadow and the hover glow reach into.</summary>
    private const float ChromeMargin = 24;

    /// <summary>Paints the body for a state at full opacity (kept as a bitmap by the button).</summary>
    protected internal virtual void PaintBody(SKCanvas canvas, Button b, SKRect rect, SelectState state)
    {
        const float a = 1f;
        var pressed = state == SelectState.Pressed;
        var body = rect;
        if (pressed) body.Offset(0, 2);
        Paints.DropShadow(canvas, body, CornerRadius, pressed ? 2f : 5f, pressed ? 1.5f : 4f, Palette.Shadow, a);
        if (state == SelectState.Hover) Paints.DropShadow(canvas, body, CornerRadius, 7f, 0, Glow, a * 0.75f);
        SKColor top = Top, bottom = Bottom;
        switch (state)
        {
            case SelectState.Hover: top = Palette.Lerp(Top, SKColors.White, 0.3f); bottom = Palette.Lerp(Bottom, SKColors.White, 0.18f); break;
            case SelectState.Pressed: top = Palette.Lerp(Bottom, SKColors.Black, 0.08f); bottom = Palette.Lerp(Top, SKColors.Black, 0.04f); break;
            case SelectState.Disabled: top = new SKColor(0xCF, 0xC9, 0xBA); bottom = new SKColor(0xB5, 0xAE, 0x9E); break;
        }
        // Colour changes between states, so the gradient cache only rebuilds when the state does.
        canvas.DrawRoundRect(body, CornerRadius, CornerRadius, Paints.Fill(b.Gradient.Get(body, top, bottom), a));
        Paints.RoundRectStroke(canvas, body, CornerRadius, state == SelectState.Disabled ? Palette.Disabled : Border, 2f, a);
        // A thin highlight along the upper edge gives the body some depth.
        var hi = body;
        hi.Inflate(-3, -3);
        canvas.Save();
        canvas.ClipRect(new SKRect(hi.Left, hi.Top, hi.Right, hi.Top + hi.Height * 0.45f), SKClipOperation.Intersect, true);
        Paints.RoundRectStroke(canvas, hi, MathF.Max(0, CornerRadius - 3), SKColors.White, 1.5f, a * 0.45f);
        canvas.Restore();
    }
}
