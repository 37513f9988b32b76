using System.Text.Json;

namespace Glimra.Services.Database;

/// <summary>
/// Rebuilds the JSON of a node from its stored rows and writes it the way Firebase renders data:
/// children in key order, and an object whose keys are all non-negative integers, with more than
/// half of the places up to the largest one filled, as an array (holes as null).
/// </summary>
internal sealed class DatabaseTree
{
    private string? _leaf;
    private SortedDictionary<string, DatabaseTree>? _children;

    public bool IsEmpty => _leaf is null && _children is null;

    /// <summary>Adds a stored row; <paramref name="relative"/> is its path below this node ("" for the node itself).</summary>
    public void Add(ReadOnlySpan<char> relative, string value)
    {
        var node = this;
        while (relative.Length > 0)
        {
            var slash = relative.IndexOf('/');
            var key = (slash < 0 ? relative : relative[..slash]).ToString();
            relative = slash < 0 ? [] : relative[(slash + 1)..];
            node._children ??= new SortedDictionary<string, DatabaseTree>(FirebaseKeyComparer.Instance);
            if (!node._children.TryGetValue(key, out var child))
            {
                child = new DatabaseTree();
                node._children.Add(key, child);
            }
            node = child;
        }
        node._leaf = value;
    }

    public void Write(Utf8JsonWriter writer, bool shallow = false)
    {
        if (_leaf is not null)
        {
            writer.WriteRawValue(_leaf, skipInputValidation: true);
            return;
        }
        if (_children is null)
        {
            writer.WriteNullValue();
            return;
        }
        if (shallow)
        {
            writer.WriteStartObject();
            foreach (var (key, child) in _children)
            {
                if (child._leaf is not null)
                {
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(child._leaf, skipInputValidation: true);
                }
                else
                {
                    writer.WriteBoolean(key, true);
                }
            }
            writer.WriteEndObject();
            return;
        }
        if (AsArrayLength() is { } length)
        {
            writer.WriteStartArray();
            var next = 0;
            foreach (var (key, child) in _children)
            {
                FirebaseKeyComparer.TryIndex(key, out var index);
                for (; next < index; next++)
                    writer.WriteNullValue();
                child.Write(writer);
                next = index + 1;
            }
            for (; next < length; next++)
                writer.WriteNullValue();
            writer.WriteEndArray();
            return;
        }
        writer.WriteStartObject();
        foreach (var (key, child) in _children)
        {
            writer.WritePropertyName(key);
            child.Write(writer);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// The array length when the children read as one, else null. Counted in 64 bits: a key of
    /// int.MaxValue must not wrap, and the rule itself bounds the nulls written by the child count.
    /// </summary>
    private int? AsArrayLength()
    {
        long max = -1;
        foreach (var key in _children!.Keys)
        {
            if (!FirebaseKeyComparer.TryIndex(key, out var index) || index < 0)
                return null;
            max = Math.Max(max, index);
        }
        return 2L * _children.Count > max + 1 ? (int)(max + 1) : null;
    }
}
