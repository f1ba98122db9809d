using System.Text.Json;

namespace Quarn.Desktop.Tests.Support;

/// <summary>Checks on the JSON reports of automatic runs.</summary>
public static class Reports
{
    public static byte[] Codes(JsonElement report, string name) => [.. report.GetProperty(name).EnumerateArray().Select(e => e.GetByte())];

    public static void AssertMirrored(JsonElement a, JsonElement b)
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
    public static int Settled(JsonElement report)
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
}
