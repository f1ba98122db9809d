using System.Numerics;
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Table;
using Quarn.Model;
using Quarn.Tests.Support;
using Quarn.Ui;

namespace Quarn.Tests.Table;

/// <summary>A real table in the headless host, over the stand-in controller that applies moves.</summary>
internal sealed class TableRig : IDisposable
{
    public TableRig(QuarnGame? match = null, int width = 1280, int height = 800, Action<TableSceneController>? setup = null)
    {
        Screen = new ScreenRig(width, height);
        AssetRegistry.RegisterAll(Screen.Root.Resources);
        var (table, game) = TableScene.Build(Screen.Frame, match ?? TableScene.Match(), new Random(3));
        Table = table;
        Game = game;
        setup?.Invoke(game);
        Screen.Host.RunFrames(2);
    }

    public ScreenRig Screen { get; }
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

    public void Dispose() => Screen.Dispose();
}
