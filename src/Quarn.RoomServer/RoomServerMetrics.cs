/*
 * Creates the node's instruments on one meter and wraps each change to them in a method, so
 * callers handle no instrument names or tags. The room and connection figures are running sums of
 * +1 and -1, so they stay right only if each opening call is matched by exactly one closing call;
 * the write and refusal counters only grow.
 */
using System.Diagnostics.Metrics;
using Quarn.Rooms.Protocol;

namespace Quarn.RoomServer;

/// <summary>
/// The node's counters, under meter "Quarn.RoomServer" (dotnet-counters monitor --counters Quarn.RoomServer,
/// or any OpenTelemetry exporter listening to that meter). Rooms and connections count those on this node.
/// </summary>
internal sealed class RoomServerMetrics
{
    public const string MeterName = "Quarn.RoomServer";

    private readonly UpDownCounter<long> _rooms;
    private readonly UpDownCounter<long> _connections;
    private readonly Counter<long> _writes;
    private readonly Counter<long> _refusals;

    public RoomServerMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        _rooms = meter.CreateUpDownCounter<long>("quarn.rooms.active", "{room}", "Rooms open on this node");
        _connections = meter.CreateUpDownCounter<long>("quarn.rooms.connections", "{connection}", "Client connections held by this node");
        _writes = meter.CreateCounter<long>("quarn.rooms.relayed_writes", "{write}", "Property writes applied and relayed to the other members");
        _refusals = meter.CreateCounter<long>("quarn.rooms.refusals", "{request}", "Requests refused, by reason");
    }

    public void RoomOpened() => _rooms.Add(1);
    public void RoomClosed() => _rooms.Add(-1);
    public void ConnectionOpened() => _connections.Add(1);
    public void ConnectionClosed() => _connections.Add(-1);
    public void WriteRelayed() => _writes.Add(1);
    /// <summary>
    /// The enum name becomes the "reason" tag, so refusals split by RoomError value and renaming a
    /// value renames its series.
    /// </summary>
    public void Refused(RoomError reason) => _refusals.Add(1, new KeyValuePair<string, object?>("reason", reason.ToString()));
}
