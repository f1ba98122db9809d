using System.Collections;
using System.Numerics;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui.Animation;
using Quarn.Ui.Routines;
using Quarn.Ui.Widgets;
using Quarn.Ui;
using SkiaSharp;

namespace Quarn.App;

/// <summary>The game's screens as the controller makes them.</summary>
public sealed class GameScreens : IGameScreens
{
    public void ShowTitle(Game game, View frame, bool skip, bool rebuild)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(frame);
        StandInTitle.make(frame, game);
    }

    public IMatchTable MakeTable(Game game, View frame) => new MatchTable(Table.Table.make(frame, game), game.TableContext);

    public void ShowResult(Game game, View frame)
    {
        var match = game.Quarn;
        if (match == null)
            return;
        var t = game.Services.Text;
        var text = match.MyWin ? t.S(Cns.Nam.YOUWIN) : match.MyLose ? t.S(Cns.Nam.YOULOSE) : t.S(Cns.Nam.DRAW);
        FlyText(game, frame, text, 2.5f, 3f);
    }

    public void FlyText(Game game, View parent, string text, float start, float end)
    {
        ArgumentNullException.ThrowIfNull(game);
        Table.FlyText.make(parent, game.TableContext, text, start, end);
    }
}
