using System.Net;
using System.Net.Sockets;

namespace Quarn.RoomServer.Gateway;

/// <summary>The key a client's address is limited by.</summary>
internal static class ClientAddress
{
    /// <summary>
    /// An IPv4 address as it is; an IPv6 address by its /64 prefix, since one host commonly holds a
    /// whole /64 and could otherwise take a fresh address for every try.
    /// </summary>
    public static string Of(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
