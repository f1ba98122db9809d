/*
 * Speaks the JSON hub protocol over a bare WebSocket. Open connects, shakes hands and starts the
 * Receive loop, which cuts the byte stream into records and hands them to Dispatch; that queues
 * pushes in Inbox and passes other records to Slow, which completes the waiting Call. Outgoing
 * records go through Send, where one Pump at a time writes to the socket and empties the outbox. A
 * failure on either path ends in Fail, which sets Closed and releases the waiting callers. Open
 * must finish before anything else is sent.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Quarn.Rooms.Load;

/// <summary>
/// A hub connection as lean as a client can be: one WebSocket speaking the JSON hub protocol
/// (records ended by 0x1E), no SignalR client, so that ten thousand of them do not make the
/// generator the limit. Pushes go to <see cref="Inbox"/> for the frame loop to take up.
/// </summary>
internal sealed class WsHub : IDisposable
{
    /// <summary>
    /// JSON requires control characters inside strings to be escaped, so this byte cannot occur
    /// within a record and a plain search for it finds the ends.
    /// </summary>
    private const byte Separator = 0x1E;
    private static readonly byte[] Handshake = Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e");
    private static readonly byte[] Ping = Encoding.UTF8.GetBytes("{\"type\":6}\u001e");

    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Guards _outbox and _sending, which have to change together.
    /// </summary>
    private readonly Lock _sendLock = new();
    private readonly Queue<byte[]> _outbox = new();
    /// <summary>
    /// Calls awaiting an answer, by invocation id. The handshake has no id and uses the key
    /// "handshake", which cannot clash with the numeric ones.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource<JsonElement>> _calls = new();
    private readonly CancellationTokenSource _stop = new();
    private bool _sending;
    private int _nextId;
    private long _lastSend = Environment.TickCount64;

    /// <summary>Pushes (invocations from the server): their target, and the write's number where they carry one (else -1).</summary>
    public ConcurrentQueue<(string Target, int Turn)> Inbox { get; } = new();

    public bool Closed { get; private set; }

    public async Task Open(Uri hub)
    {
        // The socket's own keep-alive is off; PingIfQuiet does that work at the protocol's level.
        _socket.Options.KeepAliveInterval = TimeSpan.Zero;
        var ws = new UriBuilder(hub) { Scheme = hub.Scheme == "https" ? "wss" : "ws" }.Uri;
        await _socket.ConnectAsync(ws, _stop.Token);
        await _socket.SendAsync(Handshake, WebSocketMessageType.Text, true, _stop.Token);
        var handshake = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before Receive starts, so that the reply cannot arrive while nobody is listed
        // for it.
        _calls["handshake"] = handshake;
        _ = Receive();
        var reply = await handshake.Task.WaitAsync(TimeSpan.FromSeconds(60));
        if (reply.TryGetProperty("error", out var e)) throw new InvalidOperationException("handshake refused: " + e);
    }

    /// <summary>An invocation with an id; the completion's result.</summary>
    public async Task<JsonElement> Call(string target, params object?[] arguments)
    {
        var id = Interlocked.Increment(ref _nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var done = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The entry must exist before the record is sent, or a fast completion would find no
        // caller and be dropped.
        _calls[id] = done;
        Send(Record(id, target, arguments));
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }

    /// <summary>A one-way invocation, queued behind any send in flight.</summary>
    public void Send(string target, params object?[] arguments) => Send(Record(null, target, arguments));

    /// <summary>Keeps the server from timing the connection out while nothing else is sent.</summary>
    public void PingIfQuiet()
    {
        // Both sides are milliseconds, so this is ten seconds of silence. Send renews _lastSend,
        // so a ping also starts the next quiet period.
        if (Environment.TickCount64 - Volatile.Read(ref _lastSend) > 10_000) Send(Ping);
    }

    /// <summary>
    /// Encodes an invocation. Without an id the server sends no completion, which makes it one-way.
    /// Record("1", "WhoAmI", []) gives
    /// {"type":1,"invocationId":"1","target":"WhoAmI","arguments":[]} and the separator.
    /// </summary>
    private static byte[] Record(string? id, string target, object?[] arguments)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer is disposed before the separator is added, because its bytes reach the buffer
        // only when it flushes.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("type", 1);
            if (id is not null) w.WriteString("invocationId", id);
            w.WriteString("target", target);
            w.WritePropertyName("arguments");
            JsonSerializer.Serialize(w, arguments, Json);
            w.WriteEndObject();
        }
        buffer.Write([Separator]);
        return buffer.WrittenSpan.ToArray();
    }

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>Sends a record already encoded (the writes of the exchange, built without a serializer).</summary>
    public void Send(byte[] record)
    {
        Volatile.Write(ref _lastSend, Environment.TickCount64);
        // A ClientWebSocket allows one send at a time. The caller that finds _sending false starts
        // the pump; the others leave their record in the queue, which keeps the order. The array
        // is queued without a copy, so it must not be changed afterwards.
        lock (_sendLock)
        {
            if (_sending) { _outbox.Enqueue(record); return; }
            _sending = true;
        }
        _ = Pump(record);
    }

    private async Task Pump(byte[] first)
    {
        var next = first;
        try
        {
            while (true)
            {
                await _socket.SendAsync(next, WebSocketMessageType.Text, true, _stop.Token);
                // Finding the queue empty and clearing _sending happen under one lock. Apart, a
                // Send in between would queue a record that no pump takes up.
                lock (_sendLock)
                {
                    if (!_outbox.TryDequeue(out next!)) { _sending = false; return; }
                }
            }
        }
        catch (Exception)
        {
            Fail();
        }
    }

    /// <summary>
    /// A read can hold several records, or end in the middle of one. The unfinished tail waits in
    /// pending until a later read brings its separator. A record that cannot be parsed throws and
    /// ends the loop, as a lost connection does.
    /// </summary>
    private async Task Receive()
    {
        var buffer = new byte[4096];
        var pending = new ArrayBufferWriter<byte>(4096);
        try
        {
            while (_socket.State == WebSocketState.Open)
            {
                var r = await _socket.ReceiveAsync(buffer, _stop.Token);
                if (r.MessageType == WebSocketMessageType.Close) break;
                var chunk = buffer.AsSpan(0, r.Count);
                int sep;
                while ((sep = chunk.IndexOf(Separator)) >= 0)
                {
                    if (pending.WrittenCount > 0)
                    {
                        pending.Write(chunk[..sep]);
                        Dispatch(pending.WrittenSpan);
                        // Only after Dispatch has returned may the buffer be reused, since the
                        // record is a view into it.
                        pending.ResetWrittenCount();
                    }
                    else Dispatch(chunk[..sep]);
                    chunk = chunk[(sep + 1)..];
                }
                if (!chunk.IsEmpty) pending.Write(chunk);
            }
        }
        catch (Exception)
        {
            // Reported through Closed.
        }
        // A close frame, an error and a cancellation all come here, so waiting calls do not have
        // to run into their timeout.
        Fail();
    }

    private void Dispatch(ReadOnlySpan<byte> record)
    {
        // Pushes are read in place; the rare completions and the handshake go through a document.
        var r = new Utf8JsonReader(record);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return;
        string? target = null;
        var turn = -1;
        // The properties of the record sit at depth 1; the closing brace is at depth 0 and ends
        // the loop.
        while (r.Read() && r.CurrentDepth >= 1)
        {
            if (r.TokenType != JsonTokenType.PropertyName || r.CurrentDepth != 1) continue;
            if (r.ValueTextEquals("type"))
            {
                r.Read();
                var type = r.GetInt32();
                if (type == 6) return;
                if (type != 1) { Slow(record); return; }
            }
            else if (r.ValueTextEquals("target"))
            {
                r.Read();
                // Comparing the bytes first yields the constants, so the frequent pushes allocate
                // no string for their target.
                target = r.ValueTextEquals(MemberChanged) ? MemberChanged : r.ValueTextEquals(Relay) ? Relay : r.GetString();
            }
            else if (r.ValueTextEquals("arguments"))
            {
                r.Read();
                // The target decides how the number is read, so it has to come before the
                // arguments in the record; otherwise the turn stays -1.
                if (r.TokenType == JsonTokenType.StartArray) turn = Turn(ref r, target);
            }
            else r.Skip();
        }
        // The handshake's answer has neither type nor target and reaches Slow this way.
        if (target is null) { Slow(record); return; }
        Inbox.Enqueue((target, turn));
    }

    public const string MemberChanged = "MemberPropertiesChanged";
    public const string Relay = "Relay";

    /// <summary>The write's number: "Turn"'s integer in a relayed change, the first four bytes of a relayed payload.</summary>
    private static int Turn(ref Utf8JsonReader r, string? target)
    {
        // The reader stands on the opening bracket. Elements lie deeper, so the loop stops on the
        // matching closing bracket and Dispatch can go on from there.
        var depth = r.CurrentDepth;
        var turn = -1;
        while (r.Read() && r.CurrentDepth > depth)
        {
            if (target == Relay && r.TokenType == JsonTokenType.String && turn < 0)
            {
                var bytes = r.GetBytesFromBase64();
                // Read in the machine's byte order, which is also how WsRelayPair writes it. A
                // shorter payload leaves -1.
                if (bytes.Length >= 4) turn = BitConverter.ToInt32(bytes);
            }
            else if (target == MemberChanged && r.TokenType == JsonTokenType.PropertyName && r.ValueTextEquals("Turn"))
            {
                // The value is an object such as {"t":1,"i":7}, which gives 7.
                r.Read();
                var inner = r.CurrentDepth;
                while (r.Read() && r.CurrentDepth > inner)
                    if (r.TokenType == JsonTokenType.PropertyName && r.ValueTextEquals("i") && r.Read()) turn = r.GetInt32();
            }
        }
        return turn;
    }

    private void Slow(ReadOnlySpan<byte> record)
    {
        using var doc = JsonDocument.Parse(record.ToArray());
        var root = doc.RootElement;
        if (!root.TryGetProperty("type", out var type))
        {
            // The handshake's answer: {} or {"error": ...}.
            if (_calls.TryRemove("handshake", out var h)) h.TrySetResult(root.Clone());
            return;
        }
        switch (type.GetInt32())
        {
            case 3:
                if (root.TryGetProperty("invocationId", out var id) && _calls.TryRemove(id.GetString() ?? "", out var call))
                {
                    if (root.TryGetProperty("error", out var error)) call.TrySetException(new InvalidOperationException(error.GetString()));
                    else call.TrySetResult(root.TryGetProperty("result", out var result) ? result.Clone() : default);
                }
                break;
            // Type 7 is the protocol's close message.
            case 7:
                Fail();
                break;
        }
    }

    /// <summary>
    /// Can run more than once, from the pump and the receive loop; the Try calls make a repeat
    /// harmless.
    /// </summary>
    private void Fail()
    {
        Closed = true;
        foreach (var c in _calls.Values) c.TrySetException(new InvalidOperationException("connection closed"));
    }

    public void Dispose()
    {
        // Cancelling ends the pending receive and send, whose handlers then call Fail. Abort drops
        // the connection without a closing handshake.
        _stop.Cancel();
        _socket.Abort();
        _socket.Dispose();
    }
}
