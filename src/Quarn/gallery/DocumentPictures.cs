using Quarn.Assets;
using Quarn.Model;

namespace Quarn.Gallery;

/// <summary>One worked example of the rules documents: a position, the move just made and the cells it changed.</summary>
public sealed record RuleExample(string Name, QuarnBoard Board, Position? LastMove, Position[] Marked);

/// <summary>
/// The pictures of the rules documents, computed by the rules model and drawn with the table's own
/// pictures. <see cref="WriteAll"/> writes them as PNG files; the shipped copies under
/// src/Quarn/documents/pictures are made with it.
/// </summary>
public static class DocumentPictures
{
    /// <summary>Pixels of one picture's side.</summary>
    public const int Size = 360;

    private static QuarnPiece Mine(int value) => new(true, value, false);
    private static QuarnPiece Theirs(int value) => new(false, value, false);
    private static QuarnPiece Joker(bool mine) => new(mine, 0, true);
    private static Position At(int y, int x) => new(y, x);

    /// <summary>The moves of the finished match on "Simple": the local side first, then turn about.</summary>
    public static readonly (int Y, int X, int Value, bool Joker)[] FinalMoves =
    [
        (0, 1, -23, false), (2, 3, 0, false), (0, 3, 0, false), (1, 1, 0, true),
        (0, 0, -7, false), (3, 0, -7, false), (1, 0, 1, false), (2, 1, 11, false),
        (0, 2, 0, false), (3, 1, 0, false), (3, 2, 1, false), (2, 2, -23, false),
        (2, 0, 0, true), (3, 3, 1, false), (1, 3, 11, false), (1, 2, 1, false),
    ];

    /// <summary>Every example, in the order the rules show them.</summary>
    public static IReadOnlyList<RuleExample> Build()
    {
        var list = new List<RuleExample>();

        // Counting: a new piece adds the values of all eight neighbours, of both sides.
        var count = new QuarnBoard(4, null);
        count.PutPiece(At(1, 1), Mine(11), false);
        count.PutPiece(At(0, 3), Theirs(1), false);
        count.PutPiece(At(2, 3), Mine(1), false);
        count.PutPiece(At(1, 2), Theirs(1), false);
        list.Add(new("count", count, At(1, 2), [At(1, 1), At(0, 3), At(2, 3)]));

        // The five steps of the walk-through: 11, a -7 beside it, a joker, a 1 beside the joker, a 0 beside the joker.
        var walk = new QuarnBoard(4, null);
        walk.PutPiece(At(1, 1), Mine(11), false);
        list.Add(new("step1", new QuarnBoard(walk), At(1, 1), []));
        walk.PutPiece(At(1, 2), Theirs(-7), false);
        list.Add(new("step2", new QuarnBoard(walk), At(1, 2), [At(1, 1)]));
        walk.PutPiece(At(2, 1), Joker(true), false);
        list.Add(new("step3", new QuarnBoard(walk), At(2, 1), [At(1, 1), At(1, 2)]));
        walk.PutPiece(At(2, 2), Theirs(1), false);
        list.Add(new("step4", new QuarnBoard(walk), At(2, 2), [At(1, 1), At(1, 2), At(2, 1)]));
        walk.PutPiece(At(3, 0), Mine(0), false);
        list.Add(new("step5", new QuarnBoard(walk), At(3, 0), [At(2, 1)]));

        var final = FinalMatch();
        var last = final.playlog.LastMove!;
        list.Add(new("final", final.board, last.pos, []));
        return list;
    }

    /// <summary>The finished match on "Simple" played through the match itself, so hands and turns are checked too.</summary>
    public static QuarnGame FinalMatch()
    {
        var game = new QuarnGame(0, myTurn: true);
        var mine = true;
        foreach (var (y, x, value, joker) in FinalMoves)
        {
            game.Move(At(y, x), joker ? Joker(mine) : new QuarnPiece(mine, value, false));
            mine = !mine;
        }
        return game;
    }

    /// <summary>Writes "rules-{name}.png" for every example into <paramref name="folder"/>; returns the paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder, int size = Size)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var e in Build())
        {
            var path = Path.Combine(folder, $"rules-{e.Name}.png");
            File.WriteAllBytes(path, BoardPicture.Png(e.Board, size, e.LastMove, e.Marked));
            paths.Add(path);
        }
        return paths;
    }
}
