using CorvelSdk;
using Glimra.Engine.Logging;

namespace Glimra.RemoteConfig;

/// <summary>
/// Answers keys from the configuration activated at bootstrap, else from the defaults. The
/// configuration stays for the run: one fetched later takes effect in the next run.
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigService
{
    /// <summary>A cached configuration younger than this many seconds is used without a request.</summary>
    private const int kCacheDuration = 3600;

    private TunekitConfig? _tunekitConfig;
    private readonly RemoteConfigDefaults _defaults;
    private bool _isReady;

    public RemoteConfigService(RemoteConfigDefaults defaults) =>
        _defaults = defaults ?? throw new ArgumentNullException(nameof(defaults));

    public async Task Bootstrap()
    {
        try
        {
            Tunekit.Initialize();
            await Tunekit.FetchConfig(kCacheDuration);
            _tunekitConfig = await Tunekit.Activate();
        }
#pragma warning disable CA1031 // whatever goes wrong, the app runs on the defaults
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"Remote config: no configuration activated, answering from the defaults: {e.GetType().Name}: {e.Message}");
        }

        _isReady = true;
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
