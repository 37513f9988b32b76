using CorvelSdk;

namespace Glimra.RemoteConfig;

/// <summary>Every tunable of the app, by key: the activated remote configuration where it defines the key, else the shipped defaults.</summary>
public interface IRemoteConfigService
{
    /// <summary>Fetches (or takes the cached) configuration and activates it, once. Never fails: without a configuration every key answers from the defaults.</summary>
    Task Bootstrap();

    /// <summary>The key's value; never none once bootstrapped. Keys are case-sensitive.</summary>
    /// <exception cref="InvalidOperationException">Bootstrap has not ended yet.</exception>
    ParameterVariant GetValue(string key);
}
