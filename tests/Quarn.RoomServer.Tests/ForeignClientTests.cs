/*
 * Checks server behaviour that a client of another make, or an operator, would depend on: reuse of
 * room names, answers to malformed messages, settings, health and counters. Apart from the
 * settings test, which builds its own host, the tests talk to the one server held by the class
 * fixture. Those that enter rooms take a new game version first, which keeps their rooms apart
 * from those of other tests. RawClient sends hub messages directly, so a test can choose argument
 * shapes that TestClient would not produce.
 */
using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Tests.Support;

namespace Quarn.RoomServer.Tests;

/// <summary>Rules as a client written from the protocol document alone meets them.</summary>
public sealed class ForeignClientTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_visible_room_made_again_under_an_old_name_is_listed_and_drawn_at_once()
    {
        // Taken once, outside the loop, so that the name refers to the same room identity in all
        // three rounds.
        var v = ServerFixture.NewVersion();
        await using var host = await TestClient.Connected(fx.Uri, v);
        foreach (var round in new[] { 1, 2, 3 })
        {
            // Round is also a lobby key, so the random join can filter on it: in round 2 a
            // leftover listing with Round 1 would not match.
            var props = new Dictionary<string, PropertyValue> { ["Round"] = round };
            Assert.Equal(RoomError.None, await host.Enter(c => c.CreateRoom("again", Opts.Room(props: props, lobbyKeys: ["Round"]))));
            await using var guest = await TestClient.Connected(fx.Uri, v);
            // Asked once, with no wait or retry after the creation, so a listing that lagged
            // behind would fail here.
            Assert.Equal(RoomError.None, await guest.Enter(c => c.JoinRandomRoom(new Dictionary<string, PropertyValue> { ["Round"] = round })));
            await guest.Leave(becomeInactive: false);
            // The last one out removes the room (no empty time-to-live), leaving its removal in the lobby.
            await host.Leave(becomeInactive: false);
        }
    }

    [Fact]
    public async Task A_one_way_write_with_unreadable_arguments_is_answered_with_request_failed()
    {
        var v = ServerFixture.NewVersion();
        await using var master = await TestClient.Connected(fx.Uri, v);
        await master.Enter(c => c.CreateRoom(null, Opts.Room()));
        await using var raw = await RawClient.Hello(fx.Uri, v);
        // The second to enter, hence actor 2, the number used in the valid write below.
        Assert.Equal(RoomError.None, (await raw.Call(HubNames.JoinRoom, master.Room.Name)).Error);
        // Asynchronous continuations keep the rest of the test from running inside the SignalR
        // callback that completes this.
        var failed = new TaskCompletionSource<(string Request, Reply Reason)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the send, so the answer cannot arrive unheard.
        raw.Connection.On<string, Reply>(HubNames.RequestFailed, (r, why) => failed.TrySetResult((r, why)));

        // The actor as text cannot be bound to a number.
        await raw.Connection.SendCoreAsync(HubNames.SetMemberProperties, ["two", new Dictionary<string, object> { ["Mvs"] = new { t = 1, i = 3 } }]);
        var (request, reason) = await failed.Task.WaitAsync(TestClient.Timeout);
        Assert.Equal(HubNames.SetMemberProperties, request);
        Assert.Equal(RoomError.InvalidRequest, reason.Error);

        // The connection stays usable: bytes as a number array and a boolean as true arrive as the .NET client's values.
        await raw.Connection.SendCoreAsync(HubNames.SetMemberProperties, [2, new Dictionary<string, object>
        {
            ["Mvs"] = new { t = 5, i = 0, b = new[] { 1, 2, 255 } },
            ["Ready"] = new { t = 3, i = true },
        }]);
        await master.Until(() => master.MemberChanges.Count > 0, "the relayed write");
        // Index 0 also shows that the refused write was not relayed: it would have come first,
        // with a different Mvs.
        var changes = master.MemberChanges[0].Changes;
        Assert.Equal(PropertyValue.FromBytes([1, 2, 255]), changes["Mvs"]);
        Assert.Equal(PropertyValue.FromBool(true), changes["Ready"]);
    }

    [Fact]
    public async Task The_server_reads_its_settings_from_its_own_folder()
    {
        // Port 0 leaves the choice to the system. The host is built but not started, which is
        // enough to read its configuration.
        await using var app = RoomServerHost.Build(["--urls=http://127.0.0.1:0"]);
        // AppContext.BaseDirectory normally ends in a separator, so both sides are trimmed before
        // comparing.
        Assert.Equal(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), Path.TrimEndingDirectorySeparator(app.Environment.ContentRootPath));
        // Not among the arguments above, so the value has to come from loaded configuration.
        Assert.Equal("quarn-rooms", app.Configuration["Cluster:ServiceId"]);
    }

    [Fact]
    public async Task Health_and_counters_show_the_node_at_work()
    {
        using var http = new HttpClient { BaseAddress = fx.Uri };
        var health = await http.GetAsync("/healthz");
        Assert.True(health.IsSuccessStatusCode, await health.Content.ReadAsStringAsync());

        var factory = fx.Server.Services.GetRequiredService<IMeterFactory>();
        var totals = new Dictionary<string, long>();
        using var listener = new MeterListener();
        listener.InstrumentPublished = (i, l) =>
        {
            // Comparing the scope with this server's own meter factory leaves out meters of the
            // same name made by other servers in the test process.
            if (i.Meter.Name == RoomServerMetrics.MeterName && i.Meter.Scope == factory) l.EnableMeasurementEvents(i);
        };
        listener.SetMeasurementEventCallback<long>((i, value, tags, _) =>
        {
            // The first tag's value becomes part of the key: quarn.rooms.refusals tagged
            // RoomExists is summed under "quarn.rooms.refusals:RoomExists", an untagged instrument
            // under its plain name.
            var key = i.Name + (tags.Length > 0 ? ":" + tags[0].Value : "");
            // Measurements arrive on whichever thread records them, so writes here and reads in
            // Total share a lock.
            lock (totals) totals[key] = totals.GetValueOrDefault(key) + value;
        });
        // Started after both callbacks are set and before the clients connect, so that their
        // connections are counted.
        listener.Start();

        var v = ServerFixture.NewVersion();
        await using var a = await TestClient.Connected(fx.Uri, v);
        await using var b = await TestClient.Connected(fx.Uri, v);
        await a.Enter(c => c.CreateRoom("counted", Opts.Room()));
        Assert.Equal(RoomError.RoomExists, await b.Enter(c => c.CreateRoom("counted", Opts.Room())));
        await b.Enter(c => c.JoinRoom("counted"));
        a.Me.SetProperty("Mvs", 1);
        // Waiting for b to see the write makes sure it was relayed before the totals are read.
        await b.Until(() => b.MemberChanges.Count > 0, "the relayed write");

        long Total(string key) { lock (totals) return totals.GetValueOrDefault(key); }
        // The minimums follow from the steps above: two connections, one room, one relayed write
        // and one refused creation.
        Assert.True(Total("quarn.rooms.connections") >= 2);
        Assert.True(Total("quarn.rooms.active") >= 1);
        Assert.True(Total("quarn.rooms.relayed_writes") >= 1);
        Assert.True(Total("quarn.rooms.refusals:RoomExists") >= 1);
    }
}
