/*
 * Lays out one side's pieces in its area and doubles the area's size around the finger during a
 * long press. make builds the view and its pieces; OnPointerDown starts a press clock, and Update
 * advances it until ZoomIn is called. zoomMode runs None, Progress, Zoomed, Regress and back to
 * None, with elapsedTime timing the two moving stages. Lifting the finger, leaving the area or the
 * presence of a dragging icon sends the zoom back. Zooming also lifts the parent above its
 * siblings, and Rest returns it to the index saved in init.
 */
using Quarn.Services;
using Quarn.Model;
using System.Numerics;
using Quarn.Ui;
using Quarn.Ui.Input;

namespace Quarn.Table;

/// <summary>One side's hand: a row (or column) of its stacks, zooming about the finger when a press lingers.</summary>
public sealed class Hands : View
{
    /// <summary>How long a press lasts before the hand zooms.</summary>
    public const float longStayTime = 0.2f;

    private ITableController game = null!;
    private TableContext context = null!;
    private readonly List<Piece> pieces = new(6);
    /// <summary>
    /// Starts at a size no real area has, so the first Update lays the pieces out.
    /// </summary>
    private Vector2 laidFor = new(-1, -1);

    public QuarnHands quarnHands { get; private set; } = null!;
    /// <summary>
    /// Zero-sized marker at a corner of the hand. As a child it moves with Scale, so its distance
    /// from the centre measures the zoomed area; the components may be negative, hence the Abs in
    /// Update.
    /// </summary>
    public View referencePoint { get; private set; } = null!;
    /// <summary>
    /// Time the current press has lasted, or -1 when no press is being timed.
    /// </summary>
    public float stayTime { get; private set; } = -1;
    public int siblingIndex { get; private set; }
    public Board.Mode zoomMode { get; private set; }
    public float elapsedTime { get; private set; }
    public float lastScale { get; private set; } = 1;
    public float targetTime { get; } = 0.1f;
    public Vector3 targetScale { get; } = new(2, 2, 2);

    /// <summary>The local side's hand.</summary>
    public bool mine { get; private set; }

    public IReadOnlyList<Piece> Pieces => pieces;

    private Hands() : base("Hands") { }

    /// <summary>Half the width and height of the hand area as now scaled.</summary>
    public Vector2 frameSize => referencePoint.Position - Position;

