/*
 * Keeps a square grid of cells and works out how a placed piece changes the values around it.
 * PutPiece stores the piece and spreads its value to, or gathers values from, the eight
 * neighbours; removePiece reverses a spread, using the piece kept in the cell. Both mark the
 * totals dirty, and Score recounts them when next read. Previews go through the same arithmetic,
 * so QuarnGame can evaluate a move by placing it temporarily and taking it back.
 */
using Quarn.Record;

namespace Quarn.Model;

/// <summary>The square board and its placement rules.</summary>
public sealed class QuarnBoard : IRecordText
{
    // The eight neighbours, always visited in this order.
    private static readonly int[] NeighbourDy = [-1, -1, -1, 0, 0, 1, 1, 1];
    /// <summary>
    /// Paired by index with NeighbourDy: entry 0 is the step (-1, -1) and entry 7 is (1, 1).
    /// </summary>
    private static readonly int[] NeighbourDx = [-1, 0, 1, -1, 1, -1, 0, 1];

    public readonly int Size;
    public readonly QuarnCell[,] matrix;
    internal Score score;
    internal bool dirty;

    public QuarnBoard(int size, Position[]? stones)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        Size = size;
        matrix = new QuarnCell[size, size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                matrix[y, x] = new QuarnCell();
        if (stones is not null)
            foreach (var s in stones)
                SetStone(s);
        dirty = true;
    }

    public QuarnBoard(QuarnBoard source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Size = source.Size;
        matrix = new QuarnCell[Size, Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                matrix[y, x] = new QuarnCell(source.matrix[y, x]);
        // The cached totals are copied with their flag, so a copy of a counted board needs no
        // recount.
        score = source.score;
        dirty = source.dirty;
    }

    public QuarnBoard(string? json) : this(RecordNode.Root(json, nullWord: true, nameof(json)))
    {
        RecordNode.EndRoot();
    }

    internal QuarnBoard(RecordNode r)
    {
        Size = r.Int("Size");
        // The check below multiplies as long because an int product could wrap: 65536 * 65536
        // would become 0 and accept an empty cell list.
        var cells = r.Array("matrix", static n => new QuarnCell(n));
        // A board whose cell list does not fill its grid exactly would hold holes.
        if (Size < 0 || (long)Size * Size != cells.Length)
            throw new RecordFormatException($"A board of size {Size} needs {(long)Size * Size} cells, not {cells.Length}.");
        foreach (var c in cells)
            if (c is null)
                throw new RecordFormatException("A board cell is missing.");
        matrix = QuarnUtility.matrix<QuarnCell>(cells!, Size);
        dirty = true;
    }

    public QuarnCell this[int y, int x] => matrix[y, x];

    /// <summary>The totals, recounted only after a change.</summary>
    public Score Score
    {
        get
        {
            if (dirty)
            {
                score = Recount();
                dirty = false;
            }
            return score;
        }
    }

    private Score Recount()
    {
        int my = 0, op = 0, em = 0;
        foreach (var c in matrix)
        {
            // A preview still counts as an empty cell, yet its value is added to its owner's total
            // below. That is how Evaluate sees a move that is only being tried.
            if (!c.stone && c.empty)
                em++;
            if (c.piece is not null)
            {
                if (c.piece.Player1)
                    my += c.Score;
                else
                    op += c.Score;
            }
        }
        return new Score(my, op, em);
    }

    /// <summary>Every cell a piece may still go to (previews included), row by row.</summary>
    public Position[] Empties
    {
        get
        {
            // Counted with the same test as the filling loop, so the array is filled exactly.
            int n = 0;
            foreach (var c in matrix)
                if (!c.stone && c.empty)
                    n++;
            var list = new Position[n];
            int i = 0;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    var c = matrix[y, x];
                    if (!c.stone && c.empty)
                        list[i++] = new Position(y, x);
                }
            return list;
        }
    }

    public bool InArea(Position? pos) => pos is not null && InArea(pos.y, pos.x);

    /// <summary>
    /// The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
    /// comparison per axis rejects both ends.
    /// </summary>
    private bool InArea(int y, int x) => (uint)y < (uint)Size && (uint)x < (uint)Size;

    public int GetScore(Position? pos) => InArea(pos) ? matrix[pos!.y, pos.x].Score : 0;

    public bool GetJoker(Position? pos) => InArea(pos) && matrix[pos!.y, pos.x].Joker;

    public bool GetEmpty(Position? pos) => InArea(pos) && matrix[pos!.y, pos.x].Empty;

    public bool GetStone(Position? pos) => InArea(pos) && matrix[pos!.y, pos.x].stone;

    public void SetStone(Position? pos)
    {
        if (!InArea(pos))
            return;
        matrix[pos!.y, pos.x].Stone = true;
    }

    public void SetScore(Position? pos, QuarnPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (InArea(pos))
            SetScore(pos!.y, pos.x, piece);
    }

    public void AddScore(Position? pos, int s)
    {
        if (InArea(pos))
            AddScore(pos!.y, pos.x, s);
    }

