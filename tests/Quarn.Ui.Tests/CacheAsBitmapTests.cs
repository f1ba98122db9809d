/*
 * Compares a view tree drawn through CacheAsBitmap with the same tree drawn directly, and counts
 * how often the bitmap is painted. Scene builds a cached card with one widget of several kinds; a
 * test changes something, runs frames and calls AssertSameAsDirect, which takes one screenshot
 * with the cache on and one with it off. Pixels alone cannot tell a fresh bitmap from direct
 * drawing, so the tests also read the paint counts. The order matters: a change needs frames to
 * settle before a count or a screenshot means anything.
 */
using System.Numerics;
using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Ui.Tests;

/// <summary>A subtree drawn from its kept bitmap must look exactly as drawn directly, after any change under it.</summary>
public class CacheAsBitmapTests
{
    /// <summary>
    /// Owns the fixture, so a test disposes the scene and not the host. The two sprites are field
    /// initializers and therefore exist before the constructor body hands Red to the picture.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly Fixture F = new(640, 400);
        public readonly Panel Card;
        public readonly Label Title;
        public readonly Image Picture;
        public readonly Button Button;
        public readonly Slider Slider;
        public readonly Toggle Toggle;
        public readonly Sprite Red = Sprite.Record("red", 20, 20, c => { using var p = new SKPaint { Color = SKColors.Red }; c.DrawRect(new SKRect(0, 0, 20, 20), p); });
        public readonly Sprite Blue = Sprite.Record("blue", 20, 20, c => { using var p = new SKPaint { Color = SKColors.Blue }; c.DrawCircle(10, 10, 9, p); });

        public Scene()
        {
            Card = F.Canvas.Add(new Panel("Card") { CacheAsBitmap = true, CacheMargin = 40 });
            Card.Place(0, 0, 460, 300, 60, 40);
            Title = Card.Add(new Label("Title", "Before", 30) { Color = Palette.Ink });
            Title.Place(0, 0, 300, 50, 30, 24);
            Picture = Card.Add(new Image("Picture", Red));
            Picture.Place(0, 0, 80, 80, 30, 90);
            Button = Card.Add(new Button("Button", "Press", ButtonLook.Gold));
            Button.Place(0, 0, 180, 60, 200, 200);
            Slider = Card.Add(new Slider("Slider", 0, 10, 3) { WholeNumbers = true });
            Slider.Place(0, 0, 200, 40, 200, 100);
            Toggle = Card.Add(new Toggle("Toggle", "", true, ToggleStyle.Switch));
            Toggle.Place(0, 0, 80, 40, 200, 150);
            // Two frames let the card settle, so its first bitmap is already painted when a test
            // reads Renders.
            F.Host.RunFrames(2);
        }

        /// <summary>
        /// Zero stands for a card that keeps no bitmap, since Layer is null then. The count
        /// outlives switching CacheAsBitmap off and on, which the tests that compare it across
        /// AssertSameAsDirect rely on.
        /// </summary>
        public int Renders => Card.Layer?.Renders ?? 0;

