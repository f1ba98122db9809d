using Quarn.Services;
using Quarn.Model;
using Microsoft.Extensions.Logging;
using Quarn.Table;
using Quarn.Ui;
using Quarn.Ui.Widgets;

namespace Quarn.Gallery;

/// <summary>The match table over the game's background, driven by a stand-in controller that applies moves.</summary>
public static class TableScene
{
    /// <summary>A face-to-face match on <paramref name="stageIndex"/>, with <paramref name="moves"/> moves already played.</summary>
    public static QuarnGame Match(int stageIndex = 1, int moves = 0, int seed = 7)
    {
        var q = new QuarnGame(stageIndex, true, new QuarnPlayer(Ptype.Player1, "Aoi"), new QuarnPlayer(Ptype.FaceToFace, "Ren"));
        var random = new Random(seed);
        for (int i = 0; i < moves && !q.Closed; i++)
        {
            var hands = q.myTurn ? q.myHands : q.opHands;
            var stacks = hands.Remain;
            var empties = q.board.Empties;
            var piece = hands[stacks[random.Next(stacks.Length)]].Piece!;
            q.Move(empties[random.Next(empties.Length)], piece);
        }
        return q;
    }

    /// <summary>Builds the scene over <paramref name="parent"/>: the background, then the table.</summary>
    public static (Table.Table table, TableSceneController game) Build(View parent, QuarnGame match, Random? random = null, ILogger? log = null,
        Action<TableSceneController>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var game = new TableSceneController(match, random ?? new Random(1), log);
        configure?.Invoke(game);
        var back = new Image("Background", parent.Ui?.Resources is { } r && r.TryGetSprite("Background", out var s) ? s : null)
        {
            Mode = ImageMode.Cover,
            RaycastTarget = false,
        };
        back.Stretch();
        back.SetParent(parent);
        var frame = new View("TableFrame");
        frame.Stretch();
        frame.SetParent(parent);
        var table = Table.Table.make(frame, game);
        return (table, game);
    }
}
