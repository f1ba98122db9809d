/*
 * Follows property writes from the client that makes them to the other members of the room, and
 * checks values, kinds and order on arrival. The creator of a room is actor 1 and the next to join
 * is actor 2, which is why the tests look up Member(1). SetProperty and SetProperties are one way,
 * so a receiving client waits with Until for relayed writes before it compares. Largest builds the
 * write for the size test by measuring encoded hub messages.
 */
using Microsoft.AspNetCore.SignalR.Protocol;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>Property tables: own writes at once, relay to the other member, order per sender.</summary>
public sealed class RelayTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Gives two connected clients in one room, a as actor 1 and b as actor 2. It waits until a has
    /// seen b enter, so a knows member 2 before any write from it. The caller must dispose both.
    /// </summary>
    private async Task<(TestClient A, TestClient B)> Pair()
    {
        var v = ServerFixture.NewVersion();
        var a = await TestClient.Connected(fx.Uri, v);
        var b = await TestClient.Connected(fx.Uri, v);
        await a.Enter(c => c.CreateRoom(null, Opts.Room()));
        var name = a.Room.Name;
        await b.Enter(c => c.JoinRoom(name));
        await a.WaitFor("Entered:2");
        return (a, b);
    }

    public static TheoryData<string, PropertyValue> Values => new()
    {
        { "Turn", PropertyValue.FromInt(int.MinValue) },
        { "Face", PropertyValue.FromByte(255) },
        { "Flag", PropertyValue.FromBool(true) },
        { "FstID", PropertyValue.FromText("0f8fad5b-d9cb-469f-a165-70867728950e") },
        { "Name", PropertyValue.FromText("名前 ✓") },
        { "Mvs", PropertyValue.FromBytes([0, 108, 125, 199, 255]) },
        { "Empty", PropertyValue.FromBytes([]) },
        { "Blank", PropertyValue.FromText("") },
    };

    [Theory, MemberData(nameof(Values))]
    public async Task Every_value_type_is_relayed_unchanged(string key, PropertyValue value)
    {
        var (a, b) = await Pair();
        // A deconstructed tuple cannot be declared with await using; these aliases make sure both
        // clients are disposed.
        await using var _a = a;
        await using var _b = b;
        Assert.True(a.Me.SetProperty(key, value));
        Assert.True(a.Room.SetProperty(key, value));
        // Own writes are visible at once, before any service call.
        Assert.Equal(value, a.Me.Properties[key]);
        Assert.Equal(value, a.Room.Properties[key]);
        await b.Until(() => b.Room.Member(1)!.Properties.ContainsKey(key) && b.Room.Properties.ContainsKey(key), "relay");
        Assert.Equal(value, b.Room.Member(1)!.Properties[key]);
        Assert.Equal(value, b.Room.Properties[key]);
        Assert.Equal(value.Kind, b.Room.Properties[key].Kind);
    }

    [Fact]
    public async Task Writes_arrive_in_the_order_each_member_made_them()
    {
        var (a, b) = await Pair();
        await using var _a = a;
        await using var _b = b;
        const int turns = 60;
        var moves = new List<byte>();
        for (var turn = 1; turn <= turns; turn++)
        {
            moves.Add((byte)turn);
            // ToArray takes a copy, because moves goes on growing after the write. Turn 3 sends
            // Mvs as 1, 2, 3 together with Turn = 3.
            Assert.True(a.Me.SetProperties(new Dictionary<string, PropertyValue?> { ["Mvs"] = moves.ToArray(), ["Turn"] = turn }));
            Assert.True(a.Me.SetProperty("ENQ", (byte)(turn % 7)));
            Assert.True(b.Me.SetProperty("Turn", turn));
        }
        // Per turn a makes two writes and b one, so b must receive 120 and a 60. A client's own
        // writes are not in its MemberChanges, as the actor check at the end confirms.
        await b.Until(() => b.MemberChanges.Count == turns * 2, "all of a's writes");
        await a.Until(() => a.MemberChanges.Count == turns, "all of b's writes");

        // The ENQ writes carry no Turn and are filtered out, which leaves 1 to 60 without a gap or
        // swap.
        var seen = b.MemberChanges.Where(c => c.Changes.ContainsKey("Turn")).Select(c => c.Changes["Turn"]!.I).ToList();
        Assert.Equal(Enumerable.Range(1, turns), seen);
        Assert.Equal(Enumerable.Range(1, turns), a.MemberChanges.Select(c => c.Changes["Turn"]!.I));
        Assert.True(b.Room.Member(1)!.Properties["Mvs"].TryGetBytes(out var last));
        Assert.Equal(moves, last);
        Assert.All(b.MemberChanges, c => Assert.Equal(1, c.Member.Actor));
    }

    [Fact]
    public async Task Score_and_deletion_are_ordinary_member_properties()
    {
        var (a, b) = await Pair();
        await using var _a = a;
        await using var _b = b;
        // A missing score key reads as 0, both before the first AddScore and after the deletion
        // below.
        Assert.Equal(0, a.Me.Score);
        Assert.True(a.Me.AddScore(1));
        Assert.True(a.Me.AddScore(1));
        Assert.Equal(2, a.Me.Score);
        await b.Until(() => b.Room.Member(1)!.Score == 2, "score 2");
        Assert.True(a.Me.SetProperty(Limits.ScoreKey, null));
        await b.Until(() => !b.Room.Member(1)!.Properties.ContainsKey(Limits.ScoreKey), "score deleted");
        Assert.Equal(0, b.Room.Member(1)!.Score);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_largest_legal_messages_pass_both_ways(bool messagePack)
    {
        var v = ServerFixture.NewVersion();
        var settings = new Rooms.RoomClientSettings { ServerUri = fx.Uri, UseMessagePack = messagePack };
        await using var a = await TestClient.Connected(fx.Uri, v, settings: settings);
        await a.Enter(c => c.CreateRoom(null, Opts.Room(max: 3)));
        // A write as close to the size limit as the encoding allows.
        var write = Largest(messagePack);
        Assert.True(a.Me.SetProperties(write));
        // Full tables of the largest values: the snapshot a joiner gets is several times the message limit.
        for (var batch = 0; batch < 4; batch++)
        {
            var fill = Enumerable.Range(0, 8).ToDictionary(i => $"F{batch}-{i}", i => (PropertyValue?)PropertyValue.FromBytes(new byte[Limits.MaxBytesValueLength]));
            // The member table already holds the keys of write, at most 16, so it takes two fills
            // of 8 and stays within 32. The room table starts empty and takes all four, exactly
            // 32.
            if (batch < 2) Assert.True(a.Me.SetProperties(fill));
            Assert.True(a.Room.SetProperties(fill));
        }
        await using var b = await TestClient.Connected(fx.Uri, v, settings: settings);
        await b.Enter(c => c.JoinRoom(a.Room.Name));
        // The writes were one way, so b may have come in before some of them: it has them once it has them all.
        await b.Until(() => b.Room.Properties.Count == Limits.MaxPropertiesPerTable && b.Room.Member(1)!.Properties.Count == a.Me.Properties.Count, "a's tables");
        Assert.Equal(a.Me.Properties, b.Room.Member(1)!.Properties);
        // By now b has seen all of a's writes, so the server holds them and c must find both
        // tables complete on entering, with no waiting.
        await using var c = await TestClient.Connected(fx.Uri, v, settings: settings);
        await c.Enter(x => x.JoinRoom(a.Room.Name));
        Assert.Equal(a.Room.Properties, c.Room.Properties);
        Assert.Equal(a.Me.Properties, c.Room.Member(1)!.Properties);
        // And the largest write relayed live, intact.
        Assert.True(b.Me.SetProperties(write));
        await a.Until(() => a.MemberChanges.Count > 0, "the relayed write");
        Assert.Equal(write, a.MemberChanges[0].Changes);
        Assert.Null(a.LastFailure);
    }

    /// <summary>A member write whose hub message comes as near to <see cref="Limits.MaxMessageBytes"/> as it can.</summary>
    private static Dictionary<string, PropertyValue?> Largest(bool messagePack)
    {
        IHubProtocol protocol = messagePack ? new MessagePackHubProtocol() : new JsonHubProtocol();
        // Counts the whole encoded message, not only the values. Actor number 2 takes as much
        // space as 1, so the size holds for either sender.
        long Size(Dictionary<string, PropertyValue?> w) =>
            protocol.GetMessageBytes(new InvocationMessage(HubNames.SetMemberProperties, [2, w])).Length;
        var write = new Dictionary<string, PropertyValue?>();
        for (var i = 0; i < Limits.MaxPropertiesPerWrite; i++)
        {
            var key = $"L{i:00}";
            write[key] = PropertyValue.FromBytes(new byte[Limits.MaxBytesValueLength]);
            // Full-length values are added until one makes the message too long; that one is then
            // shortened.
            if (Size(write) <= Limits.MaxMessageBytes) continue;
            // The last value takes what room is left.
            var (low, high) = (0, Limits.MaxBytesValueLength);
            while (low < high)
            {
                // Rounds up so that the search ends: with low 4 and high 5, mid is 5, and either
                // low becomes 5 or high becomes 4. Rounding down would give mid 4 and could leave
                // low at 4 for ever.
                var mid = (low + high + 1) / 2;
                write[key] = PropertyValue.FromBytes(new byte[mid]);
                if (Size(write) <= Limits.MaxMessageBytes) low = mid; else high = mid - 1;
            }
            // A running pattern that wraps after 255, so shifted or cut bytes would show, which
            // zeros would hide.
            write[key] = PropertyValue.FromBytes(Enumerable.Range(0, low).Select(n => (byte)n).ToArray());
            break;
        }
        // Also fails if the loop ended with every value at full length and the message still well
        // under the limit.
        Assert.InRange(Size(write), Limits.MaxMessageBytes - 8, Limits.MaxMessageBytes);
        return write;
    }

    [Fact]
    public async Task A_guest_entering_later_sees_the_tables_as_they_stand()
    {
        var v = ServerFixture.NewVersion();
        await using var a = await TestClient.Connected(fx.Uri, v);
        // The values reach the tables in different ways: Stage with the room's creation, Match by
        // a room write, Turn by a member write.
        await a.Enter(c => c.CreateRoom(null, Opts.Room(props: new() { ["Stage"] = 4 })));
        a.Room.SetProperty("Match", 3);
        a.Me.SetProperty("Turn", 7);
        await using var b = await TestClient.Connected(fx.Uri, v);
        await b.Enter(c => c.JoinRoom(a.Room.Name));
        Assert.Equal(PropertyValue.FromInt(4), b.Room.Properties["Stage"]);
        Assert.Equal(PropertyValue.FromInt(3), b.Room.Properties["Match"]);
        Assert.Equal(PropertyValue.FromInt(7), b.Room.Member(1)!.Properties["Turn"]);
        Assert.Equal(a.Client.Auth!.UserId, b.Room.Member(1)!.UserId);
    }
}
