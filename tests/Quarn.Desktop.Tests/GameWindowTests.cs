/*
 * Starts the desktop program as a separate process and plays it from outside with X mouse and key
 * events. The program's stderr log is the one sign of progress: the test polls it for known
 * phrases before going on, so those phrases and the information log level are part of what it
 * depends on. Clicks go to fixed window coordinates, except for the Match button, whose place is
 * worked out in this process by a headless layout of equal size. When the program has exited, its
 * data folder is loaded again to check the saved move.
 */
using Quarn.App;
using Quarn.Desktop.Tests.Support;
using Quarn.Model;
using Quarn.Storage;
using Xunit.Abstractions;

namespace Quarn.Desktop.Tests;

/// <summary>The real program on an empty data folder under Xvfb: through the notices and menus to a match, one piece played with real X input.</summary>
[Collection("window")]
public sealed class GameWindowTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _x;
    private readonly ITestOutputHelper _out;
    private readonly TempDir _dir = new();

    public GameWindowTests(XDisplay x, ITestOutputHelper output)
    {
        _x = x;
        _out = output;
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The pause between move and press lets the program take in the new pointer position first;
    /// without it the click could land at the old place. The longer pause afterwards gives it time
    /// to react.
    /// </summary>
    private void Click(string win, int x, int y)
    {
        _x.XdoTool("mousemove", "--window", win, x.ToString(), y.ToString());
        Thread.Sleep(150);
        _x.XdoTool("click", "1");
        Thread.Sleep(400);
    }

    /// <summary>Where the setup panel's Match button is, found by laying out the same panel.</summary>
    private static (int X, int Y) MatchButton()
    {
        var ui = new Quarn.Ui.UiRoot();
        Quarn.Assets.AssetRegistry.RegisterAll(ui.Resources);
        var frame = new Quarn.Ui.View("Frame");
        frame.SetParent(ui.Canvas);
        frame.Stretch();
        Quarn.Gallery.MenuScene.Build(frame, Quarn.Gallery.MenuScene.Show.MatchSetup);
        // This size must equal the --size passed to the program below, or the button's centre
        // would be computed for another layout.
        using var host = new Quarn.Ui.Hosting.HeadlessHost(ui, 1280, 800);
        // The interface runs for two seconds before the bounds are read, so that they come from a
        // laid-out panel.
        host.Wait(2f);
        var b = ui.Canvas.GetComponentInChildren<Quarn.Menus.MatchPanel>()!.matchButton.WorldBounds;
        return ((int)b.MidX, (int)b.MidY);
    }

    [Fact]
    public void A_newcomer_clicks_through_to_a_match_and_plays_a_piece()
    {
        // Without a usable display the test ends here and checks nothing.
        if (!_x.Require(_out)) return;
        var data = Path.Combine(_dir.Path, "data");
        var match = MatchButton();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _x.Name };
        using (var exe = Exe.Start(["--data-dir", data, "--size", "1280x800", "--log-level", "information"], env))
        {
            var win = _x.WaitForWindow("QUARN", exe);
            // The coordinates used below hold for this size alone, so nothing is clicked until the
            // window has it.
            Poll.Until(() => _x.Geometry(win) is { Width: 1280, Height: 800 }, "a 1280x800 window", intervalMs: 150);
            Poll.Until(() => exe.Stderr.Contains("ModalDialog", StringComparison.Ordinal) || exe.Stderr.Contains("Loaded Status", StringComparison.Ordinal),
                "the opening:\n" + exe.Stderr);
            Thread.Sleep(1500);

            // The opt-in notice's button, then the splash and the guidance (Escape).
            Click(win, 640, 689);
            Poll.Until(() => exe.Stderr.Contains("Save Preferences", StringComparison.Ordinal), "the notice agreed:\n" + exe.Stderr);
            Poll.Until(() => exe.Stderr.Contains("Opening: guidance", StringComparison.Ordinal), "the guidance:\n" + exe.Stderr, timeoutSeconds: 30);
            Thread.Sleep(1000);
            _x.XdoTool("key", "--window", win, "Escape");

            // The title (a touch goes on to the main menu), the menu's start (Enter), the setup panel's Match.
            Thread.Sleep(2000);
            // A touch may come before the title is ready to take it, so it is repeated, at most
            // five times, until the log mentions the menu.
            for (int i = 0; i < 5 && !exe.Stderr.Contains("Menu ", StringComparison.Ordinal); i++)
            {
                Click(win, 640, 400);
                Thread.Sleep(1500);
            }
            // Enter and the Match click are retried as a pair, up to four times, because either
            // may arrive while a screen is still changing.
            for (int i = 0; i < 4 && !exe.Stderr.Contains("Start Game", StringComparison.Ordinal); i++)
            {
                Thread.Sleep(1500);
                _x.XdoTool("key", "--window", win, "Return");
                Thread.Sleep(2500);
                Click(win, match.X, match.Y);
                Thread.Sleep(2000);
            }
            // Saves a picture of where the program is stuck; the poll that follows then waits a
            // further 20 seconds before failing.
            if (!exe.Stderr.Contains("Start Game", StringComparison.Ordinal))
            {
                using var stuck = _x.Screenshot();
                XDisplay.SavePng(stuck, Path.Combine(AppContext.BaseDirectory, "window-game-stuck.png"));
            }
            Poll.Until(() => exe.Stderr.Contains("Start Game", StringComparison.Ordinal), "the match:\n" + exe.Stderr, timeoutSeconds: 20);
            Thread.Sleep(3000);

            // A piece of the user's hand onto the top-left cell of the 4 x 4 board.
            _x.XdoTool("mousemove", "--window", win, "167", "297");
            Thread.Sleep(150);
            _x.XdoTool("mousedown", "1");
            Thread.Sleep(150);
            // Moves in twelve small steps, so that the program sees a drag and not a jump. Step 6
            // is at 167 + 288 * 6 / 12 = 311 and 297 - 82 * 6 / 12 = 256. Multiplying before
            // dividing makes step 12 land exactly on 455, 215.
            for (int i = 1; i <= 12; i++)
            {
                _x.XdoTool("mousemove", "--window", win, (167 + (455 - 167) * i / 12).ToString(), (297 + (215 - 297) * i / 12).ToString());
                Thread.Sleep(60);
            }
            Thread.Sleep(200);
            _x.XdoTool("mouseup", "1");
            Poll.Until(() => exe.Stderr.Contains("TurnState Finished", StringComparison.Ordinal), "the move played:\n" + exe.Stderr);
            using (var shot = _x.Screenshot())
                XDisplay.SavePng(shot, Path.Combine(AppContext.BaseDirectory, "window-game-move.png"));
            _x.RequestClose(win);
            // A clean exit is awaited before the folder is opened below, so the saved game is read
            // after the program has finished with it.
            Assert.Equal(0, exe.WaitForExit(30));
        }

        // The match in play was kept with its move.
        using var folder = DataFolder.Open(data);
        var g = new Game(folder.Store, new Microsoft.Extensions.Configuration.ConfigurationBuilder().Build(), dataDirectory: data);
        g.gameLoad(true, true, true);
        Assert.Equal(Status.Resume, g.State);
        var move = Assert.Single(g.Quarn!.playlog.log);
        // Row 0, column 0 is the top-left cell the piece was dropped on, and Player1 shows that
        // the move is the user's.
        Assert.Equal((0, 0, true), (move.pos.y, move.pos.x, move.piece.Player1));
    }
}
