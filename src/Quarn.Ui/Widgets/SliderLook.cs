/*
 * Paints a slider from back to front: the well, the filled part, the rim, then the knob with its
 * shadow and centre. Positions come from the slider's own TrackRect and NormalizedValue, so the
 * knob sits where a pointer would set that value. The look holds only colours fixed at
 * initialisation and keeps nothing per slider, which lets many sliders share one instance.
 */
using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>How a slider is drawn: a track filled up to the value and a round knob (<see cref="Slider.KnobRadius"/>).</summary>
public class SliderLook : WidgetLook<Slider>
{
    public static SliderLook Gold { get; } = new();

    public SKColor Track { get; init; } = Palette.TealWell;
    public SKColor Fill { get; init; } = Palette.Gold;
    public SKColor Rim { get; init; } = Palette.GoldDark;
    public SKColor Knob { get; init; } = Palette.Ivory;
    public SKColor KnobHover { get; init; } = SKColors.White;
    public SKColor KnobCentre { get; init; } = Palette.Gold;
    public SKColor Shadow { get; init; } = Palette.Shadow;

    /// <summary>The drawing reads the look, the value, the knob's size and the state (a subclass that reads more says so).</summary>
    public override bool AddDrawState(Slider s, ref HashCode hash)
    {
        hash.Add(this);
        hash.Add(s.NormalizedValue);
        hash.Add(s.KnobRadius);
        hash.Add(s.State);
        return true;
    }

    public override void Draw(SKCanvas canvas, Slider s, DrawContext context)
    {
        var r = context.Rect;
        var a = context.Alpha * (s.Interactable ? 1f : 0.55f);
        var track = s.TrackRect(r);
        // The well reaches 5 units past the track at both ends, the same as its corner radius, so
        // the rounded caps lie outside the knob's centre positions.
        var well = new SKRect(track.Left - 5, track.Top, track.Right + 5, track.Bottom);
        Paints.RoundRect(canvas, well, 5, Track, a * 0.9f);
        var x = track.Left + track.Width * s.NormalizedValue;
        // At zero the fill is skipped; its two 5 unit overhangs would otherwise still paint a
        // piece 10 wide.
        if (x > track.Left)
            Paints.RoundRect(canvas, new SKRect(track.Left - 5, track.Top, x + 5, track.Bottom), 5, Fill, a);
        Paints.RoundRectStroke(canvas, well, 5, Rim, 1.5f, a * 0.8f);
        var k = s.KnobRadius;
        var knob = new SKRect(x - k, r.MidY - k, x + k, r.MidY + k);
        Paints.DropShadow(canvas, knob, k, 3, 2, Shadow, a);
        var hot = s.State is SelectState.Hover or SelectState.Pressed;
        Paints.RoundRect(canvas, knob, k, hot ? KnobHover : Knob, a);
        Paints.RoundRectStroke(canvas, knob, k, Rim, 2, a);
        var inner = knob;
        // A negative inflate shrinks each side: a radius of 16 loses 8.8, leaving a centre dot of
        // radius 7.2.
        inner.Inflate(-k * 0.55f, -k * 0.55f);
        Paints.RoundRect(canvas, inner, inner.Width / 2, KnobCentre, a);
    }
}
