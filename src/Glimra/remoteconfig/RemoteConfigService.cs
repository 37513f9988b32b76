using System.Globalization;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace Glimra.RemoteConfig;

/// <summary>
/// Answers keys from the configuration activated at bootstrap, else from the defaults. The
/// configuration stays for the run: one fetched later takes effect in the next run. A fetch that
/// outlasts the start-up's network wait is not waited for: this run goes on with the cache or
/// the defaults, and the late answer, once checked, becomes the cache the next start uses.
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigService
{
    /// <summary>A cached configuration younger than this many seconds is used without a request.</summary>
    private const int kCacheDuration = 3600;

    private TunekitConfig? _tunekitConfig;
    private readonly RemoteConfigDefaults _defaults;
    private bool _isReady;
    private readonly WaitBudget _startupNetworkWait;

    public RemoteConfigService(RemoteConfigDefaults defaults, WaitBudget startupNetworkWait)
    {
        _defaults = defaults ?? throw new ArgumentNullException(nameof(defaults));
        _startupNetworkWait = startupNetworkWait ?? throw new ArgumentNullException(nameof(startupNetworkWait));
    }

    public async Task Bootstrap()
    {
        try
        {
            Tunekit.Initialize();
            var fetch = Tunekit.FetchConfig(kCacheDuration);
            if (await _startupNetworkWait.Bound(fetch))
                await fetch;
            else if (!GoOnWithoutLateFetch(fetch))
                return;
            _tunekitConfig = await Tunekit.Activate();
        }
#pragma warning disable CA1031 // whatever goes wrong, the app runs on the defaults
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"Remote config: no configuration activated, answering from the defaults: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _isReady = true;
        }
    }

    /// <summary>Says what this run uses instead of the late answer; true when that is the cache.</summary>
    private bool GoOnWithoutLateFetch(Task fetch)
    {
        KeepForNextStart(fetch, TunekitStorage.GetFetchTime()).Forget("Remote config: late fetch");
        var late = $"Remote config: no answer within {_startupNetworkWait.LimitText}; this run uses";
        if (!TunekitStorage.HasFetchCache)
        {
            Log.Warning($"{late} the defaults");
            return false;
        }

        Log.Warning($"{late} the cached configuration from {TunekitStorage.GetFetchTime().UtcDateTime.ToString("u", CultureInfo.InvariantCulture)}");
        return true;
    }

    private static async Task KeepForNextStart(Task fetch, DateTimeOffset cachedBefore)
    {
        try
        {
            await fetch;
        }
#pragma warning disable CA1031 // the fetch has logged its failure; the next start tries again
        catch (Exception)
#pragma warning restore CA1031
        {
            return;
        }

        if (TunekitStorage.GetFetchTime() != cachedBefore)
            Log.Info("Remote config: the late configuration is kept for the next start");
    }

    public ParameterVariant GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_isReady)
            throw new InvalidOperationException("You have to bootstrap RemoteConfig first");
        if (_tunekitConfig is { } config && config.HasValue(key))
            return config.GetValue(key);
        try
        {
            return _defaults.GetDefaults().TryGetPropertyValue(key, out var entry)
                ? new ParameterVariant(RemoteConfigDefaultsJson.TextOf(entry))
                : new ParameterVariant();
        }
#pragma warning disable CA1031 // a key must always have an answer
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"Remote config: the defaults cannot be read for \"{key}\": {e.GetType().Name}: {e.Message}");
            return ParameterVariant.Zero();
        }
    }
}
