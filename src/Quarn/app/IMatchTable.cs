using System.Numerics;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.App;

/// <summary>What the turn flow needs of the table on the screen: the board's zoom time, where cells are, and a piece to fly.</summary>
public interface IMatchTable
{
    /// <summary>The table's top view under the table frame.</summary>
    View View { get; }

    /// <summary>Seconds until a zoom of the board in progress ends.</summary>
    float targetTime { get; }

    /// <summary>The centre of the cell at <paramref name="pos"/> in window pixels, or null when there is no such cell view.</summary>
    Vector2? CellPosition(Position pos);

    /// <summary>
    /// A dragging icon of <paramref name="piece"/> placed on the piece in the opponent's hand (its
    /// centre in <paramref name="from"/>), or null when the hand shows no such piece.
    /// </summary>
    View? MakeFlyingPiece(QuarnPiece piece, out Vector2 from);

    /// <summary>Takes the icon of <see cref="MakeFlyingPiece"/> away.</summary>
    void RemoveFlyingPiece(View icon);
}
