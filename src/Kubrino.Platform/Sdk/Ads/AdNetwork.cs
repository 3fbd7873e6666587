namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// The local ad network's entry point: request configuration, initialisation, settings and the
/// deterministic mode for tests. Every callback of every ad object is raised on the network's own
/// thread (<see cref="IsSdkThread"/>); hop to the main thread with <see cref="AdDispatcher"/>.
/// All state, settings and mode included, is forgotten at each engine reset.
/// </summary>
public static class AdNetwork
{
    /// <summary>The network's own adapter; fills name it in <see cref="ResponseInfo.MediationAdapterClassName"/>.</summary>
    public const string AdapterClassName = AdCore.AdapterClassName;
    /// <summary>A second adapter, which fills some loads in real-time mode.</summary>
    public const string MediationAdapterClassName = AdCore.MediationAdapterClassName;

    public static AdNetworkSettings Settings => AdCore.Settings;

    /// <summary>The test controls; usable once <see cref="UseDeterministic"/> has been called.</summary>
    public static DeterministicAdNetwork Deterministic => AdCore.Deterministic;

    public static bool IsInitialized
    {
        get { lock (AdCore.Gate) return AdCore.Initialized; }
    }

    public static AdRequestConfiguration RequestConfiguration
    {
        get { lock (AdCore.Gate) return AdCore.RequestConfiguration; }
    }

    /// <summary>True on the thread that raises the network's callbacks.</summary>
    public static bool IsSdkThread => AdSdkThread.IsCurrent;

    public static int SdkThreadId => AdSdkThread.ManagedThreadId;

    /// <summary>Switches to the deterministic mode until the next engine reset (see <see cref="DeterministicAdNetwork"/>).</summary>
    public static DeterministicAdNetwork UseDeterministic(int completeAfterFrames = 0)
    {
        AdCore.UseDeterministic(completeAfterFrames);
        return AdCore.Deterministic;
    }

    /// <summary>Back to real delays and random fills; waiting loads answer after the latency.</summary>
    public static void UseRealTime() => AdCore.UseRealTime();

    public static void SetRequestConfiguration(AdRequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        lock (AdCore.Gate) AdCore.RequestConfiguration = configuration;
    }

    /// <summary>
    /// Starts the network. <paramref name="onComplete"/> runs on the SDK thread with every adapter's
    /// state. Ads may be loaded before it completes. Each call gets its own completion.
    /// </summary>
    public static void Initialize(Action<AdInitializationStatus>? onComplete) => AdCore.Initialize(onComplete);
}
