using Glimra.Picture;

namespace Glimra.Tests.Picture;

internal sealed class FixedPhotoFeature(bool photosReady) : IPhotoFeatureReadiness
{
    public Task<bool> CheckIfPhotosReady() => Task.FromResult(photosReady);
}
