using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>How a selector dial is painted: a face picture when given, else an enamel disc in a gold ring.</summary>
public class WheelLook : WidgetLook<Wheel>
{
    public Sprite? Face { get; init; }
    public SKColor Ring { get; init; } = Palette.Gold;
    public SKColor RingDark { get; init; } = Palette.GoldDark;
    public SKColor Enamel { get; init; } = Palette.Teal;
    public SKColor EnamelDark { get; init; } = Palette.Night;

    public static WheelLook Gold { get; } = new();

    /// <summary>Draws nothing: the dial's face is shown by a view of its own that does not turn (<see cref="DialFace"/>).</summary>
    public static WheelLook Apart { get; } = new() { Hidden = true };

    /// <summary>Whether the wheel itself paints nothing.</summary>
    public bool Hidden { get; init; }

    /// <summary>The inner dial: a deeper blue, so the two dials read apart; painted once into a picture.</summary>
    public static WheelLook Navy { get; } = Baked(Palette.Navy, Palette.Night);

    /// <summary>The painted disc kept as a picture, which is drawn through bitmaps at the shown size.</summary>
    public static WheelLook Baked(SKColor enamel, SKColor enamelDark)
    {
        var painted = new WheelLook { Enamel = enamel, EnamelDark = enamelDark };
        var face = new PictureSprite("Wheel/" + enamel, () =>
        {
            using var recorder = new SKPictureRecorder();
            var c = recorder.BeginRecording(new SKRect(0, 0, 512, 512));
            painted.PaintDisc(c, new SKRect(0, 0, 512, 512), 1f);
            return recorder.EndRecording();
        });
        return new WheelLook { Face = face, Enamel = enamel, EnamelDark = enamelDark };
    }

    // The face turns with the wheel as one bitmap; only the look decides what it shows.
    public override bool AddDrawState(Wheel wheel, ref HashCode hash)
    {
        hash.Add(this);
        return true;
    }

    /// <summary>A look with the given face picture.</summary>
    public static WheelLook WithFace(Sprite? face) => face == null ? Gold : new WheelLook { Face = face };

    public override void Draw(SKCanvas canvas, Wheel wheel, DrawContext context)
    {
        if (Hidden) return;
        var r = context.Rect;
        if (Face != null)
        {
            // The face is round and lit from one side: it is drawn upright, so the light stays put while
            // the options on it turn, and the bitmap is copied rather than resampled at an angle.
            // An exact upright matrix: undoing the turn by another turn would leave a trace of skew.
            var m = canvas.TotalMatrix;
            var k = MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
            var c = m.MapPoint(r.MidX, r.MidY);
            canvas.Save();
            canvas.SetMatrix(new SKMatrix(k, 0, c.X - r.Width * k / 2, 0, k, c.Y - r.Height * k / 2, 0, 0, 1));
            Face.Draw(canvas, new SKRect(0, 0, r.Width, r.Height), context.Alpha >= 1 ? null : Paints.Blit(context.Alpha));
            canvas.Restore();
            return;
        }
        PaintDisc(canvas, r, context.Alpha);
    }

    private void PaintDisc(SKCanvas canvas, SKRect r, float alpha)
    {
        var radius = MathF.Min(r.Width, r.Height) / 2;
        if (radius <= 0) return;
        var c = new SKPoint(r.MidX, r.MidY);
        using (var ring = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom),
            [Palette.GoldLight, Ring, RingDark, Ring, Palette.GoldLight], SKShaderTileMode.Clamp))
            canvas.DrawCircle(c, radius, Paints.Fill(ring, alpha));
        using (var enamel = SKShader.CreateRadialGradient(new SKPoint(c.X - radius * 0.2f, c.Y - radius * 0.3f), radius * 1.2f,
            [Enamel, EnamelDark], SKShaderTileMode.Clamp))
            canvas.DrawCircle(c, radius * 0.9f, Paints.Fill(enamel, alpha));
        canvas.DrawCircle(c, radius * 0.9f, Paints.Stroke(Palette.GoldLight, MathF.Max(1, radius * 0.015f), alpha));
    }
}
