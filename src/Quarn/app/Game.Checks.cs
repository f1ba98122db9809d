using Quarn.Model;

namespace Quarn.App;

// Checks on what the store gives back, beyond its text form.
public partial class Game
{
    /// <summary>
    /// Whether a stored match can be shown and played on: its board is its stage's (size and
    /// stones), its hands have the stage's stacks, and its log fits on the board.
    /// </summary>
    public static bool FitsItsStage(QuarnGame match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var stage = match.Stage;
        var board = match.board;
        if (board == null || board.Size != stage.size || board.matrix.GetLength(0) != stage.size || board.matrix.GetLength(1) != stage.size)
            return false;
        int stones = 0;
        for (int y = 0; y < board.Size; y++)
            for (int x = 0; x < board.Size; x++)
                if (board[y, x] is { stone: true })
                    stones++;
        if (stones != stage.stones.Length || !Array.TrueForAll(stage.stones, p => board.GetStone(p)))
            return false;
        if (match.myHands == null || match.opHands == null
            || match.myHands.Length != (stage.myHands?.Length ?? 0) || match.opHands.Length != (stage.opHands?.Length ?? 0))
            return false;
        var log = match.playlog;
        if (log == null || log.Count > board.Size * board.Size - stones || log.Current < 0 || log.Current > log.Count)
            return false;
        foreach (var move in log.log)
            if (move?.pos == null || move.piece == null || !board.InArea(move.pos) || board.GetStone(move.pos))
                return false;
        return true;
    }
}
