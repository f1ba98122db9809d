using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>
/// How a toggle's box is drawn; the caption is the toggle's own label, placed after <see cref="BoxWidth"/>.
/// Looks read <see cref="Toggle.IsOn"/>, <see cref="Toggle.Progress"/> (eased 0 off .. 1 on) and the state.
/// </summary>
public abstract class ToggleLook : WidgetLook<Toggle>
{
    /// <summary>A square box with a tick.</summary>
    public static CheckToggleLook Check { get; } = new();

    /// <summary>A sliding knob on a track.</summary>
    public static SwitchToggleLook Switch { get; } = new();

    /// <summary>A round box with a dot, for one of a group.</summary>
    public static RadioToggleLook Radio { get; } = new();

    /// <summary>The look that stands for a <see cref="ToggleStyle"/>.</summary>
    public static ToggleLook For(ToggleStyle style) => style switch
    {
        ToggleStyle.Switch => Switch,
        ToggleStyle.Radio => Radio,
        _ => Check,
    };

    /// <summary>Width of the box at the left; the caption starts after it.</summary>
    public virtual float BoxWidth => 40;

    /// <summary>Room between the box and the caption.</summary>
    public virtual float CaptionGap => 14;

    public SKColor Shadow { get; init; } = Palette.Shadow;

    /// <summary>
    /// The drawing reads the look, the switch, the knob's glide and the state (a look that reads more
    /// says so). While the knob glides the state changes every frame, so a cached parent draws directly.
    /// </summary>
    public override bool AddDrawState(Toggle t, ref HashCode hash)
    {
        hash.Add(this);
        hash.Add(t.IsOn);
        hash.Add(t.Progress);
        hash.Add(t.State);
        return true;
    }

    /// <summary>Dims the caption of a toggle that cannot be used.</summary>
    public override void Update(Toggle t, float dt)
    {
        var c = t.Caption.Color;
        if (!t.Interactable) t.Caption.Color = c.WithAlpha((byte)150);
        else if (c.Alpha != 255) t.Caption.Color = c.WithAlpha((byte)255);
    }

    /// <summary>The opacity to paint with: a toggle that cannot be used is faded.</summary>
    protected static float Opacity(Toggle t, DrawContext context) => context.Alpha * (t.Interactable ? 1f : 0.55f);

    protected static bool IsHot(Toggle t) => t.State is SelectState.Hover or SelectState.Pressed;
}

public sealed class CheckToggleLook : ToggleLook
{
    public SKColor Box { get; init; } = Palette.Ivory;
    public SKColor BoxHover { get; init; } = SKColors.White;
    public SKColor BoxOn { get; init; } = Palette.Gold;
    public SKColor Rim { get; init; } = Palette.GoldDark;
    public SKColor Tick { get; init; } = Palette.Ink;

    public override void Draw(SKCanvas canvas, Toggle t, DrawContext context)
    {
        var r = context.Rect;
        var a = Opacity(t, context);
        var cy = r.MidY;
        var box = new SKRect(r.Left + 4, cy - 16, r.Left + 36, cy + 16);
        Paints.DropShadow(canvas, box, 7, 2, 1.5f, Shadow, a * 0.7f);
        Paints.RoundRect(canvas, box, 7, t.IsOn ? BoxOn : (IsHot(t) ? BoxHover : Box), a);
        Paints.RoundRectStroke(canvas, box, 7, Rim, 2, a);
        if (!t.IsOn) return;
        var p = Paints.Stroke(Tick, 3.5f, a);
        p.StrokeCap = SKStrokeCap.Round;
        canvas.DrawLine(box.Left + 8, box.MidY + 1, box.Left + 14, box.MidY + 7, p);
        canvas.DrawLine(box.Left + 14, box.MidY + 7, box.Right - 7, box.Top + 9, p);
        p.StrokeCap = SKStrokeCap.Butt;
    }
}

public sealed class SwitchToggleLook : ToggleLook
{
    public override float BoxWidth => 64;

    public SKColor TrackOff { get; init; } = Palette.Slate;
    public SKColor TrackOn { get; init; } = Palette.Teal;
    public SKColor RimOff { get; init; } = Palette.SlateDark;
    public SKColor RimOn { get; init; } = Palette.Gold;
    public SKColor Knob { get; init; } = Palette.Ivory;
    public SKColor KnobHover { get; init; } = SKColors.White;

    public override void Draw(SKCanvas canvas, Toggle t, DrawContext context)
    {
        var r = context.Rect;
        var a = Opacity(t, context);
        var cy = r.MidY;
        var on = t.Progress;
        var track = new SKRect(r.Left, cy - 16, r.Left + 64, cy + 16);
        Paints.DropShadow(canvas, track, 16, 3, 2, Shadow, a * 0.7f);
        Paints.RoundRect(canvas, track, 16, Palette.Lerp(TrackOff, TrackOn, on), a);
        Paints.RoundRectStroke(canvas, track, 16, Palette.Lerp(RimOff, RimOn, on), 2, a);
        var kx = track.Left + 16 + (track.Width - 32) * on;
        var knob = new SKRect(kx - 12, cy - 12, kx + 12, cy + 12);
        Paints.DropShadow(canvas, knob, 12, 2, 1.5f, Shadow, a);
        Paints.RoundRect(canvas, knob, 12, IsHot(t) ? KnobHover : Knob, a);
    }
}

public sealed class RadioToggleLook : ToggleLook
{
    public SKColor Box { get; init; } = Palette.Ivory;
    public SKColor BoxHover { get; init; } = SKColors.White;
    public SKColor Rim { get; init; } = Palette.GoldDark;
    public SKColor Dot { get; init; } = Palette.Gold;

    public override void Draw(SKCanvas canvas, Toggle t, DrawContext context)
    {
        var r = context.Rect;
        var a = Opacity(t, context);
        var cy = r.MidY;
        var box = new SKRect(r.Left + 4, cy - 16, r.Left + 36, cy + 16);
        Paints.DropShadow(canvas, box, 16, 2, 1.5f, Shadow, a * 0.7f);
        Paints.RoundRect(canvas, box, 16, IsHot(t) ? BoxHover : Box, a);
        Paints.RoundRectStroke(canvas, box, 16, Rim, 2, a);
        var on = t.Progress;
        if (on <= 0.01f) return;
        var s = 8 * on;
        var dot = new SKRect(box.MidX - s, box.MidY - s, box.MidX + s, box.MidY + s);
        Paints.RoundRect(canvas, dot, s, Dot, a);
    }
}
