/*
 * Starts a child process of this same assembly on a data folder, kills it after a random delay,
 * then reopens the folder to compare the store with what the child reported. Round drives one
 * cycle: RunAndKill returns the child's output lines and Check holds them against the loaded game.
 * An exception from either becomes one entry in Failures, so a bad round does not end the lane.
 * The generation, the delay window and the counts carry over between rounds without a lock, so one
 * instance belongs to one caller at a time.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.Kills;

/// <summary>One lane of kills on its own data folder: start a child, kill it at a random moment, check what it left.</summary>
internal sealed class Killer(string mode, string dir, Random random)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// Generation found in the store by the last good "save" round; the next child must report a
    /// higher one.
    /// </summary>
    private int _lastGeneration = -1;
    /// <summary>
    /// Exclusive upper bound of the kill delay in "key" mode. It only grows.
    /// </summary>
    private int _keyWindowMs = 400;

    public List<string> Failures { get; } = [];
    public int Rounds { get; private set; }
    public int Committed { get; private set; }
    /// <summary>Kills that left the key file made but nothing saved with it, and those that left its temporary file.</summary>
    public int KeyOnly { get; private set; }
    public int TempLeft { get; private set; }
    public int MinDelay { get; private set; } = int.MaxValue;
    public int MaxDelay { get; private set; }

    public void Round()
    {
        Rounds++;
        // Only "key" starts from an empty folder, so that the key is made anew; the other modes
        // build on what earlier rounds left.
        if (mode == "key" && Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        try
        {
            var lines = RunAndKill();
            Check(lines);
        }
        catch (Exception e)
        {
            Failures.Add($"{mode} round {Rounds}: {e.GetType().Name}: {e.Message}");
        }
    }

    private List<string> RunAndKill()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The child is this assembly again: "--child" with mode and folder makes the three
        // arguments that Program.cs routes to Child.Run.
        psi.ArgumentList.Add(typeof(Killer).Assembly.Location);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(dir);
        var lines = new List<string>();
        var started = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Read alongside standard output, so a child that writes many errors cannot block on a
        // full pipe.
        var errors = p.StandardError.ReadToEndAsync();
        int delay;
        try
        {
            if (mode == "key")
            {
                // The key is made during start-up: the kill falls anywhere from the start to the first save.
                delay = random.Next(0, _keyWindowMs);
                Thread.Sleep(delay);
            }
            else
            {
                // Let the loop run (past the filling of the slots), then kill in the middle of it.
                string wait = mode == "save" ? "saved" : "logged";
                int seen = 0;
                while (seen < 2)
                {
                    // The timeout holds for each line, not for the whole wait. A null line means
                    // the output ended, and the child's error text goes into the exception.
                    var line = p.StandardOutput.ReadLineAsync().WaitAsync(Timeout).GetAwaiter().GetResult()
                               ?? throw new InvalidOperationException("the child ended early: " + errors.WaitAsync(Timeout).GetAwaiter().GetResult());
                    lines.Add(line);
                    if (line.StartsWith(wait, StringComparison.Ordinal)) seen++;
                }
                delay = random.Next(0, mode == "save" ? 40 : 80);
                Thread.Sleep(delay);
            }
        }
        finally
        {
            // Runs after a failed wait too, so a child that timed out is also killed.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        // Kill does not wait for the exit, and Check needs the folder that the child was using.
        p.WaitForExit();
        MinDelay = Math.Min(MinDelay, delay);
        MaxDelay = Math.Max(MaxDelay, delay);
        // Lines written before the kill were committed before they were written.
        lines.AddRange(p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // This child got as far as its save, so the window must reach that far: if it took 650 ms,
        // later delays are drawn from 0 to 649 instead of 0 to 399.
        if (mode == "key" && lines.Contains("saved 7"))
            _keyWindowMs = Math.Max(_keyWindowMs, (int)started.ElapsedMilliseconds);
        return lines;
    }

    private void Check(List<string> lines)
    {
        foreach (var aside in Directory.GetFiles(dir).Where(f => f.Contains(".damaged-", StringComparison.Ordinal) || f.Contains(".unreadable-", StringComparison.Ordinal)))
            throw new InvalidOperationException("a file was set aside as damaged: " + Path.GetFileName(aside));
        if (mode == "key")
        {
            // Counted before the store is opened, so the numbers describe what the kill left.
            // Neither case is a failure.
            if (File.Exists(Path.Combine(dir, StoreKeys.FileName)) && !lines.Contains("saved 7")) KeyOnly++;
            if (Directory.GetFiles(dir, StoreKeys.FileName + ".*.tmp").Length > 0) TempLeft++;
        }
        // Lock first, then store: they are disposed in reverse, so the store closes while the
        // folder is still locked.
        using var folder = DataFolderLock.Acquire(dir);
        using var store = SqliteKeyValueStore.Open(dir);
        var g = new Game(store, new ConfigurationBuilder().Build(), dataDirectory: dir);
        g.gameLoad(true, true, true);
        if (store.CommittedKeys().Any(k => k.Contains(".unreadable-", StringComparison.Ordinal)))
            throw new InvalidOperationException("a value was set aside as unreadable");
        switch (mode)
        {
            case "save":
            {
                // The number starts after the six characters of "saved "; -1 stands for no report
                // at all.
                int seen = lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => int.Parse(l.AsSpan(6), CultureInfo.InvariantCulture)).DefaultIfEmpty(-1).Max();
                int n = g.preferences.coin;
                if (seen <= _lastGeneration) throw new InvalidOperationException("the child saved nothing new");
                // A kill can fall between the commit and its report. With 41 reported last, 41 or
                // 42 may be stored; 40 would be a lost save.
                if (n != seen && n != seen + 1) throw new InvalidOperationException($"stored generation {n}, last reported {seen}");
                // Coin, match count and each record's scores must all carry the same n, or parts
                // of different saves were mixed.
                if (g.preferences.onlineMatchCount != n || g.inventory.Count == 0 || g.inventory.Any(e => (e.myScore, e.opScore) != (n, -n)))
                    throw new InvalidOperationException($"generation {n} is mixed with another");
                // Counts only new generations: a first round reporting 12 adds 12, not 13,
                // although the field starts at -1.
                Committed += seen - Math.Max(0, _lastGeneration);
                // Takes the stored number, which may be one past the reported one.
                _lastGeneration = n;
                break;
            }
            case "logsave":
            {
                var logged = lines.Where(l => l.StartsWith("logged ", StringComparison.Ordinal)).Select(l => l[7..].Trim()).ToList();
                if (g.inventory.Count > Cns.slotCount) throw new InvalidOperationException($"{g.inventory.Count} records, past the {Cns.slotCount} slots");
                foreach (var e in g.inventory)
                {
                    // Each listed record must lead to its full text, and that text to the same
                    // guid.
                    string text = Quarn.Record.QuarnUtility.getJsValue(g.prefs.GetString(e.logKey), "closed");
                    if (text.Length == 0) throw new InvalidOperationException($"record {e.guid:N} is listed but its full text is gone");
                    var whole = new QuarnGame(text);
                    if (whole.guid != e.guid) throw new InvalidOperationException($"record {e.guid:N} holds another match");
                }
                var listed = g.inventory.Select(e => e.guid.ToString("N")).ToHashSet();
                // Only the latest report is required, as the list is bounded by the slot count.
                if (logged.Count > 0 && !listed.Contains(logged[^1])) throw new InvalidOperationException("the last record reported stored is missing");
                // The opposite direction: a full text whose key no listed record names is an
                // orphan.
                var orphans = store.KeysStartingWith("log_")
                    .Where(k => g.inventory.All(e => e.logKey != k)).ToList();
                if (orphans.Count > 0) throw new InvalidOperationException($"{orphans.Count} full records are listed nowhere");
                Committed += logged.Count;
                break;
            }
            case "key":
            {
                bool saved = lines.Contains("saved 7");
                // Without a reported save there is no value to demand; the round then only proves
                // that the folder opens and loads.
                if (saved && g.preferences.coin != 7) throw new InvalidOperationException($"a save the child saw succeed reads back as {g.preferences.coin}");
                if (saved) Committed++;
                break;
            }
        }
    }
}
