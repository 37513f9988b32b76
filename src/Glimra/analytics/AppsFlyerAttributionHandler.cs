using System.Text.Json;
using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Platform;

namespace Quillmoor.Analytics;

/// <summary>
/// Receives the attribution SDK's answers on the main loop. The latest answer is kept under
/// "AF_ATTRIBUTION_CACHE" so that a run whose answer fails still knows the earlier one.
/// </summary>
public sealed class AppsFlyerAttributionHandler : Component, IAttributionCallbacks
{
    /// <summary>A preference key used as it is, without the analytics prefix.</summary>
    public const string kAttributionCache = "AF_ATTRIBUTION_CACHE";

    private bool _fetched;
    private Dictionary<string, object?> _attribution = new(StringComparer.Ordinal) { ["af_status"] = "NotFetchedByTimeout" };

    /// <summary>Waits for an answer, at most <paramref name="timeout"/> seconds of engine time, then gives the attribution as it stands.</summary>
    public async Task<IReadOnlyDictionary<string, object?>> GetAttribution(double timeout)
    {
        var start = Loop.Time;
        // Checked every frame: the wait ends in the frame the answer comes, not at the next tick of a poll.
        await Loop.WaitUntil(() => _fetched || Loop.Time - start > timeout);
        return _attribution;
    }

    public void OnConversionDataSuccess(string conversionData) => Receive(conversionData);

    public void OnAppOpenAttribution(string attributionData) => Receive(attributionData);

    public void OnConversionDataFail(string error) => Fail(error);

    public void OnAppOpenAttributionFailure(string error) => Fail(error);

    private void Receive(string data)
    {
        Dictionary<string, object?> attribution;
        try
        {
            attribution = AttributionJson.ToMap(data);
        }
        catch (JsonException e)
        {
            Fail(e.Message);
            return;
        }

        _attribution = attribution;
        Storage.Preferences.SetString(kAttributionCache, AttributionJson.ToJson(attribution));
        _fetched = true;
    }

    private void Fail(string error)
    {
        Log.Warning("Attribution not fetched: " + error);
        if (Storage.Preferences.HasKey(kAttributionCache))
        {
            try
            {
                _attribution = AttributionJson.ToMap(Storage.Preferences.GetString(kAttributionCache));
            }
            catch (JsonException e)
            {
                Log.Warning($"The cached attribution under \"{kAttributionCache}\" is unreadable: {e.Message}");
            }
        }

        _fetched = true;
    }
}
