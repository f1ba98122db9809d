/*
 * Builds the expected text of a model object by recursion: each Of overload turns its members into
 * name and value pairs, nested objects go back through Of, and brackets closes the result.
 * Brackets carry serial numbers drawn while the text is built, so the order of evaluation is part
 * of the expected output. Member order and spelling are too, since the text is compared as a
 * whole.
 */
using Quarn.Model;
using Quarn.Record;

using static Quarn.Record.QuarnUtility;

namespace Quarn.Tests.Record;

/// <summary>
/// Record text composed the plain way, from quote, value2js and brackets alone, to check
/// the one-pass writer against.
/// </summary>
internal static class ReferenceText
{
    private static string Rec(params string[] members) => brackets(members, "{");

    /// <summary>
    /// ToList runs the element functions in order before brackets is called, so elements take their
    /// numbers before the list that holds them.
    /// </summary>
    private static string Arr(IEnumerable<Func<string>> elements) => brackets(elements.Select(e => e()).ToList(), "[");

    /// <summary>
    /// The value is joined as it stands, without quotes, so it must already be finished record
    /// text.
    /// </summary>
    private static string Named(string name, string value) => quote(name) + ":" + value;

    /// <summary>
    /// A null gives a bare null and f is not run, so no bracket number is used up.
    /// </summary>
    private static string Opt<T>(T? r, Func<T, string> f) where T : class => r is null ? "null" : f(r);

    public static string Of(Position p) => Rec(value2js(p.y, "y"), value2js(p.x, "x"));

    public static string Of(QuarnPiece p) =>
        Rec(value2js(p.Player1, "Player1"), value2js(p.score, "score"), value2js(p.joker, "joker"));

    public static string Of(QuarnCell c) => Rec(
        value2js(c.score, "score"), value2js(c.empty, "empty"), value2js(c.joker, "joker"),
        value2js(c.stone, "stone"), Named("piece", Opt(c.piece, Of)));

    /// <summary>
    /// The matrix is written as one flat list, in the order linear yields its cells.
    /// </summary>
    public static string Of(QuarnBoard b) => Rec(
        value2js(b.Size, "Size"),
        Named("matrix", Arr(linear(b.matrix).Select(c => (Func<string>)(() => Of(c))))));

    public static string Of(QuarnHand h) => Rec(Named("Piece", Opt(h.Piece, Of)), value2js(h.Number, "Number"));

    public static string Of(QuarnHands h) => Rec(
        value2js(h.Length, "Length"),
        Named("Hands", Arr(h.hands.Select(x => (Func<string>)(() => Of(x))))));

    /// <summary>
    /// The piece goes to Of without Opt, so a move must hold one; a null would throw here.
    /// </summary>
    public static string Of(QuarnMove m) => Rec(
        value2js(m.timestamp, "timestamp"), Named("pos", Of(m.pos)), Named("piece", Of(m.piece)));

    public static string Of(QuarnLog l) => Rec(
        value2js(l.tracepos, "tracepos"),
        Named("log", Arr(l.log.Select(m => (Func<string>)(() => Of(m))))));

    public static string Of(QuarnPlayer p)
    {
        // The stored room and password are written whatever the type; only online players hold any.
        return Rec(value2js(p.Type, "Type"), value2js(p.UserID, "UserID"), value2js(p.Name, "Name"),
            value2js(p.Room, "room"), value2js(p.Passwords, "passwords"));
    }

    public static string Of(QuarnStage s) => Rec(
        value2js(s.name, "name"), value2js(s.size, "size"),
        Named("stones", Arr(s.stones.Select(p => (Func<string>)(() => Of(p))))),
        Named("myHands", Opt(s.myHands, Of)), Named("opHands", Opt(s.opHands, Of)));

    /// <summary>
    /// Hands are passed straight to Of here, while a stage allows null hands through Opt.
    /// </summary>
    public static string Of(QuarnGame g) => Rec(
        value2js(g.guid, "guid"), value2js(g.stageIndex, "stageIndex"),
        Named("myplayer", Of(g.myplayer)), Named("opponent", Of(g.opponent)),
        value2js(g.myTurn, "myTurn"), value2js(g.Result, "Result"),
        Named("myHands", Of(g.myHands)), Named("opHands", Of(g.opHands)),
        Named("board", Of(g.board)), Named("playlog", Of(g.playlog)));
}
