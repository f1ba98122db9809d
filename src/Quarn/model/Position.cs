/*
 * Holds a row and a column and converts them to and from record text and System.Drawing.Point. The
 * parameterless constructor and a null source both give (-1, -1), which QuarnBoard.InArea rejects,
 * so such a position matches no cell.
 */
using System.Drawing;
using Quarn.Record;

namespace Quarn.Model;

/// <summary>A board coordinate: row <c>y</c>, column <c>x</c>. Shared by reference, never compared by value.</summary>
public sealed class Position : IRecordText
{
    /// <summary>The shared "no position" instance, (-1, -1).</summary>
    public static readonly Position None = new(-1, -1);

    public int y;
    public int x;

    public Position() : this(-1, -1)
    {
    }

    public Position(int y, int x)
    {
        this.y = y;
        this.x = x;
    }

    public Position(Position? source)
    {
        if (source is null)
        {
            y = -1;
            x = -1;
        }
        else
        {
            y = source.y;
            x = source.x;
        }
    }

    /// <summary>
    /// The chained constructor reads y and x before EndRoot runs; if reading throws, EndRoot is not
    /// reached.
    /// </summary>
    public Position(string? json) : this(RecordNode.Root(json, nullWord: true, nameof(json)))
    {
        RecordNode.EndRoot();
    }

    internal Position(RecordNode r)
    {
        y = r.Int("y");
        x = r.Int("x");
    }

    /// <summary>
    /// The order of the coordinates swaps: Position(2, 5), row 2 and column 5, becomes Point(5, 2).
    /// </summary>
    public static implicit operator Point(Position p)
    {
        ArgumentNullException.ThrowIfNull(p);
        return new Point(p.x, p.y);
    }

    public static implicit operator Position(Point v) => new(v.Y, v.X);

    public Point ToPoint() => this;

    public static Position FromPoint(Point v) => v;

    int IRecordText.Brackets => 1;

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Int("y", y);
        w.Int("x", x);
    }

    public override string ToString() => RecordWriter.Write(this);
}
