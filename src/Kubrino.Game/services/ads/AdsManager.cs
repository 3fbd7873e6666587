namespace Kubrino.Game;

/// <summary>
/// The ads manager: decides when each kind of ad may show. This is its start; so far it only
/// takes the signal that banners may be shown from now on, and the banner logic that acts on it
/// comes with the rest of the ads manager.
/// </summary>
public class AdsManager : BaseService
{
    /// <summary>Banners may be shown from now on (the tutorial is over).</summary>
    public void StartEnableBanner() { }
}
