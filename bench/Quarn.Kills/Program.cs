using System.Diagnostics;
using System.Globalization;
using Quarn.Kills;

// Kills at scale: child processes save to their store and are killed at random moments; after
// every kill the store is opened as the game opens it and checked for a torn or unreadable state.
//   Quarn.Kills [--save N] [--logsave N] [--key N] [--parallel P] [--seed S]
if (args.Length == 3 && args[0] == "--child")
    return Child.Run(args[1], args[2]);

int Opt(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}

var plan = new (string Mode, int Rounds)[] { ("save", Opt("--save", 1000)), ("logsave", Opt("--logsave", 200)), ("key", Opt("--key", 200)) };
int parallel = Math.Clamp(Opt("--parallel", 4), 1, 32);
int seed = Opt("--seed", 20261225);
string root = Path.Combine(Path.GetTempPath(), "quarn-kills-" + Guid.NewGuid().ToString("N")[..8]);
Console.WriteLine($"kills: {string.Join(", ", plan.Select(p => $"{p.Rounds} during {p.Mode}"))}; {parallel} at a time; folders under {root}");
int failures = 0;
try
{
    foreach (var (mode, rounds) in plan.Where(p => p.Rounds > 0))
    {
        var clock = Stopwatch.StartNew();
        var lanes = Enumerable.Range(0, parallel).Select(lane => Task.Run(() =>
        {
            var runner = new Killer(mode, Path.Combine(root, $"{mode}-{lane}"), new Random(seed + lane * 7919 + mode.Length));
            int mine = rounds / parallel + (lane < rounds % parallel ? 1 : 0);
            for (int r = 0; r < mine; r++)
                runner.Round();
            return runner;
        })).ToArray();
        var done = await Task.WhenAll(lanes);
        var all = done.SelectMany(k => k.Failures).ToList();
        failures += all.Count;
        string keyNote = mode == "key" ? $"; {done.Sum(k => k.KeyOnly)} left the key file made and nothing saved, {done.Sum(k => k.TempLeft)} left its temporary file" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode,-8} {done.Sum(k => k.Rounds),5} kills in {clock.Elapsed.TotalMinutes:F1} min: {all.Count} torn or unreadable stores; kill delays {done.Min(k => k.MinDelay)}-{done.Max(k => k.MaxDelay)} ms; {done.Sum(k => k.Committed)} commits seen{keyNote}"));
        foreach (var f in all.Take(20))
            Console.WriteLine("  " + f);
    }
}
finally
{
    try { Directory.Delete(root, recursive: true); } catch (IOException) { }
}
return failures == 0 ? 0 : 1;
