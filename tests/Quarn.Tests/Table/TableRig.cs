using System.Numerics;
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Table;
using Microsoft.Extensions.Logging;
using Quarn.Model;
using Quarn.Tests.App;
using Quarn.Tests.Support;
using Quarn.Ui;

namespace Quarn.Tests.Table;

/// <summary>A real table in the headless host, over the stand-in controller that applies moves.</summary>
internal sealed class TableRig : IDisposable
{
    public TableRig(QuarnGame? match = null, int width = 1280, int height = 800, Action<TableSceneController>? setup = null,
        Quarn.Services.GameServices? services = null)
    {
        Screen = new ScreenRig(width, height, services);
        AssetRegistry.RegisterAll(Screen.Root.Resources);
        var (table, game) = TableScene.Build(Screen.Frame, match ?? TableScene.Match(), new Random(3), Logs.CreateLogger("table"), setup);
        Table = table;
        Game = game;
        Screen.Host.RunFrames(2);
    }

    public ScreenRig Screen { get; }
    public LogCapture Logs { get; } = new();
    public Quarn.Table.Table Table { get; }
    public TableSceneController Game { get; }
    public QuarnGame Match => Game.Quarn!;
    public TableContext Context => Game.TableContext;
    public Quarn.Ui.Hosting.HeadlessHost Host => Screen.Host;

    public Vector2 CellAt(int y, int x) => Table.board[y, x].Position;

    /// <summary>The piece view of stack <paramref name="stack"/> in a hand.</summary>
    public Piece PieceOf(bool mine, int stack)
    {
        var hands = mine ? Table.myHands : Table.opHands;
        return hands.Pieces.First(p => ReferenceEquals(p.quarnHand, hands.quarnHands.hands[stack]));
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Presses on a piece and moves far enough for the drag to begin; the button stays down.</summary>
    public void Grab(Piece piece, int id = -1)
    {
        var p = piece.Position;
        if (id < 0) Host.Move(p.X, p.Y);
        Host.Down(p.X, p.Y, id);
        Host.Move(p.X + 8, p.Y + 8, id);
        Host.Move(p.X + 20, p.Y + 20, id);
    }

    /// <summary>Moves the held pointer to <paramref name="to"/> in a few frames.</summary>
    public void MoveTo(Vector2 to, int id = -1, int steps = 4)
    {
        var from = id < 0 ? Screen.Root.Input.MousePosition : to;
        for (int i = 1; i <= steps; i++) Host.Move(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps, id);
    }

    /// <summary>The number of pieces left in a hand.</summary>
    public static int Count(QuarnHands hands) => hands.hands.Sum(h => h.Number);

    public bool Logged(string text) => Logs.Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Screen.Dispose();
}
