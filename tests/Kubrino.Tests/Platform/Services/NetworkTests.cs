/*
 * Checks how Network decides reachability, from the forced Override through the replaceable Probe
 * down to the list of interfaces. The first tests swap the probe and read Network.Reachability;
 * the later ones swap the interface list and call ProbeInterfaces directly. These hooks are
 * static, and disposing the PlatformSandbox resets them.
 */
using System.Net.NetworkInformation;
using Kubrino.Platform;
using Kubrino.Tests.Platform.Storage;

namespace Kubrino.Tests.Platform.Services;

public sealed class NetworkTests : IDisposable
{
    private readonly PlatformSandbox _box = new();

    public void Dispose() => _box.Dispose();

    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void Override_wins_over_the_system(NetworkReachability forced)
    {
        // The probe gives an answer that differs from both forced values, so a match can come only
        // from the override. Setting the override to null below lets the probe's answer through
        // again.
        Network.Probe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Network.Override = forced;

        Assert.Equal(forced, Network.Reachability);
        Assert.Equal(forced, Application.internetReachability);

        Network.Override = null;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Network.Reachability);
    }

    [Fact]
    public void Asking_every_frame_queries_the_system_once()
    {
        int probes = 0;
        // The counter grows only when the probe runs, so 600 reads with a count of 1 show that the
        // answer is held between reads.
        Network.Probe = () => { probes++; return NetworkReachability.NotReachable; };

        for (int frame = 0; frame < 600; frame++) Assert.Equal(NetworkReachability.NotReachable, Network.Reachability);

        Assert.Equal(1, probes);
    }

    [Theory]
    [InlineData("", NetworkReachability.NotReachable)]
    [InlineData("Loopback:Up", NetworkReachability.NotReachable)]
    [InlineData("Loopback:Up Ethernet:Down", NetworkReachability.NotReachable)]
    [InlineData("Loopback:Up Ethernet:Dormant Wireless80211:NotPresent", NetworkReachability.NotReachable)]
    [InlineData("Loopback:Up Ethernet:Up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Ethernet:Down Wireless80211:Up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Ppp:Up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void The_system_probe_needs_a_working_interface_other_than_loopback(string machine, NetworkReachability expected)
    {
        // Each word becomes one interface: "Loopback:Up Ethernet:Down" gives two. Dropping empty
        // entries turns "" into an empty array, a machine without interfaces.
        var nics = machine.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => n.Split(':'))
            .Select(p => new FakeInterface(Enum.Parse<NetworkInterfaceType>(p[0]), Enum.Parse<OperationalStatus>(p[1])))
            .ToArray();
        Network.Interfaces = () => nics;

        Assert.Equal(expected, Network.ProbeInterfaces());
    }

    [Fact]
    public void A_system_that_cannot_list_its_interfaces_is_not_taken_for_offline()
    {
        Network.Interfaces = () => throw new NetworkInformationException();

        // A failed listing counts as reachable, unlike an empty list, which counts as not
        // reachable.
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Network.ProbeInterfaces());
    }

    /// <summary>
    /// Supplies just the type and status. The base class throws from properties such as Name or
    /// Speed unless they are overridden, so a probe that reads more needs more overrides here.
    /// </summary>
    private sealed class FakeInterface(NetworkInterfaceType type, OperationalStatus status) : NetworkInterface
    {
        public override NetworkInterfaceType NetworkInterfaceType => type;
        public override OperationalStatus OperationalStatus => status;
    }
}
