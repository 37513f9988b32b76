namespace Glimra.Engine.Media;

/// <summary>How a decoded image becomes a texture.</summary>
public sealed record TextureOptions
{
    public static TextureOptions Default { get; } = new();

    /// <summary>When positive, the image is scaled down so its longest side is at most this many pixels.</summary>
    public int MaxLongestSide { get; init; }

    public bool MipMaps { get; init; }

    public bool Readable { get; init; } = true;
}
