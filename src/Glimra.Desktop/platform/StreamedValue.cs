using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The value of a listened location, kept up to date from the database stream's events: a
/// <c>put</c> replaces the value at its path, a <c>patch</c> sets the children it names (keys may
/// be paths). Paths are relative to the listened location ("/" for it).
/// </summary>
internal sealed class StreamedValue
{
    private JsonNode? _root;

    /// <summary>The value as JSON text; "null" when nothing is there.</summary>
    public string Json => _root?.ToJsonString() ?? "null";

    /// <summary>Applies the data line of a put or patch event.</summary>
    /// <exception cref="JsonException">The data is not an event's <c>{"path", "data"}</c>.</exception>
    public void Apply(string name, string data)
    {
        var message = JsonNode.Parse(data) as JsonObject ?? throw new JsonException("an event's data is an object");
        var path = message["path"]?.GetValue<string>() ?? throw new JsonException("an event names its path");
        var value = message["data"];
        message.Remove("data");
        if (name == "put")
        {
            Set(Keys(path), value);
            return;
        }
        if (value is not JsonObject children)
            throw new JsonException("a patch sends an object of children");
        foreach (var key in children.Select(child => child.Key).ToList())
        {
            var child = children[key];
            children.Remove(key);
            Set([.. Keys(path), .. Keys(key)], child);
        }
    }

    private void Set(string[] keys, JsonNode? value)
    {
        if (keys.Length == 0)
        {
            _root = value;
            return;
        }
        if (_root is not JsonObject parent)
        {
            if (value is null)
                return;
            _root = parent = [];
        }
        foreach (var key in keys[..^1])
        {
            if (parent[key] is not JsonObject next)
            {
                if (value is null)
                    return;
                parent[key] = next = [];
            }
            parent = next;
        }
        if (value is null)
            parent.Remove(keys[^1]);
        else
            parent[keys[^1]] = value;
    }

    private static string[] Keys(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries);
}
