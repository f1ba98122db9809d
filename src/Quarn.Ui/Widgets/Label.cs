using Quarn.Ui.Drawing;
using Quarn.Ui.Text;
using SkiaSharp;

namespace Quarn.Ui.Widgets;

public enum TextAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// A text label, shaped with HarfBuzz, with <c>&lt;size=N&gt;</c>, <c>&lt;color=…&gt;</c> and <c>&lt;b&gt;</c>
/// markup (see <see cref="Markup"/>). Layouts are cached; a frame in which nothing changed does no text work.
/// </summary>
public class Label : View
{
    private string _text;
    private TextLayout? _layout;
    private float _layoutWidth = float.NaN;
    private float _layoutHeight = float.NaN;
    private float _resolvedSize;
    private int _version;
    private int _layoutVersion = -1;
    private readonly SKPaint _paint = new() { IsAntialias = true };

    public Label(string? name = null, string text = "", float fontSize = 28) : base(name)
    {
        _text = text ?? "";
        _fontSize = fontSize;
        SizeDelta = new System.Numerics.Vector2(200, fontSize * 1.5f);
    }

    public string Text
    {
        get => _text;
        set { value ??= ""; if (value == _text) return; _text = value; _version++; }
    }

    private float _fontSize;
    public float FontSize { get => _fontSize; set { if (value == _fontSize) return; _fontSize = value; _version++; } }

    private bool _bold;
    public bool Bold { get => _bold; set { if (value == _bold) return; _bold = value; _version++; } }

    private bool _rich = true;
    /// <summary>Whether markup tags are read (on by default); off shows them as written.</summary>
    public bool RichText { get => _rich; set { if (value == _rich) return; _rich = value; _version++; } }

    private bool _wrap = true;
    public bool Wrap { get => _wrap; set { if (value == _wrap) return; _wrap = value; _version++; } }

    private float _lineSpacing = 1f;
    public float LineSpacing { get => _lineSpacing; set { if (value == _lineSpacing) return; _lineSpacing = value; _version++; } }

    private bool _bestFit;
    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit { get => _bestFit; set { if (value == _bestFit) return; _bestFit = value; _version++; } }

    private float _minFontSize = 10;
    public float MinFontSize { get => _minFontSize; set { if (value == _minFontSize) return; _minFontSize = value; _version++; } }

    /// <summary>Grow or shrink the height to the text (at the current width) during layout.</summary>
    public bool AutoHeight { get; set; }

    /// <summary>Set the width to the unwrapped text during layout.</summary>
    public bool AutoWidth { get; set; }

    public SKColor Color { get; set; } = Palette.Ink;

    /// <summary>A soft shadow under the glyphs, for text on pictures; null for none.</summary>
    public SKColor? ShadowColor { get; set; }
    public float ShadowOffset { get; set; } = 2f;

    public TextAlign Align { get; set; } = TextAlign.Left;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>The font size in use after best fit.</summary>
    public float ResolvedFontSize { get { EnsureLayout(Size.X, Size.Y); return _resolvedSize; } }

    /// <summary>The current layout (shaped for the current rectangle).</summary>
    public TextLayout Layout { get { EnsureLayout(Size.X, Size.Y); return _layout!; } }

    public override float PreferredWidth => TextLayoutCache.Get(_text, _fontSize, _bold, _rich, float.PositiveInfinity, _lineSpacing).Width + 1;

    public override float PreferredHeight => TextLayoutCache.Get(_text, _fontSize, _bold, _rich, _wrap ? Size.X : float.PositiveInfinity, _lineSpacing).Height;

    protected internal override void CalculateLayout()
    {
        if (AutoWidth)
        {
            var w = PreferredWidth;
            if (MathF.Abs(w - Size.X) > 0.01f) Size = new System.Numerics.Vector2(w, Size.Y);
        }
        if (AutoHeight)
        {
            var h = PreferredHeight;
            if (MathF.Abs(h - Size.Y) > 0.01f) Size = new System.Numerics.Vector2(Size.X, h);
        }
    }

    private void EnsureLayout(float width, float height)
    {
        if (_layout != null && _layoutVersion == _version && width == _layoutWidth && height == _layoutHeight) return;
        _layoutVersion = _version;
        _layoutWidth = width;
        _layoutHeight = height;
        var wrap = _wrap ? MathF.Max(1, width) : float.PositiveInfinity;
        var size = _fontSize;
        var layout = TextLayoutCache.Get(_text, size, _bold, _rich, wrap, _lineSpacing);
        if (_bestFit && !Fits(layout, width, height))
        {
            // Whole sizes by bisection: a handful of shapings, once per change.
            int lo = (int)MathF.Max(1, MathF.Floor(_minFontSize)), hi = (int)MathF.Floor(size) - 1;
            var best = TextLayoutCache.Get(_text, lo, _bold, _rich, wrap, _lineSpacing);
            var bestSize = (float)lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                var l = TextLayoutCache.Get(_text, mid, _bold, _rich, wrap, _lineSpacing);
                if (Fits(l, width, height)) { best = l; bestSize = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            layout = best;
            size = bestSize;
        }
        _layout = layout;
        _resolvedSize = size;
    }

    private static bool Fits(TextLayout l, float width, float height) => l.Width <= width + 0.5f && l.Height <= height + 0.5f;

    protected internal override bool AddDrawState(ref HashCode hash)
    {
        // The version covers text, font size, weight, wrapping and fitting; the rest is read while drawing.
        hash.Add(_version);
        hash.Add(Color);
        hash.Add(ShadowColor);
        hash.Add(ShadowOffset);
        hash.Add(Align);
        hash.Add(VerticalAlign);
        return true;
    }

    protected internal override void Draw(SKCanvas canvas, DrawContext context)
    {
        if (_text.Length == 0) return;
        var rect = context.Rect;
        EnsureLayout(rect.Width, rect.Height);
        var layout = _layout!;
        var align = Align switch { TextAlign.Center => 0.5f, TextAlign.Right => 1f, _ => 0f };
        var valign = VerticalAlign switch { VerticalAlign.Middle => 0.5f, VerticalAlign.Bottom => 1f, _ => 0f };
        var y = rect.Top + (rect.Height - layout.Height) * valign;
        if (ShadowColor is { } sc)
        {
            _paint.Color = sc.WithAlpha(context.Alpha);
            _paint.MaskFilter = Paints.Blur(MathF.Max(0.5f, ShadowOffset * 0.75f));
            layout.DrawMono(canvas, rect.Left, y + ShadowOffset, rect.Width, align, _paint);
            _paint.MaskFilter = null;
        }
        layout.Draw(canvas, rect.Left, y, rect.Width, align, _paint, Color, context.Alpha);
    }

    protected override void OnDestroy() => _paint.Dispose();
}
