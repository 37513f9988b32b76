namespace Glimra.Engine.Media;

/// <summary>The encoded image formats the codec reads.</summary>
public enum ImageFormat
{
    Png,
    Jpeg,
}
