using Quarn.Services;
using Quarn.Model;
using Quarn.Ui.Hosting;

namespace Quarn.Table;

/// <summary>Keyboard play: a cell cursor, a picked stack, and Enter or Space to place it through the drop path.</summary>
public sealed partial class Table
{
    private int cursorX = -1, cursorY = -1;
    private Piece? held;
    private bool cursorShown;

    /// <summary>The cell under the keyboard cursor, if it is shown.</summary>
    public Cell? CursorCell => cursorShown && cursorX >= 0 ? board[cursorY, cursorX] : null;

    /// <summary>The stack picked with the keyboard, while its icon is up.</summary>
    public Piece? HeldPiece => held;

    protected override bool Focusable => true;

    private void Keyboard()
    {
        if (Ui is not { } ui) return;
        if (ui.Focused is null && ActiveInHierarchy) ui.Events.SetFocus(this);
        // A press with the mouse or a finger puts the keyboard's cursor away.
        if (ui.Input.PrimaryDown && held is null) ShowCursor(false);
        if (held is not null && context.DraggingIcon is null) Release();
    }

    protected override bool OnKey(HostKey key)
    {
        switch (key)
        {
            case HostKey.Home: return traceControlPanel.Key(-1, toEnd: true);
            case HostKey.End: return traceControlPanel.Key(1, toEnd: true);
            case HostKey.Left or HostKey.Right when Reviewing:
                return traceControlPanel.Key(key == HostKey.Left ? -1 : 1, toEnd: false);
            case HostKey.Left: return MoveCursor(-1, 0);
            case HostKey.Right: return MoveCursor(1, 0);
            case HostKey.Up: return MoveCursor(0, -1);
            case HostKey.Down: return MoveCursor(0, 1);
            case HostKey.Tab: return PickNext();
            case HostKey.Enter: return Place();
            case HostKey.Backspace or HostKey.Delete: return PutBack();
            default: return false;
        }
    }

    protected override void OnText(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c == ' ') Place();
            else if (c is >= '1' and <= '9') Pick(c - '1');
        }
    }

    /// <summary>The user cannot place a piece now, so the arrows step the trace instead.</summary>
    private bool Reviewing =>
        held is null && (Quarn.Closed || !Quarn.playlog.atLast || game.TurnState != TurnStatus.Waiting || game.State != Status.Started);

    private bool MoveCursor(int dx, int dy)
    {
        int n = board.matrix.GetLength(0);
        if (n == 0) return false;
        if (!cursorShown || cursorX < 0)
        {
            cursorX = cursorX < 0 ? n / 2 : cursorX;
            cursorY = cursorY < 0 ? n / 2 : cursorY;
        }
        else
        {
            cursorX = Math.Clamp(cursorX + dx, 0, n - 1);
            cursorY = Math.Clamp(cursorY + dy, 0, n - 1);
        }
        ShowCursor(true);
        if (held is not null) Hover();
        return true;
    }

    private void ShowCursor(bool shown)
    {
        cursorShown = shown;
        foreach (var c in board.matrix) c.cursorImage.Active = shown && c.x == cursorX && c.y == cursorY;
    }

    /// <summary>The hand of the side to move: the user's own, or in a shared-screen match either side in turn.</summary>
    private Hands MoverHands => Quarn.myTurn ? myHands : opHands;

    private bool Pick(int stack)
    {
        var hands = MoverHands;
        if (stack < 0 || stack >= hands.quarnHands.hands.Length) return false;
        var piece = PieceOfStack(hands, stack);
        if (piece is null) return false;
        if (held == piece) return PutBack();
        if (held is not null) PutBack();
        if (!cursorShown) MoveCursor(0, 0);
        var cell = CursorCell!;
        if (!piece.BeginDrag(-1, cell.Position)) return false;
        context.keyboard = true;
        held = piece;
        piece.selectImage.Active = true;
        Hover();
        return true;
    }

    private static Piece? PieceOfStack(Hands hands, int stack)
    {
        var q = hands.quarnHands.hands[stack];
        foreach (var p in hands.Pieces)
            if (ReferenceEquals(p.quarnHand, q)) return p;
        return null;
    }

    private bool PickNext()
    {
        var hands = MoverHands;
        int count = hands.quarnHands.hands.Length;
        int from = held is not null && held.hands == hands ? Array.IndexOf(hands.quarnHands.hands, held.quarnHand) : -1;
        for (int k = 1; k <= count; k++)
        {
            int i = (from + k + count) % count;
            if (hands.quarnHands.hands[i].Number > 0) return Pick(i) || true;
        }
        return true;
    }

    /// <summary>The held piece stands over the cursor's cell: its preview shows there, as under a finger.</summary>
    private void Hover()
    {
        if (held is null || CursorCell is not { } cell || context.DraggingIcon is not { } icon) return;
        icon.Position = cell.Position;
        Cell.Enter(context, cell, held);
    }

    private bool Place()
    {
        if (held is not { } piece || CursorCell is not { } cell) return false;
        if (!cell.Drop(piece)) piece.EndDrag(cell.Position);
        Release();
        return true;
    }

    private bool PutBack()
    {
        if (held is not { } piece) return false;
        piece.EndDrag(context.DraggingIcon?.Position ?? piece.Position);
        Release();
        return true;
    }

    private void Release()
    {
        if (held is not null) held.selectImage.Active = false;
        held = null;
    }
}
