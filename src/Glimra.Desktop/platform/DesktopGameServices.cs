using Glimra.Engine.Logging;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>The desktop has no game services: starting them is logged and succeeds.</summary>
public sealed class DesktopGameServices : IGameServices
{
    public Task Initialize(string environmentName)
    {
        Log.Info($"Game services (desktop): started in \"{environmentName}\"");
        return Task.CompletedTask;
    }
}
