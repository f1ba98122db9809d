using Quarn.Record;

namespace Quarn.Model;

/// <summary>One stack of identical pieces in a hand.</summary>
public sealed class QuarnHand : IRecordText
{
    public QuarnPiece? Piece;
    public int Number;

    public QuarnHand() : this(null, 0)
    {
    }

    public QuarnHand(QuarnPiece? piece, int number)
    {
        Piece = piece is null ? new QuarnPiece() : new QuarnPiece(piece);
        Number = number;
    }

    public QuarnHand(QuarnHand source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Piece = source.Piece is null ? null : new QuarnPiece(source.Piece);
        Number = source.Number;
    }

    public QuarnHand(string? json) : this(RecordNode.Root(json, nullWord: true, nameof(json)))
    {
        RecordNode.EndRoot();
    }

    internal QuarnHand(RecordNode r)
    {
        // A stack copied from one without a piece writes null; it must read back the same.
        Piece = r.Record("Piece", static n => new QuarnPiece(n), nullable: true);
        Number = r.Int("Number");
    }

    int IRecordText.Brackets => 1 + (Piece is null ? 0 : 1);

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Record("Piece", Piece);
        w.Int("Number", Number);
    }

    public override string ToString() => RecordWriter.Write(this);
}
