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
        Network.Probe = () => { probes++; return NetworkReachability.NotReachable; };

        for (int frame = 0; frame < 600; frame++) Assert.Equal(NetworkReachability.NotReachable, Network.Reachability);

        Assert.Equal(1, probes);
    }

    [Fact]
    public void The_system_probe_answers_without_throwing()
    {
        Assert.True(Enum.IsDefined(Network.ProbeInterfaces()));
    }
}
