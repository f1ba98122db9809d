using Quarn.Model;
using Microsoft.Extensions.Logging;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Input;
using Quarn.Ui.Resources;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Table;

/// <summary>One cell of the board: its marble tile, the stone or piece on it, its score and the last-move mark.</summary>
public sealed class Cell : View
{
    /// <summary>Width and height of a cell at the board's own scale.</summary>
    public const float CellSize = 84f;

    private ITableController? game;
    private TableContext context = null!;

    public QuarnGame? Quarn { get; private set; }
    public QuarnCell? quarnCell { get; private set; }
    public int x { get; private set; }
    public int y { get; private set; }
    public bool thumbnail { get; private set; }

    /// <summary>The board this cell belongs to.</summary>
    public Board? board { get; private set; }

    public Image backImage { get; private set; } = null!;
    public Image imageReceptor { get; private set; } = null!;
    public Label textReceptor { get; private set; } = null!;
    public Image lastMarkImage { get; private set; } = null!;

    /// <summary>The keyboard's cell cursor.</summary>
    public Image cursorImage { get; private set; } = null!;

    private Sprite? blankSprite, myPieceSprite, myPieceSpriteJ, opPieceSprite, opPieceSpriteJ, lastMarkSprite;

    private Cell() : base("Cell") { }

    public static Cell make(View parent, ITableController? game, TableContext context, int x, int y, QuarnCell? quarnCell, bool thumbnail)
    {
        var cell = new Cell { game = game, context = context };
        cell.Place(0, 0, CellSize, CellSize);
        cell.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        cell.SetParent(parent);
        cell.Build();
        cell.init(x, y, quarnCell, thumbnail);
        return cell;
    }

    private void Build()
    {
        blankSprite = null;
        myPieceSprite = TableArt.Get(this, "Piece/My");
        myPieceSpriteJ = TableArt.Get(this, "Piece/MyJoker");
        opPieceSprite = TableArt.Get(this, "Piece/Op");
        opPieceSpriteJ = TableArt.Get(this, "Piece/OpJoker");
        lastMarkSprite = TableArt.Get(this, "Cell/LastMark");

        backImage = new Image("backImage") { RaycastTarget = false };
        backImage.Stretch();
        backImage.SetParent(this);
        lastMarkImage = new Image("lastMarkImage") { RaycastTarget = false, HideWhenEmpty = true };
        lastMarkImage.Stretch(2, 2, 2, 2);
        lastMarkImage.SetParent(this);
        imageReceptor = new Image("imageReceptor") { RaycastTarget = false, Mode = ImageMode.PreserveAspect, HideWhenEmpty = true };
        imageReceptor.Stretch(7, 5, 7, 9);
        imageReceptor.SetParent(this);
        textReceptor = new Label("textReceptor", "", 25)
        {
            Bold = true,
            Align = TextAlign.Center,
            Wrap = false,
            RichText = false,
            Color = TableArt.Black,
        };
        textReceptor.Stretch(14, 14, 14, 18);
        textReceptor.SetParent(this);
        cursorImage = new Image("cursorImage", TableArt.Get(this, "Cell/Hover")) { RaycastTarget = false, Active = false };
        cursorImage.Stretch();
        cursorImage.SetParent(this);
    }

    private void init(int x, int y, QuarnCell? quarnCell, bool thumbnail)
    {
        Quarn = game?.Quarn;
        this.quarnCell = quarnCell;
        this.x = x;
        this.y = y;
        this.thumbnail = thumbnail;
        board = GetComponentInParent<Board>();
        imageReceptor.Sprite = blankSprite;
        textReceptor.Text = "";
        SetAsLastSibling();
        Scale = System.Numerics.Vector2.One;
        RaycastTarget = !thumbnail;
        if (quarnCell is { stone: true })
        {
            var stones = TableArt.Folder(this, "Stones");
            if (stones.Count > 0) imageReceptor.Sprite = stones[context.NextStone(stones.Count)];
            imageReceptor.Stretch(4, 4, 4, 4);
        }
    }

    public Position pos => new(y, x);

