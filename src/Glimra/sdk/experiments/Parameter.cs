using System.Text.Json;

namespace CorvelSdk;

/// <summary>One remote key: its default remote value, its conditional values and the value selected for this run.</summary>
public sealed class Parameter
{
    private ParameterVariant? _selectedVariant;

    public Parameter(int id, string key, JsonElement defaultValue, string? description, IReadOnlyDictionary<int, ParameterValueByCondition> valuesByConditions)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(valuesByConditions);
        Id = id;
        Key = key;
        DefaultValue = defaultValue;
        Description = description;
        ValuesByConditions = valuesByConditions;
        SelectedValue = defaultValue;
    }

    public int Id { get; }

    public string Key { get; }

    public JsonElement DefaultValue { get; }

    public string? Description { get; }

    /// <summary>Condition id to the value for that condition.</summary>
    public IReadOnlyDictionary<int, ParameterValueByCondition> ValuesByConditions { get; }

    /// <summary>The selected value's variant, the same object until another value is selected.</summary>
    public ParameterVariant SelectedVariant => _selectedVariant ??= new ParameterVariant(SelectedValue);

    /// <summary>The value behind <see cref="SelectedVariant"/>.</summary>
    internal JsonElement SelectedValue { get; private set; }

    public void SelectValueVariant(JsonElement value)
    {
        SelectedValue = value;
        // Made when asked for: an activation from text copies the value out instead.
        _selectedVariant = null;
    }
}
