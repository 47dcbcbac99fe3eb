/*
 * Judges reachability from the state and type of the interfaces the system lists, anew on each
 * read and without contacting any host.
 */
using System.Net.NetworkInformation;

namespace Engine.Platform;

public enum NetworkReachability { NotReachable, ViaCarrierData, ViaLocalArea }

public interface INetworkStatus
{
    NetworkReachability Reachability { get; }
}

/// <summary>Reachability from the machine's network interfaces.</summary>
public sealed class NetworkStatus : INetworkStatus
{
    public NetworkReachability Reachability
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    // Loopback is normally up even offline, so counting it would report a network.
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    // The first interface left decides: Wwanpp or Wwanpp2 gives ViaCarrierData,
                    // another type such as Ethernet gives ViaLocalArea.
                    return nic.NetworkInterfaceType == NetworkInterfaceType.Wwanpp || nic.NetworkInterfaceType == NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ViaCarrierData
                        : NetworkReachability.ViaLocalArea;
                }
            }
            catch (NetworkInformationException) { }
            // Reached when no interface qualifies or listing them throws
            // NetworkInformationException.
            return NetworkReachability.NotReachable;
        }
    }
}
