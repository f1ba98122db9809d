/*
 * Turns a string into positioned glyph blobs and caret stops that can be drawn repeatedly without
 * further shaping. Create runs the pipeline in a fixed order: Split cuts the spans into segments
 * that wrapping can move whole, Shape measures them, Break gathers them into lines, and BuildRuns
 * makes each line's blobs and carets. The stages pass data on by filling in the same Segment
 * objects, and they share one font map that lives only as long as the Create call. Character
 * positions index the plain text built by Split, not the input string. Draw and DrawMono then only
 * replay the stored blobs.
 */
using System.Text;
using SkiaSharp;

namespace Quarn.Ui.Text;

/// <summary>
/// Shaped, line-broken text ready to draw: one glyph blob per line and colour. Made by
/// <see cref="TextLayout.Create"/> and cached by <see cref="TextLayoutCache"/>, so steady frames
/// never shape again. Line positions are relative to the top-left of the text; each line is laid
/// out from x = 0 and aligned when drawn.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Line> _lines;

    private TextLayout(List<Line> lines, string plainText)
    {
        _lines = lines;
        PlainText = plainText;
        foreach (var l in lines) Width = MathF.Max(Width, l.Width);
        // Lines are stacked from y = 0, so the bottom of the last one is the height of the whole
        // text.
        Height = lines.Count == 0 ? 0 : lines[^1].Bottom;
    }

    /// <summary>The text without its markup.</summary>
    public string PlainText { get; }

    /// <summary>The widest line.</summary>
    public float Width { get; }

    public float Height { get; }

    public int LineCount => _lines.Count;

    public IReadOnlyList<Line> Lines => _lines;

    /// <summary>One laid-out line.</summary>
    public sealed class Line
    {
        /// <summary>
        /// A null colour marks a run whose span set none; Draw fills in its default there, so one
        /// layout can serve several default colours.
        /// </summary>
        internal readonly List<(SKTextBlob Blob, SKColor? Color)> Runs = new(1);
        /// <summary>
        /// Filled by BuildRuns with one x per character plus one for the line's end, so a line of 3
        /// characters has 4 stops. The values are measured from the line's own left edge, before
        /// alignment.
        /// </summary>
        internal float[] CaretX = Array.Empty<float>();

        public float Width { get; internal set; }
        public float Top { get; internal set; }
        public float Baseline { get; internal set; }
        public float Bottom { get; internal set; }

        /// <summary>Index into <see cref="PlainText"/> of the first character on this line.</summary>
        public int Start { get; internal set; }

        /// <summary>Characters on this line (hard line breaks not counted).</summary>
        public int Length { get; internal set; }

        /// <summary>The caret's x for a character index on this line (Start .. Start + Length).</summary>
        public float CaretAt(int index)
        {
            // An index outside the line lands on its first or last stop.
            var i = Math.Clamp(index - Start, 0, CaretX.Length - 1);
            return CaretX.Length == 0 ? 0 : CaretX[i];
        }
    }

    /// <summary>Draws every line; lines are aligned in a box of <paramref name="boxWidth"/> (0 = left, 0.5 = centre, 1 = right).</summary>
    public void Draw(SKCanvas canvas, float x, float y, float boxWidth, float align, SKPaint paint, SKColor defaultColor, float alpha)
    {
        foreach (var line in _lines)
        {
            // The spare width is shared out by align: a 60 wide line in a box of 100 at 0.5 starts
            // 20 to the right of x. A line wider than the box gets a negative offset unless align
            // is 0.
            var lx = x + (boxWidth - line.Width) * align;
            foreach (var (blob, color) in line.Runs)
            {
                var c = color ?? defaultColor;
                // The run's own alpha is scaled, not replaced: 200 at alpha 0.5 gives 100. The
                // clamp comes before the byte cast, which would otherwise wrap around for an alpha
                // above 1.
                paint.Color = c.WithAlpha((byte)Math.Clamp((int)(c.Alpha * alpha), 0, 255));
                canvas.DrawText(blob, lx, y + line.Baseline, paint);
            }
        }
    }

    /// <summary>Draws every line in one colour (used for shadows).</summary>
    public void DrawMono(SKCanvas canvas, float x, float y, float boxWidth, float align, SKPaint paint)
    {
        foreach (var line in _lines)
        {
            var lx = x + (boxWidth - line.Width) * align;
            foreach (var (blob, _) in line.Runs) canvas.DrawText(blob, lx, y + line.Baseline, paint);
        }
    }

    /// <summary>
    /// A stretch of text with one face, size and colour, and the unit that Break moves to the next
    /// line. Glyphs, Points and Clusters run in parallel, one entry per glyph, with x measured from
    /// the segment's start.
    /// </summary>
    private sealed class Segment
    {
        public SKTypeface Typeface = null!;
        public float Size;
        public SKColor? Color;
        /// <summary>
        /// Index of the first character in the plain text of the whole layout, not within the span.
        /// </summary>
        public int Start;
        public readonly StringBuilder Text = new();
        public ushort[] Glyphs = Array.Empty<ushort>();
        public SKPoint[] Points = Array.Empty<SKPoint>();
        /// <summary>
        /// Read as character offsets into Text, one per glyph; cutting a segment and placing carets
        /// both depend on this.
        /// </summary>
        public uint[] Clusters = Array.Empty<uint>();
        public float Width;
        /// <summary>
        /// The part of Width taken up by spaces at the end; it still separates words inside a line
        /// but is left out when the line's end is measured.
        /// </summary>
        public float TrailingSpace;
        public float Ascent, Descent;
        public bool HardBreak;
        public bool Cjk;
    }

    /// <summary>Shapes and breaks text. <paramref name="wrapWidth"/> of infinity means no wrapping.</summary>
    public static TextLayout Create(string text, float size, bool bold, bool rich, float wrapWidth, float lineSpacing, FontSystem fonts)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(fonts);
        // Written as a negation so that NaN is caught along with zero and negative sizes.
        if (!(size > 0)) size = 1;
        var spans = new List<TextSpan>();
        if (rich) Markup.Parse(text, size, spans);
        else if (text.Length > 0) spans.Add(new TextSpan(text, null, null, false));

        var segments = new List<Segment>();
        // One builder serves all spans, so its length at any moment is the layout-wide index of
        // the next character.
        var plain = new StringBuilder(text.Length);
        foreach (var span in spans) Split(span, size, bold, fonts, segments, plain);

        var fontCache = new Dictionary<(SKTypeface, float), SKFont>();
        try
        {
            // Every segment must be shaped before Break runs, because wrapping compares the
            // measured widths. This step also puts each face and size into the font map, where
            // BuildRuns looks them up without a fallback.
            foreach (var seg in segments) Shape(seg, fonts, Font(fontCache, seg.Typeface, seg.Size));
            var lines = Break(segments, wrapWidth, lineSpacing, size, fonts, bold, fontCache, plain.Length);
            return new TextLayout(lines, plain.ToString());
        }
        finally
        {
            // The blobs are already built by now, and the finally block frees the fonts even when
            // shaping throws.
            foreach (var f in fontCache.Values) f.Dispose();
        }
    }

    private static SKFont Font(Dictionary<(SKTypeface, float), SKFont> cache, SKTypeface tf, float size)
    {
        if (!cache.TryGetValue((tf, size), out var f))
        {
            // The same font object shapes the text and goes into the blobs, so glyphs are drawn
            // with the settings they were measured with.
            f = new SKFont(tf, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
            cache[(tf, size)] = f;
        }
        return f;
    }

    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    private static void Split(TextSpan span, float baseSize, bool baseBold, FontSystem fonts, List<Segment> segments, StringBuilder plain)
    {
        // The span's size wins over the base size, whereas bold adds up: a span cannot switch off
        // a bold base.
        var size = span.Size ?? baseSize;
        var bold = baseBold || span.Bold;
        Segment? cur = null;
        var s = span.Text;
        for (var i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            var len = 1;
            // Only a complete pair is joined into one code point; a lone surrogate goes on as a
            // single character.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                cp = char.ConvertToUtf32(s[i], s[i + 1]);
                len = 2;
            }
            // Carriage returns never reach the plain text, so "a\r\nb" becomes "a\nb" and later
            // indexes differ from those in the input.
            if (cp == '\r') { i += len - 1; continue; }
            if (cp == '\n')
            {
                // A line break with no open segment gets an empty one to carry the flag, so
                // "a\n\nb" keeps its blank line, sized by the span it stands in.
                cur ??= NewSegment(segments, fonts.Primary(bold), size, span.Color, plain.Length);
                cur.HardBreak = true;
                plain.Append('\n');
                cur = null;
                continue;
            }
            // Tabs are stored as spaces in the plain text too, so they wrap and measure like
            // spaces.
            if (cp == '\t') cp = ' ';
            // A space takes the face of the text before it, so it does not start a new run merely
            // because another face would be chosen for it.
            var tf = cp == ' ' && cur != null ? cur.Typeface : fonts.ForCodepoint(cp, bold);
            var cjk = IsCjk(cp);
            // Break chances: after a space and on both sides of an ideograph; a new face also starts a run.
            if (cur == null || cur.Typeface != tf || cjk || (cur.Text.Length > 0 && cur.Text[^1] == ' ' && cp != ' ') || cur.Cjk)
                cur = NewSegment(segments, tf, size, span.Color, plain.Length);
            cur.Cjk = cjk;
            if (len == 2) { cur.Text.Append(s[i]).Append(s[i + 1]); plain.Append(s[i]).Append(s[i + 1]); }
            else { cur.Text.Append((char)cp); plain.Append((char)cp); }
            // The loop itself steps over one character; this adds the second half of a surrogate
            // pair.
            i += len - 1;
        }
    }

    private static Segment NewSegment(List<Segment> list, SKTypeface tf, float size, SKColor? color, int start)
    {
        var seg = new Segment { Typeface = tf, Size = size, Color = color, Start = start };
        list.Add(seg);
        return seg;
    }

    private static void Shape(Segment seg, FontSystem fonts, SKFont font)
    {
        var m = font.Metrics;
        // Skia gives the ascent as a negative number, upwards from the baseline; it is stored
        // positive here. Metrics are set before the empty-text return so that blank lines still
        // get a height.
        seg.Ascent = -m.Ascent;
        seg.Descent = m.Descent;
        if (seg.Text.Length == 0) return;
        var text = seg.Text.ToString();
        var result = fonts.Shaper(seg.Typeface).Shape(text, font);
        var n = result.Codepoints.Length;
        seg.Glyphs = new ushort[n];
        for (var i = 0; i < n; i++) seg.Glyphs[i] = (ushort)result.Codepoints[i];
        seg.Points = result.Points;
        seg.Clusters = result.Clusters;
        seg.Width = result.Width;
        // Trailing spaces do not count when a line is measured.
        var trailing = 0;
        for (var i = text.Length - 1; i >= 0 && text[i] == ' '; i--) trailing++;
        if (trailing > 0)
        {
            var firstSpace = text.Length - trailing;
            // Finds the leftmost glyph belonging to the trailing spaces. For "ab " with width 25
            // and the space at x = 20, the trailing space is 5.
            var x = seg.Width;
            for (var g = 0; g < n; g++)
                if (seg.Clusters[g] >= firstSpace) { x = MathF.Min(x, seg.Points[g].X); }
            seg.TrailingSpace = seg.Width - x;
        }
    }

    private static List<Line> Break(List<Segment> segments, float wrapWidth, float lineSpacing, float baseSize, FontSystem fonts,
        bool bold, Dictionary<(SKTypeface, float), SKFont> fontCache, int plainLength)
    {
        var lines = new List<Line>();
        var baseFont = Font(fontCache, fonts.Primary(bold), baseSize);
        var bm = baseFont.Metrics;
        var lineStart = 0;
        var y = 0f;
        var current = new List<Segment>();
        var width = 0f;
        var lastSeg = (Segment?)null;

        // Closes the line held in current and moves y down. Callers must reset current, width and
        // lineStart themselves afterwards, since each of them continues from a different place.
        void Emit(int endIndex)
        {
            var line = new Line { Start = lineStart, Top = y };
            float asc = 0, desc = 0;
            foreach (var s in current) { asc = MathF.Max(asc, s.Ascent); desc = MathF.Max(desc, s.Descent); }
            // A line without usable metrics falls back to the primary font at the base size, so
            // empty text still has a height.
            if (current.Count == 0 || asc == 0) { asc = -bm.Ascent; desc = bm.Descent; }
            var height = (asc + desc) * lineSpacing;
            // The extra height from line spacing is split evenly above and below. With ascent 8,
            // descent 2 and spacing 1.5 the line is 15 high and its baseline lies 2.5 + 8 = 10.5
            // below its top.
            line.Baseline = y + (height - (asc + desc)) / 2 + asc;
            line.Bottom = y + height;
            line.Length = Math.Max(0, endIndex - lineStart);
            BuildRuns(line, current, fontCache, out var w);
            line.Width = w;
            lines.Add(line);
            y = line.Bottom;
        }

        foreach (var original in segments)
        {
            var seg = original;
            while (true)
            {
                // Only this segment's own trailing spaces are forgiven: at wrap width 50 with 30
                // used, a segment of 25 that ends in 5 of space still fits. The small tolerance
                // absorbs float rounding.
                var fits = width + seg.Width - seg.TrailingSpace <= wrapWidth + 0.01f;
                if (fits) break;
                if (current.Count > 0)
                {
                    // The line is closed before this segment, which is then tried again on an
                    // empty line; only if it fails there too is it cut.
                    Emit(seg.Start);
                    current.Clear();
                    width = 0;
                    lineStart = seg.Start;
                    continue;
                }
                // A word longer than the whole line is cut between characters.
                if (!TrySplit(seg, wrapWidth, out var head, out var tail)) break;
                current.Add(head);
                Emit(tail.Start);
                current.Clear();
                width = 0;
                lineStart = tail.Start;
                seg = tail;
            }
            current.Add(seg);
            width += seg.Width;
            lastSeg = seg;
            if (seg.HardBreak)
            {
                Emit(seg.Start + seg.Text.Length);
                current.Clear();
                width = 0;
                // Skips the newline, which sits in the plain text but belongs to no line: in
                // "ab\ncd" the second line starts at 3.
                lineStart = seg.Start + seg.Text.Length + 1;
            }
        }
        // Text that ends in a newline gets an empty last line for the caret, and empty text gets
        // one line.
        if (current.Count > 0 || lines.Count == 0 || (lastSeg?.HardBreak ?? false))
            Emit(plainLength);
        return lines;
    }

    /// <summary>
    /// Cuts at the last cluster boundary whose x is within maxWidth: glyphs at 0, 10, 20 and 30
    /// with a limit of 25 are cut at index 2. Returns false when no such boundary exists, and Break
    /// then lets the segment overflow. A successful cut leaves at least one glyph in the head, so
    /// Break's loop always moves forward.
    /// </summary>
    private static bool TrySplit(Segment seg, float maxWidth, out Segment head, out Segment tail)
    {
        head = tail = seg;
        var n = seg.Glyphs.Length;
        var cut = -1;
        for (var j = 1; j < n; j++)
        {
            if (seg.Points[j].X > maxWidth) break;
            // Glyphs that share a cluster stay together, so a base letter is not parted from its
            // mark.
            if (seg.Clusters[j] != seg.Clusters[j - 1]) cut = j;
        }
        if (cut <= 0) return false;
        var cluster = (int)seg.Clusters[cut];
        var x = seg.Points[cut].X;
        var text = seg.Text.ToString();
        head = new Segment { Typeface = seg.Typeface, Size = seg.Size, Color = seg.Color, Start = seg.Start, Ascent = seg.Ascent, Descent = seg.Descent };
        head.Text.Append(text, 0, cluster);
        head.Glyphs = seg.Glyphs[..cut];
        head.Points = seg.Points[..cut];
        head.Clusters = seg.Clusters[..cut];
        head.Width = x;
        // The tail inherits the hard break, which must fire only after the last piece. It also
        // keeps the whole trailing space, because Break cuts only when the width without that
        // space is already over the limit.
        tail = new Segment
        {
            Typeface = seg.Typeface, Size = seg.Size, Color = seg.Color, Start = seg.Start + cluster, Ascent = seg.Ascent, Descent = seg.Descent,
            HardBreak = seg.HardBreak, TrailingSpace = seg.TrailingSpace, Width = seg.Width - x,
        };
        tail.Text.Append(text, cluster, text.Length - cluster);
        tail.Glyphs = seg.Glyphs[cut..];
        tail.Points = new SKPoint[n - cut];
        tail.Clusters = new uint[n - cut];
        for (var g = cut; g < n; g++)
        {
            // Positions and clusters are rebased to the tail's own start, as for a freshly shaped
            // segment, so the tail can be cut again.
            tail.Points[g - cut] = new SKPoint(seg.Points[g].X - x, seg.Points[g].Y);
            tail.Clusters[g - cut] = seg.Clusters[g] - (uint)cluster;
        }
        return true;
    }

    private static void BuildRuns(Line line, List<Segment> segs, Dictionary<(SKTypeface, float), SKFont> fontCache, out float width)
    {
        // One blob per colour keeps draws few; most lines have one colour.
        var x = 0f;
        var carets = new List<float>();
        var colors = new List<SKColor?>();
        foreach (var s in segs)
            if (!colors.Contains(s.Color)) colors.Add(s.Color);
        var starts = new float[segs.Count];
        // Segments are placed by full width, spaces included; only the last one's trailing space
        // is taken off the line's width.
        for (var k = 0; k < segs.Count; k++) { starts[k] = x; x += segs[k].Width; }
        width = segs.Count == 0 ? 0 : x - segs[^1].TrailingSpace;

        foreach (var color in colors)
        {
            using var builder = new SKTextBlobBuilder();
            var any = false;
            for (var k = 0; k < segs.Count; k++)
            {
                var s = segs[k];
                if (s.Color != color || s.Glyphs.Length == 0) continue;
                var pts = new SKPoint[s.Points.Length];
                for (var g = 0; g < pts.Length; g++) pts[g] = new SKPoint(starts[k] + s.Points[g].X, s.Points[g].Y);
                builder.AddPositionedRun(s.Glyphs, fontCache[(s.Typeface, s.Size)], pts);
                any = true;
            }
            if (!any) continue;
            var blob = builder.Build();
            if (blob != null) line.Runs.Add((blob, color));
        }

        // Caret stops: one per character index from the line start to its end. A character's stop is the
        // leftmost glyph of its cluster or any later one (a suffix minimum, so long runs stay linear).
        for (var k = 0; k < segs.Count; k++)
        {
            var s = segs[k];
            var n = s.Text.Length;
            var minX = new float[n + 1];
            Array.Fill(minX, s.Width);
            for (var g = 0; g < s.Glyphs.Length; g++)
            {
                // An offset past the text counts as its end, which keeps the index inside the
                // array of n + 1 stops.
                var c = (int)Math.Min(s.Clusters[g], (uint)n);
                minX[c] = MathF.Min(minX[c], s.Points[g].X);
            }
            // Characters without a glyph of their own take the next stop to the right. With "a" at
            // 0, one glyph for "fi" at 10 and a width of 22, the stops are 0, 10 and 22.
            for (var c = n - 1; c >= 0; c--) minX[c] = MathF.Min(minX[c], minX[c + 1]);
            // The stop at n is left out because the next segment's first stop, or the final one
            // below, stands for it.
            for (var c = 0; c < n; c++)
            {
                // The second half of a surrogate pair shares the stop of the first.
                var cx = c > 0 && char.IsLowSurrogate(s.Text[c]) ? minX[c - 1] : minX[c];
                carets.Add(starts[k] + cx);
            }
        }
        // The end stop includes trailing spaces, so the caret there can lie beyond the line's
        // Width.
        carets.Add(x);
        line.CaretX = carets.ToArray();
    }
}
