using System.Text.Json;

namespace Glimra.Platform;

/// <summary>What a read of a cloud database location found: its JSON, or nothing.</summary>
public sealed class CloudDataSnapshot
{
    private readonly string? _rawJson;

    /// <param name="rawJson">The value as JSON text; null (or the JSON null) when nothing is stored there.</param>
    public CloudDataSnapshot(string key, string? rawJson)
    {
        ArgumentNullException.ThrowIfNull(key);
        Key = key;
        _rawJson = rawJson is null || rawJson.Trim() == "null" ? null : rawJson;
    }

    /// <summary>The last key of the location read; empty for the root.</summary>
    public string Key { get; }

    public bool Exists => _rawJson is not null;

    /// <summary>
    /// The value as a plain object: a text, a boolean, a 64-bit integer or a fraction; for an object
    /// or a list, its <see cref="JsonElement"/>; null when nothing is stored.
    /// </summary>
    /// <exception cref="JsonException">The stored text is not JSON.</exception>
    public object? Value
    {
        get
        {
            if (_rawJson is null)
                return null;
            using var document = JsonDocument.Parse(_rawJson);
            var root = document.RootElement;
            return root.ValueKind switch
            {
                JsonValueKind.String => root.GetString(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number => root.TryGetInt64(out var whole) ? whole : root.GetDouble(),
                _ => root.Clone(),
            };
        }
    }

    /// <summary>The value as JSON text; null when nothing is stored.</summary>
    public string? GetRawJsonValue() => _rawJson;
}
