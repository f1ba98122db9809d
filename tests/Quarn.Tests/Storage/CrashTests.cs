using System.Diagnostics;
using System.Globalization;
using Quarn.App;
using Quarn.Storage;

namespace Quarn.Tests.Storage;

/// <summary>
/// A child process saves generation after generation and is killed at a random moment;
/// every time, the store must open and hold one whole generation, never a mix, and never
/// one older than the last save the child saw succeed.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private const int Rounds = 20;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task A_killed_save_leaves_the_old_or_the_new_state_in_full()
    {
        var rng = new Random(20261223);
        int last = -1;
        for (int round = 0; round < Rounds; round++)
        {
            int seen = await RunAndKill(rng.Next(0, 40));
            Assert.True(seen > last, $"round {round}: the child saved nothing new");

            using var folder = DataFolderLock.Acquire(_dir.Path);
            using var store = SqliteKeyValueStore.Open(_dir.Path);
            var g = new Game(store, Fixtures.NoSettings(), dataDirectory: _dir.Path);
            g.gameLoad(true, true, true);

            int n = g.preferences.coin;
            Assert.True(n == seen || n == seen + 1, $"round {round}: stored generation {n}, last reported {seen}");
            Assert.Equal(n, g.preferences.onlineMatchCount);
            Assert.NotEmpty(g.inventory);
            Assert.All(g.inventory, e => Assert.Equal((n, -n), (e.myScore, e.opScore)));
            Assert.False(g.NotOptIn);
            Assert.DoesNotContain(store.CommittedKeys(), k => k.Contains(".unreadable-", StringComparison.Ordinal));
            last = n;
        }
    }

    /// <summary>Starts the child, lets it save a few times, kills it <paramref name="delayMs"/> later; the last generation it reported.</summary>
    private async Task<int> RunAndKill(int delayMs)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Quarn.StoreCrashChild.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(child);
        psi.ArgumentList.Add(_dir.Path);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        int reported = -1;
        try
        {
            // Wait for a few saves so that the kill lands in the middle of the loop.
            for (int saves = 0; saves < 3;)
            {
                string? line;
                try
                {
                    line = await p.StandardOutput.ReadLineAsync().WaitAsync(Timeout);
                }
                catch (TimeoutException)
                {
                    p.Kill(entireProcessTree: true);
                    Assert.Fail("the child did not report a save: " + await errors.WaitAsync(Timeout));
                    throw;
                }
                if (line is null)
                    Assert.Fail("the child ended early: " + await errors.WaitAsync(Timeout));
                reported = Generation(line);
                saves++;
            }
            await Task.Delay(delayMs);
        }
        finally
        {
            p.Kill(entireProcessTree: true);
        }
        await p.WaitForExitAsync().WaitAsync(Timeout);
        // Saves reported after the one read above also count: they were committed.
        string rest = await p.StandardOutput.ReadToEndAsync().WaitAsync(Timeout);
        foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            reported = Generation(line);
        return reported;
    }

    private static int Generation(string line)
    {
        Assert.StartsWith("saved ", line);
        return int.Parse(line.AsSpan(6).Trim(), CultureInfo.InvariantCulture);
    }
}
