using System.Collections.ObjectModel;

namespace Quillmoor.Analytics;

internal static class ReadOnlyMaps
{
    /// <summary>The map itself when it already reads as read-only (a plain dictionary does), else a read-only view of it.</summary>
    public static IReadOnlyDictionary<string, object?>? Of(IDictionary<string, object?>? map) =>
        map as IReadOnlyDictionary<string, object?> ?? (map is null ? null : new ReadOnlyDictionary<string, object?>(map));
}
