using System.Numerics;
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.FrameBench;

/// <summary>
/// The match table on a 5 x 5 board with a drag under way: the mouse picks a piece, carries it over
/// the stone (so the lifted piece is drawn), dwells until the board has zoomed, and then trembles
/// there as a held finger does, so every frame moves the icon and the zoomed board.
/// </summary>
internal sealed class TableDragScene : IFrameDriver
{
    private readonly UiRoot ui;
    private Vector2 pick, over;
    private long frame;
    private bool placed;

    public TableDragScene()
    {
        ui = new UiRoot();
        AssetRegistry.RegisterAll(ui.Resources);
        var (table, _) = TableScene.Build(ui.Canvas, TableScene.Match(1, 6), new Random(1));
        Table = table;
    }

    public Quarn.Table.Table Table { get; }

    public bool QuitRequested => ui.QuitRequested;

    /// <summary>The board has zoomed and the piece is held over it.</summary>
    public bool Dragging => Table.context.DraggingIcon is not null && Table.board.zoomMode == Quarn.Table.Board.Mode.Zoomed;

    public void Frame(InputFrame input, float dt, SKCanvas canvas, int width, int height)
    {
        if (!placed && frame > 0)
        {
            var stack = Table.myHands.Pieces.First(p => p.quarnHand is { Number: > 0 });
            pick = stack.Position;
            over = Table.board[2, 2].Position;
            placed = true;
        }
        Vector2 at;
        bool down;
        if (!placed) (at, down) = (Vector2.Zero, false);
        else if (frame < 3) (at, down) = (pick, frame >= 2);
        else if (frame < 23) (at, down) = (Vector2.Lerp(pick, over, (frame - 3) / 20f), true);
        else
        {
            float t = frame * 0.37f;
            (at, down) = (over + new Vector2(MathF.Sin(t), MathF.Cos(t * 1.3f)) * 3f, true);
        }
        input.Pointers.Clear();
        input.MousePresent = true;
        input.MouseX = at.X;
        input.MouseY = at.Y;
        input.Pointers.Add(new PointerSample(-1, at.X, at.Y, down));
        ui.Frame(input, dt, canvas, width, height);
        frame++;
    }
}
