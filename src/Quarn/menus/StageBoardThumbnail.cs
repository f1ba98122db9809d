/*
 * Paints a square preview of a board inside whatever rectangle the view is given. The static
 * factory stretches the view over its parent, and the sprites are looked up at the first draw
 * instead of at construction. Each draw then layers shadow, gold frame, cells with their stones,
 * and grid lines, in that order, with sizes taken as shares of the square's side.
 */
using Quarn.Model;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>A still picture of a stage's empty board: marble cells in a gold frame, with its stones.</summary>
public sealed class StageBoardThumbnail : View
{
    private readonly QuarnBoard _board;
    private Sprite?[]? _tiles;
    private Sprite?[]? _stones;

    private StageBoardThumbnail(QuarnBoard board) : base("Thumbnail")
    {
        _board = board;
        CacheAsBitmap = true;
        // The drop shadow is painted beyond the square's edge, so the cached bitmap needs room
        // around the view.
        CacheMargin = 24;
    }

    public QuarnBoard Board => _board;

    /// <summary>Puts a thumbnail of <paramref name="board"/> over the whole of <paramref name="parent"/>.</summary>
    public static StageBoardThumbnail make(View parent, QuarnBoard board)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(board);
        var t = new StageBoardThumbnail(board);
        t.Stretch();
        t.SetParent(parent.Content);
        return t;
    }

    /// <summary>
    /// Runs once, at the first draw, because the filled arrays stop Draw from calling it again. A
    /// sprite that isn't found stays null: Draw then paints a plain ivory cell, or leaves the stone
    /// out.
    /// </summary>
    private void Load()
    {
        var res = Ui?.Resources;
        _tiles = new Sprite?[25];
        _stones = new Sprite?[4];
        if (res == null) return;
        for (var i = 0; i < 25; i++) _tiles[i] = res.TryGetSprite($"Marble/{i}", out var s) ? s : null;
        for (var i = 0; i < 4; i++) _stones[i] = res.TryGetSprite($"Stones/{i}", out var s) ? s : null;
    }

    protected override bool AddDrawState(ref HashCode hash)
    {
        hash.Add(_board.Size);
        return true;
    }

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        if (_tiles == null) Load();
        var r = context.Rect;
        var side = MathF.Min(r.Width, r.Height);
        if (side <= 8) return;
        var a = context.Alpha;
        var outer = SKRect.Create(r.MidX - side / 2, r.MidY - side / 2, side, side);
        // The rim is 3.5% of the side but at least 3 units. A side of 200 gives a rim of 7 and an
        // inner square of 186, so a board of size 5 gets cells of 37.2.
        var rim = MathF.Max(3, side * 0.035f);
        Paints.DropShadow(canvas, outer, rim * 1.5f, side * 0.04f, side * 0.025f, Palette.Shadow, a);
        using (var gold = SKShader.CreateLinearGradient(new SKPoint(outer.Left, outer.Top), new SKPoint(outer.Right, outer.Bottom),
            [Palette.GoldLight, Palette.Gold, Palette.GoldDark, Palette.Gold], SKShaderTileMode.Clamp))
            canvas.DrawRoundRect(outer, rim * 1.5f, rim * 1.5f, Paints.Fill(gold, a));
        var inner = SKRect.Inflate(outer, -rim, -rim);
        var n = _board.Size;
        var step = inner.Width / n;
        var stone = 0;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var cell = SKRect.Create(inner.Left + x * step, inner.Top + y * step, step, step);
                // A board of size 5 uses each of the 25 tiles once. Larger boards reuse them: row
                // 0, column 5 shows tile 5, the same as row 1, column 0.
                var tile = _tiles![(5 * y + x) % 25];
                if (tile != null) tile.Draw(canvas, cell, a >= 1 ? null : Paints.Blit(a));
                else canvas.DrawRect(cell, Paints.Fill(Palette.IvoryShade, a));
                // The counter moves on only at cells that hold a stone, so the four pictures take
                // turns in reading order, whatever gaps lie between them.
                if (_board[y, x].stone && _stones![stone++ % 4] is { } s)
                    s.Draw(canvas, SKRect.Inflate(cell, -step * 0.08f, -step * 0.08f), a >= 1 ? null : Paints.Blit(a));
            }
        var line = Paints.Stroke(Palette.GoldDark, MathF.Max(1, step * 0.03f), a * 0.8f);
        // Only the inner lines are drawn, over tiles and stones alike; the gold rim already closes
        // the outer edges.
        for (var i = 1; i < n; i++)
        {
            var t = inner.Left + i * step;
            canvas.DrawLine(t, inner.Top, t, inner.Bottom, line);
            var u = inner.Top + i * step;
            canvas.DrawLine(inner.Left, u, inner.Right, u, line);
        }
    }
}
