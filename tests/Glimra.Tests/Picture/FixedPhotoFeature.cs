using Glimra.Picture;

namespace Glimra.Tests.Picture;

internal sealed class FixedPhotoFeature(bool photosReady) : IPhotoFeatureReadiness
{
    public event Action? PhotosReady;

    public event Action? PhotosDeleted;

    public bool Ready { get; set; } = photosReady;

    public Task<bool> CheckIfPhotosReady() => Task.FromResult(Ready);

    /// <summary>As the service does once the backend has marked a waiting order ready.</summary>
    public void BecomeReady()
    {
        Ready = true;
        PhotosReady?.Invoke();
    }

    /// <summary>As the service does once the user deleted the photos and avatars.</summary>
    public void Forget()
    {
        Ready = false;
        PhotosDeleted?.Invoke();
    }
}
