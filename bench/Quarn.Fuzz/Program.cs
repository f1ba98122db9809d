/*
 * Feeds inputs to Target and reports which ones make it throw. The first argument picks the mode:
 * write seeds, serve afl, replay saved files, or run the mutation loop in Loop. An input is one
 * selector byte followed by text. Loop.Run draws parents from the corpus, alters them with Mutate
 * and saves one input per kind of crash. The exit code is 1 when replay or run saw a crash, and 2
 * for bad usage or an empty corpus.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quarn.Fuzz;

// The record-text reader and the store's value path under fuzzing.
//   Quarn.Fuzz seed DIR                       writes the seed corpus: real records of every kind
//   Quarn.Fuzz afl                            the target for afl-fuzz (after `sharpfuzz Quarn.dll`); see tools/fuzz.sh
//   Quarn.Fuzz run DIR [--executions N] [--crashes DIR] [--seed S]
//                                             its own mutation loop over the corpus in DIR, without afl
//   Quarn.Fuzz replay FILE...                 runs the target on saved inputs and reports each outcome
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Quarn.Fuzz seed DIR | afl | run DIR [--executions N] [--crashes DIR] [--seed S] | replay FILE...");
    return 2;
}
switch (args[0])
{
    case "seed" when args.Length == 2:
        Seeds.Write(args[1]);
        Console.WriteLine($"{Directory.GetFiles(args[1]).Length} seeds in {args[1]}");
        return 0;
    case "afl":
    {
        // The instrumented assembly may run only once the fuzzer's shared map is attached, inside Run.
        Target? target = null;
        SharpFuzz.Fuzzer.OutOfProcess.Run(stream =>
        {
            using var buffer = new MemoryStream();
            // GetBuffer returns the whole backing array, which can be longer than what was read,
            // hence the slice to Length.
            stream.CopyTo(buffer);
            (target ??= new Target()).Run(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        });
        return 0;
    }
    case "replay":
    {
        var target = new Target();
        int bad = 0;
        foreach (var file in args.Skip(1))
        {
            // Each file has its own try, so one crash doesn't stop the rest; a file that can't be
            // read is counted as bad too.
            try
            {
                target.Run(File.ReadAllBytes(file));
                Console.WriteLine($"ok    {file}");
            }
            catch (Exception e)
            {
                bad++;
                Console.WriteLine($"CRASH {file}: {e}");
            }
        }
        return bad == 0 ? 0 : 1;
    }
    case "run" when args.Length >= 2:
        // By default crashes go to a folder beside the corpus, not inside it, so the next run
        // doesn't pick them up as parents.
        return Loop.Run(args[1], Opt("--executions", 1_000_000), OptText("--crashes") ?? Path.Combine(args[1], "..", "crashes"), Opt("--seed", 1));
    default:
        Console.Error.WriteLine("unknown command " + args[0]);
        return 2;
}

// Takes the argument after the name, or the fallback when the name is missing or comes last; a
// value that isn't an integer makes int.Parse throw.
int Opt(string name, int fallback) =>
    Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;

string? OptText(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

/// <summary>A plain mutation loop, for machines without afl: byte edits, syntax characters, slices and splices of the corpus.</summary>
internal static class Loop
{
    private static readonly byte[] Syntax = Encoding.ASCII.GetBytes("{}[]<>\"\\:,n0-9aZ .\n");

    public static int Run(string corpusDir, int executions, string crashDir, int seed)
    {
        // Sorting by name fixes the order of parents, so the same corpus and seed give the same
        // inputs. Empty files are dropped because every input needs its selector byte.
        var corpus = Directory.GetFiles(corpusDir).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).Where(b => b.Length > 0).ToList();
        if (corpus.Count == 0)
        {
            Console.Error.WriteLine("the corpus is empty: run `seed` first");
            return 2;
        }
        Directory.CreateDirectory(crashDir);
        var target = new Target();
        var random = new Random(seed);
        var crashes = new Dictionary<string, int>();
        var perSelector = new long[Target.Selectors];
        double slowest = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 1; i <= executions; i++)
        {
            var input = Mutate(corpus, random);
            // Same reduction as in Target.Run, so the tally matches the reader that runs. With 18
            // readers and 4 store keys, byte 0x93 loses its top bit to become 19, which is the
            // second store key.
            perSelector[(input[0] & 0x7F) % Target.Selectors]++;
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                target.Run(input);
            }
            catch (Exception e)
            {
                // A crash kind is the exception type plus the innermost Quarn method on the stack,
                // so an exception thrown inside a library is charged to the Quarn code that called
                // it. Two failures of one type in one method count as one kind.
                var frame = new StackTrace(e).GetFrames().FirstOrDefault(f => f.GetMethod()?.DeclaringType?.Namespace?.StartsWith("Quarn", StringComparison.Ordinal) == true);
                string kind = $"{e.GetType().Name} at {frame?.GetMethod()?.DeclaringType?.Name}.{frame?.GetMethod()?.Name}";
                if (!crashes.TryGetValue(kind, out int seen))
                {
                    string name = Convert.ToHexString(SHA1.HashData(input))[..16];
                    File.WriteAllBytes(Path.Combine(crashDir, name), input);
                    Console.WriteLine($"crash {kind}: {e.Message.Split('\n')[0]} -> {Path.Combine(crashDir, name)}");
                }
                crashes[kind] = seen + 1;
            }
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (ms > slowest)
            {
                slowest = ms;
                // Only an input that sets a new record is saved: after one of 2000 ms, another of
                // 1500 ms leaves no file.
                if (ms > 1000) File.WriteAllBytes(Path.Combine(crashDir, "slow-" + Convert.ToHexString(SHA1.HashData(input))[..16]), input);
            }
            // Inputs that still read make good parents.
            if (random.Next(64) == 0 && corpus.Count < 5000) corpus.Add(input);
            if (i % 100_000 == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i,9} executions, {i / clock.Elapsed.TotalSeconds,7:F0}/s, {crashes.Values.Sum()} crashes of {crashes.Count} kinds, slowest {slowest:F1} ms"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{executions} executions in {clock.Elapsed.TotalMinutes:F1} min; {crashes.Values.Sum()} crashes of {crashes.Count} kinds; slowest input {slowest:F1} ms"));
        Console.WriteLine("executions per target: " + string.Join(", ", perSelector.Select((n, s) => $"{(s < Target.Readers.Length ? Target.Readers[s].Name : "store:" + Target.StoreKeys[s - Target.Readers.Length])} {n}")));
        return crashes.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Copies the parent and makes 1 to 8 edits, stopping early once only the selector byte is
    /// left. The parent array itself stays unchanged, as it is still in the corpus. A one-byte
    /// parent comes back as it was.
    /// </summary>
    private static byte[] Mutate(List<byte[]> corpus, Random random)
    {
        var parent = corpus[random.Next(corpus.Count)];
        var b = new List<byte>(parent);
        int edits = 1 + random.Next(8);
        for (int e = 0; e < edits && b.Count > 1; e++)
        {
            // Starts at 1, so the edits below leave the selector alone, except the default case,
            // which exists to change it.
            int at = 1 + random.Next(b.Count - 1);
            switch (random.Next(9))
            {
                case 0: b.RemoveRange(at, Math.Min(1 + random.Next(16), b.Count - at)); break;
                case 1: b.Insert(at, Syntax[random.Next(Syntax.Length)]); break;
                case 2: b[at] = Syntax[random.Next(Syntax.Length)]; break;
                case 3: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 4: b[at] = (byte)random.Next(256); break;
                case 5:
                {
                    int len = Math.Min(random.Next(300), b.Count - at);
                    b.InsertRange(1 + random.Next(b.Count - 1), b.GetRange(at, len));
                    break;
                }
                case 6:
                {
                    // Splice in a slice of another record.
                    var other = corpus[random.Next(corpus.Count)];
                    if (other.Length < 2) break;
                    int from = 1 + random.Next(other.Length - 1);
                    b.InsertRange(at, other.AsSpan(from, Math.Min(random.Next(400), other.Length - from)).ToArray());
                    break;
                }
                case 7: b.RemoveRange(at, b.Count - at); break;
                default: b[0] = (byte)(random.Next(256)); break; // the same text through another reader
            }
        }
        return b.ToArray();
    }
}
