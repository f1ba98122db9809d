/*
 * Plays matches between two game processes while the room service starts late or runs as two
 * silos, and compares both reports. A RoomServerProcess gives its Address before Start is called,
 * so players can be pointed at a server that is not up yet.
 */
using System.Text.Json;
using Quarn.Desktop.Tests.Support;

namespace Quarn.Desktop.Tests;

/// <summary>Remote matches between processes across a service that comes back, and across the silos of a cluster.</summary>
[Collection("game processes")]
public sealed class RemoteServiceProcessTests
{
    [Fact]
    public void Players_waiting_for_a_stopped_service_meet_once_it_is_back()
    {
        using var server = new RoomServerProcess();
        using var a = new AutoPlayProcess(new TempDir(), "Alice", ["--stage", "2", "--rematch", "no", "--seed", "6"], server.Address).Start();
        using var b = new AutoPlayProcess(new TempDir(), "Bob", ["--stage", "2", "--rematch", "no", "--seed", "7"], server.Address).Start();
        // Split gives one piece more than there are matches, so a length above 3 means at least
        // three disconnects were logged before the server starts.
        Poll.Until(() => a.Process!.Stderr.Split("OnDisconnected").Length > 3, "a few failed connection attempts", 120);
        server.Start();
        var ra = a.Finish();
        var rb = b.Finish();
        Assert.Equal(2, ra.GetProperty("stage").GetInt32());
        Assert.Equal(ra.GetProperty("room").GetString(), rb.GetProperty("room").GetString());
        Reports.AssertMirrored(ra, rb);
    }


    [Fact]
    public void Players_on_two_silos_of_one_cluster_play_each_other()
    {
        var cluster = "test-" + Guid.NewGuid().ToString("N");
        using var first = new RoomServerProcess(clusterId: cluster, primary: true);
        first.Start();
        // Joins through the first silo's port, so the first server is started before this one; the
        // shared random cluster id keeps other test runs out.
        using var second = new RoomServerProcess(primarySiloPort: first.SiloPort, clusterId: cluster);
        second.Start();
        using var a = new AutoPlayProcess(new TempDir(), "Alice", ["--rematch", "no", "--seed", "8"], first.Address).Start();
        using var b = new AutoPlayProcess(new TempDir(), "Bob", ["--rematch", "no", "--seed", "9"], second.Address).Start();
        var ra = a.Finish();
        var rb = b.Finish();
        Assert.Equal(ra.GetProperty("room").GetString(), rb.GetProperty("room").GetString());
        Reports.AssertMirrored(ra, rb);
    }
}
