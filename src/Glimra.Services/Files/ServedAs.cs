using Microsoft.Net.Http.Headers;

namespace Glimra.Services.Files;

/// <summary>
/// How a download is labelled. Uploads are bytes from anyone, so only raster image types are
/// served as what they claim to be (and shown inline); anything else, HTML and SVG included, goes
/// out as an octet stream to be saved, so a browser never renders it in the services' origin.
/// </summary>
internal static class ServedAs
{
    private static readonly string[] _inlineImages = ["image/png", "image/jpeg", "image/gif", "image/webp", "image/bmp", "image/avif"];

    public static (string ContentType, bool Attachment) For(string storedType)
    {
        if (ContentType.IsValid(storedType, out _) && MediaTypeHeaderValue.TryParse(storedType, out var media)
            && _inlineImages.Contains(media.MediaType.Value, StringComparer.OrdinalIgnoreCase))
            return (storedType, false);
        return (ContentType.kDefault, true);
    }

    /// <summary>The Content-Disposition of a download of <paramref name="name"/>.</summary>
    public static string Disposition(string name, bool attachment) =>
        $"{(attachment ? "attachment" : "inline")}; filename*=utf-8''{Uri.EscapeDataString(name[(name.LastIndexOf('/') + 1)..])}";
}
