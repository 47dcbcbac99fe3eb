using System.Net.NetworkInformation;

namespace Engine.Platform;

/// <summary>Short haptic buzzes; the desktop host rumbles a connected gamepad.</summary>
public interface IHaptics
{
    bool SupportsHaptics { get; }
    /// <summary>Whether the device has a plain vibrator for <see cref="Vibrate"/>.</summary>
    bool HasVibrator { get; }
    void LightImpact();
    /// <summary>A plain vibration of the given length, where the device has a vibrator.</summary>
    void Vibrate(long milliseconds);
}

public sealed class NoHaptics : IHaptics
{
    public bool SupportsHaptics => false;
    public bool HasVibrator => false;
    public void LightImpact() { }
    public void Vibrate(long milliseconds) { }
}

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
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    return nic.NetworkInterfaceType == NetworkInterfaceType.Wwanpp || nic.NetworkInterfaceType == NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ViaCarrierData
                        : NetworkReachability.ViaLocalArea;
                }
            }
            catch (NetworkInformationException) { }
            return NetworkReachability.NotReachable;
        }
    }
}
