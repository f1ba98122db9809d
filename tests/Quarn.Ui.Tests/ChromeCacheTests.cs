/*
 * Checks the smaller caches beneath the widgets against direct painting: ChromeCache for
 * backgrounds, PixelImage for a bitmap drawn in parts, and PictureSprite, which builds its picture
 * on first use. The low-level tests draw into bitmaps made by Canvas and compare them with
 * MaxDifference or count Renders; the widget tests run a Fixture and read single pixels from the
 * host. A size or look new to ChromeCache is painted directly the first time and gets its bitmap
 * the second time, so tests draw the same thing twice before they expect a kept one.
 */
using System.Numerics;
using Quarn.Ui.Drawing;
using Quarn.Ui.Hosting;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Ui.Tests;

/// <summary>Widget chrome and pictures drawn from kept bitmaps must look as if painted directly, and follow every change.</summary>
public class ChromeCacheTests
{
    /// <summary>
    /// Runs the drawing over an opaque ground, so missing or half-transparent parts show as a
    /// colour difference. The caller owns the bitmap and disposes it.
    /// </summary>
    private static SKBitmap Canvas(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x20, 0x30, 0x40));
        draw(c);
        c.Flush();
        return bmp;
    }

    /// <summary>
    /// Returns the largest difference in any one channel, alpha included, and counts in over the
    /// pixels that are more than 6 apart. A few edge pixels can so be told from a picture that is
    /// wrong as a whole. The loops follow the size of a, so b must be at least as large.
    /// </summary>
    private static int MaxDifference(SKBitmap a, SKBitmap b, out int over)
    {
        var max = 0;
        over = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                var d = Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Max(Math.Abs(p.Blue - q.Blue), Math.Abs(p.Alpha - q.Alpha)));
                if (d > 6) over++;
                max = Math.Max(max, d);
            }
        return max;
    }

    // A shadow, a vertical gradient and a hard one-pixel rim: blur or a stretched bitmap shows at once.
    private static void Chrome(SKCanvas c, SKRect r)
    {
        Paints.DropShadow(c, r, 14, 8, 5, Palette.Shadow);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), new[] { Palette.GoldLight, Palette.GoldDark }, SKShaderTileMode.Clamp);
        using var body = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRoundRect(r, 14, 14, body);
        using var rim = new SKPaint { Color = SKColors.White, IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = 0 }; // a hairline: one pixel at any scale
        c.DrawLine(r.Left + 20, r.MidY, r.Right - 20, r.MidY, rim);
    }

    [Theory]
    [InlineData(1f, 40f, 30f)]       // whole pixels
    [InlineData(1f, 40.3f, 30.6f)]   // between pixels: placed on the nearest whole pixel, never resampled
    [InlineData(1.5f, 20f, 10f)]     // a scaled canvas: the bitmap is made at the scaled size
    [InlineData(0.625f, 33f, 17f)]
    public void Cached_chrome_matches_painting_it_directly(float scale, float x, float y)
    {
        var rect = new SKRect(0, 0, 220, 90);
        using var cache = new ChromeCache();
        void Place(SKCanvas c)
        {
            c.Scale(scale);
            // Rounds the position in device pixels and turns it back into canvas units. At scale
            // 0.625, x = 33 lies at pixel 20.625, is rounded to 21 and becomes 33.6. Direct
            // painting thus starts on the same whole pixel as the copied bitmap, and the two can
            // be compared.
            c.Translate(MathF.Round(x * scale) / scale, MathF.Round(y * scale) / scale);
        }
        using var direct = Canvas(400, 240, c => { Place(c); Chrome(c, rect); });
        // The first frame at a size paints directly; the next makes the bitmap; later ones copy it.
        using var first = Canvas(400, 240, c => { Place(c); cache.Draw(c, rect, 32, null, 0, Chrome); });
        Assert.Equal(0, cache.Renders);
        using var cached = Canvas(400, 240, c => { Place(c); cache.Draw(c, rect, 32, null, 0, Chrome); });
        using var again = Canvas(400, 240, c => { Place(c); cache.Draw(c, rect, 32, null, 0, Chrome); });
        Assert.Equal(1, cache.Renders);
        // Soft edges may differ a little between the two ways of drawing, but only in up to 60
        // pixels; two copies of one bitmap have to be identical.
        Assert.InRange(MaxDifference(direct, cached, out var over), 0, 40);
        Assert.InRange(over, 0, 60);
        Assert.Equal(0, MaxDifference(cached, again, out _));

        // Off whole pixels the drawing moves by less than a pixel and stays sharp: the rim is still one pure white row.
        using var shifted = Canvas(400, 240, c => { c.Scale(scale); c.Translate(x, y); cache.Draw(c, rect, 32, null, 0, Chrome); });
        // The column through the middle of the 220 wide body, which the rim crosses. At scale 1
        // and x = 40.3 it is pixel 150. A resampled rim would be spread over two rows, neither of
        // them pure white.
        var midX = (int)((x + 110) * scale);
        var white = 0;
        for (var py = 0; py < 240; py++)
            if (shifted.GetPixel(midX, py) == SKColors.White) white++;
        Assert.Equal(1, white);
    }

    [Fact]
    public void A_new_size_or_look_paints_again_and_the_old_look_comes_back_from_its_bitmap()
    {
        // Room for two looks, the smallest number with which the last step can still find the one
        // before it.
        using var cache = new ChromeCache(looks: 2);
        var lookA = new object();
        var lookB = new object();
        // Each step is held for two frames, as a settled widget would be.
        void Hold(SKRect r, object look, long key, float scale = 1)
        {
            // The first pass only notes the size and paints directly; the second makes the bitmap,
            // so one pass would leave Renders unchanged.
            for (var i = 0; i < 2; i++)
                using (Canvas(300, 200, c => { c.Scale(scale); cache.Draw(c, r, 10, look, key, Chrome); })) { }
        }
        // Renders is the running total after the step, not the paints of that step. Position is
        // not part of what identifies a bitmap, so a move adds none; size, scale, look object and
        // key each add one. The last step returns to lookB with key 0 and stays at 5.
        var steps = new (string Step, SKRect Rect, object Look, long Key, float Scale, int Renders)[]
        {
            ("first", new SKRect(10, 10, 110, 60), lookA, 0, 1, 1),
            ("moved only", new SKRect(50, 50, 150, 100), lookA, 0, 1, 1),
            ("wider", new SKRect(10, 10, 130, 60), lookA, 0, 1, 2),
            ("sharper", new SKRect(10, 10, 130, 60), lookA, 0, 2, 3),
            ("another look", new SKRect(10, 10, 130, 60), lookB, 0, 1, 4),
            ("another state", new SKRect(10, 10, 130, 60), lookB, 1, 1, 5),
            ("back to a kept one", new SKRect(10, 10, 130, 60), lookB, 0, 1, 5),
        };
        foreach (var (step, rect, look, key, scale, renders) in steps)
        {
            Hold(rect, look, key, scale);
            Assert.True(renders == cache.Renders, $"{step}: {cache.Renders} bitmaps painted, {renders} expected");
        }
        // Three pairs of look and key were drawn, but the limit given to the constructor lets only
        // two stay.
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void A_size_that_changes_every_frame_is_painted_directly_and_never_kept()
    {
        using var cache = new ChromeCache();
        for (var i = 0; i < 20; i++)
        {
            // Grows by 3 by 1 in each pass, from 100 by 50, so no size is seen twice and none gets
            // as far as a bitmap.
            var r = new SKRect(10, 10, 110 + i * 3, 60 + i);
            using var drawn = Canvas(300, 200, c => cache.Draw(c, r, 10, null, 0, Chrome));
            // Still drawn: the middle of the body is the gradient's gold, not the ground.
            Assert.NotEqual(new SKColor(0x20, 0x30, 0x40), drawn.GetPixel((int)r.MidX, (int)r.MidY));
        }
        Assert.Equal(0, cache.Renders);
    }

    [Fact]
    public void Panels_and_buttons_follow_changes_of_size_style_and_state()
    {
        using var f = new Fixture();
        var panel = f.Canvas.Add(new Panel("Panel", PanelStyle.Ivory) { CornerRadius = 10 });
        panel.Place(0, 0, 300, 200, 40, 40);
        var button = f.Canvas.Add(new Button("B", "", ButtonLook.Gold));
        button.Place(0, 0, 200, 60, 500, 40);
        f.Host.RunFrames(1);
        // The middle of the panel: 40 + 300 / 2 and 40 + 200 / 2.
        var ivory = f.Host.Pixel(190, 140);
        Assert.True(ivory.Red > 200 && ivory.Blue > 150, $"ivory body expected, got {ivory}");
        Assert.True(f.Host.Pixel(500, 140).Blue < 100, "nothing drawn right of the panel yet");

        panel.Style = PanelStyle.Teal;
        f.Host.RunFrames(1);
        var teal = f.Host.Pixel(190, 140);
        Assert.True(teal.Red < 80 && teal.Green > teal.Red, $"teal body expected, got {teal}");

        // A wider panel: the new part is body, not a stretched copy of the old bitmap.
        panel.Size = new Vector2(420, 200);
        f.Host.RunFrames(1);
        // 250 is the middle of the new width, 40 + 420 / 2. The next read, at 458, is two pixels
        // inside the new right edge at 460, where a bitmap kept at the old width would have no
        // rim.
        Assert.Equal(teal, f.Host.Pixel(250, 140));
        var rim = f.Host.Pixel(458, 140);
        Assert.True(rim.Red > 150 && rim.Green > 120, $"gold rim at the new edge expected, got {rim}");

        // Read near the top of the button and away from the pointer, to be compared with the hover
        // look and again with the state at the end.
        var normal = f.Host.Pixel(600, 50);
        f.Host.Move(600, 70);
        Assert.Equal(SelectState.Hover, button.State);
        Assert.NotEqual(normal, f.Host.Pixel(600, 50));
        button.Look = ButtonLook.Teal;
        f.Host.RunFrames(1);
        var tealButton = f.Host.Pixel(600, 50);
        Assert.True(tealButton.Blue > tealButton.Red, $"teal button expected, got {tealButton}");
        // The pointer has to leave first, or the button would be gold but still in its hover look
        // and would not match the first reading.
        f.Host.Move(900, 700);
        button.Look = ButtonLook.Gold;
        f.Host.RunFrames(1);
        Assert.Equal(normal, f.Host.Pixel(600, 50));
    }

    [Fact]
    public void A_faded_panel_fades_as_a_whole()
    {
        using var f = new Fixture();
        var panel = f.Canvas.Add(new Panel("Panel", PanelStyle.Ivory));
        panel.Place(0, 0, 300, 200, 40, 40);
        f.Host.RunFrames(1);
        var ground = new SKColor(0x0E, 0x1C, 0x2B); // the root's clear colour
        var full = f.Host.Pixel(190, 140);
        panel.Alpha = 0.5f;
        f.Host.RunFrames(1);
        var half = f.Host.Pixel(190, 140);
        // Half of the finished panel over the ground: a full red of 240 with the ground's 14 gives
        // 127, within 3. If the layers of the panel were faded one by one, the lower ones would
        // shine through and miss this value.
        Assert.InRange(half.Red, (full.Red + ground.Red) / 2 - 3, (full.Red + ground.Red) / 2 + 3);
        panel.Alpha = 0;
        f.Host.RunFrames(1);
        Assert.Equal(ground, f.Host.Pixel(190, 140));
    }

    /// <summary>
    /// Chosen for their corners: none, some, a full circle, and a strip so thin that its rounded
    /// ends and soft edges take up much of it.
    /// </summary>
    public static TheoryData<string, float, float, float> Shapes => new()
    {
        // name, width, height, corner radius
        { "square", 120, 120, 0 },
        { "rounded card", 300, 90, 20 },
        { "disc", 101, 101, 50.5f },
        { "sliver", 200, 6, 3 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_opaque_core_is_opaque_and_drawing_in_parts_equals_the_whole(string name, float w, float h, float radius)
    {
        void Paint(SKCanvas c)
        {
            using var p = new SKPaint { Color = new SKColor(0xC0, 0x60, 0x30), IsAntialias = true };
            // The shape sits 4 units inside a bitmap that is 8 larger, so there is a clear border
            // which the core must leave out.
            c.DrawRoundRect(new SKRect(4, 4, 4 + w, 4 + h), radius, radius, p);
        }
        var source = new SKRect(0, 0, w + 8, h + 8);
        using var image = PixelImage.Render((int)source.Width, (int)source.Height, source, Paint)!;
        var core = image.OpaqueCore;
        using var pixels = SKBitmap.FromImage(image.Image);
        // Right and Bottom lie just outside the core, so an empty core passes this loop; the size
        // check after it rules that out for the larger shapes.
        for (var y = core.Top; y < core.Bottom; y++)
            for (var x = core.Left; x < core.Right; x++)
                Assert.True(pixels.GetPixel(x, y).Alpha == 255, $"{name}: ({x},{y}) in the core is not opaque");
        // The core has to cover more than a third of the shape's box: for the 300 by 90 card, more
        // than 9000 of 27000 pixels. The sliver is excused, as little of it is left between its
        // soft edges.
        if (name != "sliver") Assert.True((long)core.Width * core.Height * 3 > (long)w * h, $"{name}: core {core} is too small");

        // On a raster canvas the parts are drawn; on whole pixels they must add up to exactly the bitmap.
        using var parts = Canvas(200 + (int)w, 100 + (int)h, c => image.Draw(c, new SKRect(17, 23, 17 + source.Width, 23 + source.Height), null));
        using var whole = Canvas(200 + (int)w, 100 + (int)h, c => c.DrawImage(image.Image, new SKRect(0, 0, source.Width, source.Height), new SKRect(17, 23, 17 + source.Width, 23 + source.Height), new SKSamplingOptions(SKFilterMode.Nearest), null));
        Assert.Equal(0, MaxDifference(parts, whole, out _));
    }

    [Fact]
    public void A_picture_built_on_first_use_is_not_built_by_registering_it()
    {
        var builds = 0;
        var sprite = new PictureSprite("lazy", () =>
        {
            builds++;
            using var rec = new SKPictureRecorder();
            var c = rec.BeginRecording(new SKRect(0, 0, 40, 20));
            using var p = new SKPaint { Color = SKColors.Red };
            c.DrawRect(new SKRect(0, 0, 40, 20), p);
            return rec.EndRecording();
        });
        var res = new ResourceRegistry();
        res.AddSprite(sprite);
        Assert.Equal(0, builds);
        Assert.False(sprite.IsBuilt);
        // The size comes from the recorded picture, so asking for it is what makes the builder
        // run.
        Assert.Equal(new SKSize(40, 20), res.GetSprite("lazy").Size);
        Assert.Equal(1, builds);
        // Drawn at its own 40 by 20, with the pixel read in its middle. The count stays at 1, as
        // drawing uses the picture already built.
        using var drawn = Canvas(100, 100, c => sprite.Draw(c, new SKRect(10, 10, 50, 30), null));
        Assert.Equal(SKColors.Red, drawn.GetPixel(30, 20));
        Assert.Equal(1, builds);
    }
}
