using System.Net;
using System.Net.Sockets;

namespace Slimeherd.Leaderboard;

/// <summary>The key per-address limits count by: an IPv4 address, or the /64 network of an IPv6 one (what one host usually holds).</summary>
internal static class ClientAddress
{
    public static string KeyOf(IPAddress? address)
    {
        if (address is null)
        {
            return "";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        byte[] bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
