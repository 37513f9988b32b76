using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace CorvelSdk;

/// <summary>One remote key: its default remote value, its conditional values and the value selected for this run.</summary>
public sealed class Parameter
{
    public Parameter(int id, string key, JsonElement defaultValue, string? description, IReadOnlyDictionary<int, ParameterValueByCondition> valuesByConditions)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(valuesByConditions);
        Id = id;
        Key = key;
        DefaultValue = defaultValue;
        Description = description;
        ValuesByConditions = valuesByConditions;
        SelectValueVariant(defaultValue);
    }

    public int Id { get; }

    public string Key { get; }

    public JsonElement DefaultValue { get; }

    public string? Description { get; }

    /// <summary>Condition id to the value for that condition.</summary>
    public IReadOnlyDictionary<int, ParameterValueByCondition> ValuesByConditions { get; }

    public ParameterVariant SelectedVariant { get; private set; }

    /// <summary>The value behind <see cref="SelectedVariant"/>.</summary>
    internal JsonElement SelectedValue { get; private set; }

    [MemberNotNull(nameof(SelectedVariant))]
    public void SelectValueVariant(JsonElement value)
    {
        SelectedValue = value;
        SelectedVariant = new ParameterVariant(value);
    }
}
