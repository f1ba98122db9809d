using System.Diagnostics;
using System.Globalization;
using Quarn.App;
using Quarn.Model;
using Quarn.Storage;
using Quarn.Tests.Storage;

namespace Quarn.Tests.App;

/// <summary>A match in play survives the process being killed between two moves: no applied move is lost.</summary>
public sealed class KilledMatchTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task A_match_killed_mid_way_resumes_with_every_applied_move()
    {
        int seen = await PlayAndKill(afterMoves: 4);
        int stored;
        using (var folder = DataFolderLock.Acquire(_dir.Path))
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            var g = new Game(store, Fixtures.NoSettings(), dataDirectory: _dir.Path);
            g.gameLoad(true, true, true);
            Assert.Equal(Status.Resume, g.State);
            // Saved after each move and before it was reported, so at least every reported move
            // (the child may have gone on a little while its report was on its way).
            Assert.InRange(g.Quarn!.playlog.Count, seen, g.Quarn.board.Size * g.Quarn.board.Size);
            Assert.Equal(Ptype.FaceToFace, g.Quarn.opponent.Type);
            Assert.True(Game.FitsItsStage(g.Quarn));
            stored = g.Quarn.playlog.Count;
        }
        if (stored > 12)
            return;

        // A second kill after further moves on the resumed match.
        int more = await PlayAndKill(afterMoves: stored + 2);
        using (var folder = DataFolderLock.Acquire(_dir.Path))
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            var g = new Game(store, Fixtures.NoSettings(), dataDirectory: _dir.Path);
            g.gameLoad(true, true, true);
            Assert.InRange(g.Quarn!.playlog.Count, more, g.Quarn.board.Size * g.Quarn.board.Size);
        }
    }

    /// <summary>Runs the child's match until it reports <paramref name="afterMoves"/> moves, then kills it; the last count it reported.</summary>
    private async Task<int> PlayAndKill(int afterMoves)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quarn.StoreCrashChild.dll"));
        psi.ArgumentList.Add(_dir.Path);
        psi.ArgumentList.Add("match");
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        int reported = -1;
        try
        {
            while (reported < afterMoves)
            {
                string? line = await p.StandardOutput.ReadLineAsync().WaitAsync(Timeout);
                if (line is null)
                    Assert.Fail("the child ended early: " + await errors.WaitAsync(Timeout));
                reported = int.Parse(line!["moved ".Length..], CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync().WaitAsync(Timeout);
        }
        return reported;
    }
}
