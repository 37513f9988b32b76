using Glimra.Engine.Media;

namespace Glimra.Platform;

/// <summary>
/// The device's photo gallery: pickers that hand back file paths, loading a picked file into a
/// texture, saving a texture into an album, and the permissions around them. Callbacks come on the
/// main loop.
/// </summary>
public interface IDeviceGallery
{
    /// <summary>Opens the picker for one file; the callback gets its path, or null when the user cancels.</summary>
    /// <returns>The permission result, reported at once.</returns>
    GalleryPermission GetImageFromGallery(Action<string?> callback, string title, string mimeType);

    /// <summary>Opens the picker for several files; the callback gets their paths in order, or null when the user cancels.</summary>
    /// <param name="wanted">How many the caller still needs, for the picker to count towards; 0 when it names no number.</param>
    /// <param name="chosen">Files the caller has already: a picker that can shows them as chosen and does not take them again.</param>
    /// <returns>The permission result, reported at once.</returns>
    GalleryPermission GetImagesFromGallery(Action<IReadOnlyList<string>?> callback, string title, string mimeType, int wanted = 0,
        IReadOnlyCollection<string>? chosen = null);

    /// <summary>The image at the path, scaled down so its longer side is at most <paramref name="maxSize"/>; null when it cannot be loaded.</summary>
    Task<Texture?> LoadImageAtPath(string path, int maxSize, bool readable, bool mipMaps);

    GalleryPermission CheckPermission(GalleryPermissionType type);

    GalleryPermission RequestPermission(GalleryPermissionType type);

    /// <summary>Saves the texture as a PNG into the album, never over an earlier picture; the saved file's path, or null when it was not saved.</summary>
    string? SaveImageToGallery(Texture image, string album, string fileName);
}
