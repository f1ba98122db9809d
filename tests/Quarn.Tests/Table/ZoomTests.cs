/*
 * Presses, drags and releases through the host, runs counted frames, and watches the zoom mode and
 * scale of the board and hands. A zoom goes from None through Progress to Zoomed, and Regress
 * leads back to None; the mode changes on input, while the scale moves with the frames. The later
 * tests cover thumbnails, stone pictures, marble tiles and a board of the wrong size.
 */
using System.Numerics;
using Quarn.Gallery;
using Quarn.Model;
using Quarn.Table;
using Xunit;

namespace Quarn.Tests.Table;

/// <summary>Smart zoom of the board and of the hands, frame by frame.</summary>
public class ZoomTests
{
    [Fact]
    public void Pressing_grows_the_board_linearly_to_twice_its_size_about_the_finger_and_release_shrinks_it()
    {
        using var rig = new TableRig();
        var board = rig.Table.board;
        float rest = board.standardScale;
        Assert.Equal(1.175f, rest);
        // Off the cell's centre, so that a zoom about the centre instead of the finger would be
        // noticed.
        var p = rig.CellAt(1, 3) + new Vector2(7, -5);
        rig.Host.Move(p.X, p.Y);
        // The board point under the finger, taken before the press while the board is at rest.
        var under = board.WorldToLocal(p);
        rig.Host.Down(p.X, p.Y);
        var scales = new List<float> { board.Scale.X };
        // The limit of 10 ends the loop if the zoom never completes, and the count check below
        // then fails.
        while (board.zoomMode != Board.Mode.Zoomed && scales.Count < 10)
        {
            rig.Frames(1);
            scales.Add(board.Scale.X);
            // The board point under the finger stays under it.
            Assert.True(Vector2.Distance(under, board.WorldToLocal(p)) < 0.5f, $"{under} {board.WorldToLocal(p)}");
        }
        Assert.InRange(scales.Count, 6, 7);
        Assert.Equal(2 * rest, scales[^1], 3);
        var steps = scales.Zip(scales.Skip(1), (a, b) => b - a).ToList();
        // Growth is linear: each frame adds a sixth of the resting scale, about 0.196 for 1.175.
        // The last step is left out because it only has to land on exactly twice the size, and may
        // be of another length.
        Assert.All(steps.SkipLast(1), s => Assert.Equal(rest / 6, s, 2));

        rig.Host.Up(p.X, p.Y);
        Assert.Equal(Board.Mode.Regress, board.zoomMode);
        Assert.True(rig.Screen.RunUntil(() => board.zoomMode == Board.Mode.None, 0.15f));
        Assert.Equal(rest, board.Scale.X, 4);
        Assert.Equal(Vector2.Zero, board.AnchoredPosition);
    }

    /// <summary>
    /// One value above the range and one below it both turn zooming off. The press lasts 20 frames
    /// and the dwell 60, long enough for either to have zoomed otherwise.
    /// </summary>
    [Theory]
    [InlineData(11f)]
    [InlineData(-1f)]
    public void With_smart_zoom_off_neither_press_nor_dwell_zooms(float setting)
    {
        using var rig = new TableRig(setup: g => g.preferences.smartZoomTime = setting);
        var c = rig.CellAt(0, 0);
        rig.Host.Move(c.X, c.Y);
        rig.Host.Down(c.X, c.Y);
        rig.Frames(20);
        rig.Host.Up(c.X, c.Y);
        rig.Grab(rig.PieceOf(true, 1));
        rig.MoveTo(rig.CellAt(1, 1));
        rig.Frames(60);
        Assert.Equal(Board.Mode.None, rig.Table.board.zoomMode);
        Assert.Equal(rig.Table.board.standardScale, rig.Context.DraggingScale.X);
        rig.Host.Up(5, 5);
    }