        /// <summary>The frame as drawn now, and as drawn with the cache off.</summary>
        public void AssertSameAsDirect(string step, int directFrames = 1)
        {
            // A change is drawn directly for a frame, then kept once it holds.
            F.Host.RunFrames(2);
            using var cached = F.Host.Screenshot();
            Card.CacheAsBitmap = false;
            // Pictures keep bitmaps of their own, so a caller whose picture has just changed size
            // asks for more frames here to let that settle first.
            F.Host.RunFrames(directFrames);
            using var direct = F.Host.Screenshot();
            // The cache is on again when the method returns, but no frame has been drawn with it
            // yet.
            Card.CacheAsBitmap = true;
            var differing = 0;
            for (var y = 0; y < direct.Height; y++)
                for (var x = 0; x < direct.Width; x++)
                {
                    var a = cached.GetPixel(x, y);
                    var b = direct.GetPixel(x, y);
                    // Small rounding differences are let through: the three channels together may
                    // differ by 24, and fewer than 40 of the 640 * 400 pixels may differ by more.
                    if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 24) differing++;
                }
            Assert.True(differing < 40, $"{step}: {differing} pixels differ from direct drawing");
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below. A name without one would change
    /// nothing, and the test would then fail because no new bitmap is painted.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "text", "text colour", "picture", "tint", "moved child", "hidden child", "faded child", "added child", "panel style", "card size", "hover", "disabled", "slider value", "slider disabled", "toggle switched",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_under_a_cached_view_shows_at_once(string change)
    {
        using var s = new Scene();
        s.AssertSameAsDirect("at first");
        // Read after the first comparison, so that only paints caused by the change are counted.
        var before = s.Renders;
        switch (change)
        {
            case "text": s.Title.Text = "After a change"; break;
            case "text colour": s.Title.Color = Palette.Ruby; break;
            case "picture": s.Picture.Sprite = s.Blue; break;
            case "tint": s.Picture.Color = new SKColor(0x80, 0xFF, 0x80); break;
            case "moved child": s.Picture.AnchoredPosition += new Vector2(120, 30); break;
            case "hidden child": s.Picture.Active = false; break;
            case "faded child": s.Picture.Alpha = 0.4f; break;
            case "added child": s.Card.Add(new Image("Dot") { Color = Palette.Teal }).Place(0, 0, 40, 40, 380, 30); break;
            case "panel style": s.Card.Style = PanelStyle.Teal; break;
            case "card size": s.Card.SizeDelta = new Vector2(520, 320); break;
            // The pointer is placed on the button, so here the change of look comes from input and
            // not from a property set on the view.
            case "hover": s.F.Host.Move(s.Button.Position.X, s.Button.Position.Y); break;
            case "disabled": s.Button.Interactable = false; break;
            case "slider value": s.Slider.Value = 8; break;
            case "slider disabled": s.Slider.Interactable = false; break;
            case "toggle switched":
                s.Toggle.IsOn = false;
                s.F.Host.RunFrames(60); // the knob glides, drawn directly, then rests
                break;
        }
        s.AssertSameAsDirect(change);
        // The pictures would also match if the card had simply been drawn directly from then on; a
        // higher count shows that the change reached a new bitmap.
        Assert.True(s.Renders > before, $"{change}: the bitmap was not painted again");
    }

