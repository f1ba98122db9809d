/*
 * Guards the table of preset stages and the rules for comparing and copying stages. The table's
 * order matters because other tests and IndexOf address stages by their index. Hands, stones and
 * cell counts are checked against each other, so that a full board uses up both hands exactly.
 */
using Quarn.Model;

namespace Quarn.Tests.Model;

public class StageTests
{
    [Fact]
    public void The_table_holds_thirteen_stages_in_order()
    {
        Assert.Equal(
            ["Simple", "Donuts", "Lost Corner", "Curtain Call", "Nightmare", "Dog-ear", "Long Distance",
             "Fandango", "Misdirection", "Root 2", "Qubit", "Quantum", "Alternative"],
            QuarnStage.PresetNames);
    }

    /// <summary>
    /// Each row holds the stage index, its playable cells and the pieces in one hand; cells are
    /// twice the pieces, as with 22 and 11.
    /// </summary>
    public static TheoryData<int, int, int> Counts => new()
    {
        { 0, 16, 8 }, { 1, 24, 12 }, { 2, 24, 12 }, { 3, 24, 12 }, { 4, 24, 12 },
        { 5, 22, 11 }, { 6, 22, 11 }, { 7, 22, 11 }, { 8, 22, 11 }, { 9, 22, 11 },
        { 10, 22, 11 }, { 11, 22, 11 }, { 12, 22, 11 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Every_preset_has_twice_a_hand_worth_of_playable_cells(int index, int cells, int pieces)
    {
        var s = QuarnStage.Presets[index];
        // Stones take cells away from the square board: stage 5 has 5 * 5 = 25 cells less 3
        // stones, which leaves 22.
        Assert.Equal(cells, s.size * s.size - s.stones.Length);
        Assert.Equal(pieces, s.myHands!.Stock);
        Assert.Equal(pieces, s.opHands!.Stock);
        Assert.Equal(cells, new QuarnBoard(s.size, s.stones).Score.empty);
        for (int i = 0; i < 6; i++)
        {
            Assert.True(s.myHands[i].Piece!.Player1);
            Assert.False(s.opHands[i].Piece!.Player1);
            Assert.Equal(s.myHands[i].Number, s.opHands[i].Number);
            Assert.Equal(s.myHands[i].Piece!.score, s.opHands[i].Piece!.score);
        }
        // The first and last stacks both read 0, so the joker flag checked next is what tells them
        // apart.
        Assert.Equal([0, 1, 11, -7, -23, 0], s.myHands.hands.Select(h => h.Piece!.score));
        Assert.True(s.myHands[5].Piece!.joker);
    }

    [Fact]
    public void Stones_are_stored_in_the_listed_order()
    {
        Assert.Equal(["0,3", "0,4", "1,4"], QuarnStage.Presets[5].stones.Select(p => $"{p.y},{p.x}"));
        Assert.Equal(["1,2", "2,2", "3,2"], QuarnStage.Presets[12].stones.Select(p => $"{p.y},{p.x}"));
    }

    [Fact]
    public void Stages_are_the_same_stage_when_their_names_match()
    {
        var read = new QuarnStage(QuarnStage.Presets[7].ToString());
        Assert.Equal(7, QuarnStage.IndexOf(read));
        // Size and stones differ from the preset's, yet the two are equal and hash alike, since
        // the name alone decides. The comparison is case-sensitive, as "fandango" below is not
        // found.
        var other = new QuarnStage("Fandango", 4, [], null, null);
        Assert.True(other == QuarnStage.Presets[7]);
        Assert.Equal(QuarnStage.Presets[7].GetHashCode(), other.GetHashCode());
        Assert.Equal(-1, QuarnStage.IndexOf(new QuarnStage()));
        Assert.Equal(-1, QuarnStage.IndexOf(new QuarnStage("fandango", 5, [], null, null)));
        Assert.False(QuarnStage.Presets[0].Equals((object?)null));
        Assert.True((QuarnStage?)null == null);
    }

    [Fact]
    public void A_copy_of_a_preset_can_change_without_touching_the_table()
    {
        var copy = new QuarnStage(QuarnStage.Presets[1]);
        // The copy must own its hands and its stone positions. If either were shared, these writes
        // would alter the preset for every later test in the process.
        copy.myHands![0].Number = 99;
        copy.stones[0].y = 4;
        Assert.Equal(3, QuarnStage.Presets[1].myHands![0].Number);
        Assert.Equal(2, QuarnStage.Presets[1].stones[0].y);
        var d = new QuarnStage();
        Assert.Equal(("empty stage", 4, 0), (d.name, d.size, d.stones.Length));
    }
}
