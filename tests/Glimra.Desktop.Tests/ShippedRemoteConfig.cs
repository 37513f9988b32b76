using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.RemoteConfig;

namespace Glimra.Desktop.Tests;

/// <summary>The build's shipped defaults, with the studio services at the given address, answered as texts.</summary>
internal sealed class ShippedRemoteConfig(string servicesBaseUrl) : IRemoteConfigService
{
    private readonly JsonObject _defaults = RemoteConfigDefaultsFile.Load(servicesBaseUrl).GetDefaults();

    public Task Bootstrap() => Task.CompletedTask;

    public ParameterVariant GetValue(string key) => _defaults[key] switch
    {
        null => new ParameterVariant(),
        JsonValue value when value.TryGetValue(out string? text) => new ParameterVariant(text),
        var node => new ParameterVariant(node.ToJsonString()),
    };
}
