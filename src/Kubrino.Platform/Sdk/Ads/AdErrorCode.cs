namespace Kubrino.Platform.Sdk.Ads;

/// <summary>Error codes the local network reports in <see cref="AdError.Code"/>.</summary>
public static class AdErrorCode
{
    public const int InternalError = 0;
    /// <summary>The ad-unit id is empty or not of the form "publisher/10 digits".</summary>
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    /// <summary>Show was called on an ad that has not loaded (or was already shown).</summary>
    public const int NotReady = 10;
    /// <summary>Another full-screen ad is on screen.</summary>
    public const int AnotherAdShowing = 11;
    /// <summary>The ad could not be presented (the settings' show failure rate).</summary>
    public const int ShowFailed = 12;
}
