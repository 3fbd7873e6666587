namespace Kubrino.Game;

/// <summary>
/// Place holder for an ironSource network: active when the remote configuration names
/// "iron_source", but it never reports itself initialised, so no ad is served while it is.
/// </summary>
public class AdsInstanceIronSource : PlaceholderAdsInstance
{
    public const string PlatformWord = "iron_source";

    /// <summary>The network's application key (shipped configuration), kept for a working network; nothing reads it yet.</summary>
    public string sdkKey = "";

    public override bool IsRemoteActive() => RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true) == PlatformWord;
}
