/*
 * Feeds damaged, random and oversized texts to the record readers. Corpus plays a few real games
 * and writes them out; the tests cut or mutate those texts, or build hostile ones, and hand each
 * to Feed, which runs the readers in turn. A reader may reject a text with a format or
 * null-argument error; if one of the main records is accepted instead, it must write a text that
 * reads back to itself. Random seeds are fixed, so a failing text turns up again on the next run.
 */
using System.Text;
using Quarn.Model;
using Quarn.Record;

namespace Quarn.Tests.Record;

/// <summary>Random and damaged texts must end in a parse or argument error and nothing else.</summary>
public class ReaderFuzzTests
{
    /// <summary>
    /// Each reader gets each text, even one meant for another record, so texts of the wrong kind
    /// are covered as well. A new record type is fuzzed only once it is added here.
    /// </summary>
    private static readonly Func<string, object>[] Readers =
    [
        t => new QuarnGame(t),
        t => new QuarnBoard(t),
        t => new QuarnLog(t),
        t => new QuarnStage(t),
        t => new QuarnHands(t),
        t => new QuarnPlayer(t),
        t => new QuarnMove(t),
        t => new QuarnCell(t),
        t => new QuarnPiece(t),
        t => new Position(t),
        t => QuarnUtility.getJsValue(t, "board"),
        t => QuarnUtility.getJsValue(t, "score"),
        t => QuarnUtility.deBrackets(t),
        t => QuarnUtility.js2QuarnMoves(t),
        t => QuarnUtility.js2QuarnCells(t),
        t => QuarnUtility.js2Guids(t),
    ];

