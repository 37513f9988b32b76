using System.Diagnostics.CodeAnalysis;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using StbImageSharp;
using ReadComponents = StbImageSharp.ColorComponents;

namespace Glimra.Engine.Media;

/// <summary>
/// Decodes PNG and JPEG into textures and encodes textures as PNG. The header is checked before
/// the pixels are allocated, so a hostile or broken file fails with a message instead of taking
/// the process's memory; a failed decode is logged and returned, never thrown.
/// </summary>
public static class ImageCodec
{
    public const int MaxSide = 16384;

    public const long MaxPixels = 64L * 1024 * 1024;

    public static ImageDecodeResult Decode(byte[] data, TextureOptions? options = null, string? origin = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        options ??= TextureOptions.Default;
        if (!TryDecodePixels(data, out var pixels, out var width, out var height, out var reason))
        {
            var message = origin is null ? $"Could not decode the image: {reason}" : $"Could not decode the image from {origin}: {reason}";
            Log.Error(message);
            return ImageDecodeResult.Failure(message);
        }

        if (options.MaxLongestSide > 0)
        {
            var (fitWidth, fitHeight) = TextureScaler.FitWithin(width, height, options.MaxLongestSide);
            if (fitWidth != width || fitHeight != height)
            {
                pixels = TextureScaler.Resample(pixels, width, height, fitWidth, fitHeight);
                (width, height) = (fitWidth, fitHeight);
            }
        }

        var texture = new Texture(width, height, pixels, options.MipMaps, options.Readable);
        texture.PrepareMipLevels();
        return ImageDecodeResult.Success(texture);
    }

    public static bool TryDecode(byte[] data, [NotNullWhen(true)] out Texture? texture, [NotNullWhen(false)] out string? error, TextureOptions? options = null)
    {
        var result = Decode(data, options);
        texture = result.Texture;
        error = result.Error;
        return result.Succeeded;
    }

    /// <summary>
    /// Decodes on the thread pool so a large image does not stall the frame; awaited on the main
    /// loop, it resumes there, and a virtual-clock host waits for it in real time.
    /// </summary>
    public static async Task<ImageDecodeResult> DecodeAsync(byte[] data, TextureOptions? options = null, string? origin = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var work = Task.Run(() => Decode(data, options, origin));
        var loop = MainLoop.CurrentOrNull;
        return await (loop is null ? work : loop.TrackExternal(work));
    }

    public static byte[] EncodePng(Texture texture)
    {
        using var stream = new MemoryStream();
        EncodePng(texture, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Encodes on the thread pool: a large picture takes the encoder a good part of a second. The
    /// pixels are read while encoding, so they must not change until the task is done.
    /// </summary>
    public static async Task<byte[]> EncodePngAsync(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var work = Task.Run(() => EncodePng(texture));
        var loop = MainLoop.CurrentOrNull;
        return await (loop is null ? work : loop.TrackExternal(work));
    }

    public static void EncodePng(Texture texture, Stream destination)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(destination);
        var pixels = texture.Pixels ?? throw new InvalidOperationException("The texture has no CPU pixels to encode (disposed or not readable).");
        PngEncoder.Write(pixels, texture.Width, texture.Height, destination);
    }

    private static bool TryDecodePixels(byte[] data, [NotNullWhen(true)] out byte[]? pixels, out int width, out int height, [NotNullWhen(false)] out string? reason)
    {
        pixels = null;
        width = height = 0;
        if (!ImageHeader.TryRead(data, out var header, out reason))
            return false;
        if (header.Width > MaxSide || header.Height > MaxSide || header.PixelCount > MaxPixels)
        {
            reason = $"the image is {header.Width}x{header.Height}, beyond the limit of {MaxSide} pixels per side and {MaxPixels} pixels in all";
            return false;
        }

        if (header.Format == ImageFormat.Png)
        {
            switch (PngDecoder.TryDecode(data, header.Width, header.Height, out pixels, out var pngReason))
            {
                case PngDecoder.Outcome.Decoded when pixels is not null:
                    (width, height) = (header.Width, header.Height);
                    return true;
                case PngDecoder.Outcome.Corrupt:
                    reason = $"the PNG data is corrupt ({pngReason})";
                    return false;
            }
        }

        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
        }
#pragma warning disable CA1031 // the decoder reports broken data with assorted exception types
        catch (Exception e)
#pragma warning restore CA1031
        {
            var detail = string.IsNullOrWhiteSpace(e.Message) ? "it ends early or is damaged" : e.Message.Trim();
            reason = $"the {Name(header.Format)} data is corrupt ({detail})";
            return false;
        }

        if (decoded is null || decoded.Width != header.Width || decoded.Height != header.Height || decoded.Data?.Length != header.PixelCount * 4)
        {
            reason = $"the {Name(header.Format)} data does not match its header";
            return false;
        }

        pixels = decoded.Data;
        (width, height) = (header.Width, header.Height);
        return true;
    }

    private static string Name(ImageFormat format) => format == ImageFormat.Png ? "PNG" : "JPEG";
}
