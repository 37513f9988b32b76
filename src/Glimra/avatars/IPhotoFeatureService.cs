using Glimra.Engine.Media;
using Glimra.Picture;
using Glimra.Platform;

namespace Glimra.Avatars;

/// <summary>The avatar feature's facade for the screens and presenters, and its artwork.</summary>
public interface IPhotoFeatureService : IPhotoFeatureReadiness
{
    /// <summary>The picture of the introduction modal; null until downloaded.</summary>
    Texture? FeatureLogo { get; }

    /// <summary>The picture of the order-placed modal; null until downloaded.</summary>
    Texture? CompletionLogo { get; }

    /// <summary>
    /// Makes sure the record exists, stores the push token and downloads the artwork; returns at
    /// once and runs on by itself.
    /// </summary>
    void Bootstrap();

    /// <summary>Places the order; <paramref name="transfer"/> shows the upload's bytes and can stop it.</summary>
    Task<bool> LoadPhotos(IReadOnlyList<Texture> photos, CloudTransfer? transfer = null);

    Task<bool> CheckIfUserExist();

    Task<IReadOnlyList<string>?> GetGeneratedPhotoUrls();

    /// <summary>Lets the gallery forget the photos it loaded by multiple selection.</summary>
    void ClearSelectedImages();

    /// <summary>
    /// Deletes the photos sent for avatars, the avatars and the record from the cloud; once nothing
    /// is left, the feature forgets them, so no screen offers the avatars any more.
    /// </summary>
    Task<PhotoDeletion> DeletePhotosAndAvatars();
}
