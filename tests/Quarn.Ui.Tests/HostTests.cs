/*
 * Exercises the headless host and the small script language that drives it. HeadlessScript.Parse
 * or Load turns text into commands, and Run plays them on a host and returns the screenshots it
 * wrote. The parser is tested without a host, since bad lines are rejected before anything runs.
 * The remaining tests build their own UiRoot and host, with no shared fixture, and check input,
 * pixels, quitting and link opening. Temporary files get a unique name and are deleted even when
 * an assertion fails.
 */
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Ui.Tests;

public class HostTests
{
    [Theory]
    [InlineData("bogus 1 2", 1, "unknown command 'bogus'")]
    [InlineData("# fine\nclick 10", 2, "'click' takes 2 to 3 numbers, got 1")]
    [InlineData("\n\nmove a b", 3, "'a' is not a number")]
    [InlineData("size 0 100", 1, "positive")]
    [InlineData("frames 2.5", 1, "whole numbers")]
    [InlineData("wait -1", 1, "negative")]
    [InlineData("key Escape", 1, "unknown key 'Escape'")]
    [InlineData("key 3", 1, "unknown key '3'")]
    [InlineData("shot ../x.png", 1, "inside the screenshot folder")]
    [InlineData("shot /tmp/x.png", 1, "inside the screenshot folder")]
    [InlineData("shot x.jpg", 1, ".png")]
    [InlineData("type", 1, "needs the text")]
    [InlineData("drag 1 2 3 4 0", 1, "step count")]
    [InlineData("pointer pen", 1, "'mouse' or 'touch'")]
    public void Bad_script_lines_are_rejected_with_their_line_number(string script, int line, string message)
    {
        var ex = Assert.Throws<ScriptException>(() => HeadlessScript.Parse(script));
        Assert.Equal(line, ex.Line);
        Assert.Contains($"line {line}:", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Good_script_parses_every_command()
    {
        var s = HeadlessScript.Parse("""
            # a comment
            size 800 1280
            step 0.02
            pointer touch
            wait 0.5
            frames 3
            move 1 2
            down 1 2 0
            up 1 2
            click 5 5 -1
            drag 0 0 100 100 5
            wheel -1
            type こんにちは world
            key back
            shot out/a.png
            """);
        // The comment line yields no command, so 14 remain. That puts "type" at index 11 and "key"
        // at 12 in the checks below.
        Assert.Equal(new[] { "size", "step", "pointer", "wait", "frames", "move", "down", "up", "click", "drag", "wheel", "type", "key", "shot" }, s.Commands.Select(c => c.Verb));
        // The text of "type" runs to the end of the line, with its inner space kept.
        Assert.Equal("こんにちは world", s.Commands[11].Text);
        Assert.Equal(HostKey.Back, s.Commands[12].Key);
    }

    [Fact]
    public void Scripts_load_from_files()
    {
        var path = Path.Combine(Path.GetTempPath(), $"quarn-{Guid.NewGuid():N}.txt");
        // Windows line endings must not end up in the last argument of a line, or "2" and "Enter"
        // would not parse.
        File.WriteAllText(path, "# two frames\r\nframes 2\r\nkey Enter\r\n");
        try
        {
            var script = HeadlessScript.Load(path);
            Assert.Equal(new[] { 2, 3 }, script.Commands.Select(c => c.Line));
            var root = new UiRoot();
            using var host = new HeadlessHost(root, 64, 64);
            script.Run(host, Path.GetTempPath());
            // "frames 2" accounts for two frames and the key press for the third.
            Assert.Equal(3, host.Frames);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void Shots_land_in_the_folder_however_it_is_written(string ending)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"quarn-shots-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(new UiRoot(), 64, 64);
            var written = HeadlessScript.Parse("frames 1\nshot a.png").Run(host, dir + ending);
            // The folder with and without the trailing slash must give the same returned path,
            // with no doubled separator.
            Assert.Equal([Path.Combine(dir, "a.png")], written);
            Assert.True(File.Exists(Path.Combine(dir, "a.png")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Touch_script_taps_and_resizes()
    {
        var root = new UiRoot();
        using var host = new HeadlessHost(root, 1280, 800) { MousePresent = false };
        var b = root.Canvas.Add(new Button("B", "Tap"));
        b.Place(0.5f, 0.5f, 200, 100);
        var taps = 0;
        b.Click += () => taps++;
        // Both taps aim at the window's centre, (640, 400) and then (400, 640). The button is
        // anchored there, so the second one lands only if the layout has followed the resize; the
        // frame after "size" gives it the chance.
        HeadlessScript.Parse("pointer touch\nframes 1\nclick 640 400\nsize 800 1280\nframes 1\nclick 400 640").Run(host, Path.GetTempPath());
        Assert.Equal(2, taps);
        Assert.Equal(800, host.Width);
        Assert.True(root.IsPortrait);
    }

    [Fact]
    public void Screenshots_hold_what_was_drawn()
    {
        var root = new UiRoot { ClearColor = SKColors.Black };
        using var host = new HeadlessHost(root, 320, 200);
        var img = root.Canvas.Add(new Image("Red") { Color = SKColors.Red });
        img.Place(0, 0, 100, 50, 10, 20);
        host.RunFrames(1);
        // The canvas scales 1280x800 down to 320x200: a quarter.
        using var shot = host.Screenshot();
        // The image covers canvas x 10 to 110 and y 20 to 70, which is x 2.5 to 27.5 and y 5 to
        // 17.5 in pixels. The three samples are inside it, to its right and below it.
        Assert.Equal(SKColors.Red, shot.GetPixel(4, 7));
        Assert.Equal(SKColors.Black, shot.GetPixel(30, 7));
        Assert.Equal(SKColors.Black, shot.GetPixel(4, 20));
        // Columns run from 0 to 319, so 320 is the first one outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Pixel(320, 0));
    }

    [Fact]
    public void Quit_is_reported_from_the_window_or_the_program()
    {
        var root = new UiRoot();
        using var host = new HeadlessHost(root, 100, 100);
        host.RunFrames(1);
        Assert.False(root.QuitRequested);
        root.RequestQuit();
        // The same flag is read here through the interface a host uses to drive the root.
        Assert.True(((IFrameDriver)root).QuitRequested);
    }

    [Fact]
    public void Link_label_opens_the_address_under_the_pointer()
    {
        var root = new UiRoot { UrlOpener = new RecordingOpener() };
        using var host = new HeadlessHost(root);
        var label = root.Canvas.Add(new LinkLabel("L", "Read https://example.com/rules now", 30) { Wrap = false, VerticalAlign = VerticalAlign.Top });
        label.Place(0, 0, 900, 60, 0, 0);
        host.RunFrames(1);
        var link = Assert.Single(label.Links);
        Assert.Equal("https://example.com/rules", link.Url);
        var line = label.Layout.Lines[0];
        // Halfway between the carets before and after the address is a point certain to be on the
        // link, whatever the font's widths. The label starts at the window's left edge, so no
        // offset is added.
        var x = (line.CaretAt(link.Start) + line.CaretAt(link.Start + link.Length)) / 2;
        host.Click(x, 20);
        host.Click(line.CaretAt(1), 20);  // on "Read": no link
        // One entry after two clicks shows that the click on plain text opened nothing.
        Assert.Equal(new[] { "https://example.com/rules" }, ((RecordingOpener)root.UrlOpener).Opened);
    }

    /// <summary>
    /// Stands in for the system's opener, so no browser starts during the test, and reports success
    /// for every address.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }
}
