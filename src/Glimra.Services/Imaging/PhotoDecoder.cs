using StbImageSharp;

namespace Glimra.Services.Imaging;

/// <summary>
/// Decodes an uploaded photo (PNG, JPEG, BMP, GIF, ...) with StbImageSharp into a canvas. The size
/// is read from the header first, so a tiny file that claims a gigantic picture is refused before
/// any memory is spent on it.
/// </summary>
internal static class PhotoDecoder
{
    /// <exception cref="InvalidDataException">The bytes are not a picture, or one that is too large.</exception>
    public static PixelCanvas Decode(byte[] bytes)
    {
        ImageInfo? info;
        using (var header = new MemoryStream(bytes, writable: false))
            info = ImageInfo.FromStream(header);
        if (info is not { } size || size.Width <= 0 || size.Height <= 0)
            throw new InvalidDataException("the file is not a picture this backend can read");
        if ((long)size.Width * size.Height > StudioLimits.AvatarInputPixels)
            throw new InvalidDataException($"the picture is {size.Width}x{size.Height}, larger than the backend reads");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue);
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"the picture cannot be decoded: {error.Message}", error);
        }
        var canvas = new PixelCanvas(image.Width, image.Height);
        var data = image.Data;
        for (var i = 0; i < canvas.Pixels.Length; i++)
            canvas.Pixels[i] = data[i] / 255f;
        return canvas;
    }
}
