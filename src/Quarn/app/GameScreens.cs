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

    public IMatchTable MakeTable(Game game, View frame) => StandInTable.make(frame, game);

    public void ShowResult(Game game, View frame)
    {
        var match = game.Quarn;
        if (match == null)
            return;
        var text = match.MyWin ? Cns.S(Cns.Nam.YOUWIN) : match.MyLose ? Cns.S(Cns.Nam.YOULOSE) : Cns.S(Cns.Nam.DRAW);
        FlyText(frame, text, 2.5f, 3f);
    }

    public void FlyText(View parent, string text, float start, float end)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var label = new Label("FlyText", text ?? "", 56)
        {
            Bold = true, Align = TextAlign.Center, VerticalAlign = VerticalAlign.Middle, Wrap = false,
            Color = new SKColor(0xF7, 0xF0, 0xDE), ShadowColor = new SKColor(0, 0, 0, 0xA0),
        };
        label.SetParent(parent.Content);
        label.Place(0.5f, 0.42f, 1000, 100);
        label.SetAsLastSibling();
        label.StartRoutine(Fly(label, start, end));
    }

    // Held until the start time, then it rises and fades until the end time.
    private static IEnumerator Fly(Label label, float start, float end)
    {
        yield return Wait.Seconds(Math.Max(0, start));
        var from = label.AnchoredPosition;
        float span = Math.Max(0.01f, end - start);
        yield return label.Tween(span, t =>
        {
            label.AnchoredPosition = from + new Vector2(0, -60 * t);
            label.Alpha = 1 - t;
        });
        label.Destroy();
    }
}
