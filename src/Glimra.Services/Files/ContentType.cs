using Microsoft.Net.Http.Headers;

namespace Glimra.Services.Files;

/// <summary>
/// The rule for an object's content type: a media type ("image/png", "text/plain; charset=utf-8")
/// of visible ASCII, at most 256 characters, because it is sent back as a response header on
/// every download and a header cannot carry a line break or other text.
/// </summary>
internal static class ContentType
{
    public const string kDefault = "application/octet-stream";
    private const int kMaxLength = 256;

    public static bool IsValid(string? text, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(text) || text.Length > kMaxLength)
        {
            reason = $"contentType must be a media type of 1 to {kMaxLength} characters";
            return false;
        }
        foreach (var c in text)
        {
            if (c is < ' ' or > '~')
            {
                reason = "contentType must be visible ASCII: no line breaks, control characters or other text";
                return false;
            }
        }
        if (!MediaTypeHeaderValue.TryParse(text, out var media) || media.MatchesAllSubTypes || media.MatchesAllTypes)
        {
            reason = $"contentType \"{text}\" is not a media type such as image/png";
            return false;
        }
        return true;
    }
}
