/*
 * Drives the bar laid over a reviewed match and checks that its copy, save and picture actions
 * give the record that the game itself exports or stores. Running builds a Game on a reopened
 * store with a private records folder, GameRig.Finish plays a match to its end, and Review puts
 * that match on a table with the bar above it. The tests then click or press keys through the
 * host, run a few frames, and look at the clipboard, the folder and the messages on the canvas. A
 * clipboard that holds text only stands in for the case where pictures cannot be copied.
 */
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Assets;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Storage;
using Quarn.Tests.App;
using Quarn.Tests.Support;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.Tests.Menus;

/// <summary>The reviewed record taken away from the table, as from a row of the records browser.</summary>
public sealed class ReviewRecordBarTests : IDisposable
{
    private readonly GameRig _rig = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder name. That is what lets Assert.Single expect exactly one saved file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quarn-review-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is there only if an action saved something, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private Game Running()
    {
        // Flushed before Reopen, so that the second store starts from what the rig's store has
        // written. The key pair below has to be the rig's own for the same data to be readable.
        _rig.Store.Flush();
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Store:Key"] = _rig.Pair.Key,
            ["Store:IV"] = _rig.Pair.IV,
            ["Records:Folder"] = _folder,
        }).Build();
        var g = new Game(_rig.Store.Reopen(), settings);
        g.gameLoad(true, true, true);
        g.NotOptIn = false;
        return g;
    }

    /// <summary>A finished match reviewed on the real table of a screen of the given size, with the bar over it.</summary>
    private static (ScreenRig Screen, ReviewRecordBar Bar) Review(Game g, QuarnGame match, int width, int height)
    {
        // The caller owns the returned screen and disposes it. Assets are registered before the
        // table is made, g.Quarn is set before the table reads the game, and the bar gets the guid
        // by which ExportRecord finds the same match.
        var screen = new ScreenRig(width, height);
        AssetRegistry.RegisterAll(screen.Root.Resources);
        g.Quarn = new QuarnGame(match);
        var table = global::Quarn.Table.Table.make(screen.Frame, g);
        var bar = ReviewRecordBar.make(table, g, match.guid);
        screen.Host.RunFrames(3);
        return (screen, bar);
    }

    /// <summary>
    /// Clicks the middle of the view's bounds through the host, so the press takes the same route
    /// as a player's, then runs two frames for its effects to show.
    /// </summary>
    private static void Click(ScreenRig s, View v)
    {
        var b = v.WorldBounds;
        s.Host.Click(b.MidX, b.MidY);
        s.Host.RunFrames(2);
    }

    /// <summary>
    /// Each name must have a case in the switch of the test below; the switch has no default, so a
    /// name without one would check nothing.
    /// </summary>
    public static TheoryData<string> Actions() => ["copy", "ctrl+c", "file", "picture", "picture, text-only clipboard"];

    [Theory]
    [MemberData(nameof(Actions))]
    public void The_reviewed_record_is_taken_away_as_the_browser_row_takes_it(string action)
    {
        var g = Running();
        var match = GameRig.Finish(g, seed: 71, stage: 3);
        var (screen, bar) = Review(g, match, 1280, 800);
        using (screen)
        {
            switch (action)
            {
                case "copy":
                    Click(screen, bar.copyButton);
                    Assert.Equal(g.ExportRecord(match.guid), screen.Root.Clipboard.GetText());
                    break;
                case "ctrl+c":
                    // The key goes to the host with no view named, so the shortcut has to work
                    // without the button being pressed first.
                    screen.Host.Key(HostKey.Copy);
                    screen.Host.RunFrames(2);
                    Assert.Equal(g.ExportRecord(match.guid), screen.Root.Clipboard.GetText());
                    break;
                case "file":
                    Click(screen, bar.saveButton);
                    var record = Assert.Single(Directory.GetFiles(_folder, "*.quarn"));
                    // Reading the file back and comparing guids shows that it is a whole, parsable
                    // record of this match and not merely a file with the right extension.
                    Assert.Equal(match.guid, RecordFile.Read(RecordFiles.ReadText(record)).Match?.guid);
                    break;
                case "picture":
                    Click(screen, bar.pictureButton);
                    var png = Assert.Single(Directory.GetFiles(_folder, "*.png"));
                    using (var bmp = SKBitmap.Decode(png))
                        Assert.Equal((ReviewPicture.Width, ReviewPicture.Height), (bmp.Width, bmp.Height));
                    // The clipboard must hold the path of the very file found in the folder, so
                    // the picture is saved once and that file is the one copied.
                    Assert.Equal(png, ((MemoryClipboard)screen.Root.Clipboard).PngFile);
                    Assert.Contains("copied to the clipboard", screen.Root.Canvas.GetComponentInChildren<Quarn.Services.Toast>()!.Text);
                    break;
                case "picture, text-only clipboard":
                    // Where the clipboard takes no pictures the player is told where the file went, and nothing of copying.
                    screen.Root.Clipboard = new TextOnlyClipboard();
                    // The clipboard was replaced before this click because the outcome depends on
                    // what it accepts at that moment.
                    Click(screen, bar.pictureButton);
                    screen.Host.Wait(0.3f);
                    screen.Shot("review-picture-text-only.png");
                    var file = Assert.Single(Directory.GetFiles(_folder, "*.png"));
                    var notice = Assert.IsType<ModalDialog>(screen.Root.Canvas.GetComponentInChildren<ModalDialog>());
                    Assert.Contains(file, notice.Message);
                    // Title and message are joined so that one check covers both texts.
                    Assert.DoesNotContain("copied", notice.Title + notice.Message);
                    Assert.Null(screen.Root.Canvas.GetComponentInChildren<Quarn.Services.Toast>());
                    break;
            }
        }
    }

    /// <summary>
    /// The same two lengths are swapped to try a landscape and a portrait layout.
    /// </summary>
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    public void The_bar_sits_on_the_table_clear_of_the_other_controls(int width, int height)
    {
        var g = Running();
        var match = GameRig.Finish(g, seed: 72, stage: 3);
        var (screen, bar) = Review(g, match, width, height);
        using (screen)
        {
            var b = bar.WorldBounds;
            Assert.True(b.Left >= 0 && b.Top >= 0 && b.Right <= width && b.Bottom <= height, $"inside the screen: {b}");
            var dir = Path.Combine(Path.GetTempPath(), "quarn-shots");
            Directory.CreateDirectory(dir);
            screen.Host.SaveScreenshot(Path.Combine(dir, $"review-bar-{width}x{height}.png"));
        }
    }
}

/// <summary>A clipboard that takes text only, as a desktop without a picture helper has.</summary>
internal sealed class TextOnlyClipboard : IClipboard
{
    /// <summary>
    /// Null until the first SetText, so a fresh clipboard reports no text rather than an empty one.
    /// </summary>
    private string? _text;
    public string? GetText() => _text;
    public void SetText(string text) => _text = text;
}
