using Quarn.Model;
using SkiaSharp;

namespace Quarn.Assets;

/// <summary>
/// A board position drawn as the table shows it: the framed marble board, stones, and on every
/// occupied cell the piece of its side showing the cell's current value (a joker cell as a joker).
/// Cells can be marked: the last move with the table's bracket mark, others with a soft gold ring.
/// </summary>
public static class BoardPicture
{
    /// <summary>Draws <paramref name="board"/> so that its frame fills the square <paramref name="rect"/>.</summary>
    public static void Draw(SKCanvas canvas, SKRect rect, QuarnBoard board, Position? lastMove = null, IEnumerable<Position>? marked = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(board);
        var side = MathF.Min(rect.Width, rect.Height);
        var inner = side / ArtBook.BoardFrameRatio;
        var area = SKRect.Create(rect.MidX - inner / 2, rect.MidY - inner / 2, inner, inner);
        ArtBook.DrawBoard(canvas, area, board.Size);
        var step = inner / board.Size;
        SKRect Cell(int y, int x) => SKRect.Create(area.Left + x * step, area.Top + y * step, step, step);

        var stone = 0;
        for (var y = 0; y < board.Size; y++)
            for (var x = 0; x < board.Size; x++)
            {
                var cell = board[y, x];
                var r = Cell(y, x);
                if (cell.Stone)
                {
                    var s = r;
                    s.Inflate(-step * 0.08f, -step * 0.08f);
                    ArtBook.Draw(canvas, $"Stones/{stone++ % StoneArt.Count}", s);
                }
                else if (cell.Piece != null)
                {
                    var p = r;
                    p.Inflate(-step * 0.06f, -step * 0.06f);
                    ArtBook.DrawPiece(canvas, p, cell.Player1, cell.Joker, cell.Score);
                }
            }

        if (marked != null)
        {
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = step * 0.05f, Color = ArtPalette.GoldLight.Fade(0.95f) };
            using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = step * 0.12f, Color = ArtPalette.Gold.Fade(0.35f) };
            foreach (var m in marked)
            {
                if (!board.InArea(m)) continue;
                var r = Cell(m.y, m.x);
                var radius = step * 0.47f;
                canvas.DrawCircle(r.MidX, r.MidY, radius, glow);
                canvas.DrawCircle(r.MidX, r.MidY, radius, ring);
            }
        }
        if (lastMove != null && board.InArea(lastMove))
            ArtBook.Draw(canvas, "Cell/LastMark", Cell(lastMove.y, lastMove.x));
    }

    /// <summary>The position as a square PNG picture of <paramref name="size"/> pixels on the table's felt.</summary>
    public static byte[] Png(QuarnBoard board, int size, Position? lastMove = null, IEnumerable<Position>? marked = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"Could not make a {size}x{size} surface.");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        Draw(canvas, SKRect.Create(0, 0, size, size), board, lastMove, marked);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
