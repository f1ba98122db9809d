/*
 * Holds three integers as a value type, so assigning a score copies it. The array constructor and
 * the indexer use one mapping, 0 for myScore, 1 for opScore and 2 for empty, which must stay the
 * same in all places.
 */
namespace Quarn.Model;

/// <summary>The two sides' totals and the number of empty cells.</summary>
public struct Score : IEquatable<Score>
{
    public int myScore;
    public int opScore;
    public int empty;

    public Score(int my, int op, int em)
    {
        myScore = my;
        opScore = op;
        empty = em;
    }

    public Score(int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Too few values throw, while entries after the third are ignored.
        if (values.Length < 3)
            throw new ArgumentOutOfRangeException(nameof(values), values.Length, "A score needs three values.");
        myScore = values[0];
        opScore = values[1];
        empty = values[2];
    }

    public int this[int i]
    {
        // An index outside 0 to 2 reads as 0 instead of throwing.
        readonly get => i switch
        {
            0 => myScore,
            1 => opScore,
            2 => empty,
            _ => 0,
        };
        set
        {
            // Writes to other indices do nothing: after s[3] = 5 the score is unchanged and s[3]
            // still reads 0.
            switch (i)
            {
                case 0: myScore = value; break;
                case 1: opScore = value; break;
                case 2: empty = value; break;
            }
        }
    }

    public readonly bool Equals(Score other) =>
        myScore == other.myScore && opScore == other.opScore && empty == other.empty;

    public override readonly bool Equals(object? obj) => obj is Score s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(myScore, opScore, empty);

    public static bool operator ==(Score a, Score b) => a.Equals(b);

    public static bool operator !=(Score a, Score b) => !a.Equals(b);

    public override readonly string ToString() => $"[Score: {myScore} : {opScore} : {empty}]";
}
