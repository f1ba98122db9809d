/*
 * Builds a bare title screen by hand and turns either of its buttons into a running match. A call
 * to make removes earlier titles, puts the new one in the frame's content and sets the game's
 * state to Title. Both click handlers lead to Start, which writes the state, mode and opponent
 * into the shared Game, and only then destroys the title and calls initGame.
 */
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui.Widgets;
using Quarn.Ui;
using SkiaSharp;

namespace Quarn.App;

/// <summary>A plain title with the two local kinds of match, shown until the real title screen is wired.</summary>
internal sealed class StandInTitle : View
{
    private StandInTitle() : base("TitleScreen")
    {
    }

    public static StandInTitle make(View frame, Game game)
    {
        // ToList copies the matches first, so destroying a title cannot disturb the enumeration of
        // the children.
        foreach (var old in frame.Children.OfType<StandInTitle>().ToList())
            old.Destroy();
        var t = new StandInTitle();
        t.SetParent(frame.Content);
        t.Stretch();
        game.State = Status.Title;
        var heading = new Label("Heading", "QUARN", 96) { Bold = true, Align = TextAlign.Center, Color = new SKColor(0xF7, 0xF0, 0xDE), Wrap = false };
        heading.SetParent(t);
        heading.Place(0.5f, 0.3f, 800, 140);
        var com = new Button("Computer", game.Services.Text.S(Cns.Nam.vsComputer));
        com.SetParent(t);
        com.Place(0.5f, 0.55f, 360, 72);
        com.Click += () => Start(t, game, Ptype.Computer);
        var f2f = new Button("FaceToFace", game.Services.Text.S(Cns.Nam.FacetoFace), ButtonLook.Ivory);
        f2f.SetParent(t);
        f2f.Place(0.5f, 0.67f, 360, 72);
        f2f.Click += () => Start(t, game, Ptype.FaceToFace);
        return t;
    }

    private static void Start(StandInTitle t, Game game, Ptype opponent)
    {
        game.State = Status.Menu;
        game.Mode = GameMode.Match;
        // Only a null name falls back to the Player2 text; an empty one is kept. The old
        // opponent's name is read before the new player replaces it.
        if (opponent == Ptype.Computer)
            game.preferences.opponent = new QuarnPlayer(game.preferences.computer);
        else
            game.preferences.opponent = new QuarnPlayer(Ptype.FaceToFace, game.preferences.opponent.Name ?? game.Services.Text.S(Cns.Nam.Player2));
        t.Destroy();
        game.initGame(false);
    }
}
