using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Glimra.RemoteConfig;

/// <summary>How the defaults read and write as JSON: camel-case keys, and strict reading so a mistyped key of the build fails loudly.</summary>
internal static class RemoteConfigDefaultsJson
{
    private static readonly RemoteConfigDefaultsJsonContext _context = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        // The texts are JSON for JSON readers, not for a web page: keep '+' of base64 and '&' of addresses as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    public static JsonTypeInfo<RemoteConfigDefaults> Defaults => _context.RemoteConfigDefaults;

    /// <summary>The defaults the JSON gives; keys it leaves out keep their initial values.</summary>
    /// <exception cref="JsonException">Not a defaults object.</exception>
    public static RemoteConfigDefaults Read(JsonNode tree)
    {
        // The generated reader passes every init-only property, a key the text lacks as its type's
        // default: so the given keys go over the initial values, and all of them are read.
        if (tree is JsonObject given)
        {
            var merged = ToJson(new RemoteConfigDefaults());
            foreach (var (key, value) in given)
                merged[key] = value?.DeepClone();
            tree = merged;
        }

        return tree.Deserialize(Defaults) ?? throw new JsonException("The defaults are JSON null.");
    }

    public static JsonObject ToJson(RemoteConfigDefaults defaults) =>
        JsonSerializer.SerializeToNode(defaults, Defaults)!.AsObject();

    /// <summary>The text a default answers with: texts as themselves, booleans "True" or "False", numbers in decimal, structures as JSON text, null as the empty text.</summary>
    public static string TextOf(JsonNode? entry) => entry switch
    {
        null => "",
        JsonValue value when value.GetValueKind() == JsonValueKind.String => value.GetValue<string>(),
        JsonValue value when value.GetValueKind() == JsonValueKind.True => bool.TrueString,
        JsonValue value when value.GetValueKind() == JsonValueKind.False => bool.FalseString,
        _ => entry.ToJsonString(_context.Options),
    };
}
