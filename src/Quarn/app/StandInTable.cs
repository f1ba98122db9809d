/*
 * Makes a match playable with plain buttons, one per board cell and six for the hand of the side
 * to move. The views are built once from the current match; then each frame copies board, hand and
 * score into them, so a change in the match needs no notice to this view. Clicking a stack only
 * records the choice, while clicking a cell checks the turn, picks a stack and passes the move to
 * the game. The frame update also tells the game about quitting and the end of the match. For the
 * turn flow it reports no zoom and offers no flying piece.
 */
using System.Numerics;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;
using Quarn.Ui;
using SkiaSharp;

namespace Quarn.App;

/// <summary>
/// A plain table (cells as buttons, the mover's hand as a row of stacks) shown until the real
/// table views are wired: a click on an empty cell plays the chosen stack.
/// </summary>
internal sealed class StandInTable : View, IMatchTable
{
    private readonly Game _game;
    private readonly List<(Position Pos, Button Button)> _cells = new();
    private readonly List<Button> _stacks = new();
    private Label _status = null!;
    private int _chosen;

    private StandInTable(Game game) : base("Table")
    {
        _game = game;
    }

    public View View => this;

    public float targetTime => 0;

    public static StandInTable make(View frame, Game game)
    {
        var t = new StandInTable(game);
        t.SetParent(frame.Content);
        t.Stretch();
        t.Build();
        return t;
    }

    private void Build()
    {
        // A match must exist when the table is made. Its size fixes the grid for the life of this
        // view, since Update only refreshes the buttons made here.
        var match = _game.Quarn!;
        int n = match.board.Size;
        const float cell = 110;
        var board = new View("Board");
        board.SetParent(this);
        board.Place(0.5f, 0.45f, n * cell, n * cell);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                var pos = new Position(y, x);
                var b = new Button($"Cell {y} {x}", "", ButtonLook.Ivory);
                b.SetParent(board);
                b.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
                // Cells sit 110 apart and are 102 wide, leaving 8 between them: x = 2, y = 1 lands
                // at (224, 114).
                b.AnchoredPosition = new(x * cell + 4, y * cell + 4);
                b.SizeDelta = new(cell - 8, cell - 8);
                b.Click += () => Play(pos);
                _cells.Add((pos, b));
            }
        }
        var hand = new HorizontalLayoutRow();
        hand.SetParent(this);
        hand.Place(0.5f, 0.92f, 6 * 120, 70);
        for (int i = 0; i < 6; i++)
        {
            // The loop has a single i that all handlers would share, and each click would then
            // choose 6; the copy gives each button its own number.
            int index = i;
            var s = new Button($"Stack {i}", "", ButtonLook.Teal);
            s.SetParent(hand);
            s.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
            s.AnchoredPosition = new(i * 120 + 5, 0);
            s.SizeDelta = new(110, 64);
            s.Click += () => _chosen = index;
            _stacks.Add(s);
        }
        _status = new Label("Status", "", 30) { Align = TextAlign.Center, Color = new SKColor(0xF7, 0xF0, 0xDE), Wrap = false };
        _status.SetParent(this);
        _status.Place(0.5f, 0.06f, 1000, 50);
        var back = new Button("Reset", Cns.S(Cns.Nam.QUIT), ButtonLook.Ivory);
        back.SetParent(this);
        back.Place(0.08f, 0.06f, 160, 56);
        back.Click += () => _game.onReset(Cns.S(Cns.Nam.QUIT));
    }

    private sealed class HorizontalLayoutRow() : View("Hand");

    /// <summary>
    /// Follows the side to move, so the row of stacks changes hands with each turn, also while the
    /// user cannot play.
    /// </summary>
    private QuarnHands MoverHands(QuarnGame match) => match.myTurn ? match.myHands : match.opHands;

    /// <summary>
    /// In a face-to-face match the user plays both sides; otherwise only while myTurn holds.
    /// </summary>
    private bool UserMoves(QuarnGame match) =>
        _game.State == Status.Started && _game.TurnState == TurnStatus.Waiting && !match.Closed
        && (match.myTurn || match.opponent.Type == Ptype.FaceToFace);

    private void Play(Position pos)
    {
        var match = _game.Quarn;
        if (match == null || !UserMoves(match) || !match.board.GetEmpty(pos))
            return;
        var hands = MoverHands(match);
        int stack = PickStack(hands);
        if (stack < 0)
            return;
        // Leaving Waiting before the move is handed over makes UserMoves refuse another click
        // until the flow waits again. The next line relies on a stack with a count above zero
        // having a piece.
        _game.TurnState = TurnStatus.Recieved;
        _game.UpdateTurn(new QuarnMove(pos, new QuarnPiece(hands[stack].Piece!)));
    }

    /// <summary>
    /// Keeps the chosen stack while it has pieces. Otherwise the first stack with any left is taken
    /// and remembered: with stack 4 used up and stack 0 not, the choice becomes 0. The result is -1
    /// when the hand is empty.
    /// </summary>
    private int PickStack(QuarnHands hands)
    {
        if (_chosen < hands.Length && hands[_chosen].Number > 0)
            return _chosen;
        for (int i = 0; i < hands.Length; i++)
            if (hands[i].Number > 0)
                return _chosen = i;
        return -1;
    }

    protected override void Update(float dt)
    {
        var match = _game.Quarn;
        if (match == null)
            return;
        foreach (var (pos, b) in _cells)
        {
            var c = match.board[pos.y, pos.x];
            // A stone is tested before a piece. A leading dot marks pieces whose Player1 is false,
            // so such a 7 reads "·7".
            b.Text = c.stone ? "■" : c.piece == null ? "" : (c.piece.Player1 ? "" : "·") + (c.piece.Joker ? "J" : c.piece.Score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var hands = MoverHands(match);
        for (int i = 0; i < _stacks.Count; i++)
        {
            // A hand may have fewer stacks than the six buttons; the spare ones are hidden and
            // skipped, as indexing the hand there would go past its end.
            bool shown = i < hands.Length;
            _stacks[i].Active = shown;
            if (!shown)
                continue;
            var h = hands[i];
            _stacks[i].Text = h.Piece == null ? "" : $"{(h.Piece.Joker ? "J" : h.Piece.Score.ToString(System.Globalization.CultureInfo.InvariantCulture))} ×{h.Number}";
            // A used-up stack stays visible with ×0 but cannot be pressed.
            _stacks[i].Interactable = h.Number > 0;
        }
        var s = match.Score;
        _status.Text = $"{Game.NameText(match.myplayer.Name)} {s.myScore} : {s.opScore} {Game.NameText(match.opponent.Name)}";
        if (Ui?.Input.WasPressed(HostKey.Back) == true)
            _game.onReset(Cns.S(Cns.Nam.QUIT));
        // A closed match is reported only once the playlog stands at its last entry.
        if (match.Closed && match.playlog.atLast)
            _game.onClosed();
    }

    public Vector2? CellPosition(Position pos)
    {
        foreach (var (p, b) in _cells)
            if (p.y == pos.y && p.x == pos.x)
                return new Vector2(b.WorldBounds.MidX, b.WorldBounds.MidY);
        return null;
    }

    /// <summary>
    /// The null result means there is no icon to fly; from still receives the centre of the first
    /// stack.
    /// </summary>
    public View? MakeFlyingPiece(QuarnPiece piece, out Vector2 from)
    {
        from = _stacks.Count > 0 ? new Vector2(_stacks[0].WorldBounds.MidX, _stacks[0].WorldBounds.MidY) : Vector2.Zero;
        return null;
    }

    public void RemoveFlyingPiece(View icon) => icon.Destroy();
}
