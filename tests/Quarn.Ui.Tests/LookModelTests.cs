/*
 * Checks that a button or toggle is painted by the look object assigned to it, and that a cached
 * ancestor keeps its bitmap only if the look allows it. Flat does the painting and counts its
 * calls; FlatButtonLook forwards to it and can refuse, through AddDrawState, to have its drawing
 * kept. Both tests place widgets on a Fixture and run frames before reading pixels or the counter,
 * since these show only what the frames run so far have drawn.
 */
using Quarn.Ui.Drawing;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Ui.Tests;

/// <summary>Drawing lives in looks set on the widget: they restyle it, are shared, and say whether a cached subtree may keep them.</summary>
public class LookModelTests
{
    private sealed class Flat : WidgetLook<Button>
    {
        public SKColor Color = SKColors.Magenta;
        public int Draws;
        public override void Draw(SKCanvas canvas, Button b, DrawContext context)
        {
            Draws++;
            canvas.DrawRect(context.Rect, Paints.Fill(b.State == SelectState.Hover ? SKColors.Cyan : Color, context.Alpha));
        }
    }

    private sealed class FlatButtonLook : ButtonLook
    {
        public readonly Flat Inner = new();
        public bool Animated;
        public override void Draw(SKCanvas canvas, Button b, DrawContext context) => Inner.Draw(canvas, b, context);
        /// <summary>
        /// False means the hash cannot stand for what is drawn, so the card gets no layer and the
        /// button is drawn every frame. The base call is then skipped and adds nothing to the hash.
        /// </summary>
        public override bool AddDrawState(Button b, ref HashCode hash) => !Animated && base.AddDrawState(b, ref hash);
    }

    [Fact]
    public void A_look_set_on_widgets_draws_them_and_is_shared()
    {
        using var f = new Fixture();
        var look = new FlatButtonLook();
        var a = f.Canvas.Add(new Button("A", "", look));
        a.Place(0, 0, 100, 60, 20, 20);
        var b = f.Canvas.Add(new Button("B", "", look));
        b.Place(0, 0, 100, 60, 200, 20);
        var toggle = f.Canvas.Add(new Toggle("T", "Caption", true) { Look = new SwitchToggleLook { TrackOn = SKColors.Lime } });
        toggle.Place(0, 0, 300, 48, 20, 120);
        f.Host.RunFrames(2);

        Assert.Equal(SKColors.Magenta, f.Host.Pixel(30, 30));
        Assert.Equal(SKColors.Magenta, f.Host.Pixel(210, 30));
        f.Host.Move(250, 50);
        f.Host.RunFrames(1);
        Assert.Equal(SKColors.Cyan, f.Host.Pixel(210, 30));   // the look reads each widget's own state
        Assert.Equal(SKColors.Magenta, f.Host.Pixel(30, 30));
        // The switch's track in the look's colour; the caption starts after the look's box.
        var track = f.Host.Pixel(26, 144);
        Assert.True(track.Green > 200 && track.Red < 80, $"track {track}");
        Assert.Equal(toggle.Look.BoxWidth + toggle.Look.CaptionGap, toggle.Caption.OffsetMin.X);
        toggle.Style = ToggleStyle.Check;
        Assert.Same(ToggleLook.Check, toggle.Look);
        // The Check look's box is 40 wide with a gap of 14, so changing the style must also move
        // the caption, to 54.
        Assert.Equal(40 + 14, toggle.Caption.OffsetMin.X);
        Assert.Throws<ArgumentNullException>(() => a.Look = null!);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // a look that changes by itself keeps its subtree drawn directly
    public void A_cached_subtree_keeps_a_look_only_when_the_look_says_what_it_reads(bool animated, bool kept)
    {
        using var f = new Fixture();
        var card = f.Canvas.Add(new Panel("Card") { CacheAsBitmap = true });
        card.Place(0, 0, 300, 160, 20, 20);
        var look = new FlatButtonLook { Animated = animated };
        card.Add(new Button("B", "", look)).Place(0, 0, 100, 60, 20, 20);
        f.Host.RunFrames(3);
        // Three frames let the card settle into its bitmap; after that an unchanged count means
        // the bitmap was reused.
        var before = look.Inner.Draws;
        f.Host.RunFrames(3);
        Assert.Equal(kept, card.Layer != null);
        Assert.Equal(kept, look.Inner.Draws == before);
    }
}
