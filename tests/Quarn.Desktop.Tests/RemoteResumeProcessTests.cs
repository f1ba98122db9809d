using System.Text.Json;
using Quarn.Desktop.Tests.Support;

namespace Quarn.Desktop.Tests;

/// <summary>A remote match between two processes goes on after one of them is killed and started again.</summary>
[Collection("game processes")]
public sealed class RemoteResumeProcessTests
{
    [Fact]
    public void Friend_room_survives_a_killed_and_restarted_player_and_refuses_a_third()
    {
        using var server = new RoomServerProcess();
        server.Start();
        var env = new Dictionary<string, string?> { ["QUARN_Autoplay__Password"] = "pw-" + Guid.NewGuid().ToString("N")[..8] };
        string[] friend = ["--room", "friend", "--game-id", "table7", "--stage", "3", "--rematch", "no"];
        using var a = new AutoPlayProcess(new TempDir(), "Alice", [.. friend, "--seed", "3"], server.Address, env).Start();
        using var b = new AutoPlayProcess(new TempDir(), "Bob", [.. friend, "--join", "--seed", "4"], server.Address, env).Start();
        Poll.Until(() => a.Process!.Stderr.Contains("received move 2"), "the second move to arrive", 120);

        using var third = new AutoPlayProcess(new TempDir(), "Carol", [.. friend, "--join", "--timeout", "8"], server.Address, env).Start();
        // The process dies without a word; a new one on the same data folder takes the match up again.
        b.Kill();
        using var again = new AutoPlayProcess(b.Dir, "Bob", [.. friend, "--join", "--seed", "5"], server.Address, env).Start();
        var ra = a.Finish();
        var rb = again.Finish();
        Assert.True(rb.GetProperty("resumed").GetBoolean());
        Assert.Equal(3, ra.GetProperty("stage").GetInt32());
        Assert.True(ra.GetProperty("room").ValueKind == JsonValueKind.Null, ra.ToString());
        var ma = ra.GetProperty("matches")[0];
        var mb = rb.GetProperty("matches")[0];
        Assert.Equal(ma.GetProperty("myScore").GetInt32(), mb.GetProperty("opScore").GetInt32());
        Assert.Equal(ma.GetProperty("opScore").GetInt32(), mb.GetProperty("myScore").GetInt32());
        Assert.True(ra.GetProperty("refusal").ValueKind == JsonValueKind.Null, ra.ToString() + rb.ToString());

        third.Process!.WaitForExit(60);
        var rc = JsonDocument.Parse(File.ReadAllText(third.ReportPath)).RootElement;
        Assert.Equal("timeout", rc.GetProperty("outcome").GetString());
        Assert.Equal(0, rc.GetProperty("moves").GetArrayLength());
        // The friend room's name holds its password: it never reaches a report or the log.
        foreach (var text in new[] { ra.ToString(), rb.ToString(), rc.ToString(), a.Process!.Stderr, again.Process!.Stderr })
            Assert.DoesNotContain(env["QUARN_Autoplay__Password"]!, text);
    }

}
