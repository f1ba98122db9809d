using Quarn.Services;
using Quarn.Model;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Ui;
using Quarn.Ui.Input;
using Quarn.Ui.Layout;
using Quarn.Ui.Widgets;

namespace Quarn.Table;

/// <summary>
/// The board: an N by N grid of cells over a marble frame, the drop target of the piece drag, and the
/// smart zoom that grows it about the finger. Made for any board but the current match's, it is a
/// thumbnail: stones only, no zoom, no drags.
/// </summary>
public sealed class Board : View
{
    /// <summary>Smart zoom state.</summary>
    public enum Mode
    {
        None = 0,
        Progress = 1,
        Regress = 2,
        Zoomed = 3,
    }

    /// <summary>How much wider than the board its frame (the tilting ambient) is.</summary>
    public const float AmbientRatio = 1.240481f;

    private ITableController? game;
    private TableContext context = null!;

    public bool thumbnail { get; private set; }
    public QuarnBoard quarnBoard { get; private set; } = null!;
    public View referencePoint { get; private set; } = null!;
    public Cell[,] matrix { get; private set; } = new Cell[0, 0];
    public Cell? lastEnterd { get; private set; }
    public float stayTime { get; private set; }
    public Mode zoomMode { get; private set; }
    public float elapsedTime { get; private set; }
    public float lastScale { get; private set; }
    public float targetTime { get; } = 0.1f;
    public float standardScale { get; private set; } = 1f;
    public float targetScale => 2 * standardScale;

    /// <summary>How far the light may drift from its home, as a share of the board's width.</summary>
    public const float LightTravel = 0.12024048f;

    /// <summary>The light over the board that drifts with the tilt.</summary>
    public Image ambient { get; private set; } = null!;

    /// <summary>The tilt effect on <see cref="ambient"/>.</summary>
    public ParallaxEffect spotLight { get; private set; } = null!;

    /// <summary>Frame, cells and grooves: a kept bitmap apart from the light, so that its drift never paints them again.</summary>
    public View surface { get; private set; } = null!;
    private View lightLayer = null!;
    private Image frame = null!;

    private GridLayout grid = null!;
    private Image grooves = null!;

    private Board() : base("Board") { }

    /// <summary>Dwell on one cell before the board zooms: a tenth of the smart zoom setting.</summary>
    public float longStayTime => (game?.preferences.smartZoomTime ?? 0f) / 10f;

    private bool smartZoom => game?.preferences.smartZoom ?? false;

    public Cell this[int y, int x] => matrix[y, x];

    /// <summary>The board of the current match (none given) or a thumbnail of <paramref name="quarnBoard"/>.</summary>
    public static Board make(View parent, ITableController game, QuarnBoard? quarnBoard = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        var board = quarnBoard ?? game.Quarn?.board ?? throw new ArgumentNullException(nameof(quarnBoard), "There is no match board to show.");
        return Make(parent, game, game.TableContext, board);
    }