    public static Hands make(View parent, ITableController game, QuarnHands quarnHands)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(quarnHands);
        foreach (var old in parent.Content.Children)
            if (old is Hands) old.Destroy();
        // The first stack decides the side; an empty hand, or a first stack without a piece,
        // counts as the opponent's.
        bool mine = quarnHands.hands.Length > 0 && quarnHands.hands[0].Piece is { Player1: true };
        var h = new Hands { game = game, context = game.TableContext, mine = mine, Name = mine ? "myHands" : "opHands" };
        h.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        h.OffsetMin = Vector2.Zero;
        h.OffsetMax = Vector2.Zero;
        h.SetParent(parent);
        h.RaycastTarget = true;
        h.init(quarnHands);
        return h;
    }

    private void init(QuarnHands quarnHands)
    {
        this.quarnHands = quarnHands;
        SetAsFirstSibling();
        // This is the parent's index, not the hand's own: ZoomIn raises the parent, and Rest needs
        // the old place to put it back.
        siblingIndex = Parent?.SiblingIndex ?? 0;
        referencePoint = new View("referencePoint");
        referencePoint.Place(1, 0, 0, 0);
        referencePoint.SetParent(this);
        referencePoint.SetAsFirstSibling();
        foreach (var p in pieces) p.Destroy();
        pieces.Clear();
        foreach (var stack in quarnHands.hands)
            pieces.Add(Piece.make(this, game, context, stack));
        // Stack order on the local side, reverse order on the other (the order the pieces stand in).
        if (!mine) pieces.Reverse();
        elapsedTime = 0;
        stayTime = -1;
    }

    /// <summary>The first piece view showing <paramref name="quarnPiece"/>; none when the hand holds no such stack.</summary>
    public Piece? findPiece(QuarnPiece? quarnPiece)
    {
        // Rejected first, since a stack without a piece also has a null quarnPiece and would
        // otherwise match.
        if (quarnPiece is null) return null;
        foreach (var child in Content.Children)
            if (child is Piece p && p.quarnPiece == quarnPiece) return p;
        return null;
    }

    protected override bool OnPointerDown(PointerEvent e)
    {
        if (!e.IsPrimary) return false;
        stayTime = 0;
        return true;
    }

    public void ZoomIn()
    {
        // Also allowed during Regress, so a hand that is shrinking can be called back. Progress
        // and Zoomed are left alone, which keeps a repeated call from restarting the ramp.
        if (game.preferences.smartZoom && zoomMode is Board.Mode.None or Board.Mode.Regress)
        {
            Parent?.SetAsLastSibling();
            // Raising the parent may cover the dragging icon, so the icon is lifted again after
            // it.
            Piece.SetAsLastSibling(context);
            zoomMode = Board.Mode.Progress;
            elapsedTime = 0;
        }
        // Ends the timing even when smart zoom is off, so one press asks for the zoom only once.
        if (stayTime >= 0) stayTime = -1;
    }

    public void ZoomOut()
    {
        if (zoomMode is Board.Mode.Progress or Board.Mode.Zoomed)
        {
            zoomMode = Board.Mode.Regress;
            elapsedTime = 0;
        }
        if (stayTime >= 0) stayTime = -1;
    }

    public void EndZoom()
    {
        // Drops straight to the resting state without the shrinking ramp that ZoomOut starts.
        if (zoomMode != Board.Mode.None)
        {
            Rest();
            zoomMode = Board.Mode.None;
            elapsedTime = 0;
        }
        if (stayTime >= 0) stayTime = -1;
    }

    private void Rest()
    {
        lastScale = 1;
        Scale = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        Parent?.SetSiblingIndex(siblingIndex);
    }

    protected override void Update(float dt)
    {
        Layout();
        if (Ui is not { } ui) return;
        var p = ui.Input.PrimaryPosition;
        if (zoomMode is Board.Mode.Progress or Board.Mode.Regress)
        {
            elapsedTime += dt;
            if (elapsedTime >= targetTime)
            {
                if (zoomMode == Board.Mode.Progress)
                {
                    lastScale = targetScale.X;
                    Scale = new Vector2(lastScale, lastScale);
                    zoomMode = Board.Mode.Zoomed;
                }
                else
                {
                    Rest();
                    zoomMode = Board.Mode.None;
                }
            }
            else
            {
                // Progress runs the fraction from 0 to 1 and Regress from 1 to 0. With targetTime
                // 0.1 and scale 2, 0.025 into Regress gives 0.75 and a scale of 1.75.
                float f = zoomMode == Board.Mode.Progress ? elapsedTime / targetTime : (targetTime - elapsedTime) / targetTime;
                lastScale = 1 + (targetScale.X - 1) * f;
                Scale = new Vector2(lastScale, lastScale);
            }
        }
        // Keeps the point under the finger in place: if the parent's centre is 100 to the right of
        // it, at scale 2 the hand's centre goes 200 to the right. The pointer is read each frame,
        // so moving the finger pans the enlarged hand.
        if (zoomMode != Board.Mode.None && Parent is { } parent)
            Position = p + (parent.Position - p) * lastScale;

        // Measured from the parent, because the hand's own position was just shifted by the zoom.
        var d = (Parent?.Position ?? Position) - p;
        var fs = frameSize;
        if (MathF.Abs(d.X) > MathF.Abs(fs.X) || MathF.Abs(d.Y) > MathF.Abs(fs.Y) || context.DraggingIcon is not null || !ui.Input.PrimaryDown)
        {
            if (zoomMode is Board.Mode.Progress or Board.Mode.Zoomed)
            {
                zoomMode = Board.Mode.Regress;
                elapsedTime = 0;
            }
            if (stayTime >= 0) stayTime = -1;
        }
        else if (stayTime >= 0)
        {
            // Tested before adding, so with frames of 0.1 the clock reads 0.1, 0.2, 0.3 and the
            // zoom starts on the frame after 0.3.
            if (stayTime > longStayTime) ZoomIn();
            else stayTime += dt;
        }
    }

    /// <summary>Stacks in one row on a wide hand area, in one column on a tall one; two when one does not fit.</summary>
    private void Layout()
    {
        var size = Size;
        // Pieces are placed again only when the size changes; a change to the set of pieces alone
        // would not trigger it.
        if (size == laidFor) return;
        laidFor = size;
        int n = pieces.Count;
        if (n == 0) return;
        bool row = size.X >= size.Y;
        float along = row ? size.X : size.Y, across = row ? size.Y : size.X;
        // A second line is used when each piece would get less than 62.4 along the area and there
        // is room for two pieces (156) across it. Five stacks in 300 by 200 get 60 each, so they
        // take two lines.
        int lines = along / n >= Piece.PieceSize * 0.8f || across < 2 * Piece.PieceSize ? 1 : 2;
        // Rounds up, so five stacks in two lines give three and two.
        int perLine = (n + lines - 1) / lines;
        float step = MathF.Min(along * 0.9f / perLine, Piece.PieceSize * 1.22f);
        float cross = MathF.Min(across / lines, Piece.PieceSize * 1.22f);
        // Shrinks pieces to leave about 8% of spacing, and never enlarges them.
        float scale = MathF.Min(1f, MathF.Min(step, cross) / (Piece.PieceSize * 1.08f));
        var ordered = new List<Piece>(n);
        // Child order is used rather than the list, as Piece.init settles it by side.
        foreach (var child in Content.Children) if (child is Piece p) ordered.Add(p);
        for (int i = 0; i < ordered.Count; i++)
        {
            int line = i / perLine, k = i % perLine;
            // The last line may be short and is centred by its own count: with a step of 90, three
            // pieces stand at -90, 0 and 90, two at -45 and 45.
            int inLine = Math.Min(perLine, ordered.Count - line * perLine);
            float a = (k - (inLine - 1) / 2f) * step;
            float c = (line - (lines - 1) / 2f) * cross;
            var pc = ordered[i];
            pc.Place(0.5f, 0.5f, Piece.PieceSize, Piece.PieceSize, row ? a : c, row ? c : a);
            pc.Scale = new Vector2(scale, scale);
        }
    }
}
