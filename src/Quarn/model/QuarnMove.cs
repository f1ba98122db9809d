/*
 * Ties a position and a piece to a moment in time. Building a move from a position and a piece, or
 * from nothing, reads the clock, while copying a move or reading it from JSON carries the earlier
 * time over.
 */
using Quarn.Record;

namespace Quarn.Model;

/// <summary>One move: a piece put on a cell at a moment (UTC). Never changed once made.</summary>
public sealed class QuarnMove : IRecordText
{
    public DateTime timestamp;
    public Position pos;
    public QuarnPiece piece;

    public QuarnMove()
    {
        timestamp = DateTime.UtcNow;
        pos = new Position();
        piece = new QuarnPiece();
    }

    public QuarnMove(QuarnMove source)
    {
        ArgumentNullException.ThrowIfNull(source);
        timestamp = source.timestamp;
        // Position and piece are both duplicated, so the two moves share no mutable object.
        pos = new Position(source.pos);
        piece = new QuarnPiece(source.piece);
    }

    /// <summary>Holds <paramref name="pos"/> itself and a copy of <paramref name="piece"/>.</summary>
    public QuarnMove(Position pos, QuarnPiece piece)
    {
        ArgumentNullException.ThrowIfNull(pos);
        ArgumentNullException.ThrowIfNull(piece);
        timestamp = DateTime.UtcNow;
        this.pos = pos;
        // Pieces can change in place, for example through the minus operator, so a private copy
        // keeps the recorded piece as it was when played.
        this.piece = new QuarnPiece(piece);
    }

    public QuarnMove(string? json) : this(RecordNode.Root(json, nullWord: true, nameof(json)))
    {
        RecordNode.EndRoot();
    }

    internal QuarnMove(RecordNode r)
    {
        timestamp = r.DateTime("timestamp");
        // Neither record may be null here, unlike the piece of a QuarnHand.
        pos = r.Record("pos", static n => new Position(n), nullable: false)!;
        piece = r.Record("piece", static n => new QuarnPiece(n), nullable: false)!;
    }

    /// <summary>
    /// Lets a move stand as a condition, which suits results such as NextMove of QuarnLog that are
    /// null at the end.
    /// </summary>
    public static implicit operator bool(QuarnMove? move) => move is not null;

    int IRecordText.Brackets => 1 + (pos is null ? 0 : 1) + (piece is null ? 0 : 1);

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.DateTime("timestamp", timestamp);
        w.Record("pos", pos);
        w.Record("piece", piece);
    }

    public override string ToString() => RecordWriter.Write(this);
}
