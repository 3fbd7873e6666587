using System.Text.RegularExpressions;

namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// The local network's published test ad units, and the form every ad-unit id must have: a
/// publisher part, a slash and a 10-digit unit number (38 characters for the network's own ids).
/// </summary>
public static partial class TestAdUnits
{
    public const string Publisher = "lan-pub-3940000000000000001";

    public const string Banner = Publisher + "/1000000001";
    public const string Interstitial = Publisher + "/1000000002";
    public const string Rewarded = Publisher + "/1000000003";
    public const string AppOpen = Publisher + "/1000000004";
    public const string Native = Publisher + "/1000000005";

    public static bool IsWellFormed(string? adUnitId) => adUnitId is not null && AdUnitPattern().IsMatch(adUnitId);

    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9-]*/[0-9]{10}$")]
    private static partial Regex AdUnitPattern();
}