    [Fact]
    public void A_nested_kept_bitmap_is_copied_when_only_a_sibling_over_it_changes()
    {
        using var f = new Fixture(640, 400);
        var outer = f.Canvas.Add(new View("Outer") { CacheAsBitmap = true });
        outer.Place(0, 0, 400, 300, 40, 40);
        var inner = outer.Add(new Panel("Inner") { CacheAsBitmap = true });
        inner.Stretch();
        var text = inner.Add(new Label("Text", "Under", 28) { Color = Palette.Ink });
        text.Place(0, 0, 300, 40, 20, 20);
        // An alpha of 0x60 lets the inner panel show through, so a wrong copy beneath this image
        // would show up in the comparison.
        var over = outer.Add(new Image("Over") { Color = new SKColor(0xFF, 0xFF, 0xFF, 0x60) });
        over.Place(0, 0, 120, 120, 60, 80);
        f.Host.RunFrames(3);
        // The two counts are taken together once both bitmaps exist; the checks below are relative
        // to them, so the number of paints needed at the start does not matter.
        int i0 = inner.CachePaints, o0 = outer.CachePaints;
        Assert.True(i0 >= 1 && o0 >= 1);

        // The sibling over it moves: the outer bitmap is painted again from the inner one as kept.
        over.AnchoredPosition += new Vector2(90, 10);
        f.Host.RunFrames(3);
        Assert.Equal(i0, inner.CachePaints);
        Assert.True(outer.CachePaints > o0);
        var o1 = outer.CachePaints;

        // A change inside the inner one paints both again, and the screen shows it as drawn directly.
        text.Text = "Changed";
        f.Host.RunFrames(3);
        Assert.True(inner.CachePaints > i0 && outer.CachePaints > o1);
        using var cached = f.Host.Screenshot();
        // Both have to be off. With only the outer one off, the inner panel would still be copied
        // from its bitmap and the picture would not be a direct one.
        outer.CacheAsBitmap = inner.CacheAsBitmap = false;
        f.Host.RunFrames(1);
        using var direct = f.Host.Screenshot();
        var differing = 0;
        for (var y = 0; y < direct.Height; y++)
            for (var x = 0; x < direct.Width; x++)
            {
                SKColor a = cached.GetPixel(x, y), b = direct.GetPixel(x, y);
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 24) differing++;
            }
        Assert.True(differing < 40, $"{differing} pixels differ from direct drawing");
    }

    [Fact]
    public void Kept_bitmaps_share_the_surface_pixel_order_and_keep_their_colours()
    {
        using var s = new Scene();
        // A bitmap in the other order would be converted on every copy, and a mix-up of the orders swaps red and blue.
        Assert.Equal(Raster.ColorType, s.Card.Layer!.Image!.Image.ColorType);
        // The bounds are read once, as changing the sprite does not move the view. Its middle is
        // covered by the red square as well as by the blue disc, which reaches 9 of 10 units from
        // the centre.
        var at = s.Picture.WorldBounds;
        var red = s.F.Host.Pixel((int)at.MidX, (int)at.MidY);
        Assert.Equal((255, 0, 0), (red.Red, red.Green, red.Blue));
        s.Picture.Sprite = s.Blue;
        s.F.Host.RunFrames(3);
        var blue = s.F.Host.Pixel((int)at.MidX, (int)at.MidY);
        Assert.Equal((0, 0, 255), (blue.Red, blue.Green, blue.Blue));
    }

    [Fact]
    public void Frames_without_a_change_paint_nothing_and_a_moved_card_is_only_copied_elsewhere()
    {
        using var s = new Scene();
        var first = s.Renders;
        Assert.True(first >= 1);
        s.F.Host.RunFrames(5);
        Assert.Equal(first, s.Renders);
        s.Card.AnchoredPosition += new Vector2(32, 18); // whole pixels at this canvas scale (0.5)
        s.AssertSameAsDirect("moved card");
        // AssertSameAsDirect ends by switching the cache on without drawing, so one more frame is
        // needed to show that this does not paint the bitmap again either.
        s.F.Host.RunFrames(1);
        Assert.Equal(first, s.Renders);
    }

    [Fact]
    public void A_child_moving_every_frame_is_drawn_directly_until_it_stops()
    {
        using var s = new Scene();
        var before = s.Renders;
        // With a change in each frame the card never holds still long enough to be worth a bitmap,
        // so ten moves cost no paint.
        for (var i = 0; i < 10; i++)
        {
            s.Picture.AnchoredPosition += new Vector2(4, 0);
            s.F.Host.RunFrames(1);
        }
        Assert.Equal(before, s.Renders);
        s.AssertSameAsDirect("after the move");
        // Once the child rests, a single paint covers the ten moves together.
        Assert.Equal(before + 1, s.Renders);
    }

    [Fact]
    public void A_picture_first_shown_from_a_bitmap_of_another_size_is_painted_again_once_its_own_is_made()
    {
        using var s = new Scene();
        // Fine stripes: a bitmap of another size stretched over them turns them to a grey smear.
        var stripes = Sprite.Record("stripes", 40, 40, c =>
        {
            using var p = new SKPaint { Color = SKColors.Black };
            for (var x = 0; x < 40; x += 4) c.DrawRect(new SKRect(x, 0, x + 2, 40), p);
        });
        // Shown first at 30 by 30, so the sprite already has a small bitmap when the large picture
        // asks for it. Without this view there would be no bitmap of the wrong size to start from.
        var elsewhere = s.F.Canvas.Add(new Image("Small", stripes));
        elsewhere.Place(0, 0, 30, 30, 560, 320);
        s.F.Host.RunFrames(3);
        s.Picture.Sprite = stripes;
        s.Picture.SizeDelta = new Vector2(160, 160);
        s.F.Host.RunFrames(6);
        // Against the picture drawn directly once it has its own bitmap too.
        s.AssertSameAsDirect("settled picture", directFrames: 6);
        // One bitmap for the small image and one for the 160 by 160 picture; sizes in between or
        // repeated ones would raise the count.
        Assert.Equal(2, ((PictureSprite)stripes).CachedSizes);
    }

    private sealed class Blinking : View
    {
        protected internal override void Draw(SKCanvas canvas, DrawContext context)
        {
            // The look depends on the frame number alone: no property changes, so nothing tells a
            // cache that its bitmap is out of date.
            if ((context.Root.FrameCount & 1) == 0) canvas.DrawRect(context.Rect, Paints.Fill(SKColors.Magenta));
        }
    }

    // Draws differently but says nothing of its state: must not be followed through the inherited Label state.
    private sealed class OwnLabel : Label
    {
        /// <summary>
        /// A plain property: setting it reports nothing to the view or to the cache.
        /// </summary>
        public bool Marked { get; set; }

        protected internal override void Draw(SKCanvas canvas, DrawContext context)
        {
            base.Draw(canvas, context);
            if (Marked) canvas.DrawRect(context.Rect, Paints.Fill(SKColors.Magenta));
        }
    }

    [Fact]
    public void A_subtree_with_a_view_that_cannot_be_followed_is_drawn_directly()
    {
        using var s = new Scene();
        var blink = s.Card.Add(new Blinking());
        blink.Place(0, 0, 40, 40, 380, 30);
        var own = s.Card.Add(new OwnLabel { Text = "x" });
        own.Place(0, 0, 40, 40, 380, 120);
        s.F.Host.RunFrames(1);
        var p = blink.Position;
        var seen = new HashSet<SKColor>();
        // Four frames in a row take in even and odd frame numbers, so direct drawing shows two
        // colours at this spot, where a kept bitmap would show one.
        for (var i = 0; i < 4; i++)
        {
            s.F.Host.RunFrames(1);
            seen.Add(s.F.Host.Pixel((int)p.X, (int)p.Y));
        }
        Assert.Equal(2, seen.Count);
        // The card had a bitmap when the scene was built, so null also shows that the old one was
        // let go and not merely left unused.
        Assert.Null(s.Card.Layer);

        // With the blinking view gone, the label is the only thing left that keeps the card from
        // being cached. Its mark has to show in the very next frame.
        blink.Destroy();
        s.F.Host.RunFrames(1);
        var q = own.Position;
        own.Marked = true;
        s.F.Host.RunFrames(1);
        Assert.Equal(SKColors.Magenta, s.F.Host.Pixel((int)q.X, (int)q.Y));
        Assert.Null(s.Card.Layer);
    }

    [Fact]
    public void Followed_types_are_those_whose_state_covers_their_drawing()
    {
        Assert.True(SubtreeCache.Followable(typeof(View)));
        Assert.True(SubtreeCache.Followable(typeof(Label)));
        Assert.True(SubtreeCache.Followable(typeof(Panel)));
        // Being derived from Label is not enough: OwnLabel overrides Draw, and what it adds is not
        // part of the state that Label reports.
        Assert.False(SubtreeCache.Followable(typeof(OwnLabel)));
        Assert.False(SubtreeCache.Followable(typeof(Blinking)));
        Assert.False(SubtreeCache.Followable(typeof(TextInput))); // its caret blinks
        Assert.False(SubtreeCache.Followable(typeof(Mask)));
        Assert.True(SubtreeCache.Followable(typeof(Slider)));
        Assert.True(SubtreeCache.Followable(typeof(Toggle)));
    }
}
