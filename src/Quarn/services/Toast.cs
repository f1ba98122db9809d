/*
 * Shows a one-line notice in a rounded box that removes itself. Show is the way in, as the
 * constructor is private: it destroys earlier toasts directly under the same parent, sizes and
 * attaches the new one, then starts Life, which steps the fade once per frame and destroys the
 * view at the end. Update keeps the box as wide as its label.
 */
using System.Collections;
using System.Numerics;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Services;

/// <summary>A short notice near the bottom of the screen that fades away by itself after about two seconds.</summary>
public sealed class Toast : View
{
    public const float ShowTime = 2.0f;
    public const float FadeTime = 0.35f;

    private readonly Label _label;

    private Toast(string text) : base("Toast")
    {
        IgnoreLayout = true;
        _label = new Label("Text", text, 26)
        {
            Align = TextAlign.Center,
            Wrap = false,
            AutoWidth = true,
            Color = Palette.Ivory,
        };
        _label.Place(0.5f, 0.5f, 200, 40);
        _label.SetParent(this);
    }

    public string Text => _label.Text;

    /// <summary>Shows a notice over everything under <paramref name="parent"/>; an earlier notice gives way.</summary>
    public static Toast Show(View parent, string text)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (var c in parent.Children)
            if (c is Toast old) old.Destroy();
        var t = new Toast(text ?? "");
        t.SetAnchors(new Vector2(0.5f, 0.86f), new Vector2(0.5f, 0.86f), new Vector2(0.5f, 0.5f));
        t.SizeDelta = new Vector2(t._label.PreferredWidth + 64, 64);
        t.SetParent(parent);
        t.SetAsLastSibling();
        // Comes after SetParent, because the routine is started only for a toast that has a Ui.
        if (t.Ui != null) t.StartRoutine(t.Life());
        return t;
    }

    private IEnumerator Life()
    {
        // Alpha is the rise times the fade: 0.5 at age 0.075, 1 from 0.15, and 0.5 again at 1.825.
        var age = 0f;
        while (age < ShowTime)
        {
            // A quick rise into place, then a fade over the last moments.
            Alpha = MathF.Min(1f, age / 0.15f) * (age > ShowTime - FadeTime ? (ShowTime - age) / FadeTime : 1f);
            Scale = new Vector2(0.96f + 0.04f * MathF.Min(1f, age / 0.15f));
            yield return null;
            // Without a Ui there is no frame time, so the full ShowTime is added and the loop
            // ends.
            age += Ui?.DeltaTime ?? ShowTime;
        }
        Destroy();
    }

    protected override void Update(float dt)
    {
        var w = _label.PreferredWidth + 64;
        // Differences of up to half a unit are ignored, so the size is not set again for rounding
        // noise.
        if (MathF.Abs(SizeDelta.X - w) > 0.5f) SizeDelta = new Vector2(w, 64);
    }

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        var r = context.Rect;
        Paints.DropShadow(canvas, r, r.Height / 2, 10, 5, Palette.Shadow, context.Alpha);
        Paints.RoundRect(canvas, r, r.Height / 2, new SKColor(0x10, 0x22, 0x33, 0xF0), context.Alpha);
        Paints.RoundRectStroke(canvas, r, r.Height / 2, Palette.Gold, 2f, context.Alpha);
    }
}
