namespace Glimra.Platform;

/// <summary>The social network's SDK, started at launch for install reporting.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    void Init(Action onInitialized);

    void SetAdvertiserTrackingEnabled(bool enabled);

    void SetAdvertiserIdCollectionEnabled(bool enabled);

    void ActivateApp();
}
