/*
 * Drives the gallery screen as a user would, in a headless window whose frames are advanced by
 * hand. Start builds a test platform, the UI and a host, and waits for the screen to settle; each
 * test then owns the host and disposes it. Input goes through the host as clicks, wheel turns and
 * keys, and results are read from the gallery's state, the view tree and the pixels. Time passes
 * only in Wait and the frame calls, so the waits between steps are part of each test. Shot saves
 * pictures along the way for a person to look at.
 */
using Quarn.Gallery;
using Quarn.Menus;
using Quarn.Services;
using Quarn.Tests.Support;
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;
using Quarn.Ui;
using SkiaSharp;

namespace Quarn.Tests.Gallery;

/// <summary>Each gallery runs on game services of its own, so these run alongside everything else.</summary>
public sealed class GalleryTests
{

    private static (HeadlessHost host, UiRoot ui, GalleryScreen gallery, RecordingUrlOpener urls) Start(int w, int h)
    {
        var platform = TestPlatform.Make(out var urls, out _);
        var ui = (UiRoot)GalleryScreen.CreateDriver(platform);
        var host = new HeadlessHost(ui, w, h, 1f / 60f);
        // The extra 0.2 s gives a margin over the settling time, so that views are clicked where
        // they come to rest.
        host.Wait(GalleryScreen.SettleTime + 0.2f);
        var gallery = ui.Canvas.GetComponentInChildren<GalleryScreen>()!;
        return (host, ui, gallery, urls);
    }

    /// <summary>
    /// File names are fixed, so each run overwrites the last one's pictures. QUARN_SHOTS names a
    /// second folder to receive a copy.
    /// </summary>
    private static string Shot(HeadlessHost host, string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quarn-shots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        host.SaveScreenshot(path);
        var extra = Environment.GetEnvironmentVariable("QUARN_SHOTS");
        if (!string.IsNullOrEmpty(extra))
        {
            Directory.CreateDirectory(extra);
            File.Copy(path, Path.Combine(extra, name), overwrite: true);
        }
        return path;
    }

