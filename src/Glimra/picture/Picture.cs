namespace Glimra.Picture;

/// <summary>A drawn picture: the web address of its image file.</summary>
public sealed class Picture(string image)
{
    public string image = image ?? throw new ArgumentNullException(nameof(image));
}
