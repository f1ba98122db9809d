/*
 * Adapts the table's view tree to the few things the turn flow asks of it: the board's remaining
 * zoom time, the centre of a cell, and an icon to fly from the opponent's hand.
 */
using System.Numerics;
using Quarn.Model;
using Quarn.Table;
using Quarn.Ui;

namespace Quarn.App;

/// <summary>The table view as the turn flow drives it.</summary>
public sealed class MatchTable : IMatchTable
{
    private readonly TableContext _context;

    public MatchTable(Table.Table table, TableContext context)
    {
        Table = table ?? throw new ArgumentNullException(nameof(table));
        _context = context ?? throw new ArgumentNullException(nameof(context));
    }

    public Table.Table Table { get; }

    public View View => Table;

    public float targetTime => Table.board.targetTime;

    public Vector2? CellPosition(Position pos)
    {
        var m = Table.board.matrix;
        // Rows come first in the matrix, so y is checked against dimension 0 and x against
        // dimension 1. A position outside it and an empty entry both give null.
        if (pos.y < 0 || pos.x < 0 || pos.y >= m.GetLength(0) || pos.x >= m.GetLength(1) || m[pos.y, pos.x] is not { } cell)
            return null;
        var r = cell.WorldBounds;
        return new Vector2(r.MidX, r.MidY);
    }

    public View? MakeFlyingPiece(QuarnPiece piece, out Vector2 from)
    {
        from = default;
        if (Table.opHands.findPiece(piece) is not { } view)
            return null;
        var icon = view.makeDraggingIcon(true);
        var r = view.WorldBounds;
        from = new Vector2(r.MidX, r.MidY);
        icon.Position = from;
        return icon;
    }

    public void RemoveFlyingPiece(View icon)
    {
        // An icon the context still holds as its dragging icon is removed through that context;
        // any other is destroyed directly.
        if (ReferenceEquals(_context.DraggingIcon, icon))
            Piece.removeDraggingIcon(_context);
        else
            icon.Destroy();
    }
}
