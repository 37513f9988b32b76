using System.Text.Json;
using System.Text.Unicode;

namespace Glimra.Services.Http;

/// <summary>
/// How the services read JSON from outside: the bytes must be UTF-8, no object may name a member
/// twice, and no text may hold half of a surrogate pair ("\ud800"). What passes can be stored and
/// written back out as it came; a body that would only fail later, when it is served, fails here.
/// </summary>
internal static class StrictJson
{
    /// <exception cref="JsonException">The text breaks one of the rules; the message says which.</exception>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, int maxDepth = 64)
    {
        if (!Utf8.IsValid(utf8.Span))
            throw new JsonException("the text is not valid UTF-8");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = maxDepth, AllowDuplicateProperties = false });
        }
        catch (InvalidOperationException error)
        {
            // Comparing names for repeats decodes them, and a name holding half a surrogate pair fails there.
            throw new JsonException($"a name is not valid text: {error.Message}", error);
        }
        if (FirstLoneSurrogate(utf8.Span) is { } at)
        {
            document.Dispose();
            throw new JsonException($"the escape at byte {at} is half of a surrogate pair, not a character");
        }
        return document;
    }

    /// <summary>
    /// The offset of the first \u escape of a surrogate that is not part of a pair, or null. Runs on
    /// text that parsed, so every backslash starts an escape and every \u has four hex digits.
    /// </summary>
    private static int? FirstLoneSurrogate(ReadOnlySpan<byte> json)
    {
        var i = json.IndexOf((byte)'\\');
        while (i >= 0 && i < json.Length)
        {
            if (json[i + 1] != 'u')
            {
                i = Next(json, i + 2);
                continue;
            }
            var unit = Hex(json.Slice(i + 2, 4));
            if (char.IsLowSurrogate(unit))
                return i;
            if (char.IsHighSurrogate(unit))
            {
                if (i + 12 > json.Length || json[i + 6] != '\\' || json[i + 7] != 'u' || !char.IsLowSurrogate(Hex(json.Slice(i + 8, 4))))
                    return i;
                i = Next(json, i + 12);
                continue;
            }
            i = Next(json, i + 6);
        }
        return null;
    }

    private static int Next(ReadOnlySpan<byte> json, int from)
    {
        var found = json[from..].IndexOf((byte)'\\');
        return found < 0 ? -1 : from + found;
    }

    private static char Hex(ReadOnlySpan<byte> digits)
    {
        var value = 0;
        foreach (var digit in digits)
            value = (value << 4) | (digit <= '9' ? digit - '0' : (digit | 0x20) - 'a' + 10);
        return (char)value;
    }
}
