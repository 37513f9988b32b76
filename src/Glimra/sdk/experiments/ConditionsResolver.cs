namespace CorvelSdk;

/// <summary>
/// Selects for each parameter the value of its highest-priority condition that holds; conditions
/// of equal priority keep their configuration order.
/// </summary>
public sealed class ConditionsResolver
{
    private readonly Condition[] _conditions;

    // Condition id to the positions of the conditions with that id in priority order.
    private readonly Dictionary<int, List<int>> _ranksById = [];

    public ConditionsResolver(IEnumerable<Condition> conditionsData)
    {
        ArgumentNullException.ThrowIfNull(conditionsData);
        _conditions = [.. conditionsData.OrderByDescending(c => c.Priority)];
        for (var rank = 0; rank < _conditions.Length; rank++)
        {
            var id = _conditions[rank].Id;
            if (!_ranksById.TryGetValue(id, out var ranks))
                _ranksById[id] = ranks = [];
            ranks.Add(rank);
        }
    }

    public void ResolveConditions(IEnumerable<Parameter> parameters, IAudience audience)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(audience);
        // Each condition is tested at most once per pass, and only when a parameter needs it.
        var fits = new bool?[_conditions.Length];
        var candidates = new List<(int Rank, ParameterValueByCondition Value)>();
        foreach (var parameter in parameters)
        {
            if (parameter.ValuesByConditions.Count == 0)
                continue;
            candidates.Clear();
            foreach (var value in parameter.ValuesByConditions.Values)
            {
                if (_ranksById.TryGetValue(value.ConditionId, out var ranks))
                {
                    foreach (var rank in ranks)
                        candidates.Add((rank, value));
                }
            }

            candidates.Sort(static (a, b) => a.Rank.CompareTo(b.Rank));
            foreach (var (rank, value) in candidates)
            {
                if (fits[rank] ??= _conditions[rank].IsFit(audience))
                {
                    parameter.SelectValueVariant(value.Value);
                    break;
                }
            }
        }
    }
}
