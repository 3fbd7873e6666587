namespace Kubrino.Platform.Sdk.Ads;

/// <summary>
/// A full-screen ad while it is on screen: what the front end draws and what the timers say.
/// Changed on the main thread only; read it there.
/// </summary>
public sealed class FullScreenAdView
{
    internal readonly AdSlot Slot;
    internal readonly IFullScreenAdEvents Events;

    internal FullScreenAdView(AdSlot slot, IFullScreenAdEvents events, FullScreenAdKind kind, AdReward? reward, AdNetworkSettings settings)
    {
        Slot = slot;
        Events = events;
        Kind = kind;
        Reward = reward;
        CloseButtonDelaySeconds = Math.Max(0f, settings.CloseButtonDelaySeconds);
        VideoSeconds = kind == FullScreenAdKind.Rewarded ? Math.Max(0f, settings.RewardedVideoSeconds) : 0f;
        (Headline, Body, CallToAction) = kind switch
        {
            FullScreenAdKind.Rewarded => ("Test rewarded video", "Watch to the end to earn the reward.", "Learn more"),
            FullScreenAdKind.AppOpen => ("Test app-open ad", "Shown while the app comes back.", "Open"),
            _ => ("Test interstitial ad", "A full-screen test ad from the local ad network.", "Learn more"),
        };
    }

    public const string TestAdLabel = "Test ad";

    public FullScreenAdKind Kind { get; }
    public string AdUnitId => Slot.AdUnitId;
    public string Headline { get; }
    public string Body { get; }
    public string CallToAction { get; }
    /// <summary>Rewarded only: what playing to the end grants.</summary>
    public AdReward? Reward { get; }

    /// <summary>Unscaled seconds on screen.</summary>
    public float Elapsed { get; internal set; }
    public float CloseButtonDelaySeconds { get; }
    /// <summary>Rewarded only: the video's length; 0 for the other kinds.</summary>
    public float VideoSeconds { get; }
    public bool RewardEarned { get; internal set; }

    public bool CloseButtonVisible => Elapsed >= CloseButtonDelaySeconds;
    public float CloseButtonSecondsLeft => Math.Max(0f, CloseButtonDelaySeconds - Elapsed);
    /// <summary>Rewarded only: how much of the video has played, 0..1.</summary>
    public float VideoProgress => VideoSeconds <= 0f ? 1f : Math.Clamp(Elapsed / VideoSeconds, 0f, 1f);
    public float VideoSecondsLeft => Math.Max(0f, VideoSeconds - Elapsed);
}
