using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace CorvelSdk;

/// <summary>
/// A parameter's values by condition id, in the order given: a parameter carries a handful at most, so
/// they are kept in one array and found by a walk, where a hash table per parameter would cost more.
/// </summary>
internal sealed class ConditionalValues : IReadOnlyDictionary<int, ParameterValueByCondition>
{
    public static readonly ConditionalValues Empty = new([]);

    private readonly ParameterValueByCondition[] _values;

    /// <param name="values">Each for another condition.</param>
    public ConditionalValues(ParameterValueByCondition[] values) => _values = values;

    public int Count => _values.Length;

    public IEnumerable<int> Keys => _values.Select(v => v.ConditionId);

    public IEnumerable<ParameterValueByCondition> Values => _values;

    public ParameterValueByCondition this[int key] =>
        TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"No value for condition {key}.");

    public bool ContainsKey(int key) => TryGetValue(key, out _);

    public bool TryGetValue(int key, [MaybeNullWhen(false)] out ParameterValueByCondition value)
    {
        foreach (var candidate in _values)
        {
            if (candidate.ConditionId == key)
            {
                value = candidate;
                return true;
            }
        }

        value = default;
        return false;
    }

    public IEnumerator<KeyValuePair<int, ParameterValueByCondition>> GetEnumerator() =>
        _values.Select(v => KeyValuePair.Create(v.ConditionId, v)).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
