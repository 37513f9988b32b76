namespace Glimra.Ads;

/// <summary>The build's ad settings: the mediation key (a secret), unit ids, and how long start-up waits for the network.</summary>
public sealed class AdsConfig
{
    private readonly string _maxSdkKey;
    private readonly AdsUnitsIds _androidUnitsIds;
    private readonly AdsUnitsIds _iOSUnitsIds;

    public AdsConfig(string maxSdkKey, AdsUnitsIds androidUnitsIds, AdsUnitsIds iOSUnitsIds, TimeSpan? initializationWait = null)
    {
        _maxSdkKey = maxSdkKey;
        _androidUnitsIds = androidUnitsIds;
        _iOSUnitsIds = iOSUnitsIds;
        InitializationWait = initializationWait ?? TimeSpan.FromSeconds(5);
    }

    public string MAXSdkKey => _maxSdkKey;

    public AdsUnitsIds AndroidUnitsIds => _androidUnitsIds;

    public AdsUnitsIds IOSUnitsIds => _iOSUnitsIds;

    /// <summary>Longest wait of the start-up for the ad network's initialisation report.</summary>
    public TimeSpan InitializationWait { get; }
}
