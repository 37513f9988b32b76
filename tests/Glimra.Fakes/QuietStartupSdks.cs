/*
 * Plays three start-up SDKs in one object with one shared call list, so a test can check the order
 * across them. Calls finish at once, except that the dependency check can wait on the main loop;
 * that check leaves no entry in the list.
 */
using Glimra.Engine.Loop;
using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>The SDKs the start-up only starts: they record that they were started.</summary>
public sealed class QuietStartupSdks : ISocialSdk, IGameServices, ICloudPlatform
{
    public List<string> Calls { get; } = [];

    public CloudDependencyStatus CloudStatus { get; set; } = CloudDependencyStatus.Available;

    /// <summary>How long the dependency check takes on the loop's clock.</summary>
    public TimeSpan CloudCheckTime { get; set; }

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        // Set and logged before the callback, so code run by it already sees the SDK as
        // initialized and its own calls are listed after "social init".
        IsInitialized = true;
        Calls.Add("social init");
        onInitialized();
    }

    public void SetAdvertiserTrackingEnabled(bool enabled) => Calls.Add($"tracking {enabled}");

    public void SetAdvertiserIdCollectionEnabled(bool enabled) => Calls.Add($"id collection {enabled}");

    public void ActivateApp() => Calls.Add("activate");

    public Task Initialize(string environmentName)
    {
        Calls.Add("game services " + environmentName);
        return Task.CompletedTask;
    }

    public async Task<CloudDependencyStatus> CheckAndFixDependencies()
    {
        if (CloudCheckTime > TimeSpan.Zero)
            await MainLoop.Current.Delay(CloudCheckTime);
        // Read after the wait, so a status changed during the delay is the one returned.
        return CloudStatus;
    }

    public void CreateDefaultApp() => Calls.Add("cloud app");
}
