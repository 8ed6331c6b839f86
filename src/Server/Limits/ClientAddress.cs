using System.Net;

namespace Server.Limits;

/// <summary>
/// Whom a limit counts a client as: an IPv4 address itself, an IPv6 address by its /64 network,
/// since one subscriber is handed a whole /64 and could otherwise take a new address for every request.
/// </summary>
public static class ClientAddress
{
    public static string Key(IPAddress? address)
    {
        if (address == null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
