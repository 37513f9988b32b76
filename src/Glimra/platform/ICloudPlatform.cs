namespace Glimra.Platform;

/// <summary>The cloud platform's core: its dependency check at start and its default app object.</summary>
public interface ICloudPlatform
{
    Task<CloudDependencyStatus> CheckAndFixDependencies();

    void CreateDefaultApp();
}
