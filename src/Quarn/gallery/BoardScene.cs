using System.Globalization;
using System.Numerics;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Layout;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Gallery;

/// <summary>
/// A full 5 x 5 table as a match shows it: marble tiles, stones, pieces of both sides with their
/// numbers and the two score labels. The gallery puts it behind its dialogs; the frame benchmark draws it.
/// </summary>
public static class BoardScene
{
    // One mid-game position: stones, then (row, column, mine, value, cell score).
    private static readonly (int R, int C)[] Stones = { (0, 4), (2, 2), (4, 0) };

    private static readonly (int R, int C, bool Mine, string Piece, int Score)[] Pieces =
    {
        (0, 0, true, "11", 12), (0, 1, false, "1", 13), (0, 2, true, "0", 23), (1, 0, false, "-7", -7),
        (1, 1, true, "Joker", -4), (1, 3, false, "11", 9), (2, 0, true, "1", 5), (2, 4, false, "-23", -23),
        (3, 1, true, "-7", -7), (3, 2, false, "0", 4), (3, 3, true, "11", 15), (4, 2, false, "Joker", 2),
        (4, 3, true, "0", 8), (4, 4, false, "1", -1),
    };

    /// <summary>Builds the scene stretched over <paramref name="parent"/>; pictures come from the root's resources.</summary>
    public static View Build(View parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var res = parent.Ui?.Resources ?? throw new InvalidOperationException("The board needs a parent on the screen.");
        var scene = new View("BoardScene");
        scene.SetParent(parent.Content);
        scene.Stretch();

        var table = new Image("Felt") { Color = new SKColor(0x0F, 0x4C, 0x5C), RaycastTarget = false };
        table.Stretch();
        table.SetParent(scene);

        // The board is one bitmap until a piece, a number or its size changes.
        var frame = new Panel("BoardFrame", PanelStyle.Teal) { CornerRadius = 18, RaycastTarget = false, CacheAsBitmap = true, CacheMargin = 48 };
        frame.SetParent(scene);

        var grid = new GridLayout("Board")
        {
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = 5,
            ChildAlignment = ChildAlignment.MiddleCenter,
            CellSpacing = new Vector2(4, 4),
        };
        grid.Stretch(16, 16, 16, 16);
        grid.SetParent(frame);
        grid.AddBehaviour(new CellFit(grid, 5));

        var values = new List<Label>();
        var cells = new View[25];
        for (var i = 0; i < 25; i++)
        {
            var cell = new Image($"Cell{i}", Sprite(res, $"Marble/{i}")) { RaycastTarget = false };
            cell.SetParent(grid);
            cells[i] = cell;
        }
        foreach (var (r, c) in Stones)
        {
            var stone = new Image("Stone", Sprite(res, $"Stones/{(r + c) % 4}")) { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
            stone.Stretch(8, 8, 8, 8);
            stone.SetParent(cells[r * 5 + c]);
        }
        foreach (var (r, c, mine, piece, score) in Pieces)
        {
            var cell = cells[r * 5 + c];
            var im = new Image("Piece", Sprite(res, $"Piece/{(mine ? "My" : "Op")}/{piece}")) { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
            im.Stretch(10, 6, 10, 14);
            im.SetParent(cell);
            // The cell's running value, small under the piece, red when negative as on the real table.
            var value = new Label("Value", score.ToString(CultureInfo.InvariantCulture), 20)
            {
                Bold = true,
                Align = TextAlign.Right,
                VerticalAlign = VerticalAlign.Bottom,
                Wrap = false,
                Color = score < 0 ? new SKColor(0xDC, 0, 0) : new SKColor(0x1A, 0x16, 0x14),
            };
            value.Stretch(4, 4, 8, 2);
            value.SetParent(cell);
            values.Add(value);
        }
        grid.AddBehaviour(new ValueSize(grid, values));

        var my = ScoreLabel(scene, "MyScore", "YOU", "61", new SKColor(0x6F, 0xD6, 0xF0));
        var op = ScoreLabel(scene, "OpScore", "COM", "-6", new SKColor(0xFF, 0x9A, 0x84));
        scene.AddBehaviour(new SceneFit(frame, my, op));
        return scene;
    }

    private static Sprite? Sprite(ResourceRegistry res, string name) => res.TryGetSprite(name, out var s) ? s : null;

    private static View ScoreLabel(View scene, string name, string who, string score, SKColor color)
    {
        var box = new Panel(name, PanelStyle.Teal) { CornerRadius = 16, RaycastTarget = false };
        box.Place(0, 0, 150, 104);
        box.SetParent(scene);
        var whoLabel = new Label("Who", who, 22) { Bold = true, Align = TextAlign.Center, Wrap = false, Color = Palette.GoldLight };
        whoLabel.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        whoLabel.OffsetMin = new Vector2(8, 10);
        whoLabel.OffsetMax = new Vector2(-8, 40);
        whoLabel.SetParent(box);
        var value = new Label("Score", score, 46) { Bold = true, Align = TextAlign.Center, Wrap = false, Color = color, ShadowColor = new SKColor(0, 0, 0, 0x80) };
        value.Stretch(8, 36, 8, 8);
        value.BestFit = true;
        value.MinFontSize = 14;
        value.SetParent(box);
        return box;
    }

    /// <summary>
    /// Keeps the board square and as large as the scene allows, with the score labels beside it on a
    /// wide table and above it on a narrow one, never over it.
    /// </summary>
    private sealed class SceneFit(View board, View my, View op) : Behaviour
    {
        protected override void Update(float dt)
        {
            var room = Owner!.Size;
            var bw = Math.Clamp(room.X * 0.14f, 110f, 160f);
            var bh = bw * 0.7f;
            var beside = room.X - 2 * bw - 64 >= room.Y * 0.7f;
            float side;
            if (beside)
            {
                side = MathF.Max(50, MathF.Min(room.Y * 0.88f, room.X - 2 * bw - 64));
                board.Place(0.5f, 0.5f, side, side);
                my.Place(0.5f, 0.5f, bw, bh, -(side / 2 + 16 + bw / 2), -side / 2 + bh / 2);
                op.Place(0.5f, 0.5f, bw, bh, side / 2 + 16 + bw / 2, -side / 2 + bh / 2);
            }
            else
            {
                side = MathF.Max(50, MathF.Min(room.X * 0.92f, room.Y - bh - 36));
                board.Place(0.5f, 1f, side, side, 0, -12);
                my.Place(0.5f, 0f, bw, bh, -side / 2 + bw / 2, 12);
                op.Place(0.5f, 0f, bw, bh, side / 2 - bw / 2, 12);
            }
        }
    }

    /// <summary>The small numbers of the cells follow the cell size.</summary>
    private sealed class ValueSize(GridLayout grid, List<Label> labels) : Behaviour
    {
        private float _size;

        protected override void Update(float dt)
        {
            var size = MathF.Round(Math.Clamp(grid.CellSize.X * 0.19f, 9f, 28f));
            if (size == _size) return;
            _size = size;
            foreach (var l in labels) l.FontSize = size;
        }
    }

    /// <summary>Cells share the grid's inner width.</summary>
    private sealed class CellFit(GridLayout grid, int count) : Behaviour
    {
        protected override void Update(float dt)
        {
            var inner = grid.Size.X - grid.Padding.Horizontal;
            var cell = MathF.Max(4, (inner - (count - 1) * grid.CellSpacing.X) / count);
            var size = new Vector2(cell, cell);
            if (grid.CellSize != size) grid.CellSize = size;
        }
    }
}
