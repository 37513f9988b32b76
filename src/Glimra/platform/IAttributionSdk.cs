namespace Glimra.Platform;

/// <summary>
/// The attribution service's SDK: it learns where the install came from and reports in-app
/// events. Its answers arrive later, on the main loop, through the callbacks given to <see cref="InitSdk"/>.
/// </summary>
public interface IAttributionSdk
{
    /// <summary>Sets the SDK up; nothing is sent before <see cref="StartSdk"/>.</summary>
    /// <param name="devKey">A secret of the build: never log it.</param>
    void InitSdk(string devKey, string appId, IAttributionCallbacks callbacks);

    void StartSdk();

    /// <summary>The SDK's own identifier of this device; empty until the SDK knows it.</summary>
    string GetDeviceId();

    void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues);

    void SetCustomerUserId(string userId);
}
