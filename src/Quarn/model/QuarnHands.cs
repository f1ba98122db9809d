/*
 * Keeps an ordered array of piece stacks and answers what is left in it. Use and Save find a
 * piece's stack through IndexOf and move its count by one, so an emptied stack stays in place and
 * the indices from Remain keep pointing at the same stacks. The record constructor and
 * WriteMembers are a pair: what one writes, the other reads back.
 */
using Quarn.Record;

namespace Quarn.Model;

/// <summary>One side's hand: its stacks in the stage's fixed order.</summary>
public sealed class QuarnHands : IRecordText
{
    public QuarnHand[] hands;

    /// <summary>
    /// Each stack is copied, so later changes to counts here do not reach the caller's stacks. A
    /// null array gives an empty hand, but a null element throws in the copy constructor of
    /// QuarnHand.
    /// </summary>
    public QuarnHands(QuarnHand[]? stacks)
    {
        if (stacks is null)
        {
            hands = [];
            return;
        }
        hands = new QuarnHand[stacks.Length];
        for (int i = 0; i < stacks.Length; i++)
            hands[i] = new QuarnHand(stacks[i]);
    }

    public QuarnHands(QuarnHands? source) : this(source?.hands)
    {
    }

    public QuarnHands(string? json) : this(RecordNode.Root(json, nullWord: true, nameof(json)))
    {
        RecordNode.EndRoot();
    }

    internal QuarnHands(RecordNode r)
    {
        // The stored length is read and dropped; the number of stacks comes from the array itself.
        _ = r.Int("Length");
        var stacks = r.Array("Hands", static n => new QuarnHand(n));
        foreach (var h in stacks)
            if (h is null)
                throw new RecordFormatException("A stack of the hand is missing.");
        hands = stacks!;
    }

    public int Length
    {
        get => hands.Length;
        // Setting the length discards the present stacks, even when the value equals the old
        // length. The new ones each hold a default piece and a count of 0, so Stock is 0
        // afterwards.
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            hands = new QuarnHand[value];
            for (int i = 0; i < value; i++)
                hands[i] = new QuarnHand();
        }
    }

    public QuarnHand this[int i] => hands[i];

    /// <summary>Indices of the stacks with pieces left, ascending.</summary>
    public int[] Remain => Indices(jokers: true);

    /// <summary>Indices of the non-joker stacks with pieces left, ascending.</summary>
    public int[] RemainNormal => Indices(jokers: false);

    /// <summary>
    /// Counts the matches first to size the result exactly, then fills it. Stacks with counts 2, 0,
    /// 1 give [0, 2].
    /// </summary>
    private int[] Indices(bool jokers)
    {
        int n = 0;
        foreach (var h in hands)
            if (Counts(h, jokers))
                n++;
        var r = new int[n];
        n = 0;
        for (int i = 0; i < hands.Length; i++)
            if (Counts(hands[i], jokers))
                r[n++] = i;
        return r;
    }

    /// <summary>
    /// A stack without a piece passes as a non-joker as long as its count is above 0.
    /// </summary>
    private static bool Counts(QuarnHand h, bool jokers) =>
        h.Number > 0 && (jokers || h.Piece is null || !h.Piece.joker);

    public int Stock
    {
        get
        {
            int n = 0;
            foreach (var h in hands)
                n += h.Number;
            return n;
        }
    }

    /// <summary>
    /// The comparison uses the == of QuarnPiece, so an equal piece matches, not just the same
    /// instance. The first match wins, and null finds a stack without a piece.
    /// </summary>
    public int IndexOf(QuarnPiece? piece)
    {
        for (int i = 0; i < hands.Length; i++)
            if (hands[i].Piece == piece)
                return i;
        return -1;
    }

    /// <summary>Takes one piece from its stack.</summary>
    public void Use(QuarnPiece piece)
    {
        // Both checks come before the decrement, so a failed call leaves the hand unchanged and
        // Use never takes a count below 0.
        int i = IndexOf(piece);
        if (i < 0 || hands[i].Number <= 0)
            throw new ArgumentOutOfRangeException(nameof(piece), "The hand holds no such piece.");
        hands[i].Number--;
    }

    /// <summary>Puts one piece back on its stack.</summary>
    public void Save(QuarnPiece piece)
    {
        int i = IndexOf(piece);
        if (i < 0)
            throw new ArgumentOutOfRangeException(nameof(piece), "The hand has no stack for this piece.");
        hands[i].Number++;
    }

    /// <summary>How many of this piece the hand holds (0 when it has no stack for it).</summary>
    internal int CountOf(QuarnPiece piece)
    {
        int i = IndexOf(piece);
        return i < 0 ? 0 : hands[i].Number;
    }

    int IRecordText.Brackets
    {
        // Starts at 2, one for this record and one for its array. Six stacks that each have a
        // piece add 2 apiece, giving 14.
        get
        {
            int n = 2;
            foreach (var h in hands)
                n += ((IRecordText)h).Brackets;
            return n;
        }
    }

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Int("Length", hands.Length);
        w.Array("Hands", hands);
    }

    public override string ToString() => RecordWriter.Write(this);
}