    /// <summary>
    /// Counts the distinct colours in an area as a measure of whether anything is drawn there; a
    /// flat fill gives 1. Each channel keeps its top 4 bits, so (255, 250, 235) becomes 0xFFE and
    /// slight shading does not count as variety. Every third pixel each way is enough and keeps it
    /// quick.
    /// </summary>
    private static int Variety(SKBitmap bmp, SKRectI r)
    {
        var seen = new HashSet<int>();
        for (var y = r.Top; y < r.Bottom; y += 3)
            for (var x = r.Left; x < r.Right; x += 3)
            {
                var c = bmp.GetPixel(x, y);
                seen.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4));
            }
        return seen.Count;
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    public void Every_tab_is_drawn_in_landscape_and_portrait(int w, int h)
    {
        var (host, _, gallery, _) = Start(w, h);
        using var _h = host;
        for (var tab = 0; tab < GalleryScreen.TabNames.Length; tab++)
        {
            gallery.ShowTab(tab);
            host.Wait(GalleryScreen.SettleTime + 0.2f);
            Shot(host, $"gallery-{GalleryScreen.TabNames[tab].ToLowerInvariant()}-{w}x{h}.png");
            using var bmp = host.Screenshot();
            // The header is taller in portrait; the areas sampled below start from this height.
            var header = h > w ? 164 : 104;
            // The header with its tabs, and a page of cards under it.
            Assert.True(Variety(bmp, new SKRectI(0, 0, w, header)) > 12, $"tab {tab}: header looks empty");
            Assert.True(Variety(bmp, new SKRectI(40, header + 20, w - 40, h - 20)) > 40, $"tab {tab}: page looks empty");
            // The cards are ivory: plenty of light pixels in the page.
            var light = 0;
            // One pixel in 8 each way: at 1280 x 800 that is 82 x 150 = 12300 samples, of which
            // more than 200 must be light.
            for (var y = header + 20; y < h - 20; y += 8)
                for (var x = 40; x < w - 40; x += 8)
                    if (bmp.GetPixel(x, y).Red > 220) light++;
            Assert.True(light > 200, $"tab {tab}: no cards seen ({light})");
        }
    }

    [Fact]
    public void A_pointer_opens_a_dialog_from_the_dialogs_tab_and_presses_ok()
    {
        var (host, ui, gallery, _) = Start(1280, 800);
        using var _h = host;
        Click(host, gallery.Tabs[1]);
        Assert.Equal(1, gallery.CurrentTab);
        host.Wait(GalleryScreen.SettleTime + 0.2f);

        Click(host, gallery.FindButton("Match (reflection)")!);
        // Opening takes effect over the following frames, so the dialog is looked up only after a
        // few have run.
        host.RunFrames(3);
        var dialog = ui.Canvas.GetComponentInChildren<ModalDialog>();
        Assert.NotNull(dialog);
        Assert.Equal(0, dialog!.panel);
        host.RunFrames(2);
        Shot(host, "gallery-dialog-match-1280x800.png");

        // The veil takes presses: a click beside the dialog does nothing.
        host.Click(40, 780);
        // The dialog has to survive this click, since its OK button is pressed next.
        Assert.False(dialog.IsDestroying);

        Click(host, dialog.OkButtons[0]);
        host.RunFrames(1);
        Assert.True(dialog.IsDestroyed);
        Assert.Equal("OK pressed", gallery.LastDialogResult);
        Assert.Null(ui.Canvas.GetComponentInChildren<ModalDialog>());

        foreach (var (caption, panel) in new[] { ("Plain match look", 1), ("Information", 2), ("Long text", 3) })
        {
            // Read before the dialog opens, as the undimmed reference for the same two corners.
            var before = new[] { host.Pixel(20, 20), host.Pixel(1260, 790) };
            Click(host, gallery.FindButton(caption)!);
            host.RunFrames(3);
            var d = ui.Canvas.GetComponentInChildren<ModalDialog>()!;
            Assert.Equal(panel, d.panel);
            host.RunFrames(3);
            Shot(host, $"gallery-dialog-{panel}-1280x800.png");
            if (panel >= 2)
            {
                // The veil dims the whole window, corners included, to 70 %.
                var after = new[] { host.Pixel(20, 20), host.Pixel(1260, 790) };
                // Wide limits around 70 %: a corner whose channels add up to 600 should fall to
                // about 420, and 354 to 486 is accepted. The 6 either way absorbs rounding on dark
                // pixels.
                foreach (var (b, a) in before.Zip(after))
                    Assert.InRange(a.Red + a.Green + a.Blue, (b.Red + b.Green + b.Blue) * 0.6 - 6, (b.Red + b.Green + b.Blue) * 0.8 + 6);
            }
            // Back must count as cancelling, not as OK. The dialog has to be gone before the next
            // round, whose click on the page would otherwise be caught by it.
            host.Key(HostKey.Back);
            host.RunFrames(1);
            Assert.True(d.IsDestroyed);
            Assert.Equal("Cancelled", gallery.LastDialogResult);
        }
    }

    [Fact]
    public void Share_copies_the_invitation_and_shows_a_notice_that_fades()
    {
        var (host, ui, gallery, _) = Start(1280, 800);
        using var _h = host;
        gallery.ShowTab(4);
        host.Wait(GalleryScreen.SettleTime + 0.2f);
        var share = gallery.FindButton("Share")!;
        // The share card is at the end of the page: scroll down to it first.
        host.Move(640, 500);
        // The wheel acts on what lies under the pointer, hence the move onto the page first. The
        // 30 frames after it let the scrolling come to rest.
        for (var i = 0; i < 20; i++) host.Wheel(0, -3);
        host.RunFrames(30);
        // A share button still outside the visible page would make the click below miss, so this
        // fails first with a clearer cause.
        Assert.InRange(share.Position.Y, 110, 780);
        Click(host, share);
        Assert.Contains("QUARN", ui.Clipboard.GetText());
        var toast = ui.Canvas.GetComponentInChildren<Toast>();
        Assert.NotNull(toast);
        Assert.Equal(SharePhone.CopiedEnglish, toast!.Text);
        host.RunFrames(20);
        Shot(host, "gallery-share-1280x800.png");
        // Twenty frames of the notice's life have already passed, so a full ShowTime from here
        // reaches beyond its end.
        host.Wait(Toast.ShowTime);
        Assert.True(toast.IsDestroyed);
    }

    [Fact]
    public void The_splash_plays_over_the_gallery_and_a_click_ends_it()
    {
        var (host, _, gallery, _) = Start(1280, 800);
        using var _h = host;
        gallery.ShowTab(4);
        host.Wait(GalleryScreen.SettleTime + 0.2f);
        Click(host, gallery.FindButton("Play the splash")!);
        Assert.NotNull(gallery.SplashOverlay);
        host.Wait(1f);
        Shot(host, "gallery-splash-1280x800.png");
        using (var bmp = host.Screenshot())
            Assert.True(Variety(bmp, new SKRectI(300, 200, 980, 450)) > 20, "the logo should be on screen");
        host.Click(640, 400);
        // The overlay does not vanish with the click; this leaves it time to finish and be
        // removed.
        host.Wait(1.1f);
        Assert.Null(gallery.SplashOverlay);
        // The gallery takes clicks again.
        Click(host, gallery.Tabs[0]);
        // The test began on tab 4, so arriving at 0 proves that the click got through.
        Assert.Equal(0, gallery.CurrentTab);
    }

    /// <summary>
    /// Presses at the view's position through the host instead of calling its handler, so a view
    /// that is covered or off screen does not react.
    /// </summary>
    private static void Click(HeadlessHost host, View v)
    {
        var p = v.Position;
        host.Click(p.X, p.Y);
    }
}
