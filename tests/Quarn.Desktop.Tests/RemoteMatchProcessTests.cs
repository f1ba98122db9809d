using System.Text.Json;
using Quarn.Desktop.Tests.Support;

namespace Quarn.Desktop.Tests;

/// <summary>Two headless game processes play each other through a real room server on loopback.</summary>
public sealed class RemoteMatchProcessTests
{
    private sealed class Player(TempDir dir, string name, string[] extra, string server, IDictionary<string, string?>? env = null) : IDisposable
    {
        public TempDir Dir { get; } = dir;
        public string ReportPath => Dir.File("report.json");
        public Exe? Process { get; private set; }

        public Player Start()
        {
            var vars = new Dictionary<string, string?>(env ?? new Dictionary<string, string?>())
            {
                ["QUARN_Rooms__Server"] = server,
            };
            Process = Exe.Start(["--headless", "--autoplay", "--data-dir", Dir.Path, "--name", name, "--report", ReportPath,
                "--log-level", "information", "--timeout", "240", .. extra], vars);
            return this;
        }

        public JsonElement Finish(int timeoutSeconds = 240)
        {
            var code = Process!.WaitForExit(timeoutSeconds);
            Assert.True(File.Exists(ReportPath), $"no report\nstderr:\n{Process.Stderr}");
            var report = JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement;
            Assert.True(code == 0, $"exit {code}\n{report}\nstderr:\n{Process.Stderr}");
            return report;
        }

        public void Dispose()
        {
            Process?.Dispose();
            Dir.Dispose();
        }
    }

    private static byte[] Codes(JsonElement report, string name) => [.. report.GetProperty(name).EnumerateArray().Select(e => e.GetByte())];

    private static void AssertMirrored(JsonElement a, JsonElement b)
    {
        Assert.Equal(Codes(a, "sent"), Codes(b, "received"));
        Assert.Equal(Codes(b, "sent"), Codes(a, "received"));
        var ma = a.GetProperty("matches").EnumerateArray().ToArray();
        var mb = b.GetProperty("matches").EnumerateArray().ToArray();
        Assert.Equal(ma.Length, mb.Length);
        for (int i = 0; i < ma.Length; i++)
        {
            Assert.Equal(ma[i].GetProperty("myScore").GetInt32(), mb[i].GetProperty("opScore").GetInt32());
            Assert.Equal(ma[i].GetProperty("opScore").GetInt32(), mb[i].GetProperty("myScore").GetInt32());
        }
    }

    /// <summary>The balance after the matches of a report: a first match costs 3 tickets less 2 for a win or 1 for a draw, a rematch 1 less 1 for a win.</summary>
    private static int Settled(JsonElement report)
    {
        int coins = Quarn.Services.Cns.InitialTickets * Quarn.Services.Cns.TicketRate;
        bool first = true;
        foreach (var m in report.GetProperty("matches").EnumerateArray())
        {
            var result = m.GetProperty("result").GetString();
            int net = first ? 3 - (result == "win" ? 2 : result == "draw" ? 1 : 0) : 1 - (result == "win" ? 1 : 0);
            coins -= net * Quarn.Services.Cns.TicketRate;
            first = false;
        }
        return coins;
    }

    [Fact]
    public void Random_room_with_a_rematch_agreed_then_refused_and_tickets_settled_on_both_sides()
    {
        using var server = new RoomServerProcess();
        server.Start();
        using var a = new Player(new TempDir(), "Alice", ["--rematch", "yes,no", "--seed", "1"], server.Address).Start();
        using var b = new Player(new TempDir(), "Bob", ["--rematch", "yes,no", "--seed", "2"], server.Address).Start();
        var ra = a.Finish();
        var rb = b.Finish();
        Assert.Equal(ra.GetProperty("room").GetString(), rb.GetProperty("room").GetString());
        Assert.Equal(ra.GetProperty("stage").GetInt32(), rb.GetProperty("stage").GetInt32());
        Assert.Equal("Bob", ra.GetProperty("opponent").GetString());
        Assert.Equal(2, ra.GetProperty("matches").GetArrayLength());
        Assert.Equal(1, ra.GetProperty("rematches").GetInt32());
        AssertMirrored(ra, rb);
        foreach (var r in new[] { ra, rb })
            Assert.Equal(Settled(r), r.GetProperty("coins").GetInt32());
    }
}
