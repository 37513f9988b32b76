using Glimra.Engine.Logging;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>The cloud platform is plain HTTP here: its dependencies are there when its addresses are set.</summary>
public sealed class DesktopCloudPlatform(string databaseUrl, string storageBucketUrl) : ICloudPlatform
{
    public Task<CloudDependencyStatus> CheckAndFixDependencies() =>
        Task.FromResult(Uri.TryCreate(databaseUrl, UriKind.Absolute, out _) && Uri.TryCreate(storageBucketUrl, UriKind.Absolute, out _)
            ? CloudDependencyStatus.Available
            : CloudDependencyStatus.UnavailableMissing);

    public void CreateDefaultApp() => Log.Info("Cloud platform (desktop): default app ready");
}
