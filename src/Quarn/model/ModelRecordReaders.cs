/*
 * Turns named values and lists inside record text into the model's own objects, reached as static
 * members of QuarnUtility through an extension block. The getJsValue overloads are told apart by
 * the type of their ref target; each asks TryValue for the name and builds a new object when that
 * succeeds. The js2 methods pass Js2 the text together with the constructor to run for an element.
 */
using Quarn.Record;

namespace Quarn.Model;

/// <summary>
/// The readers of the model's records under their usual names on <see cref="QuarnUtility"/>.
/// They live with the model so that the record format knows no game type.
/// </summary>
public static class ModelRecordReaders
{
    extension(QuarnUtility)
    {
        // When TryValue fails the target keeps the object it had, so a caller can set a default
        // first. Success replaces the reference and does not alter the old object.
        public static void getJsValue(string? json, ref QuarnPlayer? target, string name)
        {
            if (QuarnUtility.TryValue(json, name, out var v))
                target = new QuarnPlayer(v);
        }

        public static void getJsValue(string? json, ref QuarnStage? target, string name)
        {
            if (QuarnUtility.TryValue(json, name, out var v))
                target = new QuarnStage(v);
        }

        public static void getJsValue(string? json, ref QuarnGame? target, string name)
        {
            if (QuarnUtility.TryValue(json, name, out var v))
                target = new QuarnGame(v);
        }

        public static void getJsValue(string? json, ref QuarnHands? target, string name)
        {
            if (QuarnUtility.TryValue(json, name, out var v))
                target = new QuarnHands(v);
        }

        public static void getJsValue(string? json, ref QuarnBoard? target, string name)
        {
            if (QuarnUtility.TryValue(json, name, out var v))
                target = new QuarnBoard(v);
        }

        public static void getJsValue(string? json, ref QuarnLog? target, string name)
        {
            if (QuarnUtility.TryValue(json, name, out var v))
                target = new QuarnLog(v);
        }

        // The element type is nullable, so callers must check an entry before using it.
        public static QuarnHands?[] js2QuarnHands(string? text) => QuarnUtility.Js2(text, static n => new QuarnHands(n));

        public static QuarnCell?[] js2QuarnCells(string? text) => QuarnUtility.Js2(text, static n => new QuarnCell(n));

        public static QuarnMove?[] js2QuarnMoves(string? text) => QuarnUtility.Js2(text, static n => new QuarnMove(n));

        public static Position?[] js2Positions(string? text) => QuarnUtility.Js2(text, static n => new Position(n));
    }
}