    /// <summary>The cell shows its model again: piece, score, colour, last-move mark.</summary>
    protected override void Update(float dt)
    {
        if (thumbnail) return;
        var c = quarnCell;
        if (c is null || (c.Empty && c.piece is null))
        {
            textReceptor.Text = "";
            imageReceptor.Sprite = blankSprite;
        }
        else if (!c.stone)
        {
            // A preview stands on an empty cell and is drawn like a placed piece.
            textReceptor.Text = c.piece is null ? "" : c.joker ? "-0" : ScoreStrings.Of(c.score);
            textReceptor.Color = c.Joker || c.Score < 0 ? TableArt.Red : TableArt.Black;
            imageReceptor.Sprite = (c.Player1, c.Joker) switch
            {
                (true, false) => myPieceSprite,
                (true, true) => myPieceSpriteJ,
                (false, false) => opPieceSprite,
                (false, true) => opPieceSpriteJ,
            };
        }
        var current = Quarn?.playlog?.CurrentMove;
        bool mark = current is not null && current.pos.x == x && current.pos.y == y;
        lastMarkImage.Sprite = mark ? lastMarkSprite : blankSprite;
    }

    // ---- temporary placement ----

    /// <summary>A dragged piece is over <paramref name="cell"/>: the previous cell's preview goes, this one's comes.</summary>
    public static void Enter(TableContext context, Cell? cell, Piece? piece)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (cell is null || cell == context.Entered) return;
        Exit(context);
        context.Entered = cell;
        if (piece is not null && context.DraggingIcon is not null) cell.presetPiece(piece);
    }

    /// <summary>The dragged piece left the entered cell: its preview is taken back.</summary>
    public static void Exit(TableContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.Entered is { } entered)
        {
            if (context.Preset) entered.revertPiece();
            context.Entered = null;
        }
    }

    public void presetPiece(Piece piece)
    {
        if (piece?.quarnPiece is not { } qp || quarnCell is not { } c || !c.Empty || c.piece is not null || Quarn is not { } match) return;
        try
        {
            match.temporaryMove(pos, qp);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            // The model refused the preview (not this side's piece, none left): nothing is shown.
            game?.Log.LogWarning("Preset refused: {0}", ex.Message);
            return;
        }
        game?.PlayEffect(Sound.SE.TempPut);
        context.Preset = true;
    }

    public void revertPiece()
    {
        if (quarnCell is not { TemporarySetting: true } || Quarn is not { } match) return;
        match.temporaryMove(pos, null);
        context.Preset = false;
    }

    // ---- pointer ----

    private bool Ignored(PointerEvent e) => thumbnail || !e.IsPrimary || e.Dragged is null;

    protected override void OnPointerEnter(PointerEvent e)
    {
        if (Ignored(e)) return;
        Enter(context, this, e.Dragged as Piece);
    }

    protected override void OnPointerExit(PointerEvent e)
    {
        if (Ignored(e)) return;
        if (context.Entered == this) Exit(context);
    }

    protected override bool OnDrop(PointerEvent e)
    {
        if (Ignored(e)) return false;
        return Drop(e.Dragged as Piece);
    }

    /// <summary>
    /// The drop of <paramref name="piece"/> on this cell, by the pointer or the keyboard. A refused drop
    /// leaves the icon for the piece to take home.
    /// </summary>
    public bool Drop(Piece? piece)
    {
        if (piece?.quarnPiece is not { } qp || quarnCell is not { } c || !c.Empty || game is null || game.TurnState != TurnStatus.Waiting
            || Quarn is not { } match)
        {
            Exit(context);
            return false;
        }
        game.TurnState = TurnStatus.Recieved;
        Piece.removeDraggingIcon(context);
        Exit(context);
        game.PlayEffect(Sound.SE.PutOn);
        var move = new QuarnMove(pos, new QuarnPiece(qp));
        try
        {
            game.UpdateTurn(move);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            // The model refused the move: the turn goes back to the user and nothing stays in the air.
            game.Log.LogWarning("Move refused: {0}", ex.Message);
            if (game.TurnState == TurnStatus.Recieved) game.TurnState = TurnStatus.Waiting;
            return false;
        }
        return true;
    }
}
