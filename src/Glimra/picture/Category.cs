using Glimra.Engine.Media;

namespace Glimra.Picture;

/// <summary>One picture style; two categories are the same style when their ids are equal.</summary>
public sealed class Category
{
    public int id;

    /// <summary>The name shown to the user.</summary>
    public string name = "";

    /// <summary>The style's picture as base64 text; used only when <see cref="texture"/> is absent.</summary>
    public string image = "";

    public Texture? texture;
}
