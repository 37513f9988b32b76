using System.Globalization;
using System.Text.Json;

namespace Glimra.Services.Database;

/// <summary>
/// Turns a JSON value into the rows that store it: one row per leaf (text, number, boolean) under
/// its full path (<see cref="NodeKey"/>), like the Firebase data model. Null and empty objects and arrays store nothing, and
/// an array is stored as an object keyed "0", "1", ... (its null elements leave holes). Every object
/// key is checked against the key rules, the depth against the limit, and the number of rows
/// (counted over every call that shares <c>rows</c>) against the values one write may store.
/// </summary>
internal static class DatabaseFlattener
{
    public static void Flatten(JsonElement value, DatabasePath at, List<(byte[] Key, string Value)> rows) =>
        Flatten(value, NodeKey.Of(at), at.Segments.Count, rows);

    private static void Flatten(JsonElement value, byte[] key, int depth, List<(byte[], string)> rows)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return;
            case JsonValueKind.Object:
                CheckDepth(depth + 1);
                foreach (var property in value.EnumerateObject())
                {
                    DatabasePath.ValidateKey(property.Name);
                    Flatten(property.Value, NodeKey.Child(key, property.Name), depth + 1, rows);
                }
                return;
            case JsonValueKind.Array:
                CheckDepth(depth + 1);
                var index = 0;
                foreach (var item in value.EnumerateArray())
                    Flatten(item, NodeKey.Child(key, (index++).ToString(CultureInfo.InvariantCulture)), depth + 1, rows);
                return;
            case JsonValueKind.String:
            case JsonValueKind.Number:
            case JsonValueKind.True:
            case JsonValueKind.False:
                if (rows.Count >= StudioLimits.DatabaseWriteValues)
                    throw new DatabaseRequestException($"a write stores at most {StudioLimits.DatabaseWriteValues} values");
                rows.Add((key, value.GetRawText()));
                return;
            default:
                throw new DatabaseRequestException("invalid data: not a JSON value");
        }
    }

    private static void CheckDepth(int depth)
    {
        if (depth > StudioLimits.DatabaseDepth)
            throw new DatabaseRequestException($"data nests deeper than {StudioLimits.DatabaseDepth} levels");
    }
}
