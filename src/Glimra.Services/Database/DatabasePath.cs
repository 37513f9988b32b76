using System.Text;

namespace Glimra.Services.Database;

/// <summary>
/// A location in the database tree: its keys from the root. Keys follow the Firebase rules: not
/// empty, at most 768 UTF-8 bytes, none of <c>. $ # [ ] /</c> and no control characters; a path is
/// at most 32 keys deep. Stored rows name a location by its keys joined with "/" (the root is "").
/// </summary>
public sealed class DatabasePath : IEquatable<DatabasePath>
{
    private const string kJsonSuffix = ".json";

    private DatabasePath(string[] segments)
    {
        Segments = segments;
        Key = string.Join('/', segments);
    }

    public static DatabasePath Root { get; } = new([]);

    public IReadOnlyList<string> Segments { get; }

    /// <summary>The keys joined with "/", the form the rows are stored under.</summary>
    public string Key { get; }

    public bool IsRoot => Segments.Count == 0;

    /// <summary>Parses "users/abc" (leading, trailing and doubled slashes ignored).</summary>
    /// <exception cref="DatabaseRequestException">A key breaks the rules.</exception>
    public static DatabasePath Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var segment in segments)
            ValidateKey(segment);
        return Create(segments);
    }

    /// <summary>
    /// Parses the URL form, "users/abc%20x.json": the path must end in ".json", and each segment is
    /// percent-decoded before it is checked, so an encoded "/" or "." is refused too.
    /// </summary>
    /// <exception cref="DatabaseRequestException">The path does not end in .json or a key breaks the rules.</exception>
    public static DatabasePath FromUrl(string rawPath)
    {
        ArgumentNullException.ThrowIfNull(rawPath);
        if (!rawPath.EndsWith(kJsonSuffix, StringComparison.Ordinal))
            throw new DatabaseRequestException("database paths end in .json, for example /rtdb/users/abc.json");
        var withoutSuffix = rawPath[..^kJsonSuffix.Length];
        var raw = withoutSuffix.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var segments = new string[raw.Length];
        for (var i = 0; i < raw.Length; i++)
        {
            segments[i] = Uri.UnescapeDataString(raw[i]);
            ValidateKey(segments[i]);
        }
        return Create(segments);
    }

    public DatabasePath Append(DatabasePath relative)
    {
        if (relative.IsRoot)
            return this;
        return Create([.. Segments, .. relative.Segments]);
    }

    public DatabasePath Child(string key)
    {
        ValidateKey(key);
        return Create([.. Segments, key]);
    }

    /// <summary>True when this path is <paramref name="other"/> or lies above it.</summary>
    public bool IsAncestorOrSelf(DatabasePath other)
    {
        if (Segments.Count > other.Segments.Count)
            return false;
        for (var i = 0; i < Segments.Count; i++)
        {
            if (!string.Equals(Segments[i], other.Segments[i], StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    /// <summary>Orders paths key by key (ordinal), so every path sorts right before those below it.</summary>
    public static int CompareBySegments(DatabasePath? x, DatabasePath? y)
    {
        if (x is null || y is null)
            return x is null ? (y is null ? 0 : -1) : 1;
        var shared = Math.Min(x.Segments.Count, y.Segments.Count);
        for (var i = 0; i < shared; i++)
        {
            var order = string.CompareOrdinal(x.Segments[i], y.Segments[i]);
            if (order != 0)
                return order;
        }
        return x.Segments.Count.CompareTo(y.Segments.Count);
    }

    /// <summary>How many leading keys <paramref name="x"/> and <paramref name="y"/> have in common.</summary>
    public static int SharedKeys(DatabasePath x, DatabasePath y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        var shared = 0;
        while (shared < x.Segments.Count && shared < y.Segments.Count &&
               string.Equals(x.Segments[shared], y.Segments[shared], StringComparison.Ordinal))
            shared++;
        return shared;
    }

    /// <exception cref="DatabaseRequestException">The key breaks the rules.</exception>
    public static void ValidateKey(string key)
    {
        if (!IsValidKey(key, out var reason))
            throw new DatabaseRequestException($"invalid key \"{Printable(key)}\": {reason}");
    }

    public static bool IsValidKey(string key, out string reason)
    {
        reason = "";
        if (key.Length == 0)
        {
            reason = "keys must not be empty";
            return false;
        }
        foreach (var c in key)
        {
            if (c is '.' or '$' or '#' or '[' or ']' or '/')
            {
                reason = "keys must not contain '.', '$', '#', '[', ']' or '/'";
                return false;
            }
            if (char.IsControl(c))
            {
                reason = "keys must not contain control characters";
                return false;
            }
        }
        if (Encoding.UTF8.GetByteCount(key) > StudioLimits.DatabaseKeyBytes)
        {
            reason = $"keys are at most {StudioLimits.DatabaseKeyBytes} bytes";
            return false;
        }
        return true;
    }

    public bool Equals(DatabasePath? other) => other is not null && string.Equals(Key, other.Key, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as DatabasePath);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Key);

    public override string ToString() => "/" + Key;

    private static DatabasePath Create(string[] segments)
    {
        if (segments.Length > StudioLimits.DatabaseDepth)
            throw new DatabaseRequestException($"paths are at most {StudioLimits.DatabaseDepth} keys deep");
        return segments.Length == 0 ? Root : new DatabasePath(segments);
    }

    private static string Printable(string key)
    {
        var builder = new StringBuilder(Math.Min(key.Length, 80));
        foreach (var c in key.Length > 80 ? key[..80] : key)
            builder.Append(char.IsControl(c) ? '?' : c);
        return builder.ToString();
    }
}
