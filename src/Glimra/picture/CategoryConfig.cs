using Glimra.Engine.Media;

namespace Glimra.Picture;

/// <summary>One style as the build sets it.</summary>
public sealed class CategoryConfig
{
    public int id;

    public string categoryName = "";

    public Texture? categoryImage;
}
