/*
 * Carries the reason for a refused or failed show, or a failed load, to the ad's failure callback.
 */
namespace Kubrino.Platform.Sdk.Ads;

/// <summary>Why a load or a show failed.</summary>
public sealed class AdError(int code, string message)
{
    public const string NetworkDomain = "LocalAdNetwork";

    public int Code { get; } = code;
    /// <summary>
    /// A null message becomes empty, so handlers need no null check.
    /// </summary>
    public string Message { get; } = message ?? "";
    public string Domain => NetworkDomain;

    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}
