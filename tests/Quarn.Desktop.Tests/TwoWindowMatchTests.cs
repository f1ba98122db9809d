using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Desktop.Tests.Support;
using Quarn.Model;
using Quarn.Storage;
using SkiaSharp;
using Xunit.Abstractions;

namespace Quarn.Desktop.Tests;

/// <summary>
/// The real program twice, each window on an X display of its own, meeting in a random room of a
/// real room server: a piece dragged with real input in one window appears in the other.
/// </summary>
[Collection("window")]
public sealed class TwoWindowMatchTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _x;
    private readonly ITestOutputHelper _out;
    private readonly TempDir _dir = new();

    public TwoWindowMatchTests(XDisplay x, ITestOutputHelper output)
    {
        _x = x;
        _out = output;
    }

    public void Dispose() => _dir.Dispose();

    private sealed record Side(string Name, string Data, XDisplay X, Exe Exe, string Window)
    {
        public bool Logged(string text) => Exe.Stderr.Contains(text, StringComparison.Ordinal);

        public void Click(int x, int y)
        {
            X.XdoTool("mousemove", "--window", Window, x.ToString(), y.ToString());
            Thread.Sleep(150);
            X.XdoTool("click", "1");
            Thread.Sleep(300);
        }

        public void Shot(string name)
        {
            using var shot = X.Screenshot();
            XDisplay.SavePng(shot, Path.Combine(AppContext.BaseDirectory, name));
        }
    }

    /// <summary>A data folder whose user has accepted the notice and set up a remote match with anyone on the first stage.</summary>
    private static void Prepare(string data, string name)
    {
        using var folder = DataFolder.Open(data);
        var g = new Game(folder.Store, new ConfigurationBuilder().Build(), dataDirectory: data);
        g.gameLoad(true, true, true);
        g.NotOptIn = false;
        g.preferences.myName = name;
        g.preferences.myplayer.Name = name;
        g.preferences.opponent = new QuarnPlayer(Ptype.Anyone, "");
        g.preferences.autoJoin = false;
        g.preferences.stageIndex = 0;
        Assert.True(g.gameSave(true, true, true));
    }

    /// <summary>The share of pixels in <paramref name="area"/> that differ clearly between two frames.</summary>
    private static double Changed(SKBitmap a, SKBitmap b, SKRectI area)
    {
        int changed = 0;
        for (int y = area.Top; y < area.Bottom; y++)
            for (int x = area.Left; x < area.Right; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) changed++;
            }
        return changed / (double)(area.Width * area.Height);
    }

    private static (int X, int Y) MatchButton()
    {
        var ui = new Quarn.Ui.UiRoot();
        Quarn.Assets.AssetRegistry.RegisterAll(ui.Resources);
        var frame = new Quarn.Ui.View("Frame");
        frame.SetParent(ui.Canvas);
        frame.Stretch();
        Quarn.Gallery.MenuScene.Build(frame, Quarn.Gallery.MenuScene.Show.MatchSetup);
        using var host = new Quarn.Ui.Hosting.HeadlessHost(ui, 1280, 800);
        host.Wait(2f);
        var b = ui.Canvas.GetComponentInChildren<Quarn.Menus.MatchPanel>()!.matchButton.WorldBounds;
        return ((int)b.MidX, (int)b.MidY);
    }

    private Side Launch(string name, XDisplay x, string server)
    {
        var data = Path.Combine(_dir.Path, name);
        Prepare(data, name);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Name, ["QUARN_Rooms__Server"] = server };
        var exe = Exe.Start(["--data-dir", data, "--size", "1280x800", "--log-level", "information"], env);
        var win = x.WaitForWindow("QUARN", exe);
        Poll.Until(() => x.Geometry(win) is { Width: 1280, Height: 800 }, "a 1280x800 window", intervalMs: 150);
        return new Side(name, data, x, exe, win);
    }

    /// <summary>From the title through the main menu and the setup panel to the remote match.</summary>
    private static void StartMatch(Side s, (int X, int Y) match)
    {
        Poll.Until(() => s.Logged("Opening: title"), $"{s.Name}'s title:\n{s.Exe.Stderr}", timeoutSeconds: 40);
        Thread.Sleep(2000);
        for (int i = 0; i < 5 && !s.Logged("Menu "); i++)
        {
            s.Click(640, 400);
            Thread.Sleep(1500);
        }
        for (int i = 0; i < 4 && !s.Logged("Start Game"); i++)
        {
            Thread.Sleep(1500);
            s.X.XdoTool("key", "--window", s.Window, "Return");
            Thread.Sleep(2500);
            s.Click(match.X, match.Y);
            Thread.Sleep(2000);
        }
        if (!s.Logged("Start Game")) s.Shot($"two-windows-{s.Name}-stuck.png");
        Poll.Until(() => s.Logged("Start Game"), $"{s.Name}'s match:\n{s.Exe.Stderr}", timeoutSeconds: 20);
    }

    [Fact]
    public void Two_windows_meet_in_a_random_room_and_a_dragged_piece_appears_on_the_other_board()
    {
        if (!_x.Require(_out)) return;
        using var second = new XDisplay();
        if (!second.Require(_out)) return;
        using var server = new RoomServerProcess();
        server.Start();
        var match = MatchButton();
        var alice = Launch("Alice", _x, server.Address);
        var bob = Launch("Bob", second, server.Address);
        Side? mover = null;
        try
        {
            StartMatch(alice, match);
            StartMatch(bob, match);
            // The match starts on each side once the other has come into the room; the one to move first says so.
            Poll.Until(() => alice.Logged("Update Turn") && bob.Logged("Update Turn") &&
                             (alice.Logged("Player1 Alice") || bob.Logged("Player1 Bob")),
                $"the meeting:\nAlice:\n{alice.Exe.Stderr}\nBob:\n{bob.Exe.Stderr}", timeoutSeconds: 40);
            Thread.Sleep(3500);
            mover = alice.Logged("Player1 Alice") ? alice : bob;
            var watcher = mover == alice ? bob : alice;
            using var before = watcher.X.Screenshot();

            // A piece of the mover's hand onto the top-left cell of the 4 x 4 board, with real X input.
            var x = mover.X;
            x.XdoTool("mousemove", "--window", mover.Window, "167", "297");
            Thread.Sleep(150);
            x.XdoTool("mousedown", "1");
            Thread.Sleep(150);
            for (int i = 1; i <= 12; i++)
            {
                x.XdoTool("mousemove", "--window", mover.Window, (167 + (455 - 167) * i / 12).ToString(), (297 + (215 - 297) * i / 12).ToString());
                Thread.Sleep(60);
            }
            Thread.Sleep(200);
            x.XdoTool("mouseup", "1");
            Poll.Until(() => watcher.Logged("received move 1") && watcher.Logged("opponentMove Exit"),
                $"the move on the other side:\nmover:\n{mover.Exe.Stderr}\nwatcher:\n{watcher.Exe.Stderr}", timeoutSeconds: 20);
            Thread.Sleep(1500);
            mover.Shot("two-windows-mover.png");
            watcher.Shot("two-windows-watcher.png");
            // The other window's top-left cell, read back from its X server, now shows the piece.
            using (var after = watcher.X.Screenshot())
                Assert.True(Changed(before, after, new SKRectI(400, 160, 510, 270)) > 0.3, "the piece is not on the other board");

            foreach (var s in new[] { alice, bob })
                s.X.RequestClose(s.Window);
            foreach (var s in new[] { alice, bob })
                Assert.Equal(0, s.Exe.WaitForExit(30));
        }
        finally
        {
            alice.Exe.Dispose();
            bob.Exe.Dispose();
        }

        // Each side kept the match in play with the one move: the mover's own piece, the watcher's opponent's.
        foreach (var s in new[] { alice, bob })
        {
            using var folder = DataFolder.Open(s.Data);
            var g = new Game(folder.Store, new ConfigurationBuilder().Build(), dataDirectory: s.Data);
            g.gameLoad(true, true, true);
            var move = Assert.Single(g.Quarn!.playlog.log);
            Assert.Equal((0, 0, s == mover), (move.pos.y, move.pos.x, move.piece.Player1));
        }
    }
}
