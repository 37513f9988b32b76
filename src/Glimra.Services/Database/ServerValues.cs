using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimra.Services.Database;

/// <summary>
/// Server values in written data: <c>{".sv": "timestamp"}</c> becomes the services' time in
/// milliseconds since 1970, wherever it stands. Any other server value is refused.
/// </summary>
internal static class ServerValues
{
    private const string kServerValue = ".sv";

    /// <summary>
    /// <paramref name="written"/> with its server values replaced, or null when it holds none (the
    /// caller then keeps using it as it is).
    /// </summary>
    /// <exception cref="DatabaseRequestException">A server value other than "timestamp".</exception>
    public static JsonDocument? Resolve(JsonElement written, DateTimeOffset now)
    {
        if (System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(written).IndexOf("\".sv\""u8) < 0)
            return null;
        var node = JsonNode.Parse(written.GetRawText());
        node = Replace(node, now.ToUnixTimeMilliseconds());
        return JsonDocument.Parse(node?.ToJsonString() ?? "null", new JsonDocumentOptions { MaxDepth = StudioLimits.DatabaseDepth + 2 });
    }

    private static JsonNode? Replace(JsonNode? node, long now)
    {
        switch (node)
        {
            case JsonObject value when value.ContainsKey(kServerValue):
                if (value.Count != 1 || value[kServerValue] is not JsonValue kind || !kind.TryGetValue<string>(out var name) || name != "timestamp")
                    throw new DatabaseRequestException("the only server value the studio database knows is {\".sv\": \"timestamp\"}");
                return JsonValue.Create(now);
            case JsonObject value:
                foreach (var key in value.Select(child => child.Key).ToList())
                {
                    var child = value[key];
                    if (Replace(child, now) is var replaced && !ReferenceEquals(replaced, child))
                        value[key] = replaced;
                }
                return value;
            case JsonArray list:
                for (var i = 0; i < list.Count; i++)
                {
                    var item = list[i];
                    if (Replace(item, now) is var replaced && !ReferenceEquals(replaced, item))
                        list[i] = replaced;
                }
                return list;
            default:
                return node;
        }
    }
}
