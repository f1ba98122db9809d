using System.Numerics;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Ui.Tests;

/// <summary>
/// What lies under a large opaque kept bitmap is clipped out of its core, and the screen must look
/// exactly as drawn with everything under it, also in the frame where the bitmap changes or goes.
/// </summary>
public class OcclusionTests
{
    // Under the cover: records whether a part of the screen was clipped away when it drew.
    private sealed class Probe : View
    {
        public bool Hidden;

        public Probe() : base("Probe") { }

        protected internal override void Draw(SKCanvas canvas, DrawContext context)
        {
            var r = context.Rect;
            Hidden = !canvas.IsClipRect && !canvas.IsClipEmpty;
            canvas.DrawRect(r, Drawing.Paints.Fill(SKColors.Red));
        }
    }

    private sealed class Scene : IDisposable
    {
        public readonly Fixture F = new(640, 400);
        public readonly Probe Probe;
        public readonly View Cover;
        public readonly Image Fill;
        public readonly Label Text;
        public readonly Image Over;

        public Scene()
        {
            var back = F.Canvas.Add(new Image("Back") { Color = new SKColor(0x20, 0x30, 0x40) });
            back.Stretch();
            Probe = F.Canvas.Add(new Probe());
            Probe.Place(0, 0, 400, 300, 100, 40);
            Cover = F.Canvas.Add(new View("Cover") { CacheAsBitmap = true, CacheMargin = 8 });
            Cover.Place(0, 0, 400, 300, 100, 40);
            Fill = Cover.Add(new Image("Fill") { Color = new SKColor(0x30, 0x60, 0xC0) });
            Fill.Stretch();
            Text = Cover.Add(new Label("Text", "Cover", 40) { Color = SKColors.White });
            Text.Place(0, 0, 300, 60, 40, 40);
            // Drawn after the cover, over it: never clipped.
            Over = F.Canvas.Add(new Image("Over") { Color = new SKColor(0xF0, 0xC0, 0x30, 0xA0) });
            Over.Place(0, 0, 120, 120, 240, 120);
            F.Host.RunFrames(4);
        }

        /// <summary>The frame as it is now, then drawn again with nothing left out under the cover; they must match.</summary>
        public void AssertSameAsUnhidden(string step)
        {
            using var shown = F.Host.Screenshot();
            F.Root.Occlusion = false;
            F.Host.RunFrames(1);
            using var direct = F.Host.Screenshot();
            F.Root.Occlusion = true;
            var differing = 0;
            for (var y = 0; y < direct.Height; y++)
                for (var x = 0; x < direct.Width; x++)
                {
                    SKColor a = shown.GetPixel(x, y), b = direct.GetPixel(x, y);
                    if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 24) differing++;
                }
            Assert.Equal((step, 0), (step, differing));
        }

        public void Dispose() => F.Dispose();
    }

    // change, whether the cover still hides what is under it in the frame of the change
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "moved on whole pixels", true },
        { "moved by half a pixel", true },    // the bitmap is copied on whole pixels, and so is the clip
        { "filler hidden (a hole)", false },
        { "text changed", false },
        { "faded", false },
        { "hidden", false },
        { "something over it moved", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_an_opaque_kept_bitmap_covers_is_not_drawn_and_the_screen_is_unchanged(string change, bool hides)
    {
        using var s = new Scene();
        s.F.Host.RunFrames(1);
        Assert.True(s.Probe.Hidden, "the still cover did not hide what lies under it");
        switch (change)
        {
            case "moved on whole pixels": s.Cover.AnchoredPosition += new Vector2(-12, 6); break; // canvas scale 0.5
            case "moved by half a pixel": s.Cover.AnchoredPosition += new Vector2(1, 0); break;
            case "filler hidden (a hole)": s.Fill.Active = false; break;
            case "text changed": s.Text.Text = "Changed"; break;
            case "faded": s.Cover.Alpha = 0.5f; break;
            case "hidden": s.Cover.Active = false; break;
            case "something over it moved": s.Over.AnchoredPosition += new Vector2(30, 10); break;
        }
        s.F.Host.RunFrames(1);
        Assert.Equal(hides, s.Probe.Hidden);
        s.AssertSameAsUnhidden(change);
        s.F.Host.RunFrames(3);
        s.AssertSameAsUnhidden(change + ", settled");
    }
}
