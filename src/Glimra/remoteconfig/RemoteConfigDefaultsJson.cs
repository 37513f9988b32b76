using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Glimra.RemoteConfig;

/// <summary>How the defaults read and write as JSON: camel-case keys, and strict reading so a mistyped key of the build fails loudly.</summary>
internal static class RemoteConfigDefaultsJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        // The texts are JSON for JSON readers, not for a web page: keep '+' of base64 and '&' of addresses as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static JsonObject ToJson(RemoteConfigDefaults defaults) =>
        JsonSerializer.SerializeToNode(defaults, Options)!.AsObject();

    /// <summary>The text a default answers with: texts as themselves, booleans "True" or "False", numbers in decimal, structures as JSON text, null as the empty text.</summary>
    public static string TextOf(JsonNode? entry) => entry switch
    {
        null => "",
        JsonValue value when value.GetValueKind() == JsonValueKind.String => value.GetValue<string>(),
        JsonValue value when value.GetValueKind() == JsonValueKind.True => bool.TrueString,
        JsonValue value when value.GetValueKind() == JsonValueKind.False => bool.FalseString,
        _ => entry.ToJsonString(Options),
    };
}
