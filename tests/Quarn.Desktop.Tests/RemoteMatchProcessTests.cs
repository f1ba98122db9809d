/*
 * Lets two self-playing game processes meet through one room server and compares the JSON reports
 * they leave, since one side's report alone cannot show that both agree.
 */
using System.Text.Json;
using Quarn.Desktop.Tests.Support;

namespace Quarn.Desktop.Tests;

/// <summary>Two headless game processes play each other through a real room server on loopback.</summary>
[Collection("game processes")]
public sealed class RemoteMatchProcessTests
{
    [Fact]
    public void Random_room_with_a_rematch_agreed_then_refused_and_tickets_settled_on_both_sides()
    {
        using var server = new RoomServerProcess();
        server.Start();
        using var a = new AutoPlayProcess(new TempDir(), "Alice", ["--rematch", "yes,no", "--seed", "1"], server.Address).Start();
        using var b = new AutoPlayProcess(new TempDir(), "Bob", ["--rematch", "yes,no", "--seed", "2"], server.Address).Start();
        var ra = a.Finish();
        var rb = b.Finish();
        Assert.Equal(ra.GetProperty("room").GetString(), rb.GetProperty("room").GetString());
        Assert.Equal(ra.GetProperty("stage").GetInt32(), rb.GetProperty("stage").GetInt32());
        Assert.Equal("Bob", ra.GetProperty("opponent").GetString());
        Assert.Equal(2, ra.GetProperty("matches").GetArrayLength());
        // Both players answer yes once and then no, so one rematch follows the first match and two
        // matches are reported.
        Assert.Equal(1, ra.GetProperty("rematches").GetInt32());
        Reports.AssertMirrored(ra, rb);
        // The expected coins are worked out from the same report, so each side's balance must fit
        // its own account.
        foreach (var r in new[] { ra, rb })
            Assert.Equal(Reports.Settled(r), r.GetProperty("coins").GetInt32());
    }

}
