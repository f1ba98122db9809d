using Quarn.Assets;
using Quarn.Desktop.Tests.Support;
using Quarn.Gallery;
using Quarn.Model;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using Xunit.Abstractions;

namespace Quarn.Desktop.Tests;

/// <summary>The match table in the real window under Xvfb: a piece dragged onto a cell with real X pointer events.</summary>
[Collection("window")]
public sealed class TableWindowTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _x;
    private readonly ITestOutputHelper _out;
    private readonly TempDir _dir = new();

    public TableWindowTests(XDisplay x, ITestOutputHelper output)
    {
        _x = x;
        _out = output;
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>Where the board driver's table puts a piece of the side to move and an empty cell, found by laying out the same table.</summary>
    private static (int px, int py, int cx, int cy, Position cell, int stack) Targets(int w, int h)
    {
        var ui = new UiRoot();
        AssetRegistry.RegisterAll(ui.Resources);
        var (table, _) = TableScene.Build(ui.Canvas, TableScene.Match(1, 6), new Random(1));
        using var host = new HeadlessHost(ui, w, h);
        host.RunFrames(2);
        var match = table.Quarn;
        var hands = match.myTurn ? table.myHands : table.opHands;
        var piece = hands.Pieces.First(p => p.quarnHand is { Number: > 0 });
        var empty = match.board.Empties[0];
        var cell = table.board[empty.y, empty.x].Position;
        return ((int)piece.Position.X, (int)piece.Position.Y, (int)cell.X, (int)cell.Y, empty,
            Array.IndexOf(match.myTurn ? match.myHands.hands : match.opHands.hands, piece.quarnHand));
    }

    [Fact]
    public void A_piece_dragged_onto_an_empty_cell_is_played()
    {
        if (!_x.Require(_out)) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _x.Name, ["QUARN_Diagnostics__Driver"] = "board" };
        using var exe = Exe.Start(["--data-dir", _dir.Path, "--size", "1280x800", "--log-level", "information"], env);
        var win = _x.WaitForWindow("QUARN", exe);
        Poll.Until(() => _x.Geometry(win) is { Width: 1280, Height: 800 }, "a 1280x800 window", intervalMs: 150);
        Poll.Until(() => exe.Stderr.Contains("Maked Table", StringComparison.Ordinal), "the table made:\n" + exe.Stderr);
        var (px, py, cx, cy, cell, _) = Targets(1280, 800);
        var (wx, wy, _, _) = _x.Geometry(win);
        // The table is on screen: the empty cell shows its light marble.
        Poll.Until(() =>
        {
            using var shot = _x.Screenshot();
            var c = shot.GetPixel(wx + cx, wy + cy);
            return c.Red > 170 && c.Green > 160 && c.Blue > 150;
        }, "the board on screen", intervalMs: 200);

        var played = $"Move {cell.y},{cell.x} ";
        // On a loaded machine a frame may miss the press; a drag that did not take leaves the piece
        // at home, so it is simply made again.
        for (int attempt = 1; attempt <= 3 && !exe.Stderr.Contains(played, StringComparison.Ordinal); attempt++)
        {
            _x.XdoTool("mousemove", "--window", win, px.ToString(), py.ToString());
            Thread.Sleep(300);
            _x.XdoTool("mousedown", "1");
            Thread.Sleep(400);
            for (int i = 1; i <= 12; i++)
            {
                int x = px + (cx - px) * i / 12, y = py + (cy - py) * i / 12;
                _x.XdoTool("mousemove", "--window", win, x.ToString(), y.ToString());
                Thread.Sleep(100);
            }
            Thread.Sleep(400);
            _x.XdoTool("mouseup", "1");
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!exe.Stderr.Contains(played, StringComparison.Ordinal) && sw.Elapsed.TotalSeconds < 8) Thread.Sleep(100);
        }

        // The stand-in controller applied the move to the match: it logs the cell it was played on.
        Assert.True(exe.Stderr.Contains(played, StringComparison.Ordinal), $"'{played}' in the log:\n{exe.Stderr}");
        Assert.DoesNotContain("DragCanceled", exe.Stderr, StringComparison.Ordinal);
        using (var shot = _x.Screenshot())
            XDisplay.SavePng(shot, Path.Combine(AppContext.BaseDirectory, "window-table-move.png"));
        _x.RequestClose(win);
        Assert.Equal(0, exe.WaitForExit(30));
    }
}
