/*
 * Turns the controller's screen requests into calls to static make methods, keeping no state
 * itself; what the table and the flying text share lives in the game's TableContext.
 */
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
        Menus.TitleScreen.make(frame, game, skip, rebuild);
    }

    /// <summary>
    /// The table is built in the frame first, then wrapped with the same context FlyText uses for
    /// this game.
    /// </summary>
    public IMatchTable MakeTable(Game game, View frame) => new MatchTable(Table.Table.make(frame, game), game.TableContext);

    public void ShowResult(Game game, View frame) => Menus.ResultPanel.make(frame, game);

    /// <summary>
    /// The start value is when fading begins: computerMove passes 1.0 and 1.5, and shows a fresh
    /// text once 1.0 second has passed.
    /// </summary>
    public void FlyText(Game game, View parent, string text, float start, float end)
    {
        ArgumentNullException.ThrowIfNull(game);
        Table.FlyText.make(parent, game.TableContext, text, start, end);
    }
}
