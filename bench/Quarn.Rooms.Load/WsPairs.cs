/*
 * Drives two WsHub connections as one pair, either through a room or through the bare relay. SetUp
 * starts the subclass's Open in the background and later calls look at how it went, setting Ready
 * or Failed. Write sends numbered records from one side, and Service takes the pushes at the other
 * side and matches the number to the time of sending.
 */
using System.Globalization;
using System.Text;
using Quarn.Rooms.Protocol;

namespace Quarn.Rooms.Load;

/// <summary>Two lean WebSocket clients set up once, then serviced by the frame loop as the other pairs are.</summary>
internal abstract class WsPair : Pair
{
    protected readonly WsHub[] Hubs = [new(), new()];
    private Task? _start;

    protected WsPair(double writesPerSecond) : base(writesPerSecond) { }

    protected abstract Task Open();

    protected override void Service(Stats stats)
    {
        for (var side = 0; side < 2; side++)
        {
            var hub = Hubs[side];
            // A push that reached this side was written by the other one, so its send time is
            // under 1 - side: turn 7 at side 0 is looked up in side 1's slot 7 % Ring. Pushes
            // without a number are only removed.
            while (hub.Inbox.TryDequeue(out var push))
                if (push.Turn >= 0) stats.Relayed(SentAt[1 - side][push.Turn % Ring]);
            if (Ready) hub.PingIfQuiet();
        }
    }

    protected override void SetUp()
    {
        // Started once and never awaited, so the caller is not held up by the network; repeated
        // calls poll the same task.
        _start ??= Task.Run(Open);
        if (_start.IsFaulted) Failed = true;
        else if (_start.IsCompletedSuccessfully) Ready = true;
    }

    protected bool Live(int side) => !Hubs[side].Closed;

    public override void Dispose()
    {
        foreach (var h in Hubs) h.Dispose();
    }
}

/// <summary>The room service through lean clients: "Mvs" and "Turn" written one way, as the client library writes them.</summary>
internal sealed class WsRoomPair(Uri server, double writesPerSecond) : WsPair(writesPerSecond)
{
    protected override async Task Open()
    {
        var name = Guid.NewGuid().ToString("N");
        // The order matters: each side says hello before its room call, and side 0 creates the
        // room that side 1 then joins by name.
        for (var side = 0; side < 2; side++)
        {
            var hub = Hubs[side];
            await hub.Open(new Uri(server, HubNames.Path));
            Check(await hub.Call(HubNames.Hello, new HelloRequest("ws", Guid.NewGuid().ToString(), AuthValues.CreateSecret(), "ws" + side)));
            Check(side == 0
                ? await hub.Call(HubNames.CreateRoom, name, new RoomOptions { MaxMembers = 2, IsVisible = false })
                : await hub.Call(HubNames.JoinRoom, name));
        }
    }

    private static void Check(System.Text.Json.JsonElement reply)
    {
        if (reply.GetProperty("error").GetInt32() != 0) throw new InvalidOperationException("refused: " + reply);
    }

    /// <summary>
    /// Returns false without sending once the side is closed. For side 0 and n = 7 the arguments
    /// are 1 and the two properties, with "Turn" as {"t":1,"i":7}, the shape WsHub reads the number
    /// from.
    /// </summary>
    protected override bool Write(int side, int n)
    {
        if (!Live(side)) return false;
        // The record the client library would send, written out by hand: the generator's own work stays small.
        Hubs[side].Send(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"{{\"type\":1,\"target\":\"{HubNames.SetMemberProperties}\",\"arguments\":[{side + 1},{{\"Mvs\":{{\"t\":5,\"i\":0,\"b\":\"{Convert.ToBase64String(Moves(n))}\"}},\"Turn\":{{\"t\":1,\"i\":{n}}}}}]}}\u001e")));
        return true;
    }
}

/// <summary>The baseline through lean clients: the same payload forwarded by the bare relay hub.</summary>
internal sealed class WsRelayPair(Uri server, double writesPerSecond) : WsPair(writesPerSecond)
{
    /// <summary>
    /// Connection ids by side. Write addresses the other side's id, so both must be known before
    /// the first write.
    /// </summary>
    private readonly string[] _ids = new string[2];

    protected override async Task Open()
    {
        for (var side = 0; side < 2; side++)
        {
            await Hubs[side].Open(new Uri(server, RelayPair.Path));
            _ids[side] = (await Hubs[side].Call("WhoAmI")).GetString() ?? throw new InvalidOperationException("no connection id");
        }
    }

    protected override bool Write(int side, int n)
    {
        if (!Live(side)) return false;
        var moves = Moves(n);
        // The write's number takes the first four bytes and the moves follow, so the receiver can
        // match the push without decoding the moves.
        var payload = new byte[4 + moves.Length];
        BitConverter.TryWriteBytes(payload, n);
        moves.CopyTo(payload, 4);
        Hubs[side].Send(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"{{\"type\":1,\"target\":\"Forward\",\"arguments\":[\"{_ids[1 - side]}\",\"{Convert.ToBase64String(payload)}\"]}}\u001e")));
        return true;
    }
}
