using System.Numerics;
using Quarn.Ui.Drawing;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Ui.Tests;

/// <summary>
/// Parts drawn over a cached ancestor's bitmap instead of into it: the screen must look exactly as
/// drawn directly, every frame, while the bitmap itself is painted only when what is in it changes.
/// </summary>
public class LiveDrawingTests
{
    private sealed class Scene : IDisposable
    {
        public readonly Fixture F = new(640, 400);
        public readonly Panel Card;
        public readonly Label Title;
        public readonly View Window;
        public readonly Image Mover;

        public Scene(LiveDrawing live)
        {
            Card = F.Canvas.Add(new Panel("Card") { CacheAsBitmap = true, CacheMargin = 40 });
            Card.Place(0, 0, 460, 300, 60, 40);
            Title = Card.Add(new Label("Title", "Still", 30) { Color = Palette.Ink });
            Title.Place(0, 0, 300, 50, 30, 24);
            // The mover slides inside a clipping window, as a list's rows or a carousel's panels do.
            Window = Card.Add(new View("Window") { ClipChildren = true });
            Window.Place(0, 0, 300, 160, 30, 100);
            Mover = Window.Add(new Image("Mover") { Color = Palette.Ruby, CornerRadius = 12, Live = live });
            Mover.Place(0, 0, 120, 120, 10, 20);
            F.Host.RunFrames(3);
        }

        public int Renders => Card.Layer?.Renders ?? 0;

        public void Step(float dx = 14)
        {
            Mover.AnchoredPosition += new Vector2(dx, 0);
            F.Host.RunFrames(1);
        }

        /// <summary>The frame as drawn now against the same state drawn with every cache off.</summary>
        public void AssertSameAsDirect(string step)
        {
            using var shown = F.Host.Screenshot();
            Card.CacheAsBitmap = false;
            F.Host.RunFrames(1);
            using var direct = F.Host.Screenshot();
            Card.CacheAsBitmap = true;
            var differing = 0;
            for (var y = 0; y < direct.Height; y++)
                for (var x = 0; x < direct.Width; x++)
                {
                    var a = shown.GetPixel(x, y);
                    var b = direct.GetPixel(x, y);
                    if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 24) differing++;
                }
            Assert.True(differing < 40, $"{step}: {differing} pixels differ from direct drawing");
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_part_moving_while_changing_goes_over_the_kept_bitmap_and_is_painted_in_once_it_rests()
    {
        using var s = new Scene(LiveDrawing.WhileChanging);
        var still = s.Renders;
        Assert.True(still >= 1);
        // Setting off: the bitmap is painted once without the mover, then kept for every step.
        s.Step();
        s.Step();
        var apart = s.Renders;
        for (var i = 0; i < 12; i++)
        {
            s.Step();
            if (i % 4 == 0) s.AssertSameAsDirect($"step {i}");
        }
        // Out past the window's edge: still clipped by it.
        s.Step(160);
        s.AssertSameAsDirect("past the edge");
        Assert.Equal(apart, s.Renders);

        // Something in the bitmap changes under the moving part: painted again, the part still over it.
        s.Title.Text = "Changed";
        s.Step();
        s.Step();
        s.AssertSameAsDirect("title changed");
        Assert.True(s.Renders > apart);

        // At rest long enough, the part goes into the bitmap, and then nothing is painted.
        var moving = s.Renders;
        s.F.Host.RunFrames(View.LiveFrames + 3);
        Assert.True(s.Renders > moving);
        var rested = s.Renders;
        s.F.Host.RunFrames(5);
        Assert.Equal(rested, s.Renders);
        s.AssertSameAsDirect("at rest");
    }

    [Fact]
    public void Without_live_drawing_the_same_moves_paint_the_bitmap_again_once_they_stop()
    {
        using var s = new Scene(LiveDrawing.No);
        var before = s.Renders;
        for (var i = 0; i < 6; i++) s.Step();
        s.F.Host.RunFrames(2);
        Assert.Equal(before + 1, s.Renders);
        s.AssertSameAsDirect("after the move");
    }

    private sealed class Blinking : View
    {
        protected internal override void Draw(SKCanvas canvas, DrawContext context)
        {
            if ((context.Root.FrameCount & 1) == 0) canvas.DrawRect(context.Rect, Paints.Fill(SKColors.Magenta));
        }
    }

    [Fact]
    public void A_part_that_changes_by_itself_is_always_drawn_apart_and_the_rest_stays_kept()
    {
        using var s = new Scene(LiveDrawing.No);
        var blink = s.Card.Add(new Blinking { Live = LiveDrawing.Always });
        blink.Place(0, 0, 40, 40, 380, 30);
        s.F.Host.RunFrames(3);
        var kept = s.Renders;
        var p = blink.Position;
        var seen = new HashSet<SKColor>();
        for (var i = 0; i < 4; i++)
        {
            s.F.Host.RunFrames(1);
            seen.Add(s.F.Host.Pixel((int)p.X, (int)p.Y));
        }
        Assert.Equal(2, seen.Count);
        Assert.NotNull(s.Card.Layer);
        Assert.Equal(kept, s.Renders);
    }

    [Fact]
    public void Shown_and_hidden_by_turns_a_live_part_leaves_the_bitmap_alone()
    {
        using var s = new Scene(LiveDrawing.WhileChanging);
        s.Mover.Active = false;
        s.F.Host.RunFrames(3);
        var kept = s.Renders;
        for (var i = 0; i < 6; i++)
        {
            s.Mover.Active = !s.Mover.Active;
            s.F.Host.RunFrames(1);
            s.AssertSameAsDirect($"toggle {i}");
        }
        Assert.Equal(kept, s.Renders);
    }

    [Fact]
    public void A_live_part_under_a_cached_view_inside_another_leaves_no_trace_in_either_bitmap()
    {
        using var s = new Scene(LiveDrawing.WhileChanging);
        // The window is now a kept bitmap of its own inside the card's.
        s.Window.CacheAsBitmap = true;
        s.Window.CacheMargin = 0;
        s.F.Host.RunFrames(3);
        for (var i = 0; i < 10; i++)
        {
            // The card painted again while the part is apart, and the window with it.
            if (i == 3) s.Title.Text = "Changed";
            if (i == 5) s.Window.AnchoredPosition += new Vector2(0, 10);
            s.Step();
            if (i % 3 == 2) s.AssertSameAsDirect($"nested step {i}");
        }
    }
}