    /// <summary>A thumbnail (stones only) of a stage's board, for the title carousel and the match setup panel.</summary>
    public static Board makeThumbnail(View parent, QuarnBoard quarnBoard, TableContext context)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(quarnBoard);
        ArgumentNullException.ThrowIfNull(context);
        return Make(parent, null, context, quarnBoard);
    }

    private static Board Make(View parent, ITableController? game, TableContext context, QuarnBoard quarnBoard)
    {
        foreach (var old in parent.Content.Children)
            if (old is Board) old.Destroy();
        var board = new Board { game = game, context = context };
        board.SetParent(parent);
        board.Place(0.5f, 0.5f, 1, 1);
        board.init(quarnBoard);
        return board;
    }

    private void init(QuarnBoard quarnBoard)
    {
        SetAsFirstSibling();
        thumbnail = game?.Quarn is not { } match || !ReferenceEquals(quarnBoard, match.board);
        this.quarnBoard = quarnBoard;
        // A damaged stored match may claim any size; only the two real ones are drawn.
        int n = Math.Clamp(quarnBoard.Size, 1, 5);
        float b = Cell.CellSize * n;
        game?.Log.LogInformation("Make Board Size: {0}, Cell Size: {1}, Board Size: {2}, globalBoardPos: {3}", n, Cell.CellSize, b, Parent?.Position);
        Size = new Vector2(b, b);

        // The board is two kept bitmaps: the surface (frame, cells, grooves), painted again only when a
        // cell changes, and over it the whole board with its light, painted again (a copy of the surface
        // and one blend of the light) only when the light drifts. A frame then copies one opaque bitmap.
        surface = new View("surface") { RaycastTarget = false };
        surface.Stretch();
        surface.SetParent(this);
        // Under the cells: the frame's opening and the tiles meet on fractional pixels, and the seam left
        // between their edges would let the table show through; filled, the whole surface is opaque (copied, not blended).
        var backing = new Image("backing") { RaycastTarget = false, Color = global::Quarn.Ui.Drawing.Palette.Night };
        backing.Stretch(-4, -4, -4, -4); // past the opening, under the frame's band
        backing.SetParent(surface);
        frame = new Image("frame", TableArt.Get(this, "Board/Frame")) { RaycastTarget = false };
        frame.Place(0.5f, 0.5f, b * AmbientRatio, b * AmbientRatio);
        frame.SetParent(surface);
        lightLayer = new View("spotLight") { RaycastTarget = false };
        lightLayer.Stretch();
        lightLayer.SetParent(this);
        ambient = new Image("ambient", TableArt.Get(this, "Board/Light")) { RaycastTarget = false };
        ambient.Place(0.5f, 0.5f, b * AmbientRatio, b * AmbientRatio);
        ambient.SetParent(lightLayer);
        spotLight = ambient.AddBehaviour(new ParallaxEffect { movableRadius = b * LightTravel, reactable = !thumbnail });
        referencePoint = new View("referencePoint");
        referencePoint.Place(1, 0, 0, 0);
        referencePoint.SetParent(this);
        referencePoint.SetAsFirstSibling();

        grid = new GridLayout("Grid")
        {
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = n,
            CellSize = new Vector2(Cell.CellSize, Cell.CellSize),
            CellSpacing = Vector2.Zero,
        };
        grid.Stretch();
        grid.SetParent(surface);
        grid.DestroyChildren();
        var marble = TableArt.Folder(this, "Marble");
        matrix = new Cell[n, n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var cell = Cell.make(grid, game, context, x, y, quarnBoard[y, x], thumbnail);
                int tile = 5 * y + x;
                cell.backImage.Sprite = tile < marble.Count ? marble[tile] : null;
                matrix[y, x] = cell;
            }
        grooves = new Image("Grooves", TableArt.Get(this, n == 4 ? "Board/Grid4" : "Board/Grid5")) { RaycastTarget = false };
        grooves.Stretch();
        grooves.SetParent(surface);
        // One margin for both, reaching as far as the drifting light, so the surface lands on whole pixels in the board's bitmap.
        float margin = b * (AmbientRatio - 1) / 2 + b * LightTravel + 8;
        surface.CacheAsBitmap = true;
        surface.CacheMargin = margin;
        CacheAsBitmap = true;
        CacheMargin = margin;

        elapsedTime = 0;
        standardScale = (n == 4, thumbnail) switch
        {
            (true, false) => 1.46875f,
            (false, false) => 1.175f,
            (true, true) => 1.363f,
            (false, true) => 1.094f,
        };
        if (n < 4) standardScale = 5.875f / n;
        lastScale = standardScale;
        Scale = new Vector2(standardScale, standardScale);
        RaycastTarget = !thumbnail;
    }

    /// <summary>The first cell view, rows then columns, that shows that very model cell.</summary>
    public Cell? findCell(QuarnCell quarnCell)
    {
        foreach (var c in matrix)
            if (ReferenceEquals(c.quarnCell, quarnCell)) return c;
        return null;
    }

    public void ZoomIn()
    {
        if (!smartZoom || thumbnail) return;
        if (zoomMode is Mode.None or Mode.Regress)
        {
            // A zoom that was shrinking grows again from the resting scale.
            zoomMode = Mode.Progress;
            elapsedTime = 0;
        }
    }

    public void ZoomOut()
    {
        if (zoomMode is Mode.Progress or Mode.Zoomed)
        {
            zoomMode = Mode.Regress;
            elapsedTime = 0;
            stayTime = 0;
            lastEnterd = null;
        }
    }

    public void EndZoom()
    {
        if (zoomMode == Mode.None) return;
        lastScale = standardScale;
        Scale = new Vector2(standardScale, standardScale);
        AnchoredPosition = Vector2.Zero;
        zoomMode = Mode.None;
        elapsedTime = 0;
        stayTime = 0;
        lastEnterd = null;
    }

    protected override bool OnPointerDown(PointerEvent e)
    {
        if (thumbnail || !e.IsPrimary) return false;
        ZoomIn();
        return true;
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        if (thumbnail || !e.IsPrimary) return;
        ZoomOut();
    }

    protected override void Update(float dt) => UpdateZoom(dt);

    private void UpdateZoom(float dt)
    {
        if (thumbnail || Ui is not { } ui) return;
        var p = ui.Input.PrimaryPosition;
        if (zoomMode is Mode.Progress or Mode.Regress)
        {
            elapsedTime += dt;
            float s;
            if (elapsedTime >= targetTime)
            {
                if (zoomMode == Mode.Progress)
                {
                    s = targetScale;
                    zoomMode = Mode.Zoomed;
                }
                else
                {
                    s = standardScale;
                    AnchoredPosition = Vector2.Zero;
                    zoomMode = Mode.None;
                }
            }
            else
            {
                float f = zoomMode == Mode.Progress ? elapsedTime / targetTime : (targetTime - elapsedTime) / targetTime;
                s = standardScale + standardScale * f;
            }
            lastScale = s;
            Scale = new Vector2(s, s);
            Piece.SetDraggedPosition(context, p, new Vector3(s, s, s));
        }
        if (zoomMode != Mode.None && Parent is { } parent)
            Position = p + (parent.Position - p) * (lastScale / standardScale);

        var d = Position - p;
        var h = referencePoint.Position - Position;
        if ((MathF.Abs(d.X) > MathF.Abs(h.X) || MathF.Abs(d.Y) > MathF.Abs(h.Y)) && zoomMode is Mode.Progress or Mode.Zoomed)
            ZoomOut();

        if (context.Entered is { } entered && entered.board == this)
        {
            if (entered != lastEnterd)
            {
                lastEnterd = entered;
                stayTime = 0;
            }
            else if (stayTime > longStayTime) ZoomIn();
            else stayTime += dt;
        }
    }
}
