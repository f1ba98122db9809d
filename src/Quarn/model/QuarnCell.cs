/*
 * Holds the state of one square in raw fields, with properties that apply the rules between them.
 * QuarnBoard uses the properties to place pieces and stones, and writes the fields directly where
 * a rule would get in the way. A cell is open while empty is set and stone is not; a piece in an
 * open cell is a preview, and clearing empty makes it permanent.
 */
using System.Globalization;
using Quarn.Record;

namespace Quarn.Model;

/// <summary>One board cell: its current value and flags, and the piece as it was played.</summary>
public sealed class QuarnCell : IRecordText
{
    public int score;
    public bool joker;
    public bool empty = true;
    public bool stone;
    public QuarnPiece? piece;

    public QuarnCell()
    {
    }

    public QuarnCell(QuarnCell source)
    {
        ArgumentNullException.ThrowIfNull(source);
        score = source.score;
        joker = source.joker;
        empty = source.empty;
        stone = source.stone;
        piece = source.piece is null ? null : new QuarnPiece(source.piece);
    }

    public QuarnCell(string? json) : this(RecordNode.Root(json, nullWord: true, nameof(json)))
    {
        RecordNode.EndRoot();
    }

    internal QuarnCell(RecordNode r)
    {
        // Read straight into the fields, so the setters' rules do not alter the stored state.
        score = r.Int("score");
        empty = r.Bool("empty");
        joker = r.Bool("joker");
        stone = r.Bool("stone");
        piece = r.Record("piece", static n => new QuarnPiece(n), nullable: true);
    }

    /// <summary>The effective value: 0 without a piece, on a joker and on a stone.</summary>
    public int Score
    {
        get => piece is null || joker || stone ? 0 : score;
        // The piece must be set before the score, or 0 is stored.
        set => score = piece is not null && !joker && !stone ? value : 0;
    }

    public bool Joker
    {
        get => piece is not null && joker;
        set
        {
            if (piece is not null)
                joker = value;
        }
    }

    public bool Empty
    {
        get => !stone && empty;
        // Opening a cell also lifts its stone, but leaves any piece in place.
        set
        {
            empty = value;
            if (value)
                stone = false;
        }
    }

    public bool Stone
    {
        get => stone;
        set
        {
            stone = value;
            // Clearing through Piece also resets score and joker; empty is untouched, so readers
            // must test stone as well.
            if (value)
                Piece = null;
        }
    }

    public QuarnPiece? Piece
    {
        get => piece;
        set
        {
            if (value is null)
            {
                piece = null;
                score = 0;
                joker = false;
            }
            else
            {
                // The cell owns a copy, so later changes to the caller's piece do not reach it.
                // The score is left for the board to set.
                piece = new QuarnPiece(value);
                joker = piece.joker;
            }
        }
    }

    public bool Player1
    {
        get => piece is not null && piece.Player1;
        set
        {
            if (piece is not null)
                piece.Player1 = value;
        }
    }

    /// <summary>The cell holds a piece that has not been played yet (a drag preview).</summary>
    public bool TemporarySetting => !stone && empty && piece is not null;

    /// <summary>
    /// A zero flipped by the board also carries the joker flag, so it shows as "-0" too.
    /// </summary>
    public string ScoreText =>
        piece is null ? "" : joker ? "-0" : score.ToString(CultureInfo.InvariantCulture);

    int IRecordText.Brackets => 1 + (piece is null ? 0 : 1);

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Int("score", score);
        w.Bool("empty", empty);
        w.Bool("joker", joker);
        w.Bool("stone", stone);
        w.Record("piece", piece);
    }

    public override string ToString() => RecordWriter.Write(this);
}
