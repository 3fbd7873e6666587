/*
 * Pairs a response id with an adapter name; both are set at construction, kept as given, and
 * printed by ToString.
 */
namespace Kubrino.Platform.Sdk.Ads;

/// <summary>Who filled a loaded ad.</summary>
public sealed class ResponseInfo(string responseId, string mediationAdapterClassName)
{
    public string ResponseId { get; } = responseId;
    public string MediationAdapterClassName { get; } = mediationAdapterClassName;

    public override string ToString() => $"ResponseInfo({ResponseId}, {MediationAdapterClassName})";
}
