namespace Kubrino.Game;

/// <summary>A receiver of ad revenue and of the placements of the ads being shown.</summary>
public interface IAdPaid
{
    void HandleAdPaidEvent(object sender, AdValue adValue, AdType adType, string adapter, AdsPlatform platform);
    void CachePlacement(string placement, AdType adType);
    void InterAds_Show(string placement);
    void RewardAds_Show(string placement);
}
