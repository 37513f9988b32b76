namespace Glimra.Platform;

/// <summary>What the attribution SDK reports back. Texts of the success callbacks are JSON objects.</summary>
public interface IAttributionCallbacks
{
    void OnConversionDataSuccess(string conversionData);

    void OnConversionDataFail(string error);

    void OnAppOpenAttribution(string attributionData);

    void OnAppOpenAttributionFailure(string error);
}
