namespace Kubrino.Platform.Sdk.Ads;

/// <summary>Process-wide request settings: the devices that must only ever receive test ads.</summary>
public sealed class AdRequestConfiguration(IEnumerable<string>? testDeviceIds = null)
{
    public IReadOnlyList<string> TestDeviceIds { get; } = (testDeviceIds ?? []).Where(id => !string.IsNullOrWhiteSpace(id)).ToArray();
}
