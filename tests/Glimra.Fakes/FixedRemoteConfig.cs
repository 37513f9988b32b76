using CorvelSdk;
using Glimra.RemoteConfig;

namespace Glimra.Fakes;

/// <summary>Remote values given by the test as texts; unknown keys answer an empty variant.</summary>
public sealed class FixedRemoteConfig(IReadOnlyDictionary<string, string> values) : IRemoteConfigService
{
    public Task Bootstrap() => Task.CompletedTask;

    public ParameterVariant GetValue(string key) =>
        values.TryGetValue(key, out var text) ? new ParameterVariant(text) : new ParameterVariant();
}
