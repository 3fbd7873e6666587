namespace Kubrino.Platform.Sdk.Ads;

/// <summary>What the screen raises on a full-screen ad object; every call comes on the SDK thread.</summary>
internal interface IFullScreenAdEvents
{
    void RaiseOpened();
    void RaiseClosed();
    void RaiseFailedToShow(AdError error);
    void RaiseClicked();
    void RaisePaid(AdPaidValue value);
    void RaiseReward(AdReward reward);
}
