/*
 * Keeps the cached configuration fresh and turns it into an active one. Initialize comes first,
 * since it loads the stored decisions and builds the service client. FetchConfig only refreshes
 * and returns the cache, while Activate never fetches: it resolves whatever text the cache holds,
 * then reports newly drawn variants and saves them once the report has succeeded.
 */
using System.Text.Json;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace CorvelSdk;

/// <summary>The client behind <see cref="Tunekit"/>: its service client and random source.</summary>
internal sealed class TunekitState
{
    private readonly IUniformRandom _random;
    private TunekitApi? _api;
    private WaitBudget? _startupNetworkWait;

    public TunekitState(IUniformRandom random) => _random = random;

    private static TimeProvider Clock => MainLoop.Current.Clock;

    public void Initialize()
    {
        if (!Corvel.IsInitialized)
        {
            Log.Error(Tunekit.kRequiresCorvel);
            return;
        }

        TunekitStorage.Initialize();
        _api = new TunekitApi(Corvel.Token, Corvel.State.Settings.ConfigServiceAddress, Corvel.DeviceProps);
        _startupNetworkWait = Corvel.State.Settings.StartupNetworkWait;
    }

    public async Task<JsonElement> FetchConfig(int cacheDuration)
    {
        // Integer division drops the part second: a cache 3,600,900 ms old counts as 3600 s and
        // still satisfies a duration of 3600. With nothing fetched, the time is the Unix epoch, so
        // the age is huge and a fetch follows.
        var elapsedSeconds = (Clock.GetUtcNow().ToUnixTimeMilliseconds() - TunekitStorage.GetFetchTime().ToUnixTimeMilliseconds()) / 1000;
        if (cacheDuration >= elapsedSeconds)
            return TunekitStorage.GetFetchCache();
        try
        {
            var response = await (_api ?? throw new InvalidOperationException(Tunekit.kRequiresCorvel)).FetchConfig();
            // A proxy's or a sick service's JSON would otherwise replace a good cache and hold for the cache's hour.
            TunekitConfigParser.Parse(response.ToJsonString());
            // The text goes before the time, so if saving it throws, the old time stands and a
            // later call fetches again.
            TunekitStorage.SaveFetchCache(response);
            TunekitStorage.SaveFetchTime(Clock.GetUtcNow());
        }
#pragma warning disable CA1031 // any failure of the fetch falls back to the cache
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error(e.Message);
        }

        // After a failed fetch this is the older configuration; if none was ever stored, it throws
        // to the caller.
        return TunekitStorage.GetFetchCache();
    }

    public async Task<TunekitConfig> Activate()
    {
        var (config, newVariants) = TunekitResolution.Resolve(TunekitStorage.GetFetchCacheText(), new CorvelAudience(), TunekitStorage.Store, _random);
        if (newVariants.Count == 0)
            return config;
        // Without the SDK core the report fails at once, so there is nothing to wait for.
        var report = ReportVariants(newVariants);
        // Bound limits only the waiting. ReportVariants catches its own failures, so it can be
        // left running.
        if (_startupNetworkWait is { } wait && !await wait.Bound(report))
            Log.Info($"Experiment variants: the report had no answer within {wait.LimitText}; they are saved once it succeeds");
        return config;
    }

    private async Task ReportVariants(OrderedDictionary<int, int> newVariants)
    {
        try
        {
            await (_api ?? throw new InvalidOperationException(Tunekit.kRequiresCorvel)).PushSelectedVariants(newVariants);
            foreach (var (experimentId, variantId) in newVariants)
                TunekitStorage.SaveVariant(experimentId, variantId);
        }
#pragma warning disable CA1031 // an unreported draw is not saved and is drawn afresh in a later run
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error(e.Message);
        }
    }
}
