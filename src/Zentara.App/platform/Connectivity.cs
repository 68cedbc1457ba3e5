using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Zentara.App.Platform;

/// <summary>The platform's internet reachability: a quick local query, never a request to a server.</summary>
public interface IConnectivity
{
    bool IsInternetReachable { get; }
}

/// <summary>
/// Reachability from the system's network state: some network interface is up and has an
/// address that is not a loopback or link-local one.
/// </summary>
public sealed class SystemConnectivity : IConnectivity
{
    /// <summary>Reports offline whatever the network says (the desktop's --offline).</summary>
    public bool ForceOffline { get; set; }

    /// <summary>
    /// The services run on this machine (the embedded ones on loopback), so they are reachable
    /// without any network; only <see cref="ForceOffline"/> makes the app offline then.
    /// </summary>
    public bool ServicesAreLocal { get; set; }

    public bool IsInternetReachable
    {
        get
        {
            if (ForceOffline)
                return false;
            return ServicesAreLocal || HasRoutableInterface();
        }
    }

    /// <summary>Whether an interface that is up carries a routable (non-loopback, non-link-local) address.</summary>
    public static bool HasRoutableInterface()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up && nic.OperationalStatus != OperationalStatus.Unknown)
                    continue;
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                    continue;
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                {
                    if (IsRoutable(unicast.Address))
                        return true;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // The system would not tell; treat as no network.
        }
        return false;
    }

    internal static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address))
            return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            return !address.IsIPv6LinkLocal && !address.IsIPv6Multicast;
        if (address.AddressFamily != AddressFamily.InterNetwork)
            return false;
        byte[] b = address.GetAddressBytes();
        // 169.254/16 is what an interface gives itself when no network answered.
        return !(b[0] == 169 && b[1] == 254) && !(b[0] == 0);
    }
}

/// <summary>Reachability that a test or tool sets.</summary>
public sealed class FixedConnectivity(bool online = true) : IConnectivity
{
    public bool Online { get; set; } = online;
    public bool IsInternetReachable => Online;
}
