using System.Buffers;
using StbImageSharp;

namespace Glimra.Services.Imaging;

/// <summary>
/// Decodes an uploaded photo (PNG, JPEG, BMP, GIF, ...) with StbImageSharp into a canvas. The size
/// is read from the header first, so a tiny file that claims a gigantic picture is refused before
/// any memory is spent on it. A large photo is averaged down by a whole factor while it becomes a
/// canvas, which keeps the float canvas at a few megapixels whatever was uploaded: the avatars
/// read only the photo's centre at a few hundred pixels.
/// </summary>
internal static class PhotoDecoder
{
    /// <summary>The most pixels of the canvas a photo becomes (2048 x 2048).</summary>
    internal const long MaxCanvasPixels = 2048 * 2048;

    /// <param name="pool">Where the canvas's pixels come from (the caller returns them); unset, a new array.</param>
    /// <exception cref="InvalidDataException">The bytes are not a picture, or one that is too large.</exception>
    public static PixelCanvas Decode(byte[] bytes, ArrayPool<float>? pool = null)
    {
        ImageInfo? info;
        using (var header = new MemoryStream(bytes, writable: false))
            info = ImageInfo.FromStream(header);
        if (info is not { } size || size.Width <= 0 || size.Height <= 0)
            throw new InvalidDataException("the file is not a picture this backend can read");
        if ((long)size.Width * size.Height > StudioLimits.AvatarInputPixels)
            throw new InvalidDataException(
                $"refused: the picture is {size.Width}x{size.Height}, more than the {StudioLimits.AvatarInputPixels} pixels the backend reads");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue);
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"the picture cannot be decoded: {error.Message}", error);
        }
        return Reduced(image.Data, image.Width, image.Height, pool);
    }

    /// <summary>RGB bytes to a canvas, each pixel the average of a factor x factor block of the photo.</summary>
    internal static PixelCanvas Reduced(byte[] rgb, int width, int height, ArrayPool<float>? pool = null)
    {
        var factor = 1;
        while ((long)(width / factor) * (height / factor) > MaxCanvasPixels)
            factor++;
        int canvasWidth = Math.Max(1, width / factor), canvasHeight = Math.Max(1, height / factor);
        var canvas = pool is null
            ? new PixelCanvas(canvasWidth, canvasHeight)
            : new PixelCanvas(canvasWidth, canvasHeight, pool.Rent(canvasWidth * canvasHeight * 3));
        var divisor = 255f * factor * factor;
        var pixels = canvas.Pixels;
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
            {
                int r = 0, g = 0, b = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    var i = ((((y * factor) + dy) * width) + (x * factor)) * 3;
                    for (var dx = 0; dx < factor; dx++, i += 3)
                    {
                        r += rgb[i];
                        g += rgb[i + 1];
                        b += rgb[i + 2];
                    }
                }
                var o = ((y * canvas.Width) + x) * 3;
                pixels[o] = r / divisor;
                pixels[o + 1] = g / divisor;
                pixels[o + 2] = b / divisor;
            }
        }
        return canvas;
    }
}
