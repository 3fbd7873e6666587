namespace Kubrino.Platform.Sdk.Ads;

/// <summary>A load request. The local network targets nothing, so a request carries only optional keywords.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
}
