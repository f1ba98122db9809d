/*
 * Compares two ways of drawing a turned caption: replaying its recorded picture and turning its
 * bitmap. Shot renders one word either way on a black screen, and Ink reduces each screenshot to
 * total brightness, centre and long axis. Comparing those three figures allows for softer edges
 * but catches a word that has moved, changed size or turned differently.
 */
using System.Numerics;
using Quarn.Menus;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Tests.Menus;

/// <summary>A turned word replayed from its picture must look like the same word turned as a bitmap.</summary>
public sealed class TurningImageTests
{
    private static SKBitmap Shot(bool replay, float angle)
    {
        var ui = new UiRoot { ClearColor = SKColors.Black };
        using var host = new HeadlessHost(ui, 640, 400, 1f / 60f);
        // The recording area and the image placed below are both 220 by 40, so the word is shown
        // at its recorded size before turning.
        var word = new PictureSprite("Word", () =>
        {
            using var recorder = new SKPictureRecorder();
            var c = recorder.BeginRecording(new SKRect(0, 0, 220, 40));
            using var font = new SKFont(SKTypeface.Default, 28);
            using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawText("RECORDS", 110, 30, SKTextAlign.Center, font, ink);
            return recorder.EndRecording();
        });
        var image = new TurningImage("Caption", word) { ReplayWhenTurned = replay, Rotation = angle };
        image.Place(0.5f, 0.5f, 220, 40);
        image.SetParent(ui.Canvas);
        host.RunFrames(2);
        // The caller owns this bitmap and reads it after the host has been disposed.
        return host.Screenshot();
    }

    /// <summary>
    /// An axis repeats every 180 degrees, so -101 lies along the same line as 79. These angles keep
    /// clear of 90, where the measured value would jump between 90 and -90 and upset the plain
    /// subtraction.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(33.3f)]
    [InlineData(-101f)]
    public void A_replayed_turned_word_matches_the_turned_bitmap(float angle)
    {
        using var bitmap = Shot(replay: false, angle);
        using var replayed = Shot(replay: true, angle);
        var (inkA, cA, axisA) = Ink(bitmap);
        var (inkB, cB, axisB) = Ink(replayed);
        // A blank shot sums to 0 and its centre is NaN, so the ink is checked before the figures
        // are compared.
        Assert.True(inkA > 20_000, $"the word is not drawn ({inkA})");
        // Resampling softens the strokes a little; a misplaced, missized or unturned word moves its ink.
        Assert.InRange(inkB / inkA, 0.8, 1.25);
        Assert.True(Vector2.Distance(cA, cB) < 1.5f, $"the word's middle moved from {cA} to {cB}");
        Assert.True(Math.Abs(axisA - axisB) < 3, $"the word lies at {axisB:0.0} degrees, not {axisA:0.0}");
    }

    // The brightness summed over the picture, where its middle lies and the angle of its long axis.
    private static (double Sum, Vector2 Centre, double Axis) Ink(SKBitmap shot)
    {
        double sum = 0, sx = 0, sy = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                // One channel is enough, because white on black has equal red, green and blue.
                var v = shot.GetPixel(x, y).Red;
                sum += v;
                sx += v * x;
                sy += v * y;
            }
        double mx = sx / sum, my = sy / sum, xx = 0, yy = 0, xy = 0;
        // A second pass is needed because the spread is measured from the centre, which is known
        // only after the first.
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                var v = shot.GetPixel(x, y).Red;
                xx += v * (x - mx) * (x - mx);
                yy += v * (y - my) * (y - my);
                xy += v * (x - mx) * (y - my);
            }
        // The long axis is half of atan2(2xy, xx - yy), and multiplying by 90 / pi halves it and
        // turns it into degrees. Ink along the diagonal has xx = yy and xy > 0, so atan2 gives 90
        // degrees and the axis is 45.
        return (sum, new Vector2((float)mx, (float)my), Math.Atan2(2 * xy, xx - yy) * 90 / Math.PI);
    }
}
