using System.Text.Json.Serialization;

namespace Glimra.Avatars;

/// <summary>A list as the record stores it: {"objects": [...]}, the shape the backend reads.</summary>
internal sealed record ListWrapper([property: JsonPropertyName("objects")] IReadOnlyList<string> Objects);
