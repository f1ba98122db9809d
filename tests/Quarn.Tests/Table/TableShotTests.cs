/*
 * Renders tables and result cards, saves screenshots, and checks them by geometry and by counting
 * colours. Layout tests compare world bounds with the window and with each other; AssertDrawn then
 * looks at the pixels, because a view can be well placed and still draw nothing. The screenshots
 * are not compared with stored pictures.
 */
using Quarn.Gallery;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Ui;
using SkiaSharp;
using Xunit;

namespace Quarn.Tests.Table;

/// <summary>The table as a player sees it, at the three window sizes, with pixel checks that catch a missing board or hand.</summary>
public class TableShotTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 800 }, { 800, 1280 }, { 1920, 1080 } };

    /// <summary>
    /// Rounds the view's bounds to whole pixels and clips them to the window. A view wholly outside
    /// gives an empty rectangle, which AssertDrawn reports as off the screen.
    /// </summary>
    private static SKRectI Region(View v, int w, int h)
    {
        var b = v.WorldBounds;
        return SKRectI.Intersect(new SKRectI(0, 0, w, h), SKRectI.Round(b));
    }

    /// <summary>
    /// Needs more than 20 visible pixels each way before it counts colours, then at least the given
    /// number of them. The limits differ by view: 40 for the board, 12 for a hand, 4 for plain
    /// text.
    /// </summary>
    private static void AssertDrawn(TableRig rig, View v, int w, int h, int least, string what)
    {
        var r = Region(v, w, h);
        Assert.True(r.Width > 20 && r.Height > 20, what + " is off the screen: " + r);
        int variety = rig.Screen.Variety(r);
        Assert.True(variety >= least, $"{what} looks flat ({variety} colours in {r})");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_mid_match_table_a_zoomed_board_and_a_drag_in_progress(int w, int h)
    {
        using var rig = new TableRig(TableScene.Match(1, 9), w, h);
        rig.Frames(3);
        rig.Screen.Shot($"table-mid-{w}x{h}.png");
        AssertDrawn(rig, rig.Table.board, w, h, 40, "the board");
        AssertDrawn(rig, rig.Table.myHands, w, h, 12, "my hand");
        AssertDrawn(rig, rig.Table.opHands, w, h, 12, "the other hand");
        // The board, both hands, the names and the trace control do not overlap.
        var parts = new View[] { rig.Table.board.ambient, rig.Table.myHands, rig.Table.opHands, rig.Table.infoPanel, rig.Table.traceControlPanel };
        // Starting j after i checks each pair once, ten pairs for five parts. Edges that only
        // touch do not count as an overlap.
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(parts[i].WorldBounds.IntersectsWith(parts[j].WorldBounds), $"{parts[i].Name} overlaps {parts[j].Name}");
        foreach (var v in parts) Assert.True(new SKRect(0, 0, w, h).Contains(v.WorldBounds), v.Name + " leaves the window");

        // Measured before the press, as the zoomed width is judged against it with a pixel of
        // tolerance.
        var restWidth = rig.Table.board.WorldBounds.Width;
        var c = rig.CellAt(1, 1);
        rig.Host.Move(c.X, c.Y);
        rig.Host.Down(c.X, c.Y);
        rig.Frames(10);
        rig.Screen.Shot($"table-zoomed-{w}x{h}.png");
        Assert.InRange(rig.Table.board.WorldBounds.Width, 2 * restWidth - 1, 2 * restWidth + 1);
        rig.Host.Up(c.X, c.Y);
        // Lets the board shrink back, so that the cell positions used for the drag are those at
        // rest.
        rig.Frames(10);

        // Over the stone no preview stands in for the icon, so the lifted piece shows.
        var mover = rig.Match.myTurn;
        var stack = Array.FindIndex((mover ? rig.Match.myHands : rig.Match.opHands).hands, s => s.Number > 0);
        rig.Grab(rig.PieceOf(mover, stack));
        rig.MoveTo(rig.CellAt(2, 2) + new System.Numerics.Vector2(10, 12));
        rig.Frames(2);
        rig.Screen.Shot($"table-drag-{w}x{h}.png");
        var icon = rig.Context.DraggingIcon!;
        Assert.True(icon.ActiveInHierarchy);
        AssertDrawn(rig, icon, w, h, 12, "the dragged piece");
        // Dropped in the window's corner, away from the board, to end the drag.
        rig.Host.Up(5, 5);
    }

    [Fact]
    public void The_table_lays_itself_out_again_while_the_window_is_resized()
    {
        // One table lives through all four sizes, so leftovers of an earlier layout would show;
        // the last size is the one it began with.
        using var rig = new TableRig(TableScene.Match(1, 5));
        foreach (var (w, h) in new[] { (1000, 800), (900, 1300), (1600, 900), (1280, 800) })
        {
            rig.Host.Resize(w, h);
            rig.Frames(2);
            var parts = new View[] { rig.Table.board.ambient, rig.Table.myHands, rig.Table.opHands, rig.Table.infoPanel, rig.Table.traceControlPanel, rig.Table.resetButton };
            foreach (var v in parts) Assert.True(new SKRect(0, 0, w, h).Contains(v.WorldBounds), $"{v.Name} leaves a {w}x{h} window");
            for (int i = 0; i < parts.Length; i++)
                for (int j = i + 1; j < parts.Length; j++)
                    Assert.False(parts[i].WorldBounds.IntersectsWith(parts[j].WorldBounds), $"{parts[i].Name} overlaps {parts[j].Name} at {w}x{h}");
        }
        // The table still plays after all that.
        rig.Grab(rig.PieceOf(rig.Match.myTurn, 1));
        var target = rig.Match.board.Empties[0];
        // Read after the last resize, since cell positions change with the layout.
        var c = rig.CellAt(target.y, target.x);
        rig.MoveTo(c);
        rig.Host.Up(c.X, c.Y);
        // Five moves were there at the start, so the drop must have made the sixth.
        Assert.Equal(6, rig.Match.playlog.Count);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_result(int w, int h)
    {
        foreach (var (name, op, my, their) in new[] { ("win", Ptype.Computer, 11, 1), ("lose", Ptype.Computer, 1, 11), ("draw", Ptype.Computer, 0, 0), ("f2f", Ptype.FaceToFace, 0, 11) })
        {
            using var rig = new TableRig(ResultPanelTests.Finished(op, my, their), w, h);
            var panel = ResultPanel.make(rig.Table, rig.Game);
            rig.Frames(3);
            rig.Screen.Shot($"result-{name}-{w}x{h}.png");
            // First throws if no child has this name, so a renamed card fails here and not in the
            // bounds check.
            var card = panel.Content.Children.First(v => v.Name == "card");
            Assert.True(new SKRect(0, 0, w, h).Contains(card.WorldBounds), "the result card leaves the window");
            AssertDrawn(rig, panel.myImage, w, h, 6, "my crown");
            AssertDrawn(rig, panel.resultText, w, h, 4, "the verdict");
        }
    }
}
