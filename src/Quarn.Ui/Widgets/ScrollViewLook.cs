/*
 * Draws thin bars from a scroll view's viewport size, content size and normalized positions, all
 * read afresh on each draw. It keeps no per-view state, so one instance can serve several scroll
 * views.
 */
using Quarn.Ui.Drawing;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>How a scroll view's position bars are drawn, over its content along the scrolled edges.</summary>
public class ScrollViewLook : WidgetLook<ScrollView>
{
    public static ScrollViewLook Gold { get; } = new();

    public SKColor Bar { get; init; } = Palette.Gold;

    /// <summary>Opacity of the bars.</summary>
    public float Opacity { get; init; } = 0.8f;

    public override void Draw(SKCanvas canvas, ScrollView s, DrawContext context)
    {
        if (!s.ShowIndicator) return;
        var r = context.Rect;
        var vp = s.Viewport.Size;
        var cs = s.Content.Size;
        var a = context.Alpha * Opacity;
        // Content must exceed the viewport by over half a unit, so tiny differences show no bar.
        if (s.Vertical && cs.Y > vp.Y + 0.5f)
        {
            // The length is the visible share of the content, at least 24: with a height of 300
            // over content of 1200 it is 75, and position 0.5 puts the top 112.5 down.
            var len = MathF.Max(24, r.Height * vp.Y / cs.Y);
            var top = r.Top + (r.Height - len) * s.VerticalNormalizedPosition;
            var bar = new SKRect(r.Right - 7, top + 2, r.Right - 3, top + len - 2);
            canvas.DrawRoundRect(bar, 2, 2, Paints.Fill(Bar, a));
        }
        if (s.Horizontal && cs.X > vp.X + 0.5f)
        {
            var len = MathF.Max(24, r.Width * vp.X / cs.X);
            var left = r.Left + (r.Width - len) * s.HorizontalNormalizedPosition;
            var bar = new SKRect(left + 2, r.Bottom - 7, left + len - 2, r.Bottom - 3);
            canvas.DrawRoundRect(bar, 2, 2, Paints.Fill(Bar, a));
        }
    }
}
