using Glimra.Engine.Media;

namespace Glimra.Picture;

/// <summary>Decodes pictures sent as base64 text, bare or as a data address ("data:image/png;base64,...").</summary>
public static class TextureCoder
{
    private const string kMarker = "base64,";

    /// <summary>A new texture holding the PNG or JPEG image encoded in the text.</summary>
    /// <exception cref="FormatException">The text is not base64, or what it holds is not a PNG or JPEG image.</exception>
    public static Texture DecodeFromServer(string base64CodedValue)
    {
        ArgumentNullException.ThrowIfNull(base64CodedValue);
        var start = base64CodedValue.IndexOf(kMarker, StringComparison.Ordinal);
        // Without the marker the whole text is the base64 body.
        var body = start < 0 ? base64CodedValue : base64CodedValue[(start + kMarker.Length)..];
        body = body.Replace(kMarker, "", StringComparison.Ordinal);
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(body);
        }
        catch (FormatException e)
        {
            throw new FormatException($"The picture text is not base64 ({body.Length} characters).", e);
        }

        var decoded = ImageCodec.Decode(bytes);
        return decoded.Succeeded ? decoded.Texture : throw new FormatException(decoded.Error);
    }
}
