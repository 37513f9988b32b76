namespace CorvelSdk;

/// <summary>One arm of an experiment.</summary>
public sealed class ExperimentVariant
{
    public ExperimentVariant(int id, string? name, float percentage, IEnumerable<ExperimentVariantParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Id = id;
        Name = name;
        Percentage = percentage;
        Parameters = [.. parameters];
    }

    public int Id { get; }

    public string? Name { get; }

    /// <summary>Share in percent; 0 takes an equal part of what the weighted arms leave.</summary>
    public float Percentage { get; }

    public IReadOnlyList<ExperimentVariantParameter> Parameters { get; }

    /// <summary>Sets this arm's values; keys the configuration does not define are ignored.</summary>
    public void Apply(IReadOnlyDictionary<string, Parameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        foreach (var variantParameter in Parameters)
        {
            if (parameters.TryGetValue(variantParameter.Key, out var parameter))
                parameter.SelectValueVariant(variantParameter.UseDefaultValue ? parameter.DefaultValue : variantParameter.Value);
        }
    }
}
