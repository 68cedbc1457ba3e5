using System.Net;
using System.Net.Sockets;

namespace Zentara.App.Promotions;

/// <summary>The device's local IPv4 address as the advert request names it.</summary>
public static class DeviceAddress
{
    /// <summary>
    /// Of the addresses the device's own host name resolves to, the last IPv4 one; when there is
    /// none, or the look-up fails, <paramref name="fallback"/>.
    /// </summary>
    public static string LocalIPv4(string fallback, Func<IPAddress[]>? resolve = null)
    {
        try
        {
            var addresses = (resolve ?? (() => Dns.GetHostAddresses(Dns.GetHostName())))();
            var last = addresses.LastOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            return last?.ToString() ?? fallback;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or InvalidOperationException)
        {
            return fallback;
        }
    }
}
