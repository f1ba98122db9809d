/*
 * Turns vector pictures into bitmaps and PNG files. Render makes one bitmap that the pixel tests
 * measure, and SavePng encodes any bitmap to disk. The contact sheet and the table preview each
 * compose many ArtBook pictures on a canvas of their own, create the target folder, and finish
 * through SavePng.
 */
using Quarn.Assets;
using SkiaSharp;

namespace Quarn.Tests.Assets;

/// <summary>Renders art book pictures to raster images for the tests and the contact sheet.</summary>
internal static class ArtRender
{
    /// <summary>The picture scaled uniformly so its longer side is <paramref name="longSide"/> pixels.</summary>
    public static SKBitmap Render(SKPicture pic, int longSide)
    {
        // The bounds need not start at zero, so both their size and their origin are used below.
        var b = pic.CullRect;
        float k = longSide / Math.Max(b.Width, b.Height);
        // Rounding could bring the short side of a very thin picture to 0, which is no usable
        // bitmap, so at least one pixel is kept.
        int w = Math.Max(1, (int)MathF.Round(b.Width * k));
        int h = Math.Max(1, (int)MathF.Round(b.Height * k));
        // Ownership passes to the caller, who must dispose the bitmap; only the canvas is released
        // here.
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        // Scaling by the rounded sizes instead of k makes the picture fill the bitmap exactly. For
        // 240 by 200 at 64 pixels, the height of 53.3 becomes 53 and the vertical scale follows
        // it, so no partly covered row is left at the edge.
        canvas.Scale(w / b.Width, h / b.Height);
        // Because this comes after the scale, the shift is in picture units and moves the top left
        // of the bounds to pixel (0, 0).
        canvas.Translate(-b.Left, -b.Top);
        canvas.DrawPicture(pic);
        canvas.Flush();
        return bmp;
    }

    public static void SavePng(SKBitmap bmp, string path)
    {
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // An existing file at this path is overwritten, but the folder must already exist.
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>One sheet with every picture on a labelled swatch; the folder is chosen by the caller.</summary>
    public static void WriteContactSheet(string folder, IEnumerable<string> names, string fileName, int cell = 220, int columns = 8)
    {
        var list = names.ToList();
        // Rounds up, so a part-filled last row still gets space: 9 pictures in 8 columns need 2
        // rows.
        int rows = (list.Count + columns - 1) / columns;
        const int label = 22;
        int w = columns * cell, h = rows * (cell + label);
        using var sheet = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x30, 0x33, 0x38));
        // The default typeface steps in where the named font is not installed.
        using var font = new SKFont(SKFontManager.Default.MatchFamily("DejaVu Sans") ?? SKTypeface.Default, 12);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var light = new SKPaint { Color = new SKColor(0x48, 0x4C, 0x52) };
        for (int i = 0; i < list.Count; i++)
        {
            // With 220-pixel cells and 8 columns, item 10 falls in column 2 of row 1, at x = 440
            // and y = 242, because each row also holds a 22-pixel label strip.
            int cx = i % columns * cell, cy = i / columns * (cell + label);
            // Checks reveal which parts are transparent.
            for (int y = 0; y < cell; y += 16)
                for (int x = (y / 16 % 2) * 16; x < cell; x += 32)
                    canvas.DrawRect(cx + x, cy + y, 16, 16, light);
            var pic = ArtBook.Picture(list[i]);
            var b = pic.CullRect;
            // Leaves at least 6 pixels free on each side of the longer dimension.
            float k = (cell - 12) / Math.Max(b.Width, b.Height);
            // Save and Restore confine the move and scale to this picture, so the label and later
            // cells use plain sheet coordinates.
            canvas.Save();
            canvas.Translate(cx + (cell - b.Width * k) / 2, cy + (cell - b.Height * k) / 2);
            canvas.Scale(k);
            canvas.DrawPicture(pic);
            canvas.Restore();
            canvas.DrawText($"{list[i]}  {b.Width:0}x{b.Height:0}", cx + 4, cy + cell + 15, SKTextAlign.Left, font, text);
        }
        canvas.Flush();
        Directory.CreateDirectory(folder);
        SavePng(sheet, Path.Combine(folder, fileName));
    }

    /// <summary>A mock table: background, framed 5 by 5 board with stones, pieces and the last-move mark.</summary>
    public static void WriteTablePreview(string folder, int size, int cells = 5)
    {
        using var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        // The background reaches 20% past each side, so only its middle part is visible.
        ArtBook.Draw(canvas, "Background", new SKRect(-size * 0.2f, -size * 0.2f, size * 1.2f, size * 1.2f));
        // At size 1000 the board is 700 wide and starts at 150; with 5 cells each step is 140.
        float board = size * 0.7f;
        var rect = SKRect.Create((size - board) / 2, (size - board) / 2, board, board);
        ArtBook.DrawBoard(canvas, rect, cells);
        float step = board / cells;
        SKRect Cell(int x, int y) => SKRect.Create(rect.Left + x * step, rect.Top + y * step, step, step);
        ArtBook.Draw(canvas, "Stones/0", Cell(2, 2));
        ArtBook.Draw(canvas, "Stones/3", Cell(cells - 1, 0));
        (int X, int Y, bool Mine, bool Joker, int Value)[] moves =
            [(0, 0, true, false, 11), (1, 0, false, false, -7), (1, 1, true, true, 0), (3, 1, false, true, 0), (0, 3, true, false, -23), (3, 3, false, false, 1), (2, 4, true, false, 0)];
        // Skips moves on the top right cell, which holds a stone, and moves outside a smaller
        // board: with 4 cells, (2, 4) is dropped. Pieces are inset by 4% of a cell on each side.
        foreach (var m in moves.Where(m => m.X < cells - 1 || m.Y > 0).Where(m => m.X < cells && m.Y < cells)) ArtBook.DrawPiece(canvas, SKRect.Inflate(Cell(m.X, m.Y), -step * 0.04f, -step * 0.04f), m.Mine, m.Joker, m.Value);
        ArtBook.Draw(canvas, "Cell/LastMark", Cell(3, 3));
        canvas.Flush();
        Directory.CreateDirectory(folder);
        // The cell count is in the name, so previews of different boards can share a folder.
        SavePng(bmp, Path.Combine(folder, $"table-preview-{cells}.png"));
    }
}
