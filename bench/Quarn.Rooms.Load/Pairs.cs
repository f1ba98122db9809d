using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Quarn.Rooms.Protocol;

namespace Quarn.Rooms.Load;

/// <summary>Two players of one match, driven by one frame loop.</summary>
internal abstract class Pair
{
    protected const int Ring = 256;
    private readonly long _interval;
    private readonly long[] _next = new long[2];
    private bool _exchanging;

    protected Pair(double writesPerSecond)
    {
        // The writes of all pairs are spread over the interval, as independent matches would be.
        _interval = (long)(Stopwatch.Frequency / writesPerSecond);
    }

    public volatile bool Started;
    public bool Ready { get; protected set; }
    public bool Failed { get; protected set; }
    protected readonly long[][] SentAt = [new long[Ring], new long[Ring]];
    protected readonly int[] Counter = new int[2];

    /// <summary>One frame: service both players, advance set-up, and write when a player's turn is due.</summary>
    public void Tick(bool exchanging, Stats stats)
    {
        Service(stats);
        if (!Started || Failed) return;
        if (!Ready) { SetUp(); return; }
        var now = Stopwatch.GetTimestamp();
        if (!exchanging) { _exchanging = false; return; }
        if (!_exchanging)
        {
            // A fresh schedule for each exchange, so the time spent setting up does not count as lag.
            _exchanging = true;
            _next[0] = now + Random.Shared.NextInt64(_interval);
            _next[1] = _next[0] + _interval / 2;
        }
        for (var side = 0; side < 2; side++)
        {
            if (now < _next[side]) continue;
            // How late the generator is with this write: its own share of any delay.
            stats.Lagged(Stopwatch.GetElapsedTime(_next[side], now).TotalMilliseconds);
            _next[side] += _interval;
            if (_next[side] < now) _next[side] = now + _interval;
            var n = ++Counter[side];
            SentAt[side][n % Ring] = Stopwatch.GetTimestamp();
            if (!Write(side, n))
            {
                // The player lost its room (a connection dropped); the pair stops rather than the loop.
                Failed = true;
                stats.Dropped++;
                return;
            }
            stats.Sent++;
        }
    }

    /// <summary>The move list a match would hold after <paramref name="n"/> turns of this side.</summary>
    protected static byte[] Moves(int n)
    {
        var count = n % 13;
        var moves = new byte[count];
        for (var i = 0; i < count; i++) moves[i] = (byte)(i * 8 + 3);
        return moves;
    }

    protected abstract void Service(Stats stats);
    protected abstract void SetUp();
    /// <summary>Sends one write; false when the player is no longer in a room to write to.</summary>
    protected abstract bool Write(int side, int n);
    public abstract void Dispose();
}

/// <summary>A match through the room service: member properties "Mvs" and "Turn", relayed by the room grain.</summary>
internal sealed class RoomPair : Pair
{
    private readonly RoomClient[] _clients = new RoomClient[2];
    private readonly Listener[] _listeners = new Listener[2];
    private readonly string _version;
    private Stats? _stats;

    public RoomPair(Uri server, string version, double writesPerSecond, bool messagePack = false) : base(writesPerSecond)
    {
        _version = version;
        for (var side = 0; side < 2; side++)
        {
            _clients[side] = new RoomClient(new RoomClientSettings { ServerUri = server, ConnectTimeout = TimeSpan.FromSeconds(60), UseMessagePack = messagePack })
            {
                Auth = new AuthValues(Guid.NewGuid().ToString(), AuthValues.CreateSecret()),
                Nickname = "load" + side,
            };
            _listeners[side] = new Listener(this, side);
            _clients[side].AddListener(_listeners[side]);
        }
    }

    protected override void Service(Stats stats)
    {
        _stats = stats;
        _clients[0].Service();
        _clients[1].Service();
    }

    protected override void SetUp()
    {
        RoomClient host = _clients[0], guest = _clients[1];
        if (host.State == ClientState.Disconnected && !_listeners[0].Tried) { _listeners[0].Tried = host.Connect(_version); return; }
        if (guest.State == ClientState.Disconnected && !_listeners[1].Tried) { _listeners[1].Tried = guest.Connect(_version); return; }
        if (host.State == ClientState.Connected)
            host.CreateRoom(null, new RoomOptions { MaxMembers = 2, IsVisible = false, PublishUserIds = true, PlayerTtlMs = 180_000 });
        if (host.InRoom && guest.State == ClientState.Connected) guest.JoinRoom(host.CurrentRoom!.Name);
        if (host.InRoom && guest.InRoom && host.CurrentRoom!.MemberCount == 2) Ready = true;
        if ((_listeners[0].Tried && host.State == ClientState.Disconnected) || (_listeners[1].Tried && guest.State == ClientState.Disconnected)) Failed = true;
    }

    protected override bool Write(int side, int n)
    {
        if (_clients[side].LocalMember is not { } me) return false;
        me.SetProperties(new Dictionary<string, PropertyValue?> { ["Mvs"] = Moves(n), ["Turn"] = n });
        return true;
    }

    private bool _disposed;

    public override void Dispose()
    {
        _disposed = true;
        foreach (var c in _clients) c.Dispose();
    }

    private sealed class Listener(RoomPair pair, int side) : IRoomListener
    {
        public bool Tried;

