using System.Globalization;
using Quarn.Assets;
using Quarn.Model;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Hosting;
using Quarn.Ui.Layout;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// A picture of one position of a match: the board with its stones, pieces and cell values, both
/// names and totals, and the stage. Drawn by the same views and headless host as any screen.
/// </summary>
public static class ReviewPicture
{
    public const int Width = 1200, Height = 800;

    /// <summary>The position the match's trace stands at, as PNG bytes.</summary>
    public static byte[] Render(QuarnGame match, ResourceRegistry? pictures = null)
    {
        ArgumentNullException.ThrowIfNull(match);
        var ui = new UiRoot(null, pictures);
        if (pictures is null || !pictures.TryGetSprite("Board/Frame", out _))
            AssetRegistry.RegisterPictures(ui.Resources);
        using var host = new HeadlessHost(ui, Width, Height, 1f / 60);
        Build(ui.Canvas, match);
        host.RunFrames(2);
        using var bmp = host.Screenshot();
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Lays the picture out over <paramref name="parent"/>.</summary>
    public static View Build(View parent, QuarnGame match)
    {
        var res = parent.Ui!.Resources;
        Sprite? S(string name) => res.TryGetSprite(name, out var s) ? s : null;
        var root = new View("ReviewPicture");
        root.SetParent(parent.Content);
        root.Stretch();
        var felt = new Image("Felt") { Color = new SKColor(0x0F, 0x4C, 0x5C), RaycastTarget = false };
        felt.Stretch();
        felt.SetParent(root);

        int n = match.board.Size;
        const float side = 700, pad = 16, gap = 4;
        var frame = new Panel("BoardFrame", PanelStyle.Teal) { CornerRadius = 18, RaycastTarget = false };
        frame.Place(0, 0, side, side, 50, 50);
        frame.SetParent(root);
        float cell = (side - 2 * pad - (n - 1) * gap) / n;
        var grid = new GridLayout("Board")
        {
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = n,
            CellSize = new System.Numerics.Vector2(cell, cell),
            CellSpacing = new System.Numerics.Vector2(gap, gap),
            ChildAlignment = ChildAlignment.MiddleCenter,
        };
        grid.Stretch(pad, pad, pad, pad);
        grid.SetParent(frame);
        int stones = 0;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var c = match.board[y, x];
                var tile = new Image($"Cell{y}_{x}", S($"Marble/{(y * n + x) % 25}")) { RaycastTarget = false };
                tile.SetParent(grid);
                if (c.stone)
                {
                    var stone = new Image("Stone", S($"Stones/{stones++ % 4}")) { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
                    stone.Stretch(8, 8, 8, 8);
                    stone.SetParent(tile);
                }
                else if (c.piece is { } p)
                {
                    string face = p.joker ? "Joker" : p.score.ToString(CultureInfo.InvariantCulture);
                    var im = new Image("Piece", S($"Piece/{(p.Player1 ? "My" : "Op")}/{face}")) { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
                    im.Stretch(10, 6, 10, 14);
                    im.SetParent(tile);
                    int value = c.Score;
                    var label = new Label("Value", value.ToString(CultureInfo.InvariantCulture), cell * 0.2f)
                    {
                        Bold = true, Align = TextAlign.Right, VerticalAlign = VerticalAlign.Bottom, Wrap = false,
                        Color = value < 0 ? new SKColor(0xDC, 0, 0) : new SKColor(0x1A, 0x16, 0x14),
                    };
                    label.Stretch(4, 4, 8, 2);
                    label.SetParent(tile);
                }
            }

        var score = match.Score;
        Text(root, "Stage", match.Stage.name ?? "", 44, 800, 60, 360, 60, Palette.GoldLight, bold: true);
        string move = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", match.playlog.Current, match.playlog.Count);
        Text(root, "Move", move, 26, 800, 124, 360, 36, Palette.IvoryShade);
        Side(root, "My", match.myplayer.Name ?? "", score.myScore, 200, new SKColor(0x6F, 0xD6, 0xF0));
        Side(root, "Op", match.opponent.Name ?? "", score.opScore, 430, new SKColor(0xFF, 0x9A, 0x84));
        Text(root, "Brand", "QUARN", 30, 800, 700, 360, 50, Palette.Gold, bold: true);
        return root;
    }

    private static void Side(View root, string name, string player, int total, float y, SKColor color)
    {
        var box = new Panel(name + "Score", PanelStyle.Teal) { CornerRadius = 16, RaycastTarget = false };
        box.Place(0, 0, 360, 190, 800, y);
        box.SetParent(root);
        // A player's name is shown as typed, never read as markup.
        Text(box, "Name", player, 30, 20, 14, 320, 44, Palette.GoldLight, bold: true, rich: false);
        Text(box, "Total", total.ToString(CultureInfo.InvariantCulture), 84, 20, 64, 320, 110, total < 0 ? new SKColor(0xFF, 0x60, 0x50) : color, bold: true);
    }

    private static void Text(View parent, string name, string text, float size, float x, float y, float w, float h,
        SKColor color, bool bold = false, bool rich = true)
    {
        var l = new Label(name, text, size) { Bold = bold, Color = color, Wrap = false, BestFit = true, MinFontSize = 12, RichText = rich, ShadowColor = new SKColor(0, 0, 0, 0x80) };
        l.Place(0, 0, w, h, x, y);
        l.SetParent(parent);
    }
}
