/*
 * Sets up a board with a chosen total for each side, opens the result panel over the table, and
 * compares its texts, crowns and decoration with the expected ones. Finished supplies the match
 * for these tests and for the result screenshots. The panel is made by hand, since no game is
 * played to its end here.
 */
using Quarn.Gallery;
using Quarn.Menus;
using Quarn.Model;
using Xunit;

namespace Quarn.Tests.Table;

/// <summary>The result panel's verdicts, crowns and decoration, and the tap that starts the review.</summary>
public class ResultPanelTests
{
    /// <summary>
    /// Puts the totals straight on the board instead of playing moves: one piece per side, in
    /// opposite corners, whose number is the whole total. A total of 0 leaves that side without a
    /// piece, so 0 and 0 give an empty board and a draw.
    /// </summary>
    internal static QuarnGame Finished(Ptype opponent, int my, int op, string opName = "Ren")
    {
        var q = new QuarnGame(1, true, new QuarnPlayer(Ptype.Player1, "Aoi"), new QuarnPlayer(opponent, opName));
        if (my != 0) q.board.PutPiece(new Position(0, 0), new QuarnPiece(true, my, false), false);
        if (op != 0) q.board.PutPiece(new Position(4, 4), new QuarnPiece(false, op, false), false);
        return q;
    }

    // opponent, my total, their total -> verdict, second line, my crown, their crown, decoration
    public static TheoryData<Ptype, int, int, string, string, string, string, string> Variants => new()
    {
        { Ptype.FaceToFace, 0, 11, "YOU WIN!", "Ren", "Crown/Blank", "Crown/Gold", "f2f" },
        { Ptype.FaceToFace, 11, 1, "YOU WIN!", "Aoi", "Crown/Gold", "Crown/Blank", "f2f" },
        { Ptype.Computer, 1, 11, "YOU LOSE!", "", "Crown/Blank", "Crown/Gold", "com" },
        { Ptype.Computer, 11, 1, "YOU WIN!", "", "Crown/Gold", "Crown/Blank", "com" },
        { Ptype.Computer, 0, 0, "DRAW", "", "Crown/Silver", "Crown/Silver", "com" },
        { Ptype.FaceToFace, 0, 0, "DRAW", "", "Crown/Silver", "Crown/Silver", "f2f" },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_panel_names_the_winner_and_crowns_the_sides(Ptype opponent, int my, int op, string verdict, string second, string myCrown, string opCrown, string decoration)
    {
        using var rig = new TableRig(Finished(opponent, my, op));
        var panel = ResultPanel.make(rig.Table, rig.Game);
        rig.Frames(2);
        var res = rig.Screen.Root.Resources;
        Assert.Equal("RESULT", panel.resultText1.Text);
        Assert.Equal(verdict, panel.resultText.Text);
        Assert.Equal(second, panel.resultText2.Text);
        // Compared by reference, so the panel must use the very sprite the resources hand out.
        Assert.Same(res.GetSprite(myCrown), panel.myImage.Sprite);
        Assert.Same(res.GetSprite(opCrown), panel.opImage.Sprite);
        Assert.Same(decoration == "f2f" ? panel.f2fMask : panel.comMask, panel.decorationMask);
        Assert.Equal(Quarn.Table.ScoreStrings.Of(my), panel.myScoreText.Text);
        Assert.Equal(Quarn.Table.ScoreStrings.Of(op), panel.opScoreText.Text);
    }

    [Fact]
    public void A_winner_typed_with_markup_shows_as_typed_and_a_tap_starts_the_review()
    {
        // The second player wins 11 to 0, which puts the marked-up name on the winner's line too.
        using var rig = new TableRig(Finished(Ptype.FaceToFace, 0, 11, "<size=120>BIG</size>"));
        var panel = ResultPanel.make(rig.Table, rig.Game);
        rig.Frames(2);
        Assert.Equal("<noparse><size=120>BIG</size></noparse>", panel.resultText2.Text);
        Assert.Equal("<noparse><size=120>BIG</size></noparse>", panel.opNameText.Text);
        // The middle of the 1280 by 800 window.
        rig.Host.Click(640, 400);
        rig.Frames(1);
        // Either flag will do, as removal may or may not be complete after one frame.
        Assert.True(panel.IsDestroyed || panel.IsDestroying);
        Assert.Equal(1, rig.Game.Reviews);
        Assert.False(rig.Table.IsDestroying);
    }
}
