/*
 * Draws one stack of a hand and runs its drag, from the first press to the drop or the glide home.
 * BeginDrag asks DragRefusal, makes a separate icon and lets the drag events move it; EndDrag
 * starts backHand, which returns an icon that is still there. The stack itself stays in the hand
 * throughout. The icon, its scale and the drag flags live in the TableContext shared by the
 * pieces, so a change to one of them affects the others too. Update also watches for a release
 * that never arrived and then calls dragAbort.
 */
using Quarn.Model;
using System.Collections;
using System.Numerics;
using System.Text;
using Microsoft.Extensions.Logging;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Input;
using Quarn.Ui.Resources;
using Quarn.Ui.Routines;
using Quarn.Ui.Widgets;

namespace Quarn.Table;

/// <summary>One stack of a hand: the piece's picture, its score and how many are left. It is what the user drags.</summary>
public sealed class Piece : View
{
    private ITableController game = null!;
    private TableContext context = null!;

    public Table? table { get; private set; }
    /// <summary>
    /// Null when the piece has no Table above it; the users below then fall back to a time of 0.1
    /// and a scale of 1.
    /// </summary>
    public Board? board => table?.board;
    public Hands? hands { get; private set; }
    public QuarnHand? quarnHand { get; private set; }
    public QuarnPiece? quarnPiece => quarnHand?.Piece;

    public Image pieceImage { get; private set; } = null!;
    public Label scoreOfPiece { get; private set; } = null!;
    public Label numberOfPiece { get; private set; } = null!;
    private Image badge = null!;

    /// <summary>The keyboard's pick: this stack goes when Enter is pressed.</summary>
    public Image selectImage { get; private set; } = null!;

    private Sprite? blankSprite, myPieceSprite, myPieceSpriteJ, opPieceSprite, opPieceSpriteJ;
    /// <summary>
    /// The running backHand routine, kept so that a new EndDrag can stop it before starting
    /// another.
    /// </summary>
    private Routine? returning;

    /// <summary>Width and height of a piece in its hand.</summary>
    public const float PieceSize = 78f;

    private Piece() : base("Piece") { }

    protected override bool HandlesDrag => true;

