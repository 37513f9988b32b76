using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace CorvelSdk;

/// <summary>The serializer code for the JSON trees the SDK reads back from its stores, made at build time.</summary>
[JsonSerializable(typeof(JsonObject))]
[JsonSerializable(typeof(JsonNode))]
internal sealed partial class SdkJsonContext : JsonSerializerContext;
