using System.Text.Json;

namespace CorvelSdk;

/// <summary>
/// The experiments client: fetches the remote configuration (or keeps a fresh enough cache),
/// resolves it for this device and user, and reports newly drawn experiment variants. Its state
/// is the current loop's <see cref="CorvelRuntime"/>.
/// </summary>
public static class Tunekit
{
    internal const string kRequiresCorvel = "Tunekit require CorvelSdk initialization";

    private static TunekitState State => CorvelRuntime.Current.Experiments;

    /// <summary>Needs the SDK core initialised; loads the stored decisions and creates the service client.</summary>
    public static void Initialize() => State.Initialize();

    /// <summary>The cached configuration when it is at most <paramref name="cacheDuration"/> whole seconds old, else a fresh one.</summary>
    /// <exception cref="InvalidOperationException">No fresh configuration and no cache: "Config cache is empty".</exception>
    public static Task<JsonElement> FetchConfig(int cacheDuration) => State.FetchConfig(cacheDuration);

    /// <summary>Resolves the cached configuration for this run.</summary>
    public static Task<TunekitConfig> Activate() => State.Activate();
}
