using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Game.Net.Session;

/// <summary>
/// The desktop's network, read from its interfaces: an interface that is up and has an address (loopback and tunnels
/// aside) counts; a point-to-point or mobile broadband one as a carrier network, any other as a local network.
/// A session whose server is on this machine reaches it through loopback, so while the target is a loopback address
/// the device counts as reachable even with no other interface up.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    private readonly SessionServices owner;

    /// <summary>Reads the interfaces; <paramref name="owner"/> says whether the current target is on loopback.</summary>
    public SystemNetworkReachability(SessionServices owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.owner = owner;
    }

    /// <inheritdoc />
    public NetworkReachability Current
    {
        get
        {
            var found = NetworkReachability.NotReachable;
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up
                        || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel
                        || !HasAddress(nic))
                    {
                        continue;
                    }
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                    {
                        found = found == NetworkReachability.NotReachable ? NetworkReachability.ViaCarrierDataNetwork : found;
                        continue;
                    }
                    return NetworkReachability.ViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException)
            {
                // Interfaces unreadable: fall through to the loopback rule rather than claim the device is offline.
                found = NetworkReachability.ViaLocalAreaNetwork;
            }

            if (found == NetworkReachability.NotReachable && owner.TargetIsLoopback)
            {
                return NetworkReachability.ViaLocalAreaNetwork;
            }
            return found;
        }
    }

    private static bool HasAddress(NetworkInterface nic)
    {
        foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
        {
            var address = unicast.Address;
            if (address.AddressFamily == AddressFamily.InterNetwork
                || (address.AddressFamily == AddressFamily.InterNetworkV6 && !address.IsIPv6LinkLocal))
            {
                return true;
            }
        }
        return false;
    }
}
