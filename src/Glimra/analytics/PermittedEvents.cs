namespace Quillmoor.Analytics;

/// <summary>
/// Which events a module passes on: category to its permitted actions, where a category without a
/// set lets every action through. A module without a table passes everything.
/// </summary>
public sealed class PermittedEvents
{
    private readonly Dictionary<string, IReadOnlySet<string>?> _actionsByCategory;

    public PermittedEvents(IReadOnlyDictionary<string, IReadOnlySet<string>?> actionsByCategory)
    {
        ArgumentNullException.ThrowIfNull(actionsByCategory);
        _actionsByCategory = new Dictionary<string, IReadOnlySet<string>?>(actionsByCategory, StringComparer.Ordinal);
    }

    /// <summary>A table that no event passes.</summary>
    public static PermittedEvents None { get; } = new(new Dictionary<string, IReadOnlySet<string>?>());

    public static bool Passes(PermittedEvents? table, string category, string action) =>
        table is null
        || (table._actionsByCategory.TryGetValue(category, out var actions) && (actions is null || actions.Contains(action)));
}
