using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glimra.Services.Http;

/// <summary>The serializer code for the few answers written from values rather than by hand, made at build time.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class StudioJsonContext : JsonSerializerContext;
