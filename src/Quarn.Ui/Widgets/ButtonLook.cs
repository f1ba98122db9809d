using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>
/// How a button is drawn for each state: a painted body (gradient, rim, shadow, hover glow) in these
/// colours, or pictures per state. Make one with other colours, or subclass and override
/// <see cref="Draw"/> (and <see cref="AddDrawState"/> when the drawing reads more than the state).
/// </summary>
public class ButtonLook : WidgetLook<Button>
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
        Top = Palette.IvoryGlow, Bottom = Palette.IvoryShade, Border = Palette.Parchment, TextColor = Palette.Ink, Glow = Palette.Gold,
    };

    public static ButtonLook Teal { get; } = new()
    {
        Top = Palette.TealLight, Bottom = Palette.Teal, Border = Palette.TealRim, TextColor = Palette.Ivory, Glow = Palette.GoldLight,
    };

    /// <summary>The drawing depends on the look and the button's state alone.</summary>
    public override bool AddDrawState(Button b, ref HashCode hash)
    {
        hash.Add(this);
        hash.Add(b.State);
        return true;
    }

    /// <summary>Colours the caption for the state and nudges it down while pressed.</summary>
    public override void Update(Button b, float dt)
    {
        var pressed = b.State == SelectState.Pressed;
        b.Caption.Color = b.State == SelectState.Disabled ? Palette.Disabled.WithAlpha(0.9f) : TextColor;
        b.Caption.AnchoredPosition = new System.Numerics.Vector2(0, pressed ? 2 : 0);
    }

    public override void Draw(SKCanvas canvas, Button b, DrawContext context)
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
            case SelectState.Disabled: top = Palette.DisabledLight; bottom = Palette.DisabledShade; break;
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
