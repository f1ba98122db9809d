/*
 * Runs clients over the MessagePack and JSON hub protocols against one server and compares what
 * each side receives. The theory pairs host and guest in mixed and all-MessagePack form, then
 * follows the join snapshot, a relayed write, a deletion and a refusal. The other test goes below
 * TestClient to RawClient, because it must send arguments that do not fit the hub method.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Quarn.Rooms;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>The MessagePack hub protocol beside JSON: members speaking either meet in one room and see the same values.</summary>
public sealed class MessagePackTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    private Task<TestClient> Client(string version, bool messagePack) =>
        TestClient.Connected(fx.Uri, version, settings: new RoomClientSettings { ServerUri = fx.Uri, UseMessagePack = messagePack });

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public async Task Members_speaking_either_protocol_exchange_every_value_kind(bool hostPacks, bool guestPacks)
    {
        var v = ServerFixture.NewVersion();
        await using var host = await Client(v, hostPacks);
        await using var guest = await Client(v, guestPacks);
        Assert.Equal(RoomError.None, await host.Enter(c => c.CreateRoom(null, Opts.Room(props: new() { ["Stage"] = 4 }, lobbyKeys: ["Stage"]))));
        Assert.Equal(RoomError.None, await guest.Enter(c => c.JoinRoom(host.Room.Name)));
        // The snapshot on entering carries the tables as they stand.
        Assert.Equal(PropertyValue.FromInt(4), guest.Room.Properties["Stage"]);
        Assert.Equal(host.Client.Auth!.UserId, guest.Room.Member(1)!.UserId);

        // Blank and Empty have length zero and must arrive as values, not as null, which in a
        // write means deletion.
        var values = new Dictionary<string, PropertyValue?>
        {
            ["Turn"] = PropertyValue.FromInt(int.MinValue),
            ["Face"] = PropertyValue.FromByte(255),
            ["Flag"] = PropertyValue.FromBool(true),
            ["Name"] = PropertyValue.FromText("名前 ✓"),
            ["Blank"] = PropertyValue.FromText(""),
            ["Mvs"] = PropertyValue.FromBytes([0, 108, 125, 199, 255]),
            ["Empty"] = PropertyValue.FromBytes([]),
        };
        Assert.True(host.Me.SetProperties(values));
        await guest.Until(() => guest.MemberChanges.Count > 0, "the relayed write");
        Assert.Equal(values, guest.MemberChanges[0].Changes);
        foreach (var (key, value) in values) Assert.Equal(value!.Kind, guest.Room.Member(1)!.Properties[key].Kind);

        // A deletion, and a refusal pushed back for a one-way write.
        Assert.True(guest.Me.SetProperty("Ready", true));
        Assert.True(guest.Me.SetProperty("Ready", null));
        // The host waits for two changes, the write and the deletion; its own earlier write is not
        // counted in its MemberChanges.
        await host.Until(() => host.MemberChanges.Count == 2, "the guest's writes");
        Assert.False(host.Room.Member(2)!.Properties.ContainsKey("Ready"));
        // The member table holds at most 32 keys: the third write of 16 new ones is refused by the server.
        for (var batch = 0; batch < 3; batch++)
            Assert.True(guest.Me.SetProperties(Enumerable.Range(0, Limits.MaxPropertiesPerWrite)
                .ToDictionary(i => $"K{batch}-{i}", i => (PropertyValue?)PropertyValue.FromInt(i))));
        // All three writes return true on the client; the refusal comes later, as a push that ends
        // up in LastFailure. Deleting Ready left the table empty, so 16 + 16 fills the 32 places
        // exactly.
        await guest.Until(() => guest.LastFailure is not null, "the refusal");
        Assert.Equal((RoomError.TableFull, "RequestFailed:" + HubNames.SetMemberProperties), guest.LastFailure);
    }

    [Fact]
    public async Task A_one_way_write_with_unreadable_arguments_is_answered_in_MessagePack_too()
    {
        var v = ServerFixture.NewVersion();
        await using var master = await Client(v, messagePack: true);
        await master.Enter(c => c.CreateRoom(null, Opts.Room()));
        await using var raw = await RawClient.Hello(fx.Uri, v, messagePack: true);
        Assert.Equal(RoomError.None, (await raw.Call(HubNames.JoinRoom, master.Room.Name)).Error);
        // The handler below must be registered before the send, or the answer could arrive with
        // nobody listening. Continuations run asynchronously, so the rest of the test does not run
        // inside the SignalR callback.
        var failed = new TaskCompletionSource<(string Request, Reply Reason)>(TaskCreationOptions.RunContinuationsAsynchronously);
        raw.Connection.On<string, Reply>(HubNames.RequestFailed, (r, why) => failed.TrySetResult((r, why)));
        // SendCoreAsync expects no result, so an error cannot come back through the call itself.
        // The text "two" stands where the actor number belongs, and the plain 3 where a property
        // value belongs.
        await raw.Connection.SendCoreAsync(HubNames.SetMemberProperties, ["two", new Dictionary<string, object> { ["Mvs"] = 3 }]);
        var (request, reason) = await failed.Task.WaitAsync(TestClient.Timeout);
        Assert.Equal(HubNames.SetMemberProperties, request);
        Assert.Equal(RoomError.InvalidRequest, reason.Error);
    }
}