        public void OnMemberPropertiesChanged(RoomMember member, IReadOnlyDictionary<string, PropertyValue?> changes)
        {
            if (changes.TryGetValue("Turn", out var t) && t is not null && t.TryGetInt(out var n) && pair._stats is { } s)
                s.Relayed(pair.SentAt[1 - side][n % Ring]);
        }

        // Why a player lost its room, so that a drop says whether the server, the network or this generator's loop was late.
        public void OnDisconnected(DisconnectCause cause)
        {
            if (pair.Ready && !pair._disposed && pair._stats is { } s)
                s.Disconnected(cause.ToString());
        }
    }
}

/// <summary>The baseline: the same two writes' worth of bytes forwarded by a bare hub from one connection to the other.</summary>
internal sealed class RelayPair : Pair
{
    public const string Path = "/bench/relay";
    private readonly HubConnection[] _connections = new HubConnection[2];
    private readonly ConcurrentQueue<byte[]>[] _inbox = [new(), new()];
    private readonly string?[] _ids = new string?[2];
    private Task? _start;

    public RelayPair(Uri server, double writesPerSecond) : base(writesPerSecond)
    {
        for (var side = 0; side < 2; side++)
        {
            var inbox = _inbox[side];
            _connections[side] = new HubConnectionBuilder()
                .WithUrl(new Uri(server, Path), o =>
                {
                    o.Transports = HttpTransportType.WebSockets;
                    o.SkipNegotiation = true;
                })
                .Build();
            // Queued like the room client's notifications, and taken up by the same frame loop.
            _connections[side].On<byte[]>("Relay", p => inbox.Enqueue(p));
        }
    }

    protected override void Service(Stats stats)
    {
        for (var side = 0; side < 2; side++)
            while (_inbox[side].TryDequeue(out var p))
                stats.Relayed(SentAt[1 - side][BitConverter.ToInt32(p) % Ring]);
    }

    protected override void SetUp()
    {
        _start ??= Task.Run(async () =>
        {
            for (var side = 0; side < 2; side++)
            {
                await _connections[side].StartAsync();
                _ids[side] = await _connections[side].InvokeAsync<string>("WhoAmI");
            }
        });
        if (_start.IsFaulted) Failed = true;
        else if (_start.IsCompletedSuccessfully) Ready = true;
    }

    protected override bool Write(int side, int n)
    {
        var moves = Moves(n);
        var payload = new byte[4 + moves.Length];
        BitConverter.TryWriteBytes(payload, n);
        moves.CopyTo(payload, 4);
        _ = _connections[side].SendAsync("Forward", _ids[1 - side], payload);
        return true;
    }

    public override void Dispose()
    {
        foreach (var c in _connections) _ = c.DisposeAsync().AsTask();
    }
}

/// <summary>The room service through bare hub connections: the server's share, without the client library.</summary>
internal sealed class RawRoomPair : Pair
{
    private readonly HubConnection[] _connections = new HubConnection[2];
    private readonly ConcurrentQueue<PropertyChange>[] _inbox = [new(), new()];
    private Task? _start;

    public RawRoomPair(Uri server, double writesPerSecond) : base(writesPerSecond)
    {
        for (var side = 0; side < 2; side++)
        {
            var inbox = _inbox[side];
            _connections[side] = new HubConnectionBuilder()
                .WithUrl(new Uri(server, HubNames.Path), o =>
                {
                    o.Transports = HttpTransportType.WebSockets;
                    o.SkipNegotiation = true;
                })
                .Build();
            _connections[side].On<PropertyChange>(HubNames.MemberPropertiesChanged, c => inbox.Enqueue(c));
        }
    }

    protected override void Service(Stats stats)
    {
        for (var side = 0; side < 2; side++)
            while (_inbox[side].TryDequeue(out var c))
                if (c.Changes.TryGetValue("Turn", out var t) && t is not null)
                    stats.Relayed(SentAt[1 - side][t.I % Ring]);
    }

    protected override void SetUp()
    {
        _start ??= Task.Run(async () =>
        {
            var name = Guid.NewGuid().ToString("N");
            for (var side = 0; side < 2; side++)
            {
                var c = _connections[side];
                await c.StartAsync();
                await c.InvokeAsync<Reply>(HubNames.Hello, new HelloRequest("raw", Guid.NewGuid().ToString(), AuthValues.CreateSecret(), "raw"));
                var r = side == 0
                    ? await c.InvokeAsync<Reply>(HubNames.CreateRoom, name, new RoomOptions { MaxMembers = 2, IsVisible = false })
                    : await c.InvokeAsync<Reply>(HubNames.JoinRoom, name);
                if (!r.IsOk) throw new InvalidOperationException(r.Error.ToString());
            }
        });
        if (_start.IsFaulted) Failed = true;
        else if (_start.IsCompletedSuccessfully) Ready = true;
    }

    protected override bool Write(int side, int n)
    {
        _ = _connections[side].SendAsync(HubNames.SetMemberProperties, side + 1,
            new Dictionary<string, PropertyValue?> { ["Mvs"] = Moves(n), ["Turn"] = n });
        return true;
    }

    public override void Dispose()
    {
        foreach (var c in _connections) _ = c.DisposeAsync().AsTask();
    }
}