    public static Piece make(View parent, ITableController game, TableContext context, QuarnHand quarnHand)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        var piece = new Piece { game = game, context = context };
        // A missing stack or piece counts as the opponent's; init then shows no score and a count
        // of 0.
        bool mine = quarnHand?.Piece?.Player1 ?? false;
        piece.Name = mine ? "myPiece" : "opPiece";
        piece.Place(0, 0, PieceSize, PieceSize);
        // Parented before init, which searches upwards for the Table and the Hands.
        piece.SetParent(parent);
        piece.Build();
        piece.init(quarnHand);
        return piece;
    }

    private void Build()
    {
        blankSprite = TableArt.Get(this, "Piece/Empty");
        myPieceSprite = TableArt.Get(this, "Piece/My");
        myPieceSpriteJ = TableArt.Get(this, "Piece/MyJoker");
        opPieceSprite = TableArt.Get(this, "Piece/Op");
        opPieceSpriteJ = TableArt.Get(this, "Piece/OpJoker");
        RaycastTarget = true;
        selectImage = new Image("selectImage", TableArt.Get(this, "Piece/Halo")) { RaycastTarget = false, Active = false };
        selectImage.Stretch(-8, -8, -8, -8);
        selectImage.SetParent(this);
        pieceImage = new Image("pieceImage") { RaycastTarget = false, Mode = ImageMode.PreserveAspect };
        pieceImage.Stretch();
        pieceImage.SetParent(this);
        scoreOfPiece = new Label("scoreOfPiece", "", 24) { Bold = true, Align = TextAlign.Center, Wrap = false, RichText = false };
        scoreOfPiece.Stretch(14, 14, 14, 16);
        scoreOfPiece.SetParent(this);
        badge = new Image("badge") { RaycastTarget = false, CornerRadius = 12, Color = new SkiaSharp.SKColor(0x1A, 0x16, 0x14, 0xE0) };
        badge.Place(1, 1, 26, 24, -2, -2);
        badge.Pivot = new Vector2(1, 1);
        badge.SetParent(this);
        numberOfPiece = new Label("numberOfPiece", "", 17) { Bold = true, Align = TextAlign.Center, Wrap = false, RichText = false, Color = new SkiaSharp.SKColor(0xF4, 0xE3, 0xB0) };
        numberOfPiece.Stretch();
        numberOfPiece.SetParent(badge);
    }

    private void init(QuarnHand? quarnHand)
    {
        table = GetComponentInParent<Table>();
        hands = GetComponentInParent<Hands>();
        this.quarnHand = quarnHand;
        scoreOfPiece.Text = quarnHand?.Piece?.ScoreText ?? "";
        numberOfPiece.Text = ScoreStrings.Of(quarnHand?.Number ?? 0);
        // Made in stack order, local pieces keep that order among the children, while each
        // opposing piece goes in front of the previous one and ends up reversed. Hands.Layout
        // places the pieces by this order.
        if (quarnHand?.Piece?.Player1 ?? false) SetAsLastSibling();
        else SetAsFirstSibling();
        Scale = Vector2.One;
        context.preSeting = false;
    }

    private Sprite? PictureOf(QuarnPiece p) => (p.Player1, p.joker) switch
    {
        (true, false) => myPieceSprite,
        (true, true) => myPieceSpriteJ,
        (false, false) => opPieceSprite,
        (false, true) => opPieceSpriteJ,
    };

    protected override void Update(float dt)
    {
        if (quarnHand is { } h)
        {
            // The stock is read each frame, so a used-up stack turns blank without being told and
            // fills again if its number rises.
            if (h.Number <= 0 || h.Piece is null)
            {
                pieceImage.Sprite = blankSprite;
                scoreOfPiece.Text = "";
                numberOfPiece.Text = "0";
            }
            else
            {
                pieceImage.Sprite = PictureOf(h.Piece);
                // A joker shows "-0" instead of its score, and is red like the negative scores.
                scoreOfPiece.Text = h.Piece.joker ? "-0" : ScoreStrings.Of(h.Piece.score);
                scoreOfPiece.Color = h.Piece.Joker || h.Piece.Score < 0 ? TableArt.Red : TableArt.Black;
                numberOfPiece.Text = ScoreStrings.Of(h.Number);
            }
        }
        if (context.DraggingIcon is { } icon)
        {
            // The icon stays hidden while preSeting is set; BeginDrag and init clear the flag.
            icon.Active = !context.preSeting;
            // One clock per frame, however many pieces look at it.
            if (!context.externalUse && !context.final && !context.keyboard && Ui is { } ui && !ui.Input.PrimaryDown && context.watchFrame != ui.FrameCount)
            {
                // The first piece to see the frame claims it, and the others skip. Without this,
                // twelve pieces at 0.016 a frame would add 0.192 at once and pass a limit of 0.1
                // immediately.
                context.watchFrame = ui.FrameCount;
                context.dragErrorTime += dt;
                // Moving or creating the icon resets this time, so an abort needs the pointer to
                // be up for longer than the limit with no placement in between. An icon in
                // external or keyboard use, or one after EndDrag, is not counted.
                if (context.dragErrorTime > (board?.targetTime ?? 0.1f)) dragAbort();
            }
        }
    }

    // ---- drag ----

    /// <summary>Why a drag may not begin now; empty when it may. Conditions in their order, each named.</summary>
    public string DragRefusal(int pointerId)
    {
        // Reasons are collected rather than stopping at the first, so the log line shows
        // everything that blocked the drag. Each starts with a comma because BeginDrag appends the
        // text to its own message.
        var why = new StringBuilder();
        if (context.DraggingIcon is not null) why.Append(", DraggingIcon: exists");
        if (game.State != Status.Started) why.Append(", State: ").Append(game.State);
        if (game.TurnState != TurnStatus.Waiting) why.Append(", TurnState: ").Append(game.TurnState);
        var q = game.Quarn;
        if (q is null) why.Append(", Quarn: none");
        if (quarnHand is null || quarnHand.Piece is null) why.Append(", quarnHand: none");
        else if (quarnHand.Number <= 0) why.Append(", Number: ").Append(quarnHand.Number);
        if (q is not null && quarnHand?.Piece is { } p)
        {
            // Only the side to move may drag its stacks.
            if (q.myTurn != p.Player1) why.Append(", myTurn: ").Append(q.myTurn);
            // On the opponent's turn the stacks move by hand only in a face-to-face match; against
            // another type of opponent this adds a reason even when the side is right.
            if (!q.myTurn && q.opponent.Type != Ptype.FaceToFace) why.Append(", opTurn: ").Append(q.opponent.Type);
            if (q.Closed) why.Append(", Closed: ").Append(q.Closed);
        }
        if (pointerId is not (0 or -1)) why.Append(", pointer: ").Append(pointerId);
        return why.ToString();
    }

    protected override void OnBeginDrag(PointerEvent e)
    {
        // A refused drag is taken off the event, so the event no longer names this piece as
        // dragged.
        if (!BeginDrag(e.PointerId, e.Position)) e.Dragged = null;
    }

    /// <summary>Starts a drag of this stack at <paramref name="position"/> if every condition holds.</summary>
    public bool BeginDrag(int pointerId, Vector2 position)
    {
        var why = DragRefusal(pointerId);
        if (why.Length > 0)
        {
            game.Log.LogInformation("DragCanceled DraggingIcon: {0}{1}", context.DraggingIcon is not null, why);
            return false;
        }
        // The icon must exist before SetDraggedPosition, which does nothing without one. The zero
        // scale passed there keeps the scale just set from the board.
        makeDraggingIcon(false);
        context.preSeting = false;
        context.final = false;
        SetDraggedPosition(context, position, Vector3.Zero);
        // Sends a zoomed hand back to normal size once the stack has been picked up.
        hands?.ZoomOut();
        return true;
    }

    protected override void OnDrag(PointerEvent e)
    {
        // An icon in external use is positioned by its owner, so pointer moves leave it alone.
        if (context.DraggingIcon is not null && e.IsPrimary && !context.externalUse)
            SetDraggedPosition(context, e.Position, Vector3.Zero);
    }

    protected override void OnEndDrag(PointerEvent e)
    {
        if (!e.IsPrimary) return;
        EndDrag(e.Position);
    }

    /// <summary>The drag ended without a move, or after one: any icon left glides home.</summary>
    public void EndDrag(Vector2 position)
    {
        // Set first, because the pointer is now up and Update would otherwise count the glide as a
        // lost release and abort it.
        context.final = true;
        Cell.Exit(context);
        board?.ZoomOut();
        // Two routines at once would both move the icon and reset the shared flags.
        StopRoutine(returning);
        returning = StartRoutine(backHand(position));
    }

    private IEnumerator backHand(Vector2 position)
    {
        yield return new WaitSeconds(board?.targetTime ?? 0.1f);
        // Looked up only after the wait: if a drop has removed the icon by then, or it is in
        // external use, there is nothing to glide and no cancel sound.
        if (context.DraggingIcon is { } icon && !context.externalUse)
        {
            game.PlayEffect(Sound.SE.Cancel, restart: false);
            var from = icon.Position;
            var to = Position;
            float elapsed = 0;
            // Ends early when the icon is removed or replaced, so an old glide never moves a newer
            // icon.
            while (elapsed < TableContext.backTime && context.DraggingIcon == icon)
            {
                // Straight line at even speed: halfway through backTime the icon is halfway home.
                icon.Position = from + (to - from) * (elapsed / TableContext.backTime);
                elapsed += Ui?.DeltaTime ?? 0;
                yield return null;
            }
            // Checked again, since the loop may have ended because another icon took its place.
            if (context.DraggingIcon == icon) removeDraggingIcon(context);
        }
        // Reached with or without a glide, so the shared drag state is reset after a successful
        // drop as well.
        context.DraggingScale = Vector3.One;
        context.final = false;
        context.keyboard = false;
        returning = null;
    }

    /// <summary>The dragging icon: a copy of this piece at the board's scale, on top of the table, never hit.</summary>
    public View makeDraggingIcon(bool external)
    {
        if (context.DraggingIcon is { } old) old.Destroy();
        // When true, pointer moves, the glide home and the lost-release watch all leave this icon
        // alone; its position and removal are up to the caller.
        context.externalUse = external;
        // Kept as one bitmap: it moves every frame but looks the same (it sits on whole pixels).
        var icon = new View("DragPiece") { RaycastTarget = false, CacheAsBitmap = true };
        icon.Place(0.5f, 0.5f, Cell.CellSize, Cell.CellSize);
        // Parented to the table rather than the hand, so the hand's zoom does not scale it;
        // without a table it goes on the canvas.
        icon.SetParent((View?)table ?? Ui?.Canvas);
        icon.SetAsLastSibling();
        // Set after parenting, so the icon starts exactly over the piece.
        icon.Position = Position;
        // Picture, text and colour are copied as shown now, so the icon keeps them even if the
        // stack runs empty during the drag.
        var image = new Image("image", pieceImage.Sprite) { RaycastTarget = false, Mode = ImageMode.PreserveAspect };
        image.Stretch(7, 5, 7, 9);
        image.SetParent(icon);
        var text = new Label("text", scoreOfPiece.Text, 25) { Bold = true, Align = TextAlign.Center, Wrap = false, RichText = false, Color = scoreOfPiece.Color };
        text.Stretch(14, 14, 14, 18);
        text.SetParent(icon);
        float s = board?.standardScale ?? 1f;
        context.DraggingScale = new Vector3(s, s, s);
        icon.Scale = new Vector2(s, s);
        context.DraggingIcon = icon;
        context.dragErrorTime = 0;
        return icon;
    }

    /// <summary>Places the icon up and to the left of the finger, at <paramref name="scale"/> unless that is zero.</summary>
    public static void SetDraggedPosition(TableContext context, Vector2 position, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.DraggingIcon is not { } icon) return;
        // Zero means keep the current scale; another value is stored and stays in force for later
        // calls.
        if (scale != Vector3.Zero) context.DraggingScale = scale;
        var ds = context.DraggingScale;
        if (!context.externalUse)
        {
            var size = icon.Size;
            // Turns the icon's own size into its size on screen. A 90 by 90 icon at scale 0.5
            // under a parent scaled by 2 gives 1, so it is shifted by -30 on both axes.
            float k = ds.X * (icon.Parent?.LossyScale.X ?? 1f);
            // Whole pixels: the icon keeps one pixel size, so its picture is not painted again as it moves.
            var at = position + new Vector2(-size.X / 3, -size.Y / 3) * k;
            icon.Position = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        }
        icon.Scale = new Vector2(ds.X, ds.Y);
        // Each placement proves the drag is alive and restarts the lost-release clock.
        context.dragErrorTime = 0;
    }

    public static void removeDraggingIcon(TableContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Without an icon the flags stay as they are; DraggingScale is left unchanged in either
        // case.
        if (context.DraggingIcon is not { } icon) return;
        icon.Destroy();
        context.DraggingIcon = null;
        context.externalUse = false;
        context.keyboard = false;
    }

    public static void SetAsLastSibling(TableContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Called after another view was raised, as in Hands.ZoomIn, to keep the icon above it.
        context.DraggingIcon?.SetAsLastSibling();
    }

    /// <summary>The release was lost: the preview goes, the board shrinks, the icon vanishes without gliding.</summary>
    public void dragAbort()
    {
        game.Log.LogInformation("Piece Dragging Aborted.");
        Cell.Exit(context);
        board?.ZoomOut();
        if (context.DraggingIcon is { } icon) icon.Destroy();
        // Cleared here together with the flags and the scale, so the check for an existing icon in
        // DragRefusal no longer blocks the next drag.
        context.DraggingIcon = null;
        context.externalUse = false;
        context.keyboard = false;
        context.DraggingScale = Vector3.One;
    }
}
