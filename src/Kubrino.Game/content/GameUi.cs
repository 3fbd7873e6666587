namespace Kubrino.Game.Content;

/// <summary>What the built interface hands to the rest of the scene.</summary>
public sealed record GameUi(UIManager manager, UIGamePlayScreen hud, Text? moveNoti)
{
    /// <summary>The one canvas every screen lives on.</summary>
    public Canvas? canvas { get; init; }
    /// <summary>The panel behind the banner, shown and sized with it.</summary>
    public SyncToBanner? bannerBacking { get; init; }
    /// <summary>The native-ad panel on the win screen.</summary>
    public AdsMAXHelper? nativeAds { get; init; }
    /// <summary>The tutorial prompts, for the scene to wire to what they point at.</summary>
    public TutorialPrompts? tutorial { get; init; }
}
