/*
 * Models a mutable piece that is compared by side, score and joker flag together, which is what
 * hand lookups rely on. The Score and Joker setters hold a joker's stored score at 0, while the
 * fields and the record constructor bypass them. Because the minus operator alters its operand,
 * QuarnHand and QuarnMove copy the pieces they are given.
 */
using System.Globalization;
using Quarn.Record;

namespace Quarn.Model;

/// <summary>One piece as printed: its side, its number and whether it is a joker.</summary>
public sealed class QuarnPiece : IEquatable<QuarnPiece>, IRecordText
{
    public bool Player1 { get; set; }
    public int score;
    public bool joker;

    public QuarnPiece()
    {
    }

    public QuarnPiece(QuarnPiece source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Player1 = source.Player1;
        Score = source.Score;
        Joker = source.Joker;
    }

    public QuarnPiece(bool player1, int score, bool joker)
    {
        // Score must be set before Joker: the flag is still false, so the score is accepted, and
        // setting Joker to true then clears it. Arguments (true, 11, true) end with score 0.
        Player1 = player1;
        Score = score;
        Joker = joker;
    }

    public QuarnPiece(string? json) : this(RecordNode.Root(json, nullWord: true, nameof(json)))
    {
        RecordNode.EndRoot();
    }

    internal QuarnPiece(RecordNode r)
    {
        // Taken as stored: a joker keeps whatever score was written.
        Player1 = r.Bool("Player1");
        score = r.Int("score");
        joker = r.Bool("joker");
    }

    /// <summary>The printed value; a joker counts 0 and ignores writes.</summary>
    public int Score
    {
        get => joker ? 0 : score;
        set
        {
            if (!joker)
                score = value;
        }
    }

    public bool Joker
    {
        get => joker;
        // Turning the flag off does not bring an earlier score back; the piece becomes a plain 0.
        set
        {
            joker = value;
            if (value)
                score = 0;
        }
    }

    /// <summary>
    /// The text "-0" keeps a joker apart from a plain 0 and fits the minus operator, which swaps
    /// the two.
    /// </summary>
    public string ScoreText => joker ? "-0" : score.ToString(CultureInfo.InvariantCulture);

    /// <summary>Swaps a joker with 0 and n with -n, in place.</summary>
    public static QuarnPiece? operator -(QuarnPiece? p)
    {
        if (p is null)
            return null;
        // Zero has no distinct negative, so the joker takes that role: 7 becomes -7, 0 becomes a
        // joker, and a joker with score 0 becomes 0 again.
        if (p.joker)
            p.joker = false;
        else if (p.score != 0)
            p.score = -p.score;
        else
            p.joker = true;
        // This is the same instance, so evaluating -p changes p for every holder of it.
        return p;
    }

    public static bool operator ==(QuarnPiece? a, QuarnPiece? b)
    {
        if (a is null)
            return b is null;
        return a.Equals(b);
    }

    public static bool operator !=(QuarnPiece? a, QuarnPiece? b) => !(a == b);

    public bool Equals(QuarnPiece? other) =>
        other is not null && Player1 == other.Player1 && score == other.score && joker == other.joker;

    public override bool Equals(object? obj) => obj is QuarnPiece p && Equals(p);

    /// <summary>
    /// The low two bits hold joker and side, with the score above them: a first-side 1 gives 4 | 1
    /// = 5. The hash follows mutable state, so do not change a piece while it is a key in a hash
    /// table.
    /// </summary>
    public override int GetHashCode() => (score << 2) | (joker ? 2 : 0) | (Player1 ? 1 : 0);

    int IRecordText.Brackets => 1;

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Bool("Player1", Player1);
        w.Int("score", score);
        w.Bool("joker", joker);
    }

    public override string ToString() => RecordWriter.Write(this);
}