    /// <summary>
    /// A setting of 5 means half a second, about 30 frames. The counter starts at 1, so the
    /// expected 32 stands for 31 frames run, and the 3 for a setting of 0 stands for two.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(5f, 32)]
    public void Dwelling_on_one_cell_zooms_after_a_tenth_of_the_setting(float setting, int frameOfZoom)
    {
        using var rig = new TableRig(setup: g => g.preferences.smartZoomTime = setting);
        rig.Grab(rig.PieceOf(true, 1));
        // Stops on the neighbouring cell first, so that the next move enters a new cell and the
        // dwell is timed from there.
        rig.MoveTo(rig.CellAt(1, 0), steps: 3);
        var cell = rig.CellAt(1, 1);
        rig.Host.Move(cell.X, cell.Y);
        int frame = 1;
        while (rig.Table.board.zoomMode == Board.Mode.None && frame < 60)
        {
            rig.Frames(1);
            frame++;
        }
        Assert.Equal(frameOfZoom, frame);
        rig.Frames(8);
        // The icon grows with the board.
        Assert.Equal(rig.Table.board.Scale.X, rig.Context.DraggingScale.X, 3);
        rig.Host.Up(cell.X, cell.Y);
        Assert.True(rig.Screen.RunUntil(() => rig.Table.board.zoomMode == Board.Mode.None, 0.2f));
    }

    [Fact]
    public void A_zoom_in_while_shrinking_grows_again_from_the_resting_scale()
    {
        using var rig = new TableRig();
        var board = rig.Table.board;
        var c = rig.CellAt(2, 1);
        rig.Host.Move(c.X, c.Y);
        rig.Host.Down(c.X, c.Y);
        rig.Frames(8);
        rig.Host.Up(c.X, c.Y);
        rig.Frames(2);
        Assert.Equal(Board.Mode.Regress, board.zoomMode);
        // Called two frames into the shrinking, when the board is still larger than at rest. The
        // growth does not continue from that size: after one frame the scale is one step above
        // rest, 1.175 times 7/6, or about 1.37.
        board.ZoomIn();
        rig.Frames(1);
        Assert.Equal(Board.Mode.Progress, board.zoomMode);
        Assert.Equal(board.standardScale * (1 + 1 / 6f), board.Scale.X, 2);
    }

    [Fact]
    public void Leaving_the_board_while_zoomed_shrinks_it()
    {
        using var rig = new TableRig();
        var board = rig.Table.board;
        var c = rig.CellAt(2, 1);
        rig.Host.Move(c.X, c.Y);
        rig.Host.Down(c.X, c.Y);
        rig.Frames(8);
        Assert.Equal(Board.Mode.Zoomed, board.zoomMode);
        rig.Host.Move(20, 400);
        rig.Host.Move(5, 400);
        // Checked without running a frame, because leaving must change the mode at once.
        Assert.NotEqual(Board.Mode.Zoomed, board.zoomMode);
        rig.Host.Up(5, 400);
    }

    [Fact]
    public void Holding_a_piece_zooms_its_hand_and_starting_the_drag_shrinks_it_again()
    {
        using var rig = new TableRig();
        var hands = rig.Table.myHands;
        var p = rig.PieceOf(true, 2).Position;
        rig.Host.Move(p.X, p.Y);
        rig.Host.Down(p.X, p.Y);
        // Eleven frames are still too short a hold; the zoom has to come, and finish, within the
        // next 0.3 s.
        rig.Frames(11);
        Assert.Equal(Board.Mode.None, hands.zoomMode);
        Assert.True(rig.Screen.RunUntil(() => hands.zoomMode == Board.Mode.Zoomed, 0.3f));
        Assert.Equal(2f, hands.Scale.X, 3);
        // The hand's frame is drawn above the board meanwhile.
        Assert.True(rig.Table.myHandsFrame.SiblingIndex > rig.Table.boardFrame.SiblingIndex);
        // Two moves carry the pointer far enough to turn the hold into a drag, which must send the
        // hand back to its normal scale.
        rig.Host.Move(p.X + 20, p.Y + 20);
        rig.Host.Move(p.X + 40, p.Y + 40);
        Assert.NotNull(rig.Context.DraggingIcon);
        Assert.True(rig.Screen.RunUntil(() => hands.zoomMode == Board.Mode.None, 0.2f));
        Assert.Equal(1f, hands.Scale.X);
        rig.Host.Up(5, 5);
    }

