using SkiaSharp;

namespace Quarn.Assets;

public static partial class ArtBook
{
    /// <summary>How much wider than the board the frame picture "Board/Frame" is (the board sits in its middle).</summary>
    public const float BoardFrameRatio = BoardArt.FrameRatio;

    /// <summary>Draws the lacquered, gold-trimmed frame around <paramref name="board"/>; nothing is drawn inside it.</summary>
    public static void DrawBoardFrame(SKCanvas canvas, SKRect board)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (board.Width <= 0 || board.Height <= 0) return;
        BoardArt.DrawFrame(canvas, board);
    }

    /// <summary>Draws the grooves between the cells of an N by N board over its tiles.</summary>
    public static void DrawBoardGrid(SKCanvas canvas, SKRect board, int cells)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        if (board.Width <= 0 || board.Height <= 0) return;
        BoardArt.DrawGrid(canvas, board, cells);
    }

    /// <summary>Draws a complete board: frame, marble tiles (the board's own cut of the slab) and grooves.</summary>
    public static void DrawBoard(SKCanvas canvas, SKRect board, int cells)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(cells, 5);
        DrawBoardFrame(canvas, board);
        float step = board.Width / cells;
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
                Draw(canvas, $"Marble/{5 * y + x}", SKRect.Create(board.Left + x * step, board.Top + y * step, step, step));
        DrawBoardGrid(canvas, board, cells);
    }
}
