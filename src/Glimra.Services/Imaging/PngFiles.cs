/*
 * Turns a canvas, or raw RGB bytes, into a PNG or JPEG held in memory; the canvas overloads first
 * convert their pixels with ToRgb24.
 */
using StbImageWriteSharp;

namespace Glimra.Services.Imaging;

/// <summary>PNG and JPEG encoding of canvases with StbImageWriteSharp.</summary>
internal static class PngFiles
{
    public static byte[] Encode(PixelCanvas canvas) => EncodeRgb(canvas.ToRgb24(), canvas.Width, canvas.Height);

    public static byte[] EncodeRgb(byte[] rgb, int width, int height)
    {
        // The capacity is only a first guess; the stream grows when the encoded data is larger.
        using var stream = new MemoryStream((width * height) + 1024);
        new ImageWriter().WritePng(rgb, width, height, ColorComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }

    public static byte[] EncodeJpeg(PixelCanvas canvas, int quality)
    {
        using var stream = new MemoryStream(canvas.Width * canvas.Height / 4);
        new ImageWriter().WriteJpg(canvas.ToRgb24(), canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, stream, quality);
        return stream.ToArray();
    }
}
