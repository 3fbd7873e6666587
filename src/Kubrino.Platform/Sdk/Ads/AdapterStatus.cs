namespace Kubrino.Platform.Sdk.Ads;

/// <summary>How one mediation adapter came out of initialisation.</summary>
public sealed class AdapterStatus(AdapterState state, string description, int latencyMillis)
{
    public AdapterState State { get; } = state;
    public string Description { get; } = description;
    public int LatencyMillis { get; } = latencyMillis;
}
