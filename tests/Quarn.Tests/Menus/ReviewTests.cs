/*
 * Follows a stored match from the records browser through review and back to the menu. Started
 * plays and saves a match in one game, then opens a second game on the reopened store, so the
 * record under review has really been read back. The single test steps with the keys, compares the
 * board on screen with the rendered and the saved picture, and then leaves. SameBoard does the
 * comparing, by the share of sampled pixels that are close in colour.
 */
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Tests.App;
using Quarn.Tests.Storage;
using Quarn.Tests.Support;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Tests.Menus;

/// <summary>A stored match opened from the records browser of a running game, stepped through and left.</summary>
public sealed class ReviewTests : IDisposable
{
    private readonly GameRig _rig = new();
    private readonly ScreenRig _screen = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quarn-review-steps-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _screen.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Returns a game past its opening whose inventory holds just the finished match; the asserts
    /// stop the test here if the save, the opening or the reload failed.
    /// </summary>
    private Game Started()
    {
        var first = _rig.Running();
        // Stage 0 has no stones, whose pictures each table picks at random.
        var match = GameRig.Finish(first, seed: 71, stage: 0, opponent: Ptype.FaceToFace);
        // Cleared before the save, so the match is off the table and is looked for in the reloaded
        // inventory.
        first.Quarn = null;
        Assert.True(first.gameSave(true, true, true));
        Quarn.Assets.AssetRegistry.RegisterAll(_screen.Root.Resources);
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Store:Key"] = _rig.Pair.Key,
            ["Store:IV"] = _rig.Pair.IV,
            ["Records:Folder"] = _folder,
        }).Build();
        var g = new Game(_rig.Store.Reopen(), settings) { screens = new GameScreens() };
        g.Attach(_screen.Frame);
        Assert.True(_screen.RunUntil(() => g.opened, 20f), "the opening did not end");
        Assert.Equal(match.guid, Assert.Single(g.inventory).guid);
        return g;
    }

    private void Click(View v)
    {
        var b = v.WorldBounds;
        _screen.Host.Click(b.MidX, b.MidY);
        _screen.Host.RunFrames(2);
    }

    [Fact]
    public void A_record_opens_steps_with_the_keys_matches_its_picture_and_closes_to_the_title()
    {
        var g = Started();
        // Set before the browser opens, so that the row clicked below leads to a review table.
        g.Mode = GameMode.Review;
        g.openRecords(g.presentationFrame!);
        _screen.Host.RunFrames(2);
        var browser = Assert.IsType<LogSelect>(g.presentationFrame!.GetComponentInChildren<LogSelect>());
        Click(browser.logInfos[0].face);

        var table = Assert.IsType<Quarn.Table.Table>(g.table?.View);
        var match = g.Quarn!;
        Assert.True(match.Closed);
        _screen.Host.Wait(3f);
        _screen.Host.Key(HostKey.Home);
        Assert.Equal(0, match.playlog.Current);
        // From 0, five steps right and one left give 0 + 5 - 1 = 4, which tries both directions
        // and stops short of the end.
        for (int i = 0; i < 5; i++)
            _screen.Host.Key(HostKey.Right);
        _screen.Host.Key(HostKey.Left);
        Assert.Equal(4, match.playlog.Current);
        _screen.Host.RunFrames(30);
        _screen.Shot("review-4.png");

        // The saved picture of this position shows the same board as the screen.
        using var shown = _screen.Host.Screenshot();
        var png = ReviewPicture.Render(match);
        // WriteAllBytes creates no directory, so quarn-shots must exist by now.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "quarn-shots", "review-4-picture.png"), png);
        using var picture = SKBitmap.Decode(png);
        // This rectangle in screen pixels indexes both bitmaps, so the picture must have the
        // screen's scale and layout for the comparison to hold.
        var board = SKRectI.Round(table.board.WorldBounds);
        Assert.True(SameBoard(shown, picture, board) > 0.97, "the picture's board differs from the screen's");

        // The review's Picture button saves this same step, not the final position, and leaves the review where it was.
        Click(table.GetComponentInChildren<ReviewRecordBar>()!.pictureButton);
        Assert.Equal(4, match.playlog.Current);
        var saved = Assert.Single(Directory.GetFiles(_folder, "*.png"));
        using (var button = SKBitmap.Decode(saved))
            Assert.True(SameBoard(shown, button, board) > 0.97, "the button's picture is not the position shown");
        Assert.Equal(saved, ((MemoryClipboard)_screen.Root.Clipboard).PngFile);
        // A control for the comparison: a second game built from the match goes to its last move,
        // and its picture must score below 0.9 where the right one scores above 0.97.
        var final = new QuarnGame(match);
        final.lastMove();
        using (var last = SKBitmap.Decode(ReviewPicture.Render(final)))
            Assert.True(SameBoard(shown, last, board) < 0.9, "the final position looks like step 4: the check proves nothing");

        _screen.Host.Key(HostKey.End);
        Assert.True(match.playlog.atLast);
        // Leaving the review clears g.Quarn, and the five extra frames let the state reach the
        // menu.
        Click(table.resetButton);
        _screen.Host.RunFrames(5);
        Assert.Null(g.Quarn);
        // Back to the title, which goes on to the main menu.
        Assert.Equal(Status.Menu, g.State);
    }

    // The share of pixels in a region that differ by little between two pictures.
    private static double SameBoard(SKBitmap a, SKBitmap b, SKRectI r)
    {
        // Samples every second pixel and skips a two-pixel border, where rounding the bounds could
        // let in the surroundings.
        int same = 0, all = 0;
        for (int y = r.Top + 2; y < r.Bottom - 2; y += 2)
            for (int x = r.Left + 2; x < r.Right - 2; x += 2)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // The largest of the three channel differences decides: (200, 180, 160) against
                // (210, 160, 190) differs by 10, 20 and 30, so d is 30 and the pixel does not
                // count as the same.
                int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                all++;
                if (d <= 24) same++;
            }
        // The cast keeps the division from being a whole-number one. A region four pixels wide or
        // less has no samples and gives NaN, which fails either comparison.
        return same / (double)all;
    }
}
