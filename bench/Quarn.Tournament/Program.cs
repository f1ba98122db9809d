/*
 * Plays the chosen computer levels against each other on the chosen stages and prints win rates
 * and thinking times. Options are parsed first, then each stage and pair runs its games in
 * parallel, with searchers kept per worker and results added to shared counters. A row is printed
 * after each pair, the sums over the stages follow, and the times gathered by Match.Play come
 * last.
 */
using System.Collections.Concurrent;
using Quarn.Model;
using Quarn.Model.Search;
using Quarn.Tournament;

Options? options;
try
{
    options = Options.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    // Wrong usage goes to the error stream with exit code 2, while a request for help prints
    // normally and returns 0.
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
if (options is null)
{
    Console.WriteLine(Options.Usage);
    return 0;
}

var settings = ComputerSettings.Default with
{
    StrongTime = TimeSpan.FromMilliseconds(options.StrongMs),
    MasterTime = TimeSpan.FromMilliseconds(options.MasterMs),
    Repeatable = options.Repeatable,
    Weights = options.Weights,
};
var levels = options.Levels;
var pairs = new List<(ComputerLevel A, ComputerLevel B)>();
// Starting j after i takes each pairing once: four levels give 6 pairs.
for (int i = 0; i < levels.Length; i++)
    for (int j = i + 1; j < levels.Length; j++)
        pairs.Add((levels[i], levels[j]));

var times = new ConcurrentDictionary<(ComputerLevel, int), ConcurrentBag<double>>();
var started = DateTime.UtcNow;
Console.WriteLine($"Seed {options.Seed}, {options.Games} games per pair and stage"
    + (options.MasterGames is int mg ? $" ({mg} with Master)" : "") + $", {options.Parallel} at once, "
    + $"Strong {options.StrongMs} ms, Master {options.MasterMs} ms{(options.Repeatable ? ", node budgets only" : "")}, {settings.Weights}.");
Console.WriteLine();
Console.WriteLine($"{"Stage",-14} {"A vs B",-17} {"n",4}  {"A wins",-18} {"draws",-18} {"A loses",-18} {"A of decided",-18}");

var totals = new Dictionary<(ComputerLevel, ComputerLevel), int[]>();
foreach (int stage in options.Stages)
{
    foreach (var (a, b) in pairs)
    {
        int n = a == ComputerLevel.Master || b == ComputerLevel.Master ? options.MasterGames ?? options.Games : options.Games;
        // Games won, drawn and lost by A. The next array splits the wins by who began: slot 0
        // holds those where A moved first.
        var outcome = new int[3];
        var firstWins = new int[2];
        // Each worker makes its own Players and disposes of them when done, so a searcher is not
        // used by two games at once and its tables last for several games.
        System.Threading.Tasks.Parallel.For(0, n, new ParallelOptions { MaxDegreeOfParallelism = options.Parallel },
            () => new Players(settings),
            (game, _, players) =>
            {
                int seed = HashCode.Combine(options.Seed, stage, (int)a, (int)b, game);
                // A begins the even games, so 200 games give each side 100 first moves. The result
                // is A's lead: above zero a win, zero a draw.
                int r = Match.Play(stage, players.Get(a), players.Get(b), aFirst: game % 2 == 0, seed, times);
                // Several games can finish together, and a plain increment could lose counts.
                Interlocked.Increment(ref outcome[r > 0 ? 0 : r == 0 ? 1 : 2]);
                if (r > 0)
                    Interlocked.Increment(ref firstWins[game % 2]);
                return players;
            },
            players => players.Dispose());
        if (!totals.TryGetValue((a, b), out var t))
            totals[(a, b)] = t = new int[3];
        for (int k = 0; k < 3; k++)
            t[k] += outcome[k];
        PrintRow(QuarnStage.Presets[stage].name ?? $"stage {stage}", a, b, outcome);
        Console.WriteLine($"{"",-14} {"",-17} {"",4}  A wins {firstWins[0]} moving first, {firstWins[1]} moving second");
    }
}
Console.WriteLine();
foreach (var ((a, b), t) in totals)
    PrintRow("All stages", a, b, t);

Console.WriteLine();
Console.WriteLine($"{"Level",-8} {"size",4} {"moves",7} {"median ms",10} {"p99 ms",9} {"max ms",9}");
// Only board sizes 4 and 5 are listed, and a level with no moves on a size gets no line.
foreach (var level in levels)
    foreach (int size in new[] { 4, 5 })
        if (times.TryGetValue((level, size), out var bag))
        {
            // Quantile picks by position, so the samples must be in ascending order; the last one
            // is then the maximum.
            var sorted = bag.OrderBy(x => x).ToList();
            Console.WriteLine($"{level,-8} {size,4} {sorted.Count,7} {Stats.Quantile(sorted, 0.5),10:0.00} "
                + $"{Stats.Quantile(sorted, 0.99),9:0.00} {sorted[^1],9:0.00}");
        }
Console.WriteLine();
Console.WriteLine($"Took {(DateTime.UtcNow - started).TotalSeconds:0} s.");
return 0;

static void PrintRow(string stage, ComputerLevel a, ComputerLevel b, int[] o)
{
    // The last column leaves out the draws: with 60 won, 20 drawn and 20 lost, A wins 60.0% of all
    // games but 60 of 80, or 75.0%, of the decided ones.
    int n = o[0] + o[1] + o[2];
    Console.WriteLine($"{stage,-14} {$"{a} vs {b}",-17} {n,4}  {Stats.Rate(o[0], n),-18} {Stats.Rate(o[1], n),-18} "
        + $"{Stats.Rate(o[2], n),-18} {Stats.Rate(o[0], o[0] + o[2]),-18}");
}
