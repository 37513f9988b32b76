using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// The experiments client: fetches the remote configuration (or keeps a fresh enough cache),
/// resolves it for this device and user, and reports newly drawn experiment variants.
/// </summary>
public static class Tunekit
{
    internal const string kRequiresCorvel = "Tunekit require CorvelSdk initialization";

    private static TunekitState _state = new(SystemUniformRandom.Shared);

    /// <summary>Needs the SDK core initialised; loads the stored decisions and creates the service client.</summary>
    public static void Initialize() => _state.Initialize();

    /// <summary>The cached configuration when it is at most <paramref name="cacheDuration"/> whole seconds old, else a fresh one.</summary>
    /// <exception cref="InvalidOperationException">No fresh configuration and no cache: "Config cache is empty".</exception>
    public static Task<JsonElement> FetchConfig(int cacheDuration) => _state.FetchConfig(cacheDuration);

    /// <summary>Resolves the cached configuration for this run.</summary>
    public static Task<TunekitConfig> Activate() => _state.Activate();

    /// <summary>Starts afresh with the given draws, for tests that share the SDK's statics.</summary>
    internal static void ResetForTests(IUniformRandom? random = null)
    {
        _state = new TunekitState(random ?? SystemUniformRandom.Shared);
        TunekitStorage.Reset();
    }
}
