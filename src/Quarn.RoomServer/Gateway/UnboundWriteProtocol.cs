using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Quarn.RoomServer.Gateway;

/// <summary>
/// A hub protocol that hands a one-way call with unreadable arguments to the hub instead of dropping
/// it: SignalR answers such a call only when it carries an invocation id, so a one-way write
/// (the client library's usual way to write) would otherwise be lost without the sender ever knowing.
/// </summary>
internal sealed class UnboundWriteProtocol(IHubProtocol inner) : IHubProtocol
{
    public const string Method = "UnreadableWrite";

    public string Name => inner.Name;
    public int Version => inner.Version;
    public TransferFormat TransferFormat => inner.TransferFormat;

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        if (!inner.TryParseMessage(ref input, binder, out message)) return false;
        if (message is InvocationBindingFailureMessage { InvocationId: null } failed)
            message = new InvocationMessage(Method, [failed.Target]);
        return true;
    }

    public void WriteMessage(HubMessage message, IBufferWriter<byte> output) => inner.WriteMessage(message, output);

    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message) => inner.GetMessageBytes(message);

    public bool IsVersionSupported(int version) => inner.IsVersionSupported(version);
}
