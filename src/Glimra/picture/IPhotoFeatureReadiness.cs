namespace Glimra.Picture;

/// <summary>
/// What the main screen asks of the avatar feature: whether avatars are ready to look at. While
/// nothing provides it, the main screen keeps its avatar buttons hidden.
/// </summary>
public interface IPhotoFeatureReadiness
{
    /// <summary>Raised on the main loop when the avatars of a waiting order become ready while the app runs.</summary>
    event Action? PhotosReady;

    /// <summary>Raised on the main loop when the user's photos and avatars were deleted: none are ready any more.</summary>
    event Action? PhotosDeleted;

    Task<bool> CheckIfPhotosReady();
}
