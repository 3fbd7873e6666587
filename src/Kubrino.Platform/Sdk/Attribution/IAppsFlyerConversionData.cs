namespace Kubrino.Platform.Sdk.Attribution;

/// <summary>Receives the attribution callbacks; they arrive on the main thread.</summary>
public interface IAppsFlyerConversionData
{
    /// <summary>The install's conversion data as a JSON object text.</summary>
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}