    [Fact]
    public void A_thumbnail_shows_stones_only_and_neither_zooms_nor_takes_drops()
    {
        using var rig = new TableRig();
        var holder = new Quarn.Ui.View("holder");
        holder.Place(0.15f, 0.5f, 200, 200);
        holder.SetParent(rig.Screen.Frame);
        var stage = QuarnStage.Presets[1];
        var board = new QuarnBoard(stage.size, stage.stones);
        // A piece is placed so that its absence from the thumbnail means something: its cell shows
        // no picture, while the stone at (2, 2) does.
        board.PutPiece(new Position(0, 0), new QuarnPiece(true, 11, false), false);
        var thumb = Board.makeThumbnail(holder, board, rig.Context);
        rig.Frames(2);
        Assert.True(thumb.thumbnail);
        Assert.Equal(1.094f, thumb.Scale.X);
        Assert.Null(thumb[0, 0].imageReceptor.Sprite);
        Assert.NotNull(thumb[2, 2].imageReceptor.Sprite);
        // Without a raycast target the cell gets no pointer events, hence no drops.
        Assert.False(thumb[0, 0].RaycastTarget);
        thumb.ZoomIn();
        rig.Frames(10);
        Assert.Equal(1.094f, thumb.Scale.X);
    }

    [Fact]
    public void Stones_take_consecutive_pictures_across_boards_from_a_seeded_first_one()
    {
        using var rig = new TableRig();
        var stones = rig.Screen.Root.Resources.GetFolder("Stones").ToList();
        // Builds a new thumbnail with the given context and returns which picture of the folder
        // its stone received.
        int Drawn(TableContext context)
        {
            var holder = new Quarn.Ui.View("holder");
            holder.Place(0.1f, 0.5f, 100, 100);
            holder.SetParent(rig.Screen.Frame);
            var stage = QuarnStage.Presets[1];
            var thumb = Board.makeThumbnail(holder, new QuarnBoard(stage.size, stage.stones), context);
            return stones.IndexOf(thumb[2, 2].imageReceptor.Sprite!);
        }
        var a = new TableContext(new Random(42));
        var b = new TableContext(new Random(42));
        int first = Drawn(a);
        Assert.Equal(first, Drawn(b));
        // The context carries the position from board to board, so its second board takes the next
        // picture, going back to 0 after the last. Drawing with b in between does not move a on.
        Assert.Equal((first + 1) % stones.Count, Drawn(a));
    }

    [Fact]
    public void A_four_by_four_board_takes_the_marble_tiles_of_its_corner_of_the_slab()
    {
        using var rig = new TableRig(TableScene.Match(0));
        var marble = rig.Screen.Root.Resources.GetFolder("Marble");
        Assert.Equal(1.46875f, rig.Table.board.standardScale);
        var used = new List<int>();
        foreach (var cell in rig.Table.board.matrix) used.Add(marble.ToList().IndexOf(cell.backImage.Sprite!));
        // The slab is five tiles wide, so cell (y, x) takes tile 5 * y + x: row 1 begins at 5, and
        // the fifth tile of each row (4, 9, 14) is skipped.
        Assert.Equal([0, 1, 2, 3, 5, 6, 7, 8, 10, 11, 12, 13, 15, 16, 17, 18], used);
    }

    [Fact]
    public void A_damaged_match_with_an_oversized_board_is_drawn_without_failing()
    {
        var match = TableScene.Match();
        // The model claims 7 by 7 with no stone list, yet the view keeps to 5 rows of cells and
        // must not throw while drawing.
        match.board = new QuarnBoard(7, null);
        using var rig = new TableRig(match);
        rig.Frames(3);
        Assert.Equal(5, rig.Table.board.matrix.GetLength(0));
    }
}
