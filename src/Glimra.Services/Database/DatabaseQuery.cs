/*
 * Turns the filter parameters of a GET into a query and applies it to a node already held in
 * memory as JSON. From is the way in: it checks how the parameters combine, fixes the order, then
 * sets the bounds and limits. Write pairs each child with its ordering value, sorts, drops what
 * lies outside the bounds, cuts to the limit and writes the rest. Sorting and filtering use the
 * same comparisons, so a bound falls in the list where a child of that value would. The fields are
 * not changed after From returns.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Glimra.Services.Database;

/// <summary>
/// A filtering query on a GET, in the REST API's parameters: <c>orderBy</c> ("$key", "$value" or a
/// child path, JSON-quoted) with <c>startAt</c>, <c>endAt</c>, <c>equalTo</c> (JSON values) and
/// <c>limitToFirst</c> or <c>limitToLast</c>. The answer is an object of the node's children that
/// pass, in the query's order. Children are ordered the way the database orders them: by key for
/// "$key"; else by the value (null, false, true, numbers, strings, then objects), equal values by key.
/// </summary>
internal sealed class DatabaseQuery
{
    /// <summary>
    /// Parameters refused without orderBy. shallow is not among them, so it may stand alone.
    /// </summary>
    private static readonly string[] kFilters = ["startAt", "endAt", "equalTo", "limitToFirst", "limitToLast"];

    private enum Order
    {
        Key,
        Value,
        Child,
    }

    private readonly Order _order;
    private readonly DatabasePath _child;
    /// <summary>
    /// Null means no bound, while a bound of JSON null is an element of kind Null. Bounds are set
    /// after construction because Bound needs _order to check them.
    /// </summary>
    private JsonElement? _startAt;
    private JsonElement? _endAt;
    private int? _limitToFirst;
    private int? _limitToLast;

    private DatabaseQuery(Order order, DatabasePath child)
    {
        _order = order;
        _child = child;
    }

    /// <summary>The query a request asks for, or null when it asks for none.</summary>
    /// <exception cref="DatabaseRequestException">A parameter is malformed or the parameters do not go together.</exception>
    public static DatabaseQuery? From(IQueryCollection query)
    {
        // An absent and an empty orderBy both read as empty text here, so both count as no query.
        var orderBy = query["orderBy"].ToString();
        if (orderBy.Length == 0)
        {
            foreach (var name in kFilters)
            {
                if (query.ContainsKey(name))
                    throw new DatabaseRequestException("orderBy must be defined when other query parameters are defined");
            }
            return null;
        }
        // Presence alone is refused, so shallow=false fails here too.
        if (query.ContainsKey("shallow"))
            throw new DatabaseRequestException("Mixing 'shallow' and querying parameters is not supported");
        if (Json(query, "orderBy") is not { ValueKind: JsonValueKind.String } quoted)
            throw new DatabaseRequestException("orderBy must be a valid JSON encoded path");
        var by = quoted.GetString()!;
        // The match is on the decoded string, without its JSON quotes. The path given for "$key"
        // is never walked.
        var result = by switch
        {
            "$key" => new DatabaseQuery(Order.Key, DatabasePath.Root),
            "$value" => new DatabaseQuery(Order.Value, DatabasePath.Root),
            "$priority" => throw new DatabaseRequestException("orderBy \"$priority\" is not supported by the studio database"),
            _ => new DatabaseQuery(Order.Child, ChildPath(by)),
        };
        if (query.ContainsKey("equalTo") && (query.ContainsKey("startAt") || query.ContainsKey("endAt")))
            throw new DatabaseRequestException("equalTo cannot be specified in addition to startAt or endAt");
        if (query.ContainsKey("limitToFirst") && query.ContainsKey("limitToLast"))
            throw new DatabaseRequestException("limitToFirst and limitToLast cannot both be specified");
        // equalTo becomes both bounds: equalTo=5 keeps values from 5 to 5. The check above ensures
        // it never meets a startAt or endAt, so the fallback cannot mix the two.
        result._startAt = result.Bound(query, "startAt") ?? result.Bound(query, "equalTo");
        result._endAt = result.Bound(query, "endAt") ?? result.Bound(query, "equalTo");
        result._limitToFirst = Limit(query, "limitToFirst");
        result._limitToLast = Limit(query, "limitToLast");
        return result;
    }

    /// <summary>Writes the children of <paramref name="node"/> that pass, in order; a value that is not an object has no children.</summary>
    public void Write(JsonElement node, Utf8JsonWriter writer)
    {
        if (node.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
        {
            writer.WriteStartObject();
            writer.WriteEndObject();
            return;
        }
        var children = new List<(string Key, JsonElement Value, JsonElement? By)>();
        if (node.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in node.EnumerateObject())
                children.Add((property.Name, property.Value, OrderingValue(property.Value)));
        }
        else
        {
            var index = 0;
            foreach (var item in node.EnumerateArray())
            {
                // The index advances before holes are dropped, so [4,null,6] yields the keys 0 and
                // 2.
                var key = (index++).ToString(CultureInfo.InvariantCulture);
                if (item.ValueKind != JsonValueKind.Null)
                    children.Add((key, item, OrderingValue(item)));
            }
        }
        // List.Sort is not stable; the key comparison inside Compare is what settles the order of
        // equal values.
        children.Sort((x, y) => Compare(x.Key, x.By, y.Key, y.By));
        var passing = children.Where(child => Passes(child.Key, child.By)).ToList();
        var from = 0;
        var count = passing.Count;
        // Limits count the children that passed the bounds, not all children.
        if (_limitToFirst is { } first)
            count = Math.Min(count, first);
        if (_limitToLast is { } last)
        {
            // With 5 passing and a limit of 2, writing starts at 3 and takes 2; with a limit of 9
            // it starts at 0 and takes all 5.
            from = Math.Max(0, passing.Count - last);
            count = passing.Count - from;
        }
        // Always an object, even for an array node: [5,7] by "$key" with startAt="1" gives
        // {"1":7}.
        writer.WriteStartObject();
        foreach (var (key, value, _) in passing.Skip(from).Take(count))
        {
            writer.WritePropertyName(key);
            value.WriteTo(writer);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Follows the child path down from the value: segments a and b on {"a":{"b":3}} give 3. A path
    /// that breaks off gives null, so the child sorts with the nulls instead of being left out.
    /// </summary>
    private JsonElement? OrderingValue(JsonElement value)
    {
        if (_order == Order.Key)
            return null;
        foreach (var segment in _child.Segments)
        {
            // NumberStyles.None admits digits only, so an array index cannot be negative and needs
            // just the upper check.
            if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty(segment, out var inner))
                value = inner;
            else if (value.ValueKind == JsonValueKind.Array && int.TryParse(segment, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < value.GetArrayLength())
                value = value[index];
            else
                return null;
        }
        return value.ValueKind == JsonValueKind.Null ? null : value;
    }

    private int Compare(string xKey, JsonElement? x, string yKey, JsonElement? y)
    {
        if (_order != Order.Key)
        {
            var byValue = CompareValues(x, y);
            if (byValue != 0)
                return byValue;
        }
        return FirebaseKeyComparer.Instance.Compare(xKey, yKey);
    }

    /// <summary>
    /// Both bounds are inclusive, and a missing one lets everything through.
    /// </summary>
    private bool Passes(string key, JsonElement? by)
    {
        // Bound has ensured that these are strings, so GetString is valid. Integer keys compare by
        // number: startAt="9" keeps the key 10.
        if (_order == Order.Key)
        {
            return (_startAt is not { } start || FirebaseKeyComparer.Instance.Compare(key, start.GetString()) >= 0) &&
                   (_endAt is not { } end || FirebaseKeyComparer.Instance.Compare(key, end.GetString()) <= 0);
        }
        // A child without the ordering value ranks as null: endAt=null keeps it, startAt=false
        // drops it.
        return (_startAt is not { } low || CompareValues(by, Null(low)) >= 0) &&
               (_endAt is not { } high || CompareValues(by, Null(high)) <= 0);
    }

    private static JsonElement? Null(JsonElement value) => value.ValueKind == JsonValueKind.Null ? null : value;

    /// <summary>null, false, true, numbers by value, strings by their characters, then objects (all equal).</summary>
    private static int CompareValues(JsonElement? x, JsonElement? y)
    {
        // Kind decides before content: the string "10" follows the number 99, as 4 is above 3. If
        // the ranks tie and one side is missing, both are null and 0 is right.
        var rank = Rank(x).CompareTo(Rank(y));
        if (rank != 0 || x is not { } a || y is not { } b)
            return rank;
        // Equal ranks mean the same kind here, except that objects and arrays share one and tie.
        // Numbers compare as doubles, so 1 equals 1.0.
        return a.ValueKind switch
        {
            JsonValueKind.Number => a.GetDouble().CompareTo(b.GetDouble()),
            JsonValueKind.String => string.CompareOrdinal(a.GetString(), b.GetString()),
            _ => 0,
        };
    }

    private static int Rank(JsonElement? value) => value?.ValueKind switch
    {
        null or JsonValueKind.Null => 0,
        JsonValueKind.False => 1,
        JsonValueKind.True => 2,
        JsonValueKind.Number => 3,
        JsonValueKind.String => 4,
        _ => 5,
    };

    /// <summary>
    /// Returns null only when the parameter is absent; malformed JSON throws, so a bad bound is not
    /// taken for no bound.
    /// </summary>
    private JsonElement? Bound(IQueryCollection query, string name)
    {
        if (!query.ContainsKey(name))
            return null;
        if (Json(query, name) is not { } value || value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
            throw new DatabaseRequestException($"{name} must be a JSON string, number, boolean or null");
        if (_order == Order.Key && value.ValueKind != JsonValueKind.String)
            throw new DatabaseRequestException($"{name} must be a string when orderBy is \"$key\"");
        return value;
    }

    private static int? Limit(IQueryCollection query, string name)
    {
        if (!query.ContainsKey(name))
            return null;
        // Signs, spaces, decimals and numbers beyond int fail the parse, and 0 fails the range
        // check.
        if (!int.TryParse(query[name].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var limit) || limit < 1)
            throw new DatabaseRequestException($"{name} must be a positive integer");
        return limit;
    }

    /// <summary>
    /// Null stands for text that does not parse; callers turn it into their own error. A repeated
    /// parameter is joined with a comma, so startAt=1&amp;startAt=2 reads as 1,2 and fails.
    /// </summary>
    private static JsonElement? Json(IQueryCollection query, string name)
    {
        try
        {
            // The document is disposed on return, so the element must be cloned to outlive it.
            using var document = JsonDocument.Parse(query[name].ToString());
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static DatabasePath ChildPath(string path)
    {
        // Catches the empty path and other names starting with $, which the switch in From lets
        // through.
        if (path.Length == 0 || path.StartsWith('$'))
            throw new DatabaseRequestException("orderBy must be \"$key\", \"$value\" or a child path");
        return DatabasePath.Parse(path);
    }
}
