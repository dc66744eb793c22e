using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>Whether a host named in an address is this machine, where no network lies between the game and the server.</summary>
internal static class LocalHosts
{
    public static bool IsThisMachine(string host)
    {
        if (host.StartsWith('/') || host.StartsWith('@'))
        {
            // A unix socket's folder, or an abstract socket: only this machine has them.
            return true;
        }
        var name = host.TrimEnd('.');
        if (name.Equals("localhost", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (IPAddress.TryParse(name, out var ip))
        {
            return IPAddress.IsLoopback(ip) || OwnAddresses().Contains(ip);
        }
        return name.Equals(Dns.GetHostName(), StringComparison.OrdinalIgnoreCase);
    }

    private static IEnumerable<IPAddress> OwnAddresses()
    {
        try
        {
            return [.. NetworkInterface.GetAllNetworkInterfaces().SelectMany(static n => n.GetIPProperties().UnicastAddresses).Select(static a => a.Address)];
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or SocketException)
        {
            return [];
        }
    }
}