    public void SubScore(Position? pos, int s)
    {
        if (InArea(pos))
            AddScore(pos!.y, pos.x, s == 0 ? 0 : -s);
    }

    private void SetScore(int y, int x, QuarnPiece piece)
    {
        var c = matrix[y, x];
        // The score goes in before the flag, because the cell's Score setter stores 0 once joker
        // is set.
        c.Score = piece.Score;
        c.Joker = piece.Joker;
    }

    private void AddScore(int y, int x, int s)
    {
        if (!InArea(y, x))
            return;
        // A nonzero s is added; s == 0 means flip the sign. A value of 5 becomes -5, while a value
        // of 0 has no sign to flip, so the joker flag is toggled instead. Cells without a piece
        // stay at 0, and a cell flagged joker ignores additions.
        var c = matrix[y, x];
        int v = c.Score;
        if (s != 0)
            c.Score = v + s;
        else if (v != 0)
            c.Score = -v;
        else if (c.piece is not null)
            c.joker = !c.joker;
    }

    private int GetScore(int y, int x) => InArea(y, x) ? matrix[y, x].Score : 0;

    private bool GetJoker(int y, int x) => InArea(y, x) && matrix[y, x].Joker;

    /// <summary>
    /// Places a piece (permanently or as a preview), takes a preview back (piece null),
    /// or undoes a permanent placement when given the piece that stands there.
    /// </summary>
    public void PutPiece(Position pos, QuarnPiece? piece, bool temporary)
    {
        ArgumentNullException.ThrowIfNull(pos);
        int py = pos.y, px = pos.x;
        var cell = matrix[py, px];
        // On a stone or a played cell nothing is placed; only passing the piece that stands there
        // has an effect, which is to undo it.
        if (!cell.Empty)
        {
            if (cell.piece == piece)
                removePiece(pos);
            dirty = true;
            return;
        }
        if (cell.piece is not null)
        {
            // The old preview must give back what it did to its neighbours before another piece is
            // worked out here.
            removePiece(pos);
            if (piece is null)
                return;
        }
        if (piece is null)
            throw new ArgumentNullException(nameof(piece));

        cell.Piece = piece;
        // The arithmetic runs on a working copy, so the cell's piece keeps its played value, which
        // removePiece needs to reverse the spread.
        var w = new QuarnPiece(piece);
        if (!temporary)
            cell.empty = false;

        if (w.joker || w.score < 0)
        {
            // These pieces push their value onto the neighbours and do not gather from them.
            int s = w.Score;
            for (int k = 0; k < 8; k++)
                AddScore(py + NeighbourDy[k], px + NeighbourDx[k], s);
            if (w.joker)
            {
                SetScore(py, px, w);
                dirty = true;
                return;
            }
        }
        else
        {
            // Other pieces gather the neighbours' current values once, when placed: a 2 beside
            // cells showing 3 and -1 gets 2 + 3 - 1 = 4. The neighbours stay unchanged.
            int sum = w.score;
            for (int k = 0; k < 8; k++)
                sum += GetScore(py + NeighbourDy[k], px + NeighbourDx[k]);
            w.score = sum;
        }

        // Only parity matters: one or three joker neighbours apply the minus to w, none or two do
        // not.
        int jokers = 0;
        for (int k = 0; k < 8; k++)
            if (GetJoker(py + NeighbourDy[k], px + NeighbourDx[k]))
                jokers++;
        if ((jokers & 1) != 0)
            _ = -w;
        SetScore(py, px, w);
        dirty = true;
    }

    /// <summary>
    /// Undo placements in reverse order, since adding and flipping do not commute. A neighbour at 5
    /// goes to -5 by a flip, then to -8 by a -3 piece; undoing the -3 first gives -5 and then 5,
    /// but undoing the flip first gives 8 and then 11.
    /// </summary>
    public void removePiece(Position pos)
    {
        ArgumentNullException.ThrowIfNull(pos);
        int py = pos.y, px = pos.x;
        var cell = matrix[py, px];
        var p = cell.piece;
        if (p is null)
            return;
        if (p.joker || p.score < 0)
        {
            int s = p.Score;
            for (int k = 0; k < 8; k++)
                AddScore(py + NeighbourDy[k], px + NeighbourDx[k], s == 0 ? 0 : -s);
        }
        cell.piece = null;
        cell.score = 0;
        cell.joker = false;
        cell.empty = true;
        cell.stone = false;
        dirty = true;
    }

    int IRecordText.Brackets
    {
        get
        {
            // Two for the board and its array, plus one per cell and one more for each cell with a
            // piece: a 2 by 2 board with one piece gives 7.
            int n = 2;
            foreach (var c in matrix)
                n += ((IRecordText)c).Brackets;
            return n;
        }
    }

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Int("Size", Size);
        w.Array("matrix", QuarnUtility.linear(matrix));
    }

    public override string ToString() => RecordWriter.Write(this);
}
