namespace Quarn.Model.Search;

/// <summary>
/// What a piece still in hand is worth to the search's evaluation, by the six pieces of the stages;
/// any other piece counts its own number when positive and nothing otherwise.
/// </summary>
public sealed record HandWeights(int Zero, int One, int Eleven, int MinusSeven, int MinusTwentyThree, int Joker)
{
    public static readonly HandWeights None = new(0, 0, 0, 0, 0, 0);

    public int Of(QuarnPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (piece.Joker)
            return Joker;
        return piece.Score switch
        {
            0 => Zero,
            1 => One,
            11 => Eleven,
            -7 => MinusSeven,
            -23 => MinusTwentyThree,
            var s => Math.Max(0, s),
        };
    }

    public static HandWeights Parse(string text)
    {
        var v = text.Split(',').Select(int.Parse).ToArray();
        if (v.Length != 6)
            throw new FormatException("Six weights: 0, 1, 11, -7, -23, joker.");
        return new HandWeights(v[0], v[1], v[2], v[3], v[4], v[5]);
    }
}
