/*
 * Holds either a texture or an error message: the private constructor is reached only through
 * Success and Failure, which each fill one side, so testing the texture alone lets Succeeded vouch
 * for both.
 */
using System.Diagnostics.CodeAnalysis;

namespace Glimra.Engine.Media;

/// <summary>A decoded texture, or the reason there is none.</summary>
public sealed class ImageDecodeResult
{
    private ImageDecodeResult(Texture? texture, string? error)
    {
        Texture = texture;
        Error = error;
    }

    [MemberNotNullWhen(true, nameof(Texture))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool Succeeded => Texture is not null;

    public Texture? Texture { get; }

    public string? Error { get; }

    internal static ImageDecodeResult Success(Texture texture) => new(texture, null);

    internal static ImageDecodeResult Failure(string error) => new(null, error);
}
