/*
 * Pins down how tagged text becomes styled spans and how text is laid out in lines. The parsing
 * tests call Markup.Parse with a base size of 20 and compare the spans; the layout tests ask
 * TextLayoutCache.Get for lines and check their widths and character ranges. The rest covers fonts
 * for ideographs and the reuse of one layout object while a label's text and width stay the same.
 */
using Quarn.Ui.Text;
using SkiaSharp;

namespace Quarn.Ui.Tests;

public class MarkupTests
{
    /// <summary>
    /// Colour and bold are left out of the result, so cases built on this check only text, size and
    /// where spans split.
    /// </summary>
    private static string Render(string text)
    {
        // "text|size" pieces joined with ' / ', size omitted when it is the base size.
        return string.Join(" / ", Markup.Parse(text, 20).Select(s => s.Size is { } z ? $"{s.Text}|{z}" : s.Text));
    }

    /// <summary>
    /// An inner size wins until its closing tag brings the outer one back: 10, 40, 10. A percentage
    /// is taken of the base size, so 150% of 20 is 30. An unclosed tag holds to the end of the
    /// text. A tag with an unusable size stays as text, and so does a closing tag with nothing to
    /// close. Inside noparse a closing size tag is plain text, so the outer 30 still covers "b".
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<size=30>b</size>c", "a / b|30 / c")]
    [InlineData("<size=10>x<size=40>y</size>z</size>", "x|10 / y|40 / z|10")]
    [InlineData("<size=150%>big</size>", "big|30")]
    [InlineData("<size=\"12\">q</size>", "q|12")]
    [InlineData("<size=30>left open", "left open|30")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("<size=>x", "<size=>x")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<size=1e9>x", "<size=1e9>x")]
    [InlineData("x</size>", "x</size>")]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("<size=30", "<size=30")]
    [InlineData("<", "<")]
    [InlineData("", "")]
    [InlineData("<noparse><size=30>x</size></noparse>y", "<size=30>x</size>y")]
    [InlineData("<size=30>a<noparse></size></noparse>b</size>", "a</size>b|30")]
    public void Size_markup_and_malformed_tags(string input, string expected) => Assert.Equal(expected, Render(input));

    [Theory]
    [InlineData("plain name")]
    [InlineData("<size=200>huge")]
    [InlineData("evil</noparse><size=90>x")]
    [InlineData("<noparse>")]
    public void Escaped_user_text_shows_as_written(string name)
    {
        // The name sits inside a real size tag, which it must neither close nor override, even
        // when it contains a closing noparse tag of its own.
        var spans = Markup.Parse("<size=30>" + Markup.Escape(name) + "</size>", 20);
        Assert.Equal(name, string.Concat(spans.Select(s => s.Text)));
        Assert.All(spans, s => Assert.Equal((float?)30, s.Size));
    }

    [Fact]
    public void Colour_and_bold_nest_with_size()
    {
        var spans = Markup.Parse("<b>B<color=#FF0000>R<size=10>s</size></color></b>", 20);
        Assert.Equal(3, spans.Count);
        Assert.True(spans.All(s => s.Bold));
        Assert.Null(spans[0].Color);
        Assert.Equal(new SKColor(255, 0, 0), spans[1].Color);
        Assert.Equal((float?)10, spans[2].Size);
        Assert.Equal(new SKColor(255, 0, 0), spans[2].Color);
        // G is not a hex digit, so the whole tag stays in the text.
        Assert.Equal("<color=#GG0000>x", Render("<color=#GG0000>x"));
    }

    [Fact]
    public void Layout_drops_tags_wraps_at_the_width_and_breaks_between_ideographs()
    {
        var layout = TextLayoutCache.Get("<size=40>Hello</size> world, this wraps", 20, false, true, 120, 1);
        Assert.StartsWith("Hello world", layout.PlainText);
        Assert.True(layout.LineCount >= 2);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 120.5f, $"line {l.Width}"));

        var cjk = TextLayoutCache.Get("日本語の文章は空白なしで折り返す", 20, false, true, 100, 1);
        Assert.True(cjk.LineCount >= 3);
        var noWrap = TextLayoutCache.Get("日本語の文章は空白なしで折り返す", 20, false, true, float.PositiveInfinity, 1);
        Assert.Equal(1, noWrap.LineCount);
        Assert.True(noWrap.Width > 200);

        // The path is wider than a line and has no spaces, so it has to be broken inside the word
        // to keep within 150.
        var url = TextLayoutCache.Get("see https://example.com/a/very/long/path/that/cannot/fit/on/one/line ok", 20, false, false, 150, 1);
        Assert.True(url.LineCount >= 4);
        Assert.All(url.Lines, l => Assert.True(l.Width <= 150.5f, $"line {l.Width}"));
        // Soft-wrapped lines follow one another with no character lost.
        for (var i = 1; i < url.LineCount; i++) Assert.Equal(url.Lines[i - 1].Start + url.Lines[i - 1].Length, url.Lines[i].Start);
        Assert.Equal(url.PlainText.Length, url.Lines[^1].Start + url.Lines[^1].Length);

        // The final newline opens an empty third line. The second line starts at 4: three letters
        // and the newline.
        var hard = TextLayoutCache.Get("one\ntwo\n", 20, false, false, float.PositiveInfinity, 1);
        Assert.Equal(3, hard.LineCount);
        Assert.Equal(4, hard.Lines[1].Start);
    }

    [Fact]
    public void Japanese_and_Chinese_get_a_font_that_has_them()
    {
        var fonts = FontSystem.Default;
        foreach (var cp in new[] { (int)'日', (int)'语', (int)'カ' })
        {
            var tf = fonts.ForCodepoint(cp, false);
            using var font = new SKFont(tf, 12);
            Assert.True(font.ContainsGlyph(cp), $"{tf.FamilyName} lacks U+{cp:X4}");
        }
    }

    [Fact]
    public void Steady_frames_do_not_shape_again()
    {
        using var f = new Fixture();
        // The Guid makes the text unique, so a layout cached by another test cannot be returned
        // here.
        var label = f.Canvas.Add(new Widgets.Label("L", "<size=30>cached</size> text " + Guid.NewGuid(), 24));
        label.SizeDelta = new System.Numerics.Vector2(300, 60);
        f.Host.RunFrames(2);
        var layout = label.Layout;
        f.Host.RunFrames(10);
        Assert.Same(layout, label.Layout);
        // Asking with the label's own size and width returns the very same object, so the label
        // and direct callers share one cache.
        Assert.Same(layout, TextLayoutCache.Get(label.Text, 24, false, true, 300, 1));
        label.Text = "changed " + Guid.NewGuid();
        f.Host.RunFrames(1);
        Assert.NotSame(layout, label.Layout);
        // No frame runs between the resize and the read, so Layout itself must notice the new
        // width.
        label.SizeDelta = new System.Numerics.Vector2(200, 60);
        var narrower = label.Layout;
        Assert.NotSame(narrower, TextLayoutCache.Get(label.Text, 24, false, true, 300, 1));
    }
}
