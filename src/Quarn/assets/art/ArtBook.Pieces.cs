using Quarn.Model;
using SkiaSharp;

namespace Quarn.Assets;

public static partial class ArtBook
{
    /// <summary>The picture name of a piece by owner and joker.</summary>
    public static string PieceName(bool mine, bool joker) => (mine, joker) switch
    {
        (true, false) => "Piece/My",
        (true, true) => "Piece/MyJoker",
        (false, false) => "Piece/Op",
        (false, true) => "Piece/OpJoker",
    };

    /// <summary>The numbered stacks of a hand in order (0, 1, 11, -7, -23), the joker after them: the model's.</summary>
    public static IReadOnlyList<int> StackValues => QuarnStage.StackValues;

    static SKPicture NumberedPiece(bool mine, bool joker, int value) =>
        ArtKit.Record(PieceArt.Size, PieceArt.Size, c => DrawPiece(c, new SKRect(0, 0, PieceArt.Size, PieceArt.Size), mine, joker, value));

    /// <summary>The text a piece shows: "-0" for a joker, else its number.</summary>
    public static string PieceText(bool joker, int value) => joker ? "-0" : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A complete piece with its number, fitted into <paramref name="rect"/> (kept round).
    /// Jokers and negative values are lettered in red, the rest in black, as on the board.
    /// </summary>
    public static void DrawPiece(SKCanvas canvas, SKRect rect, bool mine, bool joker, int value)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        float side = Math.Min(rect.Width, rect.Height);
        if (side <= 0) return;
        var square = SKRect.Create(rect.MidX - side / 2, rect.MidY - side / 2, side, side);
        Draw(canvas, PieceName(mine, joker), square);

        var text = PieceText(joker, value);
        bool red = joker || value < 0;
        // The face is 0.62 of the picture wide; keep the number inside it.
        float faceW = side * 0.52f;
        float height = side * (text.Length <= 2 ? 0.30f : 0.25f);
        var box = SKRect.Create(square.MidX - faceW / 2, square.MidY - height / 2 + side * 0.01f, faceW, height);
        using var path = ArtKit.TextPath(text, ArtKit.Bold, box);
        using (var emboss = new SKPaint { IsAntialias = true, Color = SKColors.White.Fade(0.7f) })
        {
            canvas.Save();
            canvas.Translate(0, side * 0.006f);
            canvas.DrawPath(path, emboss);
            canvas.Restore();
        }
        using var ink = new SKPaint { IsAntialias = true, Color = red ? ArtPalette.InkRed : ArtPalette.Ink };
        canvas.DrawPath(path, ink);
    }
}
