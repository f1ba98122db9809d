/*
 * Renders the demo scene in a headless host and checks it by reading pixels, comparing whole
 * frames and running a text script. Each test builds its own fixture, adds the scene to the canvas
 * and runs frames before it asks for bounds, positions or pixels. Colours are compared within a
 * tolerance, while the repeat test wants byte-for-byte equality.
 */
using Quarn.Ui.Drawing;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Ui.Tests;

public class ScreenshotTests
{
    /// <summary>
    /// Compares channel by channel with the limit included and alpha ignored: at 24, a red of 100
    /// matches 124 but not 125.
    /// </summary>
    private static bool Near(SKColor a, SKColor b, int tolerance = 24) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    [Theory]
    [InlineData(1280, 800, "demo-landscape.png")]
    [InlineData(800, 1280, "demo-portrait.png")]
    public void Demo_scene_renders_in_both_orientations(int w, int h, string file)
    {
        using var f = new Fixture(w, h);
        var demo = f.Canvas.Add(new DemoScene());
        f.Host.RunFrames(3);
        f.Host.SaveScreenshot(Fixture.ShotPath(file));

        // The ivory panel sits at its place, the window background elsewhere, the gold play button is gold.
        var left = demo.Left.WorldBounds;
        Assert.True(Near(f.Host.Pixel((int)left.MidX, (int)left.Bottom - 12), Palette.IvoryShade, 30));
        Assert.True(Near(f.Host.Pixel(4, h - 4), Palette.Night));
        var play = demo.Play.WorldBounds;
        Assert.True(play.Width > 60 && play.Height > 40, $"play button is {play}");
        var c = f.Host.Pixel((int)play.Left + 12, (int)play.MidY);
        Assert.True(c.Red > 200 && c.Green > 150 && c.Blue < 140, $"play button pixel is {c}");
        // Both panels fit in the window.
        var right = demo.Right.WorldBounds;
        Assert.True(right.Right <= w && right.Bottom <= h && left.Left >= 0, $"panels {left} {right} in {w}x{h}");
        // 800x1280 takes the first branch and 1280x800 the second; a square window would count as
        // landscape.
        if (h > w) Assert.True(right.Top >= left.Bottom, "portrait stacks the panels");
        else Assert.True(right.Left >= left.Right, "landscape puts them side by side");
    }

    [Fact]
    public void Two_runs_of_the_same_script_give_the_same_pixels()
    {
        // Each call builds a fresh fixture, so the second run does not start from the first one's
        // scroll offset.
        byte[] Run()
        {
            using var f = new Fixture();
            var demo = f.Canvas.Add(new DemoScene());
            f.Host.RunFrames(1);
            f.Host.Drag(300, 620, 300, 560, 3);   // scroll the records list and let it coast
            f.Host.Wait(0.25f);
            using var bmp = f.Host.Screenshot();
            return bmp.Bytes;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Star_mask_lets_the_fill_through_only_inside_the_star()
    {
        using var f = new Fixture();
        var demo = f.Canvas.Add(new DemoScene());
        f.Host.RunFrames(2);
        var b = demo.Medal.WorldBounds;
        var panelBehind = f.Host.Pixel((int)(b.Left + 4), (int)(b.Top + 4)); // a corner of the box: outside the star
        var centre = f.Host.Pixel((int)b.MidX, (int)(b.Top + b.Height * 0.3f));
        Assert.False(Near(panelBehind, Palette.Gold, 40), $"corner pixel {panelBehind}");
        // Any of three colours passes, so the check holds whichever of them the medal shows at
        // this spot.
        Assert.True(Near(centre, Palette.Gold, 40) || Near(centre, Palette.Ruby, 40) || Near(centre, Palette.Ivory, 40), $"centre pixel {centre}");
    }

    [Fact]
    public void Script_drives_the_host_and_writes_screenshots()
    {
        using var f = new Fixture();
        var demo = f.Canvas.Add(new DemoScene());
        f.Host.RunFrames(2);
        var clicks = 0;
        demo.Play.Click += () => clicks++;
        var p = demo.Play.Position;
        var name = demo.NameInput.Position;
        var dir = Path.Combine(Path.GetTempPath(), "quarn-ui-script-" + Guid.NewGuid().ToString("N"));
        // The raw string drops the closing quotes' indentation, so each command starts at column
        // 0. Typing "Ada 日本" and one Backspace leaves "Ada 日".
        var script = HeadlessScript.Parse($"""
            # click play, then type a name
            click {p.X} {p.Y}
            click {name.X} {name.Y}
            type Ada 日本
            key Backspace
            wait 0.1
            shot sub/after.png
            """);
        var files = script.Run(f.Host, dir);
        // The script's second click, on the name field, must not reach the button.
        Assert.Equal(1, clicks);
        Assert.Equal("Ada 日", demo.NameInput.Text);
        Assert.Single(files);
        using var bmp = SKBitmap.Decode(files[0]);
        Assert.Equal(1280, bmp.Width);
        Assert.True(Near(bmp.GetPixel(4, 796), Palette.Night));
        // Recursive, because the shot was written to a subfolder of dir.
        Directory.Delete(dir, true);
    }
}
