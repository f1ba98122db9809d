/*
 * Paints a text field in layers: background, inner shadow and rim first, then the text or
 * placeholder, selection and caret clipped to the padded interior. The field supplies the text
 * layout, caret offset and blink state, while the look supplies colours and padding. Drawing also
 * updates the field, since ScrollToCaret stores the scroll that the text, selection and caret are
 * then shifted by. Fields can share a look because the clip shape and text paint belong to each
 * field.
 */
using Quarn.Ui.Drawing;
using Quarn.Ui.Text;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

/// <summary>How a text field is drawn: a sunk field with a rim, the text or its placeholder, the selection and the caret.</summary>
public class TextInputLook : WidgetLook<TextInput>
{
    public static TextInputLook Ivory { get; } = new();

    /// <summary>Room between the rim and the text at either end.</summary>
    public float Padding { get; init; } = 16;

    public SKColor Field { get; init; } = Palette.Ivory;
    public SKColor FieldFocused { get; init; } = SKColors.White;
    public SKColor Rim { get; init; } = Palette.Parchment;
    public SKColor RimFocused { get; init; } = Palette.Gold;
    public SKColor InsetShadow { get; init; } = Palette.InsetShadow;
    public SKColor TextColor { get; init; } = Palette.Ink;
    public SKColor PlaceholderColor { get; init; } = Palette.InkSoft;
    public SKColor Selection { get; init; } = Palette.GoldLight;
    public SKColor Caret { get; init; } = Palette.GoldDark;

    public override void Draw(SKCanvas canvas, TextInput t, DrawContext context)
    {
        var r = context.Rect;
        var a = context.Alpha * (t.Interactable ? 1f : 0.6f);
        var focused = t.IsFocused;
        // Limited to half the height so that low fields get round ends: 56 high gives 14, 20 high
        // gives 10.
        var radius = MathF.Min(14, r.Height / 2);
        Paints.RoundRect(canvas, r, radius, focused ? FieldFocused : Field, a);
        // An inner shadow along the top makes the field read as sunk into the panel.
        canvas.Save();
        t.ClipShape.SetRect(r, radius, radius);
        canvas.ClipRoundRect(t.ClipShape, SKClipOperation.Intersect, true);
        // The strip lies mostly above the field and overlaps it by 2 units; the rounded clip keeps
        // its shadow from showing outside.
        var top = new SKRect(r.Left - 4, r.Top - 10, r.Right + 4, r.Top + 2);
        Paints.DropShadow(canvas, top, 6, 4, 2, InsetShadow, a);
        canvas.Restore();
        // Stroked after the restore, so the clip for the inner shadow does not cut the rim.
        Paints.RoundRectStroke(canvas, r, radius, focused ? RimFocused : Rim, focused ? 3f : 2f, a);

        var inner = new SKRect(r.Left + Padding, r.Top, r.Right - Padding, r.Bottom);
        var text = t.Text;
        var layout = t.CurrentLayout();
        // Must run before anything below is placed. In a field 360 wide the interior is 328, so a
        // caret at 400 in text 400 wide scrolls by 72 and lands on the right edge.
        var scroll = t.ScrollToCaret(inner.Width);
        var fontSize = t.FontSize;

        canvas.Save();
        // Keeps scrolled text out of the padding and rim.
        canvas.ClipRect(inner, SKClipOperation.Intersect, true);
        if (text.Length == 0 && !string.IsNullOrEmpty(t.Placeholder))
        {
            var ph = TextLayoutCache.Get(t.Placeholder, fontSize, false, false, float.PositiveInfinity, 1f);
            ph.Draw(canvas, inner.Left, inner.MidY - ph.Height / 2, inner.Width, 0, t.TextPaint, PlaceholderColor, a * 0.7f);
        }
        else
        {
            // The selection spans the whole layout and goes down before the text so that the
            // glyphs stay on top; it is hidden while the field lacks the focus.
            if (t.AllSelected && focused)
                canvas.DrawRoundRect(new SKRect(inner.Left - scroll - 2, inner.MidY - fontSize * 0.7f, inner.Left - scroll + layout.Width + 2, inner.MidY + fontSize * 0.7f), 4, 4, Paints.Fill(Selection, a * 0.6f));
            layout.Draw(canvas, inner.Left - scroll, inner.MidY - layout.Height / 2, 0, 0, t.TextPaint, TextColor, a);
        }

        // Outside the branches above, so an empty field shows its caret over the placeholder too.
        if (t.CaretVisible)
        {
            // Caret offsets count from the start of the text, so the scroll is taken off to match
            // the shifted glyphs.
            var cx = inner.Left + t.CaretOffset - scroll;
            var h = fontSize * 0.62f;
            canvas.DrawRect(new SKRect(cx - 1, inner.MidY - h, cx + 1, inner.MidY + h), Paints.Fill(Caret, a));
        }
        canvas.Restore();
    }
}
