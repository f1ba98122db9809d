/*
 * Holds the fixed list of rule tips, each a picture kind with its sentence in two languages, and
 * gives out a tip's words by number and locale.
 */
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.App;

/// <summary>The short lessons the sponsor spot shows, one after another.</summary>
public static class SponsorTips
{
    /// <summary>What the little board of a tip shows.</summary>
    public enum Picture
    {
        Neighbours,
        Negative,
        Joker,
        Stones,
    }

    public readonly record struct Tip(Picture Picture, string English, string Japanese);

    /// <summary>
    /// SponsorAdClient steps through this in list order and wraps at Count, so a new entry joins
    /// the rotation by itself. A new Picture value also needs its own arm in SponsorSpot's CellOf.
    /// </summary>
    public static IReadOnlyList<Tip> All { get; } =
    [
        new(Picture.Neighbours,
            "A piece of 0 or more is worth its own number plus the values of its eight neighbours.",
            "0以上の駒は、自分の数に周りの8マスの駒の値を足した値になります。"),
        new(Picture.Negative,
            "A negative piece adds its number to every piece around it: put a −7 next to your opponent's 11.",
            "マイナスの駒は、周りのすべての駒に自分の数を足します。相手の11の隣に−7を置きましょう。"),
        new(Picture.Joker,
            "A joker turns the sign of every piece around it. A piece beside an odd number of jokers turns its own sign.",
            "ジョーカーは周りの駒の符号を反転します。奇数個のジョーカーに接する駒は自分の符号も反転します。"),
        new(Picture.Stones,
            "Stones block cells. When both hands are used up the board is full, and the higher total wins.",
            "石のマスには置けません。両者の手駒がなくなると盤が埋まり、合計の大きい方が勝ちです。"),
    ];

    public static int Count => All.Count;

    /// <summary>The tip's text in the locale's language (0 English, 1 Japanese; others English).</summary>
    public static string Text(int tip, int locale)
    {
        // The second remainder is for negative numbers, whose % keeps the sign in C#: with four
        // tips, -1 becomes -1 + 4 = 3, while 5 becomes 1.
        var t = All[((tip % Count) + Count) % Count];
        return locale == 1 ? t.Japanese : t.English;
    }
}
