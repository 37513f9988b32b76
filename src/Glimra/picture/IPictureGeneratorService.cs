using Glimra.Engine.Media;

namespace Glimra.Picture;

/// <summary>Turns a request (style, prompt, optional photo) into a picture.</summary>
public interface IPictureGeneratorService
{
    /// <summary>
    /// Draws a picture and, on status 200, fires <see cref="PictureDidGeneratedSignal"/> before it
    /// returns. Another status comes without a picture. Never waits: the task is complete on return.
    /// </summary>
    Task<(Picture? Picture, int Status)> GeneratePicture(Category? category, string prompt, Texture? texture);

    /// <summary>Repeats the last request (its style and photo) with a new prompt.</summary>
    Task<(Picture? Picture, int Status)> Regenerate(string prompt);
}