    /// <summary>
    /// Rejection is a pass, so the two expected exceptions move on to the next reader; another
    /// exception fails the test with a shortened copy of the text.
    /// </summary>
    private static void Feed(string text)
    {
        foreach (var read in Readers)
        {
            object? result;
            try
            {
                result = read(text);
            }
            catch (FormatException)
            {
                continue;
            }
            catch (ArgumentNullException)
            {
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"{e.GetType().Name} on {Describe(text)}: {e.Message}");
                // The compiler does not count Assert.Fail as leaving the method, so without this
                // return the result would not be definitely assigned below.
                return;
            }
            // Whatever reads must write a text that reads back the same.
            if (result is QuarnGame or QuarnBoard or QuarnLog or QuarnStage)
            {
                // Bracket numbers come from a running counter. Resetting it before each of the two
                // writes gives equal records equal numbers, so the comparison is about content.
                Serial.Reset();
                var written = result.ToString()!;
                Serial.Reset();
                Assert.Equal(written, read(written).ToString());
            }
        }
    }

    private static string Describe(string text) =>
        text.Length <= 200 ? text : $"{text.Length} chars: {text[..200]}…";

    /// <summary>
    /// Gives one text for each of three stages, with up to nine turns played so that board, hands
    /// and log are partly filled.
    /// </summary>
    private static List<string> Corpus()
    {
        var rng = new Random(42);
        var list = new List<string>();
        foreach (int stage in new[] { 0, 1, 7 })
        {
            // The friend's name holds a separator and quotes, so escaped syntax characters are
            // part of the texts before any mutation.
            var g = new QuarnGame(stage, true, null, new QuarnPlayer(Ptype.Friend, "f<0>\"x\"", "r", "p"));
            while (g.board.Score.empty > 0 && g.Turn < 9)
            {
                var h = g.myTurn ? g.myHands : g.opHands;
                var e = g.board.Empties;
                // The piece comes from the hand of the side to move, and Remain holds the indexes
                // of the stacks still available, so the moves are playable ones.
                g.Move(e[rng.Next(e.Length)], h[h.Remain[rng.Next(h.Remain.Length)]].Piece!);
            }
            Serial.Reset();
            list.Add(g.ToString());
        }
        return list;
    }

    /// <summary>
    /// Characters the format itself uses, with n for null and escapes and 0 for bracket numbers.
    /// Edits drawn from here stay close to valid text and get deeper into the readers than random
    /// characters would.
    /// </summary>
    private const string Syntax = "{}[]<>\"\\:n0aZ \n";

    /// <summary>
    /// Makes one to six edits: a cut, an insertion, two kinds of replacement or a repeated slice.
    /// The loop stops early if a cut empties the text, since there would be no character left to
    /// replace.
    /// </summary>
    private static string Mutate(string text, Random rng)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + rng.Next(6);
        for (int i = 0; i < edits && sb.Length > 0; i++)
        {
            int at = rng.Next(sb.Length);
            switch (rng.Next(5))
            {
                case 0:
                    // Removes one to eight characters, limited to what is left after the position.
                    sb.Remove(at, Math.Min(1 + rng.Next(8), sb.Length - at));
                    break;
                case 1:
                    sb.Insert(at, Syntax[rng.Next(Syntax.Length)]);
                    break;
                case 2:
                    sb[at] = Syntax[rng.Next(Syntax.Length)];
                    break;
                case 3:
                    // The bound stops below the surrogate range, so this edit puts in no half of a
                    // surrogate pair; the random-character test goes up to 0xFFFF and does.
                    sb[at] = (char)rng.Next(0xD800);
                    break;
                default:
                    // Duplicate a slice, which repeats members and brackets.
                    int len = Math.Min(rng.Next(200), sb.Length - at);
                    sb.Insert(rng.Next(sb.Length), sb.ToString(at, len));
                    break;
            }
        }
        return sb.ToString();
    }

    [Fact]
    public void Truncated_texts_fail_cleanly()
    {
        // The cut point is always below the length, so at least the last character is missing.
        var rng = new Random(1);
        foreach (var text in Corpus())
            for (int i = 0; i < 150; i++)
                Feed(text[..rng.Next(text.Length)]);
    }

    [Fact]
    public void Mutated_texts_fail_cleanly_or_read_consistently()
    {
        var rng = new Random(2);
        foreach (var text in Corpus())
            for (int i = 0; i < 400; i++)
                Feed(Mutate(text, rng));
    }

    [Fact]
    public void Random_characters_and_bytes_fail_cleanly()
    {
        var rng = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            var chars = new char[rng.Next(300)];
            // Even rounds draw from the syntax characters, odd ones from the whole 16-bit range.
            for (int k = 0; k < chars.Length; k++)
                chars[k] = i % 2 == 0 ? Syntax[rng.Next(Syntax.Length)] : (char)rng.Next(0x10000);
            Feed(new string(chars));
            var bytes = new byte[rng.Next(300)];
            rng.NextBytes(bytes);
            // Invalid byte sequences decode to the replacement character, so the reader still gets
            // a well-formed string.
            Feed(Encoding.UTF8.GetString(bytes));
        }
    }

    /// <summary>
    /// Nesting thousands of levels deep would exhaust the stack of a reader that recurses without a
    /// limit, and .NET cannot catch that, so the whole test run would die. The long flat texts
    /// would show up a scan that restarts at each character. The odd count of backslashes leaves
    /// the last one with nothing to escape.
    /// </summary>
    public static TheoryData<string> Hostile => new()
    {
        string.Concat(Enumerable.Repeat("{0>\"board\":", 10_000)),
        string.Concat(Enumerable.Repeat("{0>\"board\":", 10_000)) + "null" + string.Concat(Enumerable.Repeat("<0}", 10_000)),
        string.Concat(Enumerable.Repeat("[0>", 10_000)) + string.Concat(Enumerable.Repeat("<0]", 10_000)),
        new string('[', 1 << 20),
        new string('{', 1 << 20),
        string.Concat(Enumerable.Repeat("{0>", 350_000)),
        string.Concat(Enumerable.Repeat("<0>", 350_000)),
        "{0>\"log\":" + new string('"', 1 << 20),
        "{0>\"a\":\"" + new string('\\', (1 << 20) + 1),
        "\"" + string.Concat(Enumerable.Repeat("\\\"", 200_000)),
    };

    [Fact]
    public void Quoted_values_cut_after_a_backslash_fail_cleanly_at_any_length()
    {
        // The lengths 0 to 199 move the cut across many offsets. The text ends after a backslash
        // in a value, after an escaped quote that must not count as the closing one, or after a
        // backslash in a member name.
        for (int n = 0; n < 200; n++)
        {
            Feed("{0>\"a\":\"" + new string('x', n) + "\\");
            Feed("{0>\"a\":\"" + new string('x', n) + "\\\"");
            Feed("{0>\"" + new string('x', n) + "\\");
        }
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Deep_and_huge_texts_fail_cleanly(string text) => Feed(text);
}
