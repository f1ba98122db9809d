using Orleans.Serialization.Cloning;
using Quarn.Rooms.Protocol;

namespace Quarn.RoomServer.Grains;

/// <summary>
/// A reply is an immutable record: handed back as it is. Without this, every write's reply crossing a
/// grain call would be copied through JSON, the generic path for protocol types.
/// </summary>
[RegisterCopier]
internal sealed class ReplyCopier : ShallowCopier<Reply>;
