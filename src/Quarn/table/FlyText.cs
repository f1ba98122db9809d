/*
 * Builds a ribbon with one line of text, holds it opaque, then fades and removes it. make
 * assembles and parents the view, then init registers it in the shared context.telop slot,
 * destroying a notice already there. From then on Update runs the clock, with start and end both
 * counted from creation.
 */
using Quarn.Services;
using Quarn.Model;
using Quarn.Ui;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Table;

/// <summary>A short notice over the table: opaque until <c>start</c>, then fading linearly to nothing at <c>end</c>. One at a time.</summary>
public sealed class FlyText : View
{
    private TableContext context = null!;

    public float startTime { get; private set; }
    public float endTime { get; private set; }
    public float elapsedTime { get; private set; }
    public Image? image { get; private set; }
    public Label? text { get; private set; }

    private FlyText() : base("FlyText") { }

    /// <summary>Shows <paramref name="message"/> ("?!" when none) under <paramref name="parent"/>, replacing any flying text of this game.</summary>
    public static FlyText make(View parent, TableContext context, string? message, float start, float end)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(context);
        var fly = new FlyText { context = context };
        fly.Place(0.5f, 0.5f, 720, 132);
        fly.SetParent(parent);
        var image = new Image("image", TableArt.Get(fly, "FlyText/Ribbon")) { RaycastTarget = false, CornerRadius = 28 };
        image.Stretch();
        image.SetParent(fly);
        var text = new Label("text", "", 56) { Bold = true, Align = TextAlign.Center, Wrap = false, BestFit = true, MinFontSize = 20, ShadowColor = new SKColor(0, 0, 0, 0xA0), ShadowOffset = 3 };
        text.Stretch(24, 8, 24, 8);
        text.SetParent(fly);
        // Called once both children are parented, because init finds the image and the label by
        // searching below this view.
        fly.init(message, start, end);
        return fly;
    }

    private void init(string? message, float start, float end)
    {
        if (context.telop is { } old && old != this) old.Destroy();
        context.telop = this;
        image = GetComponentInChildren<Image>();
        text = GetComponentInChildren<Label>();
        elapsedTime = 0;
        startTime = start;
        endTime = end;
        SetColor(1f);
        if (text is not null) text.Text = string.IsNullOrEmpty(message) ? "?!" : message;
        SetAsLastSibling();
        Active = true;
    }

    private void SetColor(float alpha)
    {
        // Rounding and clamping keep an alpha outside 0 to 1 from wrapping in the byte. At 0.5 the
        // words get 128 and the ribbon 104, the cast cutting 104.96 down.
        byte a = (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255);
        // The ribbon behind the words is a dark glass, the words white.
        if (image is not null) image.Color = new SKColor(0x10, 0x2A, 0x33, (byte)(a * 0.82f));
        if (text is not null) text.Color = new SKColor(255, 255, 255, a);
        // The two colours carry the fade, so the view's own alpha stays at 1 and does not dim them
        // twice.
        Alpha = 1;
    }

    protected override void Update(float dt)
    {
        elapsedTime += dt;
        if (elapsedTime > endTime)
        {
            Active = false;
            Destroy();
            // The slot is cleared only while it still holds this view, so a newer notice keeps its
            // registration.
            if (context.telop == this) context.telop = null;
            return;
        }
        // Requiring end after start keeps the divisor above zero; without that span the notice
        // stays opaque until it goes. With start 1 and end 3, an elapsed time of 2 gives alpha
        // 0.5.
        if (elapsedTime > startTime && endTime > startTime)
            SetColor((endTime - elapsedTime) / (endTime - startTime));
    }
}
