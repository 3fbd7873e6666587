using System.Net.NetworkInformation;

namespace Kubrino.Platform;

/// <summary>
/// Whether the machine has a network. Read from the network interfaces and cached for two
/// seconds, so asking every frame costs nothing; tests set <see cref="Override"/>.
/// </summary>
public static class Network
{
    private const long CacheMilliseconds = 2000;

    private sealed record Sample(NetworkReachability Value, long At);

    private static Sample? _sample;

    /// <summary>When set, <see cref="Reachability"/> returns it instead of asking the system.</summary>
    public static NetworkReachability? Override { get; set; }

    public static NetworkReachability Reachability
    {
        get
        {
            if (Override is { } forced) return forced;
            long now = Environment.TickCount64;
            var s = Volatile.Read(ref _sample);
            if (s is null || now - s.At >= CacheMilliseconds)
            {
                s = new Sample(Probe(), now);
                Volatile.Write(ref _sample, s);
            }
            return s.Value;
        }
    }

    /// <summary>Replaceable so tests can count system queries.</summary>
    internal static Func<NetworkReachability> Probe { get; set; } = ProbeInterfaces;

    /// <summary>The machine's network interfaces; replaceable so tests can give the probe a known machine.</summary>
    internal static Func<IEnumerable<NetworkInterface>> Interfaces { get; set; } = NetworkInterface.GetAllNetworkInterfaces;

    /// <summary>Reachable through any working interface other than loopback.</summary>
    internal static NetworkReachability ProbeInterfaces()
    {
        try
        {
            foreach (var nic in Interfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return NetworkReachability.NotReachable;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // Unknown is not offline: let the game try, its requests fail cleanly if there is no network.
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }

    internal static void ResetForHost()
    {
        Override = null;
        Probe = ProbeInterfaces;
        Interfaces = NetworkInterface.GetAllNetworkInterfaces;
        Volatile.Write(ref _sample, null);
    }
}
