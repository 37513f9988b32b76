/*
 * Answers the attribution start-up on the caller's stack: InitSdk keeps the callbacks, and
 * StartSdk hands them a fixed organic payload before it returns. Started before InitSdk, it
 * reports nothing and does not throw.
 */
using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>Answers organic conversion data as soon as it starts.</summary>
public sealed class OrganicAttributionSdk : IAttributionSdk
{
    private IAttributionCallbacks? _callbacks;

    public void InitSdk(string devKey, string appId, IAttributionCallbacks callbacks) => _callbacks = callbacks;

    public void StartSdk() => _callbacks?.OnConversionDataSuccess("{\"af_status\":\"Organic\"}");

    public string GetDeviceId() => "af-test";

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues)
    {
    }

    public void SetCustomerUserId(string userId)
    {
    }
}
