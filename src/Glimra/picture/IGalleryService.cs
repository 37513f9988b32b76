using Glimra.Engine.Media;

namespace Glimra.Picture;

/// <summary>The app's access to the device's photo gallery.</summary>
public interface IGalleryService
{
    /// <summary>Every texture loaded by <see cref="SelectImage"/>, in load order.</summary>
    IReadOnlyList<Texture> SingleLoadedTextures { get; }

    /// <summary>Every texture loaded by <see cref="SelectImages"/>, in load order, until cleared.</summary>
    IReadOnlyList<Texture> MultiLoadedTextures { get; }

    /// <summary>Lets the user pick one picture; the callback gets it once loaded, and is not called on cancel.</summary>
    void SelectImage(Action<Texture> selectionCallback);

    /// <summary>Lets the user pick several pictures (at most 10 are taken); the callback gets those loaded.</summary>
    /// <param name="title">What the picker asks for, such as how many photos; empty for the picker's own title.</param>
    /// <param name="wanted">How many photos the caller still needs, for the picker's count; 0 when it names no number.</param>
    /// <param name="chosen">Photos the caller has from earlier picks: their files are not taken again.</param>
    void SelectImages(Action<IReadOnlyList<Texture>> selectionCallback, string title = "", int wanted = 0, IReadOnlyCollection<Texture>? chosen = null);

    /// <summary>Saves the texture into the app's album; true only when it was saved.</summary>
    bool SaveImage(Texture image);

    /// <summary>Saves the texture into the app's album; the saved file's path, or null when it was not saved.</summary>
    string? SaveImageFile(Texture image);

    void ClearMultiplyLoadedImages();
}
