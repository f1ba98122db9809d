using System.Numerics;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Layout;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Gallery;

/// <summary>One titled card of a gallery page: an ivory plate whose rows stack top to bottom and whose height follows them.</summary>
internal sealed class GalleryCard : VerticalLayout
{
    private readonly GradientCache _gradient = new();

    public GalleryCard(string title, string? note = null) : base("Card " + title)
    {
        Padding = new Padding(26, 18, 26, 24);
        Spacing = 12;
        ChildControlWidth = true;
        ChildControlHeight = false;
        ChildForceExpandWidth = true;
        FitContentHeight = true;
        RaycastTarget = false;
        // A card of text and pictures is one bitmap until something on it changes.
        CacheAsBitmap = true;
        CacheMargin = 40;

        var head = new Label("Title", title, 30) { Bold = true, Color = Palette.Ink, Wrap = false };
        head.SizeDelta = new Vector2(100, 42);
        head.SetParent(this);
        if (note != null)
        {
            var n = new Label("Note", note, 20) { Color = Palette.InkSoft, AutoHeight = true, LineSpacing = 1.1f };
            n.SizeDelta = new Vector2(100, 26);
            n.SetParent(this);
        }
    }

    /// <summary>Adds a row of a fixed height and returns it.</summary>
    public T Row<T>(T row, float height) where T : View
    {
        row.SizeDelta = new Vector2(100, height);
        // Text rows grow when a narrow window wraps them.
        if (row is Label label) label.AutoHeight = true;
        row.SetParent(this);
        return row;
    }

    /// <summary>A row that wraps its fixed-size cells onto more lines when the card is narrow.</summary>
    public GridLayout Flow(float cellWidth, float cellHeight, float spacing = 16)
    {
        var g = new GridLayout("Flow")
        {
            CellSize = new Vector2(cellWidth, cellHeight),
            CellSpacing = new Vector2(spacing, spacing),
            FitContentHeight = true,
        };
        return Row(g, cellHeight);
    }

    private readonly ChromeCache _plate = new();
    private Action<SKCanvas, SKRect>? _paint;

    // The plate depends on nothing but the rectangle.
    protected override bool AddDrawState(ref HashCode hash) => true;

    protected override void Draw(SKCanvas canvas, DrawContext context)
        => _plate.Draw(canvas, context.Rect, 40, null, 0, _paint ??= Paint, context.Alpha);

    protected override void OnDestroy() => _plate.Dispose();

    private void Paint(SKCanvas canvas, SKRect r)
    {
        const float a = 1f;
        Paints.DropShadow(canvas, r, 20, 10, 6, Palette.Shadow, a);
        canvas.DrawRoundRect(r, 20, 20, Paints.Fill(_gradient.Get(r, new SKColor(0xFB, 0xF6, 0xE8), Palette.IvoryShade), a));
        Paints.RoundRectStroke(canvas, r, 20, Palette.Gold, 2.5f, a);
    }
}

/// <summary>Small builders shared by the gallery pages.</summary>
internal static class G
{
    public static Label Text(string text, float size = 24, SKColor? color = null, TextAlign align = TextAlign.Left)
        => new("Text", text, size) { Color = color ?? Palette.Ink, Align = align, LineSpacing = 1.1f };

    public static Button Button(string caption, Action onClick, ButtonLook? look = null)
    {
        var b = new Button(caption, caption, look);
        b.Click += onClick;
        return b;
    }

    /// <summary>A label that shows the latest value of something; the text is rebuilt only when <paramref name="key"/> changes.</summary>
    public static Label Live(Func<long> key, Func<string> value, float size = 22, SKColor? color = null)
    {
        var l = Text(value(), size, color ?? Palette.InkSoft);
        l.AddBehaviour(new LiveText(l, key, value));
        return l;
    }

    private sealed class LiveText(Label label, Func<long> key, Func<string> value) : Behaviour
    {
        private long _last = long.MinValue;

        protected override void Update(float dt)
        {
            var k = key();
            if (k == _last) return;
            _last = k;
            label.Text = value();
        }
    }
}
