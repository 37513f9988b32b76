using System.Text.Json.Nodes;
using Glimra.Engine.Loop;
using Glimra.RemoteConfig;
using Glimra.Testing;
using Glimra.Tests.Sdk.Experiments;

namespace Glimra.Tests.RemoteConfig;

/// <summary>A fresh SDK with its configuration service on loopback, and a remote config service on top of it.</summary>
public sealed class RemoteConfigScope : IDisposable
{
    public RemoteConfigScope(RemoteConfigDefaults? defaults = null) => Service = new RemoteConfigService(defaults ?? new RemoteConfigDefaults(), new WaitBudget(TimeSpan.FromSeconds(3)));

    public TunekitScope Tunekit { get; } = new();

    public RemoteConfigService Service { get; }

    /// <summary>Bootstraps against a service that answers <paramref name="config"/>, or cannot be reached when none is given.</summary>
    public RemoteConfigService Bootstrap(JsonObject? config)
    {
        Tunekit.ConfigService.DefaultResponse = config is null ? LoopbackResponse.Drop() : LoopbackResponse.Json(config.ToJsonString());
        Tunekit.Sdk.InitializeCore();
        Tunekit.Host.RunUntil(Service.Bootstrap());
        return Service;
    }

    public void Dispose() => Tunekit.Dispose();
}
