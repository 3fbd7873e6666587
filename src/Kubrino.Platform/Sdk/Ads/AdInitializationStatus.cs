namespace Kubrino.Platform.Sdk.Ads;

/// <summary>What <see cref="AdNetwork.Initialize"/> hands its completion: adapter class name → status.</summary>
public sealed class AdInitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters)
{
    public IReadOnlyDictionary<string, AdapterStatus> Adapters { get; } = adapters;
}
